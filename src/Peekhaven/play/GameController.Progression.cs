using Peekhaven.Engine;

namespace Peekhaven.Play;

// Unlocking the next level, finishing a level, the end of the first tutorial and the review prompt.
public sealed partial class GameController
{
    public const int DailyScoreBase = int.MaxValue;
    public const string DailyLeaderboardName = "Daily Mode";

    private bool _dailyModeCompleted;

    /// <summary>Set once the daily level is finished; the daily timer stops showing time from then on.</summary>
    public bool dailyModeCompleted => _dailyModeCompleted;

    /// <summary>Leaderboard score for a daily time: shorter is higher. Whole milliseconds, truncated.</summary>
    public static int DailyScore(float levelDuration)
    {
        var ms = (long)Math.Floor((double)levelDuration * 1000.0);
        return (int)Math.Clamp(DailyScoreBase - ms, 0L, DailyScoreBase);
    }

    /// <summary>Number of catalogue entries that can be played (neither hidden nor coming soon).</summary>
    public static int PlayableLevelCount(LevelsData? catalogue)
    {
        if (catalogue == null)
        {
            return 0;
        }

        var n = 0;
        foreach (var entry in catalogue.levels)
        {
            if (entry is { hidden: false, comingSoon: false })
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Points the found sequence's and the level load's hand-offs at whichever controller is live.</summary>
    public static void ConnectProgression()
    {
        TargetFoundHandOffs.checkNextLevelUnlocked = () => Live()?.CheckNextLevelUnlocked();
        TargetFoundHandOffs.levelCompleted = c => c.LevelCompleted();
        TargetFoundHandOffs.atLastLevel = () => Live()?.CheckIfAtLastLevel() ?? true;
        TargetFoundHandOffs.finishFirstTutorial = () => FinishTutorial(PlayRecord.current, false);
        PlayHandOffs.finishTutorial = skipped => FinishTutorial(PlayRecord.current, skipped);
        TargetFoundHandOffs.shouldRequestAppReview = ShouldRequestAppReview;
        TargetFoundHandOffs.requestAppReview = RequestAppReview;

        // A level saved with enough finds but no unlock (the threshold was lowered) unlocks when opened.
        PlayHandOffs.levelPrepared -= CheckUnlockOnLoad;
        PlayHandOffs.levelPrepared += CheckUnlockOnLoad;
    }

    /// <summary>Unlocks the next catalogue level once this level has enough finds; replays of earlier levels never do.</summary>
    public void CheckNextLevelUnlocked()
    {
        var levels = levelsData?.levels;
        if (levels == null || _level == null || _levelState == null || _levelIndex < 0)
        {
            return;
        }

        // The level index counts visible entries only; the entry that follows is found by array position,
        // so a hidden entry earlier in the catalogue cannot make the check look at the wrong neighbour.
        var i = _levelIndex;
        var p = ArrayPosition(levels, _levelData?.identifier ?? _level.identifier);
        if (p < 0 || p + 1 >= levels.Length || levels[p + 1] == null || levels[p + 1].hidden)
        {
            return;
        }

        if (_level.daily || _level.zen || i < PlayRecord.current.highestUnlockedLevel)
        {
            return;
        }

        if (_levelState.currentUnlockCount >= _level.nextLevelUnlock)
        {
            LevelUnlocked();
        }
    }

    /// <summary>Records the unlock and announces it, unless the newly opened entry is only "coming soon".</summary>
    public void LevelUnlocked()
    {
        var record = PlayRecord.current;
        record.highestUnlockedLevel++;
        PlayRecord.Save();

        var n = PlayableLevelCount(levelsData);
        var unlocked = record.highestUnlockedLevel;
        var entry = VisibleEntry(levelsData, unlocked);
        if (unlocked < n && entry != null)
        {
            PlayHandOffs.analytics?.Invoke("LevelUnlocked", new object[] { entry.identifier, levelDuration });
            ProgressionHandOffs.showLevelUnlocked?.Invoke();
        }
    }

    /// <summary>True when no playable level follows this one (the progress bar then shows no unlock marker).</summary>
    public bool CheckIfAtLastLevel()
    {
        var levels = levelsData?.levels ?? Array.Empty<LevelData>();
        var p = ArrayPosition(levels, _levelData?.identifier ?? _level?.identifier);
        if (p < 0)
        {
            p = 0;
        }

        return p >= PlayableLevelCount(levelsData) - 1;
    }

    /// <summary>Every target is found: the daily time goes to the leaderboard, zen rolls on, a story level celebrates.</summary>
    public void LevelCompleted()
    {
        var level = _level;
        if (level == null)
        {
            return;
        }

        if (level.daily)
        {
            PlayHandOffs.analytics?.Invoke("DailyLevelCompleted", new object[] { levelDuration });
            var score = DailyScore(levelDuration);
            if (ProgressionHandOffs.postLeaderboardScore != null)
            {
                ProgressionHandOffs.postLeaderboardScore(DailyLeaderboardName, score);
            }
            else
            {
                Log.Warning($"daily score {score} not posted: no leaderboard");
            }

            ProgressionHandOffs.showDailyLevelCompleted?.Invoke();
            _dailyModeCompleted = true;
            return;
        }

        if (level.zen)
        {
            ZenModeChangeMap();
            return;
        }

        if (!level.tutorial)
        {
            PlayHandOffs.analytics?.Invoke("LevelCompleted", new object[] { _levelData?.identifier ?? level.identifier, levelDuration });
        }

        ProgressionHandOffs.showLevelCompleted?.Invoke();
    }

    /// <summary>Ends the first-level tutorial once: opens level 1 and leaves the player exactly one card's price.</summary>
    public static void FinishTutorial(Persistence.SaveData record, bool skipped)
    {
        if (record.tutorialCompleted)
        {
            return;
        }

        record.tutorialCompleted = true;
        record.lastPlayedLevel = 1;
        record.highestUnlockedLevel = 1;
        var price = TargetFoundHandOffs.collectiblePrice?.Invoke();
        if (price != null)
        {
            record.gold = price.Value;
        }
        else
        {
            Log.Warning("tutorial finished without a card price; coins left as they are");
        }

        PlayRecord.Save();
        PlayHandOffs.analytics?.Invoke("TutorialCompleted", new object[] { skipped });
    }

    /// <summary>More than four finds since the last request, and not yet asked in this version.</summary>
    public static bool ShouldRequestAppReview()
        => Prefs.GetInt(targetsFoundKey, 0) > 4 && Prefs.GetString(lastRequestedAppStoreVersionKey, string.Empty) != Application.version;

    public static void RequestAppReview()
    {
        Prefs.SetInt(targetsFoundKey, 0);
        Prefs.SetString(lastRequestedAppStoreVersionKey, Application.version);
        Prefs.Save();
        if (ProgressionHandOffs.requestReview != null)
        {
            ProgressionHandOffs.requestReview();
        }
        else
        {
            Log.Info("review request: no review service on this platform");
        }
    }

    /// <summary>Position of the entry in the catalogue array, hidden entries included; −1 when absent.</summary>
    public static int ArrayPosition(LevelData[] levels, string? identifier)
    {
        // A plain loop: asked on every find, and a predicate would capture the identifier.
        if (identifier != null)
        {
            for (var i = 0; i < levels.Length; i++)
            {
                if (levels[i] != null && levels[i].identifier == identifier)
                {
                    return i;
                }
            }
        }

        return -1;
    }

    /// <summary>The entry at a level index (visible entries counted), or null past the end.</summary>
    public static LevelData? VisibleEntry(LevelsData? catalogue, int levelIndex)
    {
        var seen = 0;
        foreach (var entry in catalogue?.levels ?? Array.Empty<LevelData>())
        {
            if (entry is { hidden: false } && seen++ == levelIndex)
            {
                return entry;
            }
        }

        return null;
    }

    private static GameController? Live() => instanceExists ? instance : null;

    private static void CheckUnlockOnLoad(GameController controller) => controller.CheckNextLevelUnlocked();
}
