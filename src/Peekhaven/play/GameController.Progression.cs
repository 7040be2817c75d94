/*
 * Forwards progression calls so that callers need only the controller. Instance members go to the
 * `_progression` object that the constructor builds around this controller, while static ones go
 * to LevelProgression's own statics and work with no controller in the scene.
 */
namespace Peekhaven.Play;

// Progression's names on the controller; the rules are LevelProgression's.
public sealed partial class GameController
{
    public const int DailyScoreBase = LevelProgression.DailyScoreBase;
    public const string DailyLeaderboardName = LevelProgression.DailyLeaderboardName;
    public const string targetsFoundKey = LevelProgression.TargetsFoundKey;
    public const string lastRequestedAppStoreVersionKey = LevelProgression.LastRequestedAppStoreVersionKey;

    /// <summary>Set once the daily level is finished; the daily timer stops showing time from then on.</summary>
    public bool dailyModeCompleted => _progression.dailyModeCompleted;

    /// <summary>
    /// Level loading and the zen map change call `_progression` directly after raising
    /// levelPrepared, so logic added here would not run for them.
    /// </summary>
    public void CheckNextLevelUnlocked() => _progression.CheckNextLevelUnlocked();

    public void LevelUnlocked() => _progression.LevelUnlocked();

    public bool CheckIfAtLastLevel() => _progression.CheckIfAtLastLevel();

    public void LevelCompleted() => _progression.LevelCompleted();

    public static int DailyScore(float levelDuration) => LevelProgression.DailyScore(levelDuration);

    public static int PlayableLevelCount(LevelsData? catalogue) => LevelProgression.PlayableLevelCount(catalogue);

    /// <summary>
    /// Works on the record passed in, with the services current at the time of the call; the
    /// overload taking only `skipped` goes through `_progression` instead.
    /// </summary>
    public static void FinishTutorial(Persistence.SaveData record, bool skipped)
        => LevelProgression.FinishTutorial(record, skipped, Shell.GameServices.current);

    public static bool ShouldRequestAppReview() => LevelProgression.ShouldRequestAppReview();

    /// <summary>
    /// Reads the review service on each call, so replacing the current services takes effect at
    /// once.
    /// </summary>
    public static void RequestAppReview() => LevelProgression.RequestAppReview(Shell.GameServices.current.reviews);

    public static int ArrayPosition(LevelData[] levels, string? identifier) => LevelProgression.ArrayPosition(levels, identifier);

    public static LevelData? VisibleEntry(LevelsData? catalogue, int levelIndex) => LevelProgression.VisibleEntry(catalogue, levelIndex);
}
