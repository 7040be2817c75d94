/*
 * Follows analytics events from recording to upload. OutboxAnalyticsService writes them to a
 * SQLite outbox, and AnalyticsUploader reads the oldest rows, posts them in batches to a backend
 * and removes those that were accepted. Some tests drive the outbox and uploader directly; others
 * go through the service, whose worker runs on its own time, so they wait with Flush or by
 * polling. Each test has its own temporary folder and database file, and InTestBackend plays the
 * server.
 */
using Peekhaven.Analytics;
using Peekhaven.Desktop.Analytics;
using Peekhaven.Engine;
using Peekhaven.Online;

namespace Peekhaven.Tests.Analytics;

public sealed class AnalyticsOutboxTests : IDisposable
{
    /// <summary>
    /// A fixed clock reading, so that a time read back from the database can be compared exactly.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly string _dir = Directory.CreateTempSubdirectory("peekhaven-outbox-").FullName;
    private readonly string _config;

    public AnalyticsOutboxTests()
    {
        _config = Path.Combine(_dir, "config");
        // This is static state, pointing the configuration at the test's own folder until Dispose
        // resets it.
        AppFolders.configPath = _config;
    }

    private string DbPath => Path.Combine(_dir, AnalyticsOutbox.FileName);

    public void Dispose()
    {
        AppFolders.Reset();
        // Microsoft.Data.Sqlite keeps pooled connections open after they are disposed, and Windows
        // will not delete an open file, so the pools are cleared before the folder is removed.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The session id is derived from the profile, \"p1\" giving \"s-p1\", so records of one
    /// profile also share a session.
    /// </summary>
    private static AnalyticsEventRecord Record(string name, string profile = "p1", int second = 0)
        => new(name, T0.AddSeconds(second), profile, "s-" + profile, "1.2.3", "{}");

    /// <summary>
    /// Mixes string, int and float parameters, so the stored JSON shows both their order and how
    /// each type is written.
    /// </summary>
    private static AnalyticsEvent PieceFound()
    {
        var e = new AnalyticsEvent("pieceFound");
        e.Add("levelIdentifier", "level_02");
        e.Add("pieceIdentifier", "07_Baker");
        e.Add("pieceLocation", 2);
        e.Add("pieceDuration", 3f);
        return e;
    }

    [Fact]
    public void Past_its_capacity_the_outbox_drops_the_oldest_events_first()
    {
        using var outbox = new AnalyticsOutbox(DbPath, capacity: 5);
        outbox.Append(Enumerable.Range(0, 3).Select(i => Record("e" + i, second: i)).ToList());
        outbox.Append(Enumerable.Range(3, 5).Select(i => Record("e" + i, second: i)).ToList());

        Assert.Equal(5, outbox.Count());
        // Three and then five events make eight, three over the capacity of five, so e0 to e2 go.
        // Asking for ten rows would reveal any left beyond the capacity.
        Assert.Equal(new[] { "e3", "e4", "e5", "e6", "e7" }, outbox.ReadOldest(10).Select(r => r.record.Name));
    }

    [Fact]
    public void Each_event_is_kept_with_its_time_profile_session_version_and_ordered_typed_parameters_and_outlasts_a_restart()
    {
        string firstSession;
        // The service is disposed at the end of this block, so the rows checked below can only
        // come from the database file.
        using (var service = new OutboxAnalyticsService(DbPath, clock: () => T0, appVersion: "1.2.3"))
        {
            service.StartService("p1");
            firstSession = service.sessionId;
            service.RecordEvent(PieceFound());
            service.StartService("p2");
            Assert.NotEqual(firstSession, service.sessionId);
            var e = new AnalyticsEvent("tutorialCompleted");
            e.Add("tutorialSkipped", false);
            service.RecordEvent(e);
            // Recording only hands the event over; Flush waits for the worker to write it and must
            // report success within ten seconds.
            Assert.True(service.Flush(TimeSpan.FromSeconds(10)));
        }

        using var outbox = new AnalyticsOutbox(DbPath);
        var rows = outbox.ReadOldest(10).Select(r => r.record).ToList();
        Assert.Equal(2, rows.Count);
        Assert.Equal(("pieceFound", T0, "p1", firstSession, "1.2.3"), (rows[0].Name, rows[0].Time, rows[0].ProfileId, rows[0].SessionId, rows[0].AppVersion));
        // Parameters keep the order in which they were added. The float 3f is written as 3.0 and
        // the int 2 as 2, so the two types stay distinguishable in the JSON.
        Assert.Equal("""{"levelIdentifier":"level_02","pieceIdentifier":"07_Baker","pieceLocation":2,"pieceDuration":3.0}""", rows[0].ParametersJson);
        Assert.Equal("p2", rows[1].ProfileId);
        Assert.NotEqual(firstSession, rows[1].SessionId);
        Assert.Equal("""{"tutorialSkipped":false}""", rows[1].ParametersJson);
    }

    [Fact]
    public void Switched_off_nothing_is_written_and_the_unsent_events_are_gone()
    {
        var obj = new SceneObject("Analytics");
        var manager = obj.AddComponent<AnalyticsManager>()!;
        using var service = new OutboxAnalyticsService(DbPath, clock: () => T0, appVersion: "1.2.3");
        manager.service = service;
        try
        {
            manager.SetProfileID("p1");
            manager.LevelStarted("level_01");
            // Flushing here puts level_01 in the database before the switch goes off, so the final
            // count of zero shows that stored rows are deleted too, not just queued ones.
            Assert.True(service.Flush(TimeSpan.FromSeconds(10)));
            AnalyticsManager.SetAnalyticsEnabled(false);
            manager.LevelStarted("level_02");
            manager.CoinsEarned(20, 40);
            // Waits for the worker again, so that the deletion, and any event wrongly let through,
            // has reached the database before it is counted.
            Assert.True(service.Flush(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            // The switch is static and would stay off for later tests. This class does not derive
            // from HeadlessTest, so it also resets the engine itself.
            AnalyticsManager.SetAnalyticsEnabled(true);
            EngineLoop.Reset();
        }

        using var outbox = new AnalyticsOutbox(DbPath);
        Assert.Equal(0, outbox.Count());
    }

    [Fact]
    public void Uploads_go_in_batches_of_one_profile_each_with_that_profile_s_ticket_and_leave_the_outbox_empty()
    {
        using var outbox = new AnalyticsOutbox(DbPath);
        outbox.Append([Record("a", "p1"), Record("b", "p1"), Record("c", "p1"), Record("d", "p2"), Record("e", "p2"), Record("f", "p1")]);
        var backend = new InTestBackend();
        var uploader = new AnalyticsUploader(backend, outbox, batchSize: 2);

        Assert.Equal(6, uploader.UploadPendingAsync().GetAwaiter().GetResult());

        // A batch ends at two events or where the profile changes: a and b fill the first, c goes
        // alone because d belongs to p2, then d and e, then f.
        Assert.Equal(new[] { "ab", "c", "de", "f" }, backend.batches.Select(b => string.Concat(b.events.Select(e => e.Name))));
        // Two log-ins serve four batches: the ticket for p1 is kept and used again for f, after
        // the batches of p2.
        Assert.Equal(new[] { "p1", "p2" }, backend.logins);
        Assert.Equal(0, outbox.Count());
    }

    [Fact]
    public void A_failed_upload_keeps_what_was_not_taken_and_a_refused_ticket_is_renewed_once()
    {
        using var outbox = new AnalyticsOutbox(DbPath);
        outbox.Append([Record("a"), Record("b"), Record("c")]);
        var backend = new InTestBackend();
        var uploader = new AnalyticsUploader(backend, outbox, batchSize: 2);

        // The first post fails, so the exception reaches the caller and all three rows stay for a
        // later attempt.
        backend.failures.Enqueue(GameServicesErrorKind.Unreachable);
        var e = Assert.Throws<GameServicesException>(() => uploader.UploadPendingAsync().GetAwaiter().GetResult());
        Assert.Equal(GameServicesErrorKind.Unreachable, e.kind);
        Assert.Equal(3, outbox.Count());

        // The ticket from the failed run is refused once; the uploader logs in again and repeats
        // the post. That makes two log-ins in all, and the caller sees no exception.
        backend.failures.Enqueue(GameServicesErrorKind.Unauthorised);
        Assert.Equal(3, uploader.UploadPendingAsync().GetAwaiter().GetResult());
        Assert.Equal(2, backend.logins.Count);
        Assert.Equal(0, outbox.Count());
    }

    /// <summary>
    /// A null backend is a valid setup: the upload reports zero and leaves the row in place instead
    /// of throwing.
    /// </summary>
    [Fact]
    public void Without_a_backend_nothing_is_sent_and_the_outbox_only_fills()
    {
        using var outbox = new AnalyticsOutbox(DbPath);
        outbox.Append([Record("a")]);
        Assert.Equal(0, new AnalyticsUploader(null, outbox).UploadPendingAsync().GetAwaiter().GetResult());
        Assert.Equal(1, outbox.Count());
    }

    [Fact]
    public void The_service_s_worker_uploads_recorded_events_to_a_configured_backend()
    {
        var backend = new InTestBackend();
        using var service = new OutboxAnalyticsService(DbPath, backend, clock: () => T0, appVersion: "1.2.3");
        service.StartService("p1");
        service.RecordEvent(PieceFound());
        service.RecordEvent(new AnalyticsEvent("dailySpin"));
        service.RequestUpload();

        // The upload happens on the worker, so the test polls. The deadline turns an upload that
        // never comes into a failed assertion rather than a hang.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (backend.eventCount < 2 && DateTime.UtcNow < until)
        {
            Thread.Sleep(10);
        }

        Assert.Equal(new[] { "pieceFound", "dailySpin" }, backend.batches.SelectMany(b => b.events).Select(r => r.Name));
        Assert.All(backend.batches.SelectMany(b => b.events), r => Assert.Equal(service.sessionId, r.SessionId));
    }

    [Fact]
    public void Recording_a_find_s_events_makes_no_garbage_on_the_frame_thread()
    {
        using var service = new OutboxAnalyticsService(DbPath, clock: () => T0, appVersion: "1.2.3");
        var obj = new SceneObject("Analytics");
        var manager = obj.AddComponent<AnalyticsManager>()!;
        manager.service = service;
        try
        {
            manager.SetProfileID("p1");
            void Find()
            {
                manager.PieceFound("level_02", "07_Baker", 2, 4.5f);
                manager.CoinsEarned(20, 400);
            }

            // A first find outside the measurement takes the one-time costs, such as JIT
            // compilation and buffers created on first use.
            Find();
            Assert.True(service.Flush(TimeSpan.FromSeconds(10)));
            // The lowest of three rounds counts, so a stray allocation in one round does no harm.
            // A real cost per find shows in every round: 24 bytes each would give 1200 for 50
            // finds.
            var least = long.MaxValue;
            for (var round = 0; round < 3; round++)
            {
                // This counter covers the calling thread alone, so what the worker allocates while
                // writing is left out.
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < 50; i++)
                {
                    Find();
                }

                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
                // Drains the queue between rounds. It runs after the counter has been read, so its
                // own allocations are not measured.
                Assert.True(service.Flush(TimeSpan.FromSeconds(10)));
            }

            Assert.Equal(0, least);
        }
        finally
        {
            EngineLoop.Reset();
        }
    }
}
