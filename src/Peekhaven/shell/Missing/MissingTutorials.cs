/*
 * Reports that no tutorial is running and gives null for each tutorial routine. Calls fall into
 * two groups: state reads and play events such as taps, movement and zoom stay silent, while
 * requests to show, start or advance a tutorial go through Missing(). The log line therefore marks
 * the first real request, not ordinary play.
 */
using System.Collections;
using Peekhaven.Play;

namespace Peekhaven.Shell.Missing;

/// <summary>No tutorials: none ever runs, so a question about one is not worth a log line; a request is.</summary>
public sealed class MissingTutorials : MissingService, ITutorials
{
    public MissingTutorials() : base("tutorials") { }

    public string? firstTutorialStep => null;
    public bool powerUpMenuTutorialRunning => false;
    public bool categoryTutorialRunning => false;
    public GameController.TutorialStep currentStep => GameController.TutorialStep.None;

    public bool waitingForTap => false;
    public void ContinueAfterTap() { }
    public void LevelLoaded() { }
    /// <summary>
    /// False whatever the distance, so movement is never reported as completing a step.
    /// </summary>
    public bool ContentMoved(float travel) => false;
    public void ZoomApplied(float zoom) { }
    public void DoorOpened() { }

    /// <summary>
    /// Gives null and not an empty routine, as the nullable return type allows; the other tutorial
    /// routines do the same.
    /// </summary>
    public IEnumerator? FirstTutorialNextStep()
    {
        Missing();
        return null;
    }

    public void ShowTutorialPopup(string term) => Missing();
    public void HideTutorialPopup(float delay) => Missing();

    public IEnumerator? PowerUpMenuTutorialFoundMessage()
    {
        Missing();
        return null;
    }

    public void PowerUpMenuTutorialTargetFound() => Missing();
    public void StartPowerUpMenuTutorial() => Missing();

    public IEnumerator? CategoryTutorial(TargetState target)
    {
        Missing();
        return null;
    }

    public void StartPhotoTutorial() => Missing();
}
