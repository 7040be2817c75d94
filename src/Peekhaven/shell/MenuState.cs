namespace Peekhaven.Shell;

/// <summary>The menu a move to the menu scene opens.</summary>
public enum MenuState
{
    Home = 0,
    Levels = 1,
    Collectibles = 2,
    Leaderboards = 3,
    CategoryNotebooks = 4,
}
