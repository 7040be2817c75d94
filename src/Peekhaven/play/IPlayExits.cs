namespace Peekhaven.Play;

/// <summary>Where play goes when it leaves the level or asks for a new zen map.</summary>
public interface IPlayExits
{
    /// <summary>Back to the menus: true opens the home menu, false the levels menu.</summary>
    void QuitToMenus(bool home);

    void QuitToLeaderboards();

    /// <summary>A new zen map behind the transition.</summary>
    void ZenModeChangeMap();
}
