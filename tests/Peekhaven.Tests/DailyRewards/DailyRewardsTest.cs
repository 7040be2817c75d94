using Peekhaven.Engine;
using Peekhaven.Modes;
using Peekhaven.Shell;
using Peekhaven.Tests.Daily;
using Peekhaven.Tests.Fakes;
using Peekhaven.Tests.Menus;

namespace Peekhaven.Tests.DailyRewards;

/// <summary>The menu scene's menus on the daily clock, with a device clock the test moves and analytics it reads.</summary>
public abstract class DailyRewardsTest : HomeMenuTest
{
    public static readonly DateTime Evening = new(2026, 12, 24, 21, 0, 0, DateTimeKind.Utc);

    protected DailyRewardsTest()
    {
        Clock = new SceneObject("Daily Clock").AddComponent<DailyRunManager>()!;
        Clock.deviceClock = Device;
        GameServices.current.analytics = Analytics;
    }

    protected SettableClock Device { get; } = new(Evening);

    protected DailyRunManager Clock { get; }

    protected RecordingAnalytics Analytics { get; } = new();

    protected long DaysAgo(int days) => Clock.currentDayTimestamp - (days * 86400L);
}
