using System.Collections;

namespace Peekhaven.Play;

/// <summary>The tutorials of the game scene: the first level's steps and the feature introductions.</summary>
public interface ITutorials
{
    /// <summary>The first-level tutorial's current step name ("Match", "Collect", ...) while it runs; null otherwise.</summary>
    string? firstTutorialStep { get; }

    /// <summary>The first-level tutorial's current step; None outside it.</summary>
    GameController.TutorialStep currentStep { get; }

    /// <summary>A level is ready to play: starts the tutorial it calls for, if any.</summary>
    void LevelLoaded();

    /// <summary>The map camera travelled this far (world units); true while the pan step takes the move, so no nearness test runs.</summary>
    bool ContentMoved(float travel);

    /// <summary>A zoom was applied; the zoom steps end at the zoom limits.</summary>
    void ZoomApplied(float zoom);

    /// <summary>A message waits for a tap (or a key) to continue.</summary>
    bool waitingForTap { get; }

    /// <summary>Continues past the message that waits, as a tap would.</summary>
    void ContinueAfterTap();

    /// <summary>A tap opened a door.</summary>
    void DoorOpened();

    /// <summary>The first-level tutorial's next step after its first match, to wait for; null when there is none.</summary>
    IEnumerator? FirstTutorialNextStep();

    void ShowTutorialPopup(string term);

    void HideTutorialPopup(float delay);

    bool powerUpMenuTutorialRunning { get; }

    /// <summary>The power-up menu tutorial's message after a find, to wait for; null when there is none.</summary>
    IEnumerator? PowerUpMenuTutorialFoundMessage();

    void PowerUpMenuTutorialTargetFound();

    void StartPowerUpMenuTutorial();

    bool categoryTutorialRunning { get; }

    /// <summary>The category tutorial for a found category target, to wait for; null when there is none.</summary>
    IEnumerator? CategoryTutorial(TargetState target);

    void StartPhotoTutorial();
}
