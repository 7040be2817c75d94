/*
 * Runs the in-process game services backend against SQLite files in a temporary folder. One test
 * shows that backends opened one after the other on the same file share a leaderboard, and that
 * their work stays off the calling thread. The other drives the backend into different failures
 * and checks that each surfaces as a GameServicesException of the right kind.
 */
using Peekhaven.Online;
using Peekhaven.Services.Store;

namespace Peekhaven.Services.Tests;

public sealed class EmbeddedBackendTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets a folder of its own. Dispose
    /// removes it after the test's using declarations have closed their backends.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("peekhaven-embedded-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public async Task Local_profiles_of_one_machine_meet_on_one_board_and_work_runs_off_the_callers_thread()
    {
        // Nothing here creates the "services" folder, so the backend has to make missing folders
        // itself.
        string file = Path.Combine(folder, "services", "leaderboard.db");
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 24, 9, 0, 0, TimeSpan.Zero));

        // The block closes the first backend before the second opens, so what the second sees must
        // have come from the file.
        using (var first = new EmbeddedGameServicesBackend(file, clock: clock))
        {
            var a = await first.LoginWithCustomIdAsync("profile-1");
            await first.UpdateDisplayNameAsync(a.SessionTicket, await first.GenerateDisplayNameAsync(a.SessionTicket));
            await first.UpdateStatisticAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, StoreTests.Encode(75.5));
        }
        // A second backend on the same file, as after a restart or from another profile of the machine.
        using var second = new EmbeddedGameServicesBackend(file, clock: clock);
        // Called the way the frame loop calls it: the calling thread only starts the task and waits.
        var frameThread = new Thread(() =>
        {
            var b = second.LoginWithCustomIdAsync("profile-2").GetAwaiter().GetResult();
            second.UpdateDisplayNameAsync(b.SessionTicket, "Second Player").GetAwaiter().GetResult();
            second.UpdateStatisticAsync(b.SessionTicket, GameServicesLimits.DailyStatistic, StoreTests.Encode(60.25)).GetAwaiter().GetResult();
        });
        // Forgets the threads that read the clock during the first backend's work and the second's
        // start, so the list holds only readers from the calls made below.
        clock.ReaderThreads.Clear();
        frameThread.Start();
        frameThread.Join();
        // Needed for the next check to mean something: an empty list would also not contain the
        // frame thread.
        Assert.NotEmpty(clock.ReaderThreads);
        Assert.DoesNotContain(frameThread.ManagedThreadId, clock.ReaderThreads);
        var b = await second.LoginWithCustomIdAsync("profile-2");

        var board = await second.GetLeaderboardAsync(b.SessionTicket, GameServicesLimits.DailyStatistic, 0, 20);
        // The shorter time ranks first, 60.25 before 75.5. The first profile's name was generated,
        // so it is read back through a login.
        Assert.Equal(["Second Player", (await second.LoginWithCustomIdAsync("profile-1")).DisplayName], board.Select(r => r.DisplayName));
        Assert.Equal([StoreTests.Encode(60.25), StoreTests.Encode(75.5)], board.Select(r => r.Value));
    }

    [Fact]
    public async Task Every_failure_comes_out_as_a_game_services_exception()
    {
        using var backend = new EmbeddedGameServicesBackend(Path.Combine(folder, "b.db"));
        var a = await backend.LoginWithCustomIdAsync("p");
        Assert.Equal(GameServicesErrorKind.Unauthorised,
            (await Assert.ThrowsAsync<GameServicesException>(() => backend.GetPlayerStatisticsAsync("bad"))).kind);
        Assert.Equal(GameServicesErrorKind.InvalidInput,
            (await Assert.ThrowsAsync<GameServicesException>(() => backend.UpdateDisplayNameAsync(a.SessionTicket, "x"))).kind);
        // One second is refused although the ticket is valid: the backend applies a minimum daily
        // time without being given one here.
        Assert.Equal(GameServicesErrorKind.InvalidInput,
            (await Assert.ThrowsAsync<GameServicesException>(() => backend.UpdateStatisticAsync(a.SessionTicket, GameServicesLimits.DailyStatistic,
                StoreTests.Encode(1)))).kind);

        // A file the store cannot open is a failure on the backend's side, not an escaping SQLite error.
        string notADatabase = Path.Combine(folder, "junk.db");
        await File.WriteAllTextAsync(notADatabase, new string('x', 4096));
        // Construction has to succeed even on this file; the failure is expected from the first
        // call, where it can be reported with a kind.
        using var broken = new EmbeddedGameServicesBackend(notADatabase);
        Assert.Equal(GameServicesErrorKind.ServerError,
            (await Assert.ThrowsAsync<GameServicesException>(() => broken.LoginWithCustomIdAsync("p"))).kind);

        // Disposed by hand to test a call on a closed backend. The using declaration disposes it
        // again at the end, so a second Dispose must do no harm. The ticket was valid, so the
        // error comes from the closing.
        backend.Dispose();
        Assert.Equal(GameServicesErrorKind.Unreachable,
            (await Assert.ThrowsAsync<GameServicesException>(() => backend.GetPlayerStatisticsAsync(a.SessionTicket))).kind);
    }
}
