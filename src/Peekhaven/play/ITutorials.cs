using System.Collections;

namespace Peekhaven.Play;

/// <summary>The first-level tutorial and the feature tutorials, as the found sequence meets them.</summary>
public interface ITutorials
{
    /// <summary>The first-level tutorial's current step name ("Match", "Collect", ...) while it runs; null otherwise.</summary>
    string? firstTutorialStep { get; }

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
