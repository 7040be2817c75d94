/*
 * Checks the clock behind the daily level: the seed is the number of whole UTC days since the Unix
 * epoch, taken from the device clock plus a difference measured against a time server. Manager
 * builds a DailyRunManager on a settable clock, and Measure runs UpdateRandomSeed to its end
 * against a local responder that answers well, badly or not at all. Without a usable answer the
 * difference stays zero and the device clock counts. Further tests cover the countdown, day
 * arithmetic, reply parsing and the command-line option.
 */
using System.Diagnostics;
using Peekhaven.Desktop.Launch;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Modes;
using Peekhaven.Shell;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Daily;

public class DailyClockTests : HeadlessTest
{
    private static readonly DateTime TrueNow = new(2026, 12, 24, 15, 30, 12, 250, DateTimeKind.Utc);
    private static int TrueDay => (int)(TrueNow - DateTime.UnixEpoch).TotalDays;

    /// <summary>
    /// The clock, server and timeout are set right after the component is added and must be in
    /// place before UpdateRandomSeed runs.
    /// </summary>
    private DailyRunManager Manager(IDeviceClock clock, TimeServerSetting server, double timeoutSeconds = 2)
    {
        var manager = new SceneObject("Managers").AddComponent<DailyRunManager>()!;
        manager.deviceClock = clock;
        manager.timeServer = server;
        manager.replyTimeout = TimeSpan.FromSeconds(timeoutSeconds);
        return manager;
    }

    /// <summary>Runs the measurement as the splash does; returns how long it took in real time.</summary>
    private TimeSpan Measure(DailyRunManager manager)
    {
        // Real time is measured because the reply timeout bounds a wait on the network, not game
        // time.
        var watch = Stopwatch.StartNew();
        Run(manager, manager.UpdateRandomSeed());
        return watch.Elapsed;
    }

    [Fact]
    public void A_device_two_days_ahead_gets_todays_true_day_from_the_server()
    {
        using var server = new SntpResponder(SntpResponder.Kind.Answer, TrueNow);
        var device = new SettableClock(TrueNow.AddDays(2).AddHours(3));
        var manager = Manager(device, server.setting);
        Assert.Same(manager, GameServices.current.dailyClock);
        // Before any measurement the seed follows the device, two days ahead.
        Assert.Equal(TrueDay + 2, manager.randomSeed);

        Measure(manager);

        Assert.Equal(TrueDay, manager.randomSeed);
        // The difference is true time minus device time in milliseconds: 2 × 24 + 3 = 51 hours
        // ahead gives -183,600,000.
        Assert.Equal(-((2 * 24) + 3) * 3600_000L, manager.timeDifference, 5L);
        Assert.Equal(TrueNow, manager.currentTime, TimeSpan.FromMilliseconds(5));
        // The day's timestamp is its UTC midnight in seconds, so the time of day in TrueNow drops
        // out.
        Assert.Equal((long)TrueDay * 86400, manager.currentDayTimestamp);

        // The request is a 48-byte client request: version 3, mode 3, the rest zero.
        Assert.Equal(48, server.lastRequest!.Length);
        Assert.Equal(0x1B, server.lastRequest[0]);
        Assert.All(server.lastRequest[1..], b => Assert.Equal(0, b));
    }

    /// <summary>
    /// Silence, a truncated packet, a reply in client mode and a zero time must all be rejected.
    /// One request is sent without a retry, so the default 2-second timeout keeps the whole run
    /// under 3 seconds.
    /// </summary>
    [Theory]
    [InlineData(SntpResponder.Kind.Silent)]
    [InlineData(SntpResponder.Kind.Short)]
    [InlineData(SntpResponder.Kind.ClientMode)]
    [InlineData(SntpResponder.Kind.ZeroTime)]
    public void A_server_that_does_not_answer_properly_leaves_the_device_clock_within_the_bound(SntpResponder.Kind kind)
    {
        using var server = new SntpResponder(kind, TrueNow);
        var device = new SettableClock(TrueNow.AddDays(2));
        var manager = Manager(device, server.setting);

        var took = Measure(manager);

        Assert.Equal(1, server.requests);
        Assert.Equal(0L, manager.timeDifference);
        Assert.Equal(TrueDay + 2, manager.randomSeed);
        Assert.True(took < TimeSpan.FromSeconds(3), $"took {took}");
    }

    [Fact]
    public void A_host_that_does_not_resolve_falls_back_at_once()
    {
        // The .invalid domain is reserved and never resolves, so the lookup itself fails.
        var manager = Manager(new SettableClock(TrueNow), new TimeServerSetting("no-such-host.invalid", 123));
        Measure(manager);
        Assert.Equal(0L, manager.timeDifference);
        Assert.Equal(TrueDay, manager.randomSeed);
    }

    /// <summary>
    /// The silent server keeps the first request open until its 0.5 s timeout, so the second
    /// routine surely overlaps it. Both must end, with one request counted.
    /// </summary>
    [Fact]
    public void A_second_start_while_a_request_is_in_flight_only_waits_for_it()
    {
        using var server = new SntpResponder(SntpResponder.Kind.Silent, TrueNow);
        var manager = Manager(new SettableClock(TrueNow), server.setting, timeoutSeconds: 0.5);
        var first = manager.StartRoutine(manager.UpdateRandomSeed());
        var second = manager.StartRoutine(manager.UpdateRandomSeed());
        Assert.True(StepUntil(() => !first.isRunning && !second.isRunning));
        Assert.Equal(1, server.requests);
    }

    [Fact]
    public void One_second_before_midnight_the_countdown_shows_one_second_and_the_seed_rises_after_it()
    {
        var device = new SettableClock(new DateTime(2026, 12, 24, 23, 59, 59, DateTimeKind.Utc));
        var manager = Manager(device, TimeServerSetting.Default);
        var timerObject = new SceneObject("Timer");
        var timer = timerObject.AddComponent<DailyRunTimer>()!;
        timer.countdownText = new SceneObject("Text").AddComponent<Label>();
        Host.Step();
        Assert.Equal("<mspace=18>00:00:01</mspace>", timer.countdownText!.text);
        var before = manager.randomSeed;

        device.Set(new DateTime(2026, 12, 25, 0, 0, 0, DateTimeKind.Utc));
        Host.Step();
        Assert.Equal(before + 1, manager.randomSeed);
        // A whole day left drops the day: the clock reads zero hours again.
        Assert.Equal("<mspace=18>00:00:00</mspace>", timer.countdownText.text);
        device.Set(new DateTime(2026, 12, 25, 0, 0, 1, DateTimeKind.Utc));
        Host.Step();
        Assert.Equal("<mspace=18>23:59:59</mspace>", timer.countdownText.text);
    }

    /// <summary>
    /// 08:00 at UTC+10 is 22:00 UTC on the day before, so the new map is due two hours later, at
    /// 10:00 local time. The checks sit one second before that moment and right on it.
    /// </summary>
    [Fact]
    public void A_device_ten_hours_east_at_eight_in_the_morning_of_the_second_is_still_on_the_firsts_map()
    {
        var local = new DateTimeOffset(2027, 1, 2, 8, 0, 0, TimeSpan.FromHours(10));
        var device = new SettableClock(local.UtcDateTime);
        var manager = Manager(device, TimeServerSetting.Default);
        var first = (int)(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalDays;
        Assert.Equal(first, manager.randomSeed);
        device.Set(local.UtcDateTime.AddHours(2).AddSeconds(-1));
        Assert.Equal(first, manager.randomSeed);
        device.Set(local.UtcDateTime.AddHours(2));
        Assert.Equal(first + 1, manager.randomSeed);
    }

    /// <summary>
    /// Whole days are counted from the stored midnight to now, so the time of day doesn't matter:
    /// 23:59:59 is still 1 day after the previous midnight. A stored day in the future gives a
    /// negative count.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24T00:00:00", "2026-12-23T00:00:00", 1)]
    [InlineData("2026-12-24T23:59:59", "2026-12-23T00:00:00", 1)]
    [InlineData("2026-12-24T00:00:00", "2026-12-24T00:00:00", 0)]
    [InlineData("2026-12-24T18:00:00", "2026-12-24T00:00:00", 0)]
    [InlineData("2026-12-24T18:00:00", "2026-12-10T00:00:00", 14)]
    [InlineData("2026-12-24T18:00:00", "1970-01-01T00:00:00", 20811)]
    [InlineData("2026-12-24T18:00:00", "2026-12-26T00:00:00", -1)]
    public void Days_since_a_stored_day_start(string now, string stored, int days)
    {
        var device = new SettableClock(DateTime.SpecifyKind(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc));
        var manager = Manager(device, TimeServerSetting.Default);
        var timestamp = (long)(DateTime.SpecifyKind(DateTime.Parse(stored, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds;
        Assert.Equal(days, manager.NumberOfDaysSinceTimestamp(timestamp));
        // Counting from the epoch itself is the definition of the seed, so both numbers must
        // agree.
        if (stored.StartsWith("1970", StringComparison.Ordinal))
        {
            Assert.Equal(manager.randomSeed, days);
        }
    }

    [Fact]
    public void A_reply_time_is_read_to_the_millisecond()
    {
        // 0.789 s has no exact binary fraction, which is how the protocol carries it, so parsing
        // must round to get back an equal DateTime.
        var time = new DateTime(2031, 7, 9, 4, 5, 6, 789, DateTimeKind.Utc);
        Assert.Equal(time, SntpClient.Parse(SntpResponder.Reply(time)));
    }

    /// <summary>
    /// A single colon splits host from port, while the several colons of an IPv6 address leave it
    /// whole with the default port 123.
    /// </summary>
    [Theory]
    [InlineData("time.example.org", "time.example.org", 123)]
    [InlineData("127.0.0.1:12345", "127.0.0.1", 12345)]
    [InlineData("::1", "::1", 123)]
    public void The_time_server_option(string value, string host, int port)
    {
        var options = GameOptions.Parse(new[] { "--time-server", value });
        Assert.Equal(new TimeServerSetting(host, port), options.timeServer);
        Assert.Equal(TimeServerSetting.Default, GameOptions.Parse(Array.Empty<string>()).timeServer);
    }

    /// <summary>
    /// Refused are port zero, a port that is no number, a missing host and an empty value.
    /// </summary>
    [Theory]
    [InlineData("host:0")]
    [InlineData("host:port")]
    [InlineData(":123")]
    [InlineData("")]
    public void A_bad_time_server_option_is_refused(string value) =>
        Assert.Throws<FormatException>(() => GameOptions.Parse(new[] { "--time-server", value }));
}
