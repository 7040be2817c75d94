using Peekhaven.Engine;

namespace Peekhaven.Shell;

/// <summary>
/// Holds the managers' services in the managers' scene: the one place every scene takes them from.
/// Without the managers' scene (a level opened straight from the command line, a headless test) a
/// stand-alone set serves until the engine is reset, so nothing carries over between runs.
/// </summary>
public sealed class GameServices : Singleton<GameServices>
{
    private static ServiceSet? _standalone;

    static GameServices() => EngineLoop.ResetCallbacks.Add(() => _standalone = null);

    public ServiceSet services { get; } = new();

    /// <summary>The managers' services, or the stand-alone set when no managers' scene is loaded.</summary>
    public static ServiceSet current => instanceExists ? instance.services : _standalone ??= new ServiceSet();
}
