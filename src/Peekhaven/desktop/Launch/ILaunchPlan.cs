namespace Peekhaven.Desktop.Launch;

/// <summary>What the window does once the game is set up: open the player's first scene, or run something scripted.</summary>
public interface ILaunchPlan
{
    /// <summary>Real seconds after which the window closes by itself; 0 for never.</summary>
    double timeoutSeconds { get; }

    /// <summary>Loads the first scene; false ends the program with <see cref="GameLaunch.ExitBadArguments"/>.</summary>
    bool Begin();

    /// <summary>The program's exit code once the window has closed.</summary>
    int Finish(bool timedOut);
}
