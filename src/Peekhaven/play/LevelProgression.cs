using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Shell;

namespace Peekhaven.Play;

/// <summary>Unlocking the next level, finishing a level, the end of the first tutorial and the review prompt.</summary>
public sealed class LevelProgression
{
    public const int DailyScoreBase = int.MaxValue;
    public const string DailyLeaderboardName = "Daily Mode";
    public const string TargetsFoundKey = "TargetsFound";
    public const string LastRequestedAppStoreVersionKey = "LastRequestedAppStoreVersion";

    private readonly GameController _game;
    private bool _dailyModeCompleted;

    public LevelProgression(GameController game) => _game = game;

    /// <summary>Set once the daily level is finished; the daily timer stops showing time from then on.</summary>
    public bool dailyModeCompleted => _dailyModeCompleted;

    /// <summary>Unlocks the next catalogue level once this level has enough finds; replays of earlier levels never do.</summary>
    public void CheckNextLevelUnlocked()
    {
        var levels = _game.levelsData?.levels;
        var level = _game.level;
        var levelState = _game.levelState;
        var i = _game.levelIndex;
        if (levels == null || level == null || levelState == null || i < 0)
        {
            return;
        }

        // The level index counts visible entries only; the entry that follows is found by array position,
        // so a hidden entry earlier in the catalogue cannot make the check look at the wrong neighbour.
        var p = ArrayPosition(levels, _game.levelData?.identifier ?? level.identifier);
        if (p < 0 || p + 1 >= levels.Length || levels[p + 1] == null || levels[p + 1].hidden)
        {
            return;
        }

        if (level.daily || level.zen || i < PlayRecord.current.highestUnlockedLevel)
        {
            return;
        }

        if (levelState.currentUnlockCount >= level.nextLevelUnlock)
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

        var n = PlayableLevelCount(_game.levelsData);
        var unlocked = record.highestUnlockedLevel;
        var entry = VisibleEntry(_game.levelsData, unlocked);
        if (unlocked < n && entry != null)
        {
            _game.session.analytics.LevelUnlocked(entry.identifier, _game.levelDuration);
            _game.session.screens.ShowLevelUnlocked();
        }
    }

    /// <summary>True when no playable level follows this one (the progress bar then shows no unlock marker).</summary>
    public bool CheckIfAtLastLevel()
    {
        var levels = _game.levelsData?.levels ?? Array.Empty<LevelData>();
        var p = ArrayPosition(levels, _game.levelData?.identifier ?? _game.level?.identifier);
        if (p < 0)
        {
            p = 0;
        }

        return p >= PlayableLevelCount(_game.levelsData) - 1;
    }

    /// <summary>Every target is found: the daily time goes to the leaderboard, zen rolls on, a story level celebrates.</summary>
    public void LevelCompleted()
    {
        var level = _game.level;
        if (level == null)
        {
            return;
        }

        var session = _game.session;
        var duration = _game.levelDuration;
        if (level.daily)
        {
            session.analytics.DailyLevelCompleted(duration);
            session.leaderboards.PostScore(DailyLeaderboardName, DailyScore(duration));
            session.screens.ShowDailyLevelCompleted();
            _dailyModeCompleted = true;
            return;
        }

        if (level.zen)
        {
            _game.ZenModeChangeMap();
            return;
        }

        if (!level.tutorial)
        {
            session.analytics.LevelCompleted(_game.levelData?.identifier ?? level.identifier, duration);
        }

        session.screens.ShowLevelCompleted();
    }

    /// <summary>Ends the first-level tutorial of the current record.</summary>
    public void FinishTutorial(bool skipped) => FinishTutorial(PlayRecord.current, skipped, _game.session.app);

    /// <summary>A find outside the tutorial counts towards the review prompt, which is asked for when due.</summary>
    public void CountFindForReview()
    {
        Prefs.SetInt(TargetsFoundKey, Prefs.GetInt(TargetsFoundKey, 0) + 1);
        if (ShouldRequestAppReview())
        {
            RequestAppReview(_game.session.reviews);
        }
    }

    /// <summary>Ends the first-level tutorial once: opens level 1 and leaves the player exactly one card's price.</summary>
    public static void FinishTutorial(SaveData record, bool skipped, ServiceSet services)
    {
        if (record.tutorialCompleted)
        {
            return;
        }

        record.tutorialCompleted = true;
        record.lastPlayedLevel = 1;
        record.highestUnlockedLevel = 1;
        if (services.collectibles.collectiblePrice is { } price)
        {
            record.gold = price;
        }
        else
        {
            Log.Warning("tutorial finished without a card price; coins left as they are");
        }

        PlayRecord.Save();
        services.analytics.TutorialCompleted(skipped);
    }

    /// <summary>More than four finds since the last request, and not yet asked in this version.</summary>
    public static bool ShouldRequestAppReview()
        => Prefs.GetInt(TargetsFoundKey, 0) > 4 && Prefs.GetString(LastRequestedAppStoreVersionKey, string.Empty) != Application.version;

    /// <summary>Asks for the prompt; the counters start again only when it was really shown, so an unanswered request is asked again.</summary>
    public static void RequestAppReview(Services.IReviews reviews)
    {
        if (!reviews.RequestReview())
        {
            return;
        }

        Prefs.SetInt(TargetsFoundKey, 0);
        Prefs.SetString(LastRequestedAppStoreVersionKey, Application.version);
        Prefs.Save();
    }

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
}
