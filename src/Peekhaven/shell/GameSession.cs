namespace Peekhaven.Shell;

/// <summary>The game scene's play controller, while the game scene is loaded; it registers itself when created.</summary>
public static class GameSession
{
    private static IGameSession? _current;

    public static IGameSession? current
    {
        get => _current is Engine.Component { IsDestroyed: true } ? null : _current;
        set => _current = value;
    }
}
