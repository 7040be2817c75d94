/*
 * Replaces the game's outside services with objects that either return what a test has set or
 * write down what was called. Notifications, exits and tutorials record calls as short strings and
 * can take a shared list, which gives a test one order of events across them. The clock's days and
 * timestamps are worked out from a settable moment, so time passes only when a test changes it.
 */
using System.Collections;
using Peekhaven.Collectibles;
using Peekhaven.Modes;
using Peekhaven.Play;
using Peekhaven.Services;

namespace Peekhaven.Tests.Fakes;

/// <summary>Small stand-ins whose answers a test sets.</summary>
public sealed class FakeCollectibles : ICollectibles
{
    public int? collectiblePrice { get; set; }
    public bool allCollectiblesUnlocked { get; set; }
    public CollectiblesData? collectiblesData { get; set; }

    /// <summary>
    /// Without data there is no award and the answer is null. With data, the real draw rules run on
    /// the given record.
    /// </summary>
    public CollectibleData? AwardDailyCollectible(Peekhaven.Persistence.SaveData record)
        => collectiblesData == null ? null : CollectibleDraws.AwardDaily(collectiblesData, record);
}

public sealed class FakeDailyClock : IDailyClock
{
    /// <summary>
    /// Not tied to now: moving the clock leaves this answer at 0 until a test sets another
    /// function.
    /// </summary>
    public Func<long, int> daysSince = _ => 0;
    public Func<IEnumerator> updateRandomSeed = Nothing;
    public DateTime now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public DateTime currentTime => now;
    /// <summary>
    /// Whole days since 1970, with the cast dropping the part of the day. The starting noon of 1
    /// March 2026 is 20513.5 days, so the seed is 20513 and changes at midnight.
    /// </summary>
    public int randomSeed => (int)(now - DateTime.UnixEpoch).TotalDays;
    /// <summary>
    /// Seconds since 1970 at the start of the day: 20513 days times 86400 gives 1772323200 for the
    /// starting date.
    /// </summary>
    public long currentDayTimestamp => (long)(now.Date - DateTime.UnixEpoch).TotalSeconds;

    public IEnumerator UpdateRandomSeed() => updateRandomSeed();
    public int NumberOfDaysSinceTimestamp(long timestamp) => daysSince(timestamp);

    /// <summary>
    /// A routine that ends on its first step, so callers can run it without waiting.
    /// </summary>
    private static IEnumerator Nothing()
    {
        yield break;
    }
}

public sealed class FakeNotifications(List<string>? log = null) : INotifications
{
    public List<string> calls { get; } = log ?? new();

    public void AllowNotifications() => calls.Add("allow");
    public void DisallowNotifications() => calls.Add("disallow");
    public void ScheduleUnlockCollectibleNotification() => calls.Add("remind");
    public void ScheduleCloseToNextLevelNotification(int targetsNeeded) => calls.Add($"close {targetsNeeded}");
}

public sealed class FakeReviews : IReviews
{
    public int requests { get; private set; }

    /// <summary>Whether the prompt comes up when asked.</summary>
    public bool shows { get; set; } = true;

    public bool RequestReview()
    {
        // Counts each request, even when shows is false and no prompt comes up.
        requests++;
        return shows;
    }
}

public sealed class FakeLeaderboards : ILeaderboards
{
    public List<(string board, int score)> posted { get; } = new();

    public List<LevelData?> logins { get; } = new();

    public bool isLoadingLeaderboard { get; set; }

    public int playerCurrentPlace { get; set; } = -1;

    public bool authorised { get; set; }

    public void PostScore(string leaderboardName, int score) => posted.Add((leaderboardName, score));

    /// <summary>
    /// Only notes the login. It does not change authorised, which a test sets itself.
    /// </summary>
    public void Login(LevelData? levelData) => logins.Add(levelData);

    public bool IsAuthorised() => authorised;
}

public sealed class FakeExits(List<string>? log = null) : IPlayExits
{
    public List<string> calls { get; } = log ?? new();

    public void QuitToMenus(bool home) => calls.Add(home ? "home" : "levels");
    public void QuitToLeaderboards() => calls.Add("leaderboards");
    public void ZenModeChangeMap() => calls.Add("zen map");
}

/// <summary>
/// Records some calls and leaves others without a trace: movement, zoom, taps and the methods
/// returning a routine add nothing to the list. Those routines are null, so callers have to cope
/// with having nothing to run.
/// </summary>
public sealed class FakeTutorials(List<string>? log = null) : ITutorials
{
    public List<string> calls { get; } = log ?? new();
    public string? firstTutorialStep { get; set; }
    public bool powerUpMenuTutorialRunning { get; set; }
    public bool categoryTutorialRunning { get; set; }
    public GameController.TutorialStep currentStep { get; set; }

    public bool waitingForTap { get; set; }
    public void ContinueAfterTap() => waitingForTap = false;
    public void LevelLoaded() => calls.Add("level loaded");
    public bool ContentMoved(float travel) => false;
    public void ZoomApplied(float zoom) { }
    public void DoorOpened() => calls.Add("door opened");
    public IEnumerator? FirstTutorialNextStep() => null;
    public void ShowTutorialPopup(string term) => calls.Add("show " + term);
    public void HideTutorialPopup(float delay) => calls.Add($"hide {delay}");
    public IEnumerator? PowerUpMenuTutorialFoundMessage() => null;
    public void PowerUpMenuTutorialTargetFound() => calls.Add("power-up tutorial find");
    public void StartPowerUpMenuTutorial() => calls.Add("power-up tutorial");
    public IEnumerator? CategoryTutorial(TargetState target) => null;
    public void StartPhotoTutorial() => calls.Add("photo tutorial");
}
