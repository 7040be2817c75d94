using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Helpers;
using Peekhaven.Presentation.Effects;

namespace Peekhaven.Play;

// The found sequence's views and its entry; the sequence itself is FoundSequence.
public sealed partial class GameController
{
    public const string BuyCardTerm = FoundSequence.BuyCardTerm;
    public const string BlockerLayer = FoundSequence.BlockerLayer;
    public const int BlockerOrder = FoundSequence.BlockerOrder;

    public AudioSource[] levelMatchSounds = Array.Empty<AudioSource>();
    public AudioSource[] zenLevelMatchSounds = Array.Empty<AudioSource>();
    public SkeletalEffectGenerator? effectGenerator;
    public CoinRewards? coinRewards;
    public TargetBar? targetBarView;
    public ProgressBar? progressBarView;

    /// <summary>True while the found sequence runs; play input is off for all of it.</summary>
    public bool isTargetFoundRunning => _found.isRunning;

    /// <summary>Counts finished found sequences (tests and the autoplayer wait on it).</summary>
    public int targetFoundCount => _found.finishedCount;

    public SpriteRenderer? blocker => _found.blocker;

    public int levelMatchSoundIndex => _found.levelMatchSoundIndex;

    /// <summary>Starts the found sequence for the current target; a second request while one runs is ignored.</summary>
    public void TargetFound() => _found.Start();

    /// <summary>Hides the progress bar once everything is found; otherwise shows found/total and the unlock marker.</summary>
    public void UpdateProgressBar()
    {
        if (_levelState == null || _level == null)
        {
            return;
        }

        var found = _levelState.currentUnlockCount;
        var total = _levelState.totalUnlockCount;
        if (found >= total)
        {
            progressBar?.SetActive(false);
            return;
        }

        var bar = progressBarView ?? progressBar?.GetComponent<ProgressBar>();
        if (bar == null)
        {
            return;
        }

        bar.atLastLevel ??= _progression.CheckIfAtLastLevel;
        if (!_level.daily && !_level.zen)
        {
            bar.SetMarker(found, _level.nextLevelUnlock, total);
        }

        bar.SetProgress(found, total);
    }

    /// <summary>
    /// Whether a find that lifts the balance past a multiple of the card price hints at buying a card.
    /// <paramref name="gold"/> is the balance before this find's coins.
    /// </summary>
    public static bool ShouldShowCardNotification(bool powerUpTutorialsFinished, bool tutorial, bool zen, bool allCollectiblesUnlocked,
        bool willShowCategoryCompleted, int gold, int goldReward, int collectiblePrice)
        => powerUpTutorialsFinished && !tutorial && !zen && !allCollectiblesUnlocked && !willShowCategoryCompleted
           && collectiblePrice > 0 && MathHelpers.PassedThresholdMod(gold, goldReward, collectiblePrice);

    /// <summary>Targets still needed for the next level when that is 1 or 2 (the reminder is worth it); 0 otherwise.</summary>
    public static int CloseToNextLevelCount(int found, int nextLevelUnlock)
    {
        var needed = nextLevelUnlock - found;
        return found < nextLevelUnlock && needed is 1 or 2 ? needed : 0;
    }
}
