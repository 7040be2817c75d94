namespace Peekhaven.Play;

// The first-level tutorial's steps and the hooks the map handlers call while a tutorial runs.
public sealed partial class GameController
{
    public enum TutorialStep
    {
        None = 0,
        Pan = 1,
        Match = 2,
        ZoomOut = 3,
        ZoomIn = 4,
        Collect = 5,
    }

    /// <summary>The first-level tutorial's step; <see cref="TutorialStep.None"/> outside it.</summary>
    public TutorialStep currentTutorialStep => session.tutorials.currentStep;

    /// <summary>Play input (pan, zoom, taps) is off; the tutorials switch it while their instructions appear.</summary>
    public bool inputOff => _gameUIDisabled;
}
