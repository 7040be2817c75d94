using System.Collections;

namespace Peekhaven.Play;

/// <summary>
/// Where the found sequence hands over to game systems that plug in later: the tutorials, notebooks,
/// collectibles, notifications, the review prompt and level progression. Each is empty until its owner
/// sets it; empty means that system does not exist yet and the sequence goes on without it.
/// </summary>
public static class TargetFoundHandOffs
{
    /// <summary>The first-level tutorial's current step name ("Match", "Collect", ...) while it runs.</summary>
    public static Func<string?>? firstTutorialStep;

    /// <summary>Runs the first-level tutorial's next step after its first match; waited for.</summary>
    public static Func<IEnumerator>? firstTutorialNextStep;

    /// <summary>Finishes the first-level tutorial (not skipped).</summary>
    public static Action? finishFirstTutorial;

    public static Action<string>? showTutorialPopup;
    public static Action<float>? hideTutorialPopup;

    /// <summary>Whether the target's notebook page has exactly one unfound target left.</summary>
    public static Func<TargetState, bool>? notebookOneTargetRemaining;

    /// <summary>Marks a target found in the level's notebook: index in the level, just found.</summary>
    public static Action<int, bool>? notebookSetFound;

    public static Func<int>? collectiblePrice;
    public static Func<bool>? allCollectiblesUnlocked;

    public static Action? scheduleUnlockCollectibleNotification;
    public static Action<int>? scheduleCloseToNextLevelNotification;

    public static Func<bool>? powerUpMenuTutorialRunning;
    public static Func<IEnumerator>? powerUpMenuTutorialFoundMessage;
    public static Action? powerUpMenuTutorialTargetFound;
    public static Action? startPowerUpMenuTutorial;
    public static Func<bool>? categoryTutorialRunning;
    public static Func<TargetState, IEnumerator>? categoryTutorial;
    public static Action? startPhotoTutorial;

    /// <summary>Fades the hot/cold power-up's shadow back in when a finger was down at the find.</summary>
    public static Action? restoreHotColdShadow;

    public static Func<bool>? shouldRequestAppReview;
    public static Action? requestAppReview;

    public static Action? checkNextLevelUnlocked;

    /// <summary>The level is complete: completion screen, daily post, or a new zen map.</summary>
    public static Action<GameController>? levelCompleted;

    /// <summary>Whether the player is at the last level (no unlock marker).</summary>
    public static Func<bool>? atLastLevel;

    public static void Clear()
    {
        firstTutorialStep = null;
        firstTutorialNextStep = null;
        finishFirstTutorial = null;
        showTutorialPopup = null;
        hideTutorialPopup = null;
        notebookOneTargetRemaining = null;
        notebookSetFound = null;
        collectiblePrice = null;
        allCollectiblesUnlocked = null;
        scheduleUnlockCollectibleNotification = null;
        scheduleCloseToNextLevelNotification = null;
        powerUpMenuTutorialRunning = null;
        powerUpMenuTutorialFoundMessage = null;
        powerUpMenuTutorialTargetFound = null;
        startPowerUpMenuTutorial = null;
        categoryTutorialRunning = null;
        categoryTutorial = null;
        startPhotoTutorial = null;
        restoreHotColdShadow = null;
        shouldRequestAppReview = null;
        requestAppReview = null;
        checkNextLevelUnlocked = null;
        levelCompleted = null;
        atLastLevel = null;
    }
}
