/*
 * Hands analytics events from their callers to one worker thread, which stores them and sends them
 * on. RecordEvent fills the ring under _gate; Work drains the whole ring into _taken under the
 * same lock, then writes and uploads with the lock released, so callers wait only for short
 * copies. ForgetUnsent, RequestUpload and Dispose do no database or network work themselves: they
 * set a flag that Work picks up on its next pass. Flush watches the count and the flags to learn
 * when the worker has caught up. StartService belongs before the first event, because the profile
 * and session are empty until then.
 */
using Peekhaven.Analytics;
using Peekhaven.Engine;
using Peekhaven.Online;

namespace Peekhaven.Desktop.Analytics;

/// <summary>
/// The desktop analytics service. The frame thread only copies each event, stamped with its time, profile,
/// session and the application version, into a fixed ring; one worker thread writes the ring into the
/// SQLite outbox and, when a backend is configured, uploads the outbox in batches. Recording never waits
/// on the disk or the network, and makes no garbage on the frame thread.
/// </summary>
public sealed class OutboxAnalyticsService : IAnalyticsService, IDisposable
{
    public const int RingSize = 512;
    private static readonly TimeSpan UploadInterval = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan LongestBackoff = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Guards the ring, its head and count, the flags, and the profile and session. The worker also
    /// waits on it and Flush is woken through it, so a change either of them waits for needs a
    /// pulse.
    /// </summary>
    private readonly object _gate = new();
    private readonly Pending[] _ring = new Pending[RingSize];
    /// <summary>
    /// The worker's own copy of the drained events, used outside the lock. It is as long as the
    /// ring, so a full ring fits.
    /// </summary>
    private readonly Pending[] _taken = new Pending[RingSize];
    private readonly string _outboxPath;
    private readonly int _capacity;
    private readonly IGameServicesBackend? _backend;
    private readonly Func<DateTimeOffset> _clock;
    private readonly string _appVersion;
    private readonly Thread _worker;
    private int _head;
    private int _count;
    /// <summary>
    /// True from the moment the ring is drained until the write ends. In that span _count is
    /// already 0 although the events are not stored yet, so Flush has to check both.
    /// </summary>
    private bool _writing;
    private bool _forget;
    private bool _stopping;
    private bool _uploadNow;
    private string _profileId = string.Empty;
    private string _sessionId = string.Empty;
    private long _droppedWhileFull;

    public OutboxAnalyticsService(string outboxPath, IGameServicesBackend? backend = null, int capacity = AnalyticsOutbox.DefaultCapacity,
        Func<DateTimeOffset>? clock = null, string? appVersion = null)
    {
        _outboxPath = outboxPath;
        _capacity = capacity;
        _backend = backend;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        _appVersion = appVersion ?? Application.version;
        // Started last because the worker reads the fields set above. As a background thread it
        // does not keep the process alive.
        _worker = new Thread(WorkerLoop) { IsBackground = true, Name = "Analytics outbox" };
        _worker.Start();
    }

    /// <summary>The outbox in the data folder, uploading to the backend when one is given.</summary>
    public static OutboxAnalyticsService OpenDefault(IGameServicesBackend? backend)
        => new(Path.Combine(AppFolders.persistentDataPath, AnalyticsOutbox.FileName), backend);

    public string outboxPath => _outboxPath;

    /// <summary>The session of the current profile; a new one at every start.</summary>
    public string sessionId
    {
        get
        {
            lock (_gate)
            {
                return _sessionId;
            }
        }
    }

    /// <summary>Events lost because the worker fell a whole ring behind.</summary>
    public long droppedWhileFull => Interlocked.Read(ref _droppedWhileFull);

    /// <summary>
    /// The new profile and session apply to events recorded from here on; those already in the ring
    /// keep the values they were stamped with.
    /// </summary>
    public void StartService(string userId)
    {
        var session = Guid.NewGuid().ToString("N");
        lock (_gate)
        {
            _profileId = userId ?? string.Empty;
            _sessionId = session;
        }
    }

    public void RecordEvent(in AnalyticsEvent analyticsEvent)
    {
        // Read before taking the lock, so a supplied clock never runs while the gate is held.
        var time = _clock();
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            if (_count == RingSize)
            {
                // The disk is stalled: keep the frame going and lose this event rather than wait.
                _droppedWhileFull++;
                return;
            }

            // The first free slot, reached by reference so the event is written in place: with
            // _head at 0 and _count at 5 it is slot 5.
            ref var slot = ref _ring[(_head + _count) % RingSize];
            slot.analyticsEvent = analyticsEvent;
            slot.time = time;
            slot.profileId = _profileId;
            slot.sessionId = _sessionId;
            _count++;
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>
    /// Empties the ring at once but leaves the stored rows to the worker, the only thread that
    /// touches the database. A batch the worker is writing at that moment is cleared with the other
    /// rows on its next pass.
    /// </summary>
    public void ForgetUnsent()
    {
        lock (_gate)
        {
            Array.Clear(_ring);
            _head = 0;
            _count = 0;
            _forget = true;
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>Waits until every event recorded so far is in the outbox (tests, and quitting).</summary>
    public bool Flush(TimeSpan timeout)
    {
        // The deadline is fixed once, so repeated wake-ups cannot stretch the timeout. True means
        // the worker has nothing left to handle; a write that failed is only logged and does not
        // turn the result to false.
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_count > 0 || _writing || _forget)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_worker.IsAlive)
                {
                    return false;
                }

                // Waiting releases the gate, without which the worker could not drain the ring. A
                // pulse may come for another reason, so the loop checks its condition again.
                Monitor.Wait(_gate, left);
            }

            return true;
        }
    }

    /// <summary>Asks the worker to upload now instead of at its next interval.</summary>
    public void RequestUpload()
    {
        lock (_gate)
        {
            // Good for one pass: the worker resets it when it drains, whether or not an upload
            // follows.
            _uploadNow = true;
            Monitor.Pulse(_gate);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        // The worker stores what is still in the ring before it ends; the wait is bounded so that
        // a stalled disk cannot hold up quitting for longer than 5 seconds.
        _worker.Join(TimeSpan.FromSeconds(5));
    }

    private void WorkerLoop()
    {
        // Nothing may escape a worker thread: it would end the game.
        try
        {
            Work();
        }
        catch (Exception e)
        {
            Log.Warning($"analytics: the outbox worker stopped: {e.Message}");
        }
    }

    /// <summary>
    /// Each pass waits for work, drains the ring, writes to the outbox and then perhaps uploads.
    /// The outbox is created, used and disposed here, which keeps it on one thread.
    /// </summary>
    private void Work()
    {
        AnalyticsOutbox? outbox = null;
        try
        {
            outbox = new AnalyticsOutbox(_outboxPath, _capacity);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // The loop still runs without an outbox: it empties the ring and discards the events,
            // so the ring does not fill up and Flush can finish.
            Log.Warning($"analytics: could not open the outbox {_outboxPath}: {e.Message}; events are not kept");
        }

        var uploader = outbox != null && _backend != null ? new AnalyticsUploader(_backend, outbox) : null;
        var json = new AnalyticsParametersJson();
        var records = new List<AnalyticsEventRecord>(RingSize);
        // Already due, so what an earlier run left behind is tried soon after the start instead of
        // 30 seconds later.
        var nextUpload = DateTime.UtcNow;
        var backoff = UploadInterval;
        try
        {
            while (true)
            {
                int taken;
                bool forget;
                bool stop;
                bool uploadNow;
                lock (_gate)
                {
                    while (_count == 0 && !_forget && !_stopping && !_uploadNow)
                    {
                        // An overdue upload gives a negative time, which Monitor.Wait rejects or,
                        // at -1 ms, takes as infinite; the 50 ms floor prevents that and also
                        // stops the loop from spinning. Without an uploader only a pulse needs to
                        // wake the worker.
                        var wait = uploader == null ? Timeout.InfiniteTimeSpan : Max(nextUpload - DateTime.UtcNow, TimeSpan.FromMilliseconds(50));
                        // Wait returns false on a timeout. If the upload is due, the pass goes on
                        // with no events taken.
                        if (!Monitor.Wait(_gate, wait) && uploader != null && DateTime.UtcNow >= nextUpload)
                        {
                            break;
                        }
                    }

                    taken = _count;
                    for (var i = 0; i < taken; i++)
                    {
                        _taken[i] = _ring[(_head + i) % RingSize];
                        // Clearing the slot drops its references, so the ring does not keep old
                        // strings alive.
                        _ring[(_head + i) % RingSize] = default;
                    }

                    _head = 0;
                    _count = 0;
                    forget = _forget;
                    stop = _stopping;
                    uploadNow = _uploadNow;
                    _uploadNow = false;
                    // Set in the same hold of the lock that zeroes _count, so Flush never sees a
                    // moment when both say idle.
                    _writing = true;
                }

                try
                {
                    // Clearing comes before appending: ForgetUnsent emptied the ring, so the
                    // events drained here were recorded after it and must be kept.
                    if (forget)
                    {
                        outbox?.Clear();
                    }

                    if (outbox != null && taken > 0)
                    {
                        records.Clear();
                        for (var i = 0; i < taken; i++)
                        {
                            ref var p = ref _taken[i];
                            records.Add(new AnalyticsEventRecord(p.analyticsEvent.name, p.time, p.profileId, p.sessionId, _appVersion, json.Write(p.analyticsEvent)));
                            p = default;
                        }

                        outbox.Append(records);
                    }
                }
                catch (Exception e)
                {
                    Log.Warning($"analytics: could not write the outbox: {e.Message}");
                }
                finally
                {
                    // Runs after a failed write too, otherwise _writing would stay true and Flush
                    // would wait out its whole timeout.
                    lock (_gate)
                    {
                        _writing = false;
                        // Only a pass that saw the request resets it; one that arrives during
                        // another pass's write stays set for the next.
                        if (forget)
                        {
                            _forget = false;
                        }

                        Monitor.PulseAll(_gate);
                    }
                }

                // Checked after the write, so the last events are stored, and before the upload,
                // so quitting does not start a network call.
                if (stop)
                {
                    break;
                }

                if (uploader != null && (uploadNow || DateTime.UtcNow >= nextUpload) && AnalyticsSettings.enabled)
                {
                    try
                    {
                        // Blocks the worker until the upload ends. Meanwhile new events gather in
                        // the ring, which has room for 512.
                        uploader.UploadPendingAsync().GetAwaiter().GetResult();
                        backoff = UploadInterval;
                    }
                    catch (Exception e) when (e is GameServicesException or OperationCanceledException or Microsoft.Data.Sqlite.SqliteException)
                    {
                        Log.Info($"analytics: upload failed: {e.Message}; kept for later");
                        // Each failure in a row doubles the pause: 1, 2, 4 and 8 minutes, then 10
                        // as the cap. A success returns it to 30 seconds.
                        backoff = Min(backoff + backoff, LongestBackoff);
                    }

                    nextUpload = DateTime.UtcNow + backoff;
                }
            }
        }
        finally
        {
            outbox?.Dispose();
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>
    /// One ring slot. As a struct it lives inside the arrays, so recording an event allocates no
    /// object for it.
    /// </summary>
    private struct Pending
    {
        public AnalyticsEvent analyticsEvent;
        public DateTimeOffset time;
        public string profileId;
        public string sessionId;
    }
}
