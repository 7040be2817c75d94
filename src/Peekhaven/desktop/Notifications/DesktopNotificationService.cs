/*
 * Holds channels, pending and delivered notifications in one in-memory state, loaded from JSON at
 * construction and written out whole after changes. Nothing here runs a timer: the owner has to
 * keep calling DeliverDue, which moves due entries from pending to delivered, saves, then shows
 * them and raises the event. The lists are used without a lock, so calls that touch them belong on
 * one thread; only the file writes run elsewhere. Dispose waits up to ten seconds for the latest
 * write.
 */
using System.Text.Json;
using Peekhaven.Desktop.Platform;
using Peekhaven.Engine;
using Peekhaven.Notifications;

namespace Peekhaven.Desktop.Notifications;

/// <summary>
/// The desktop's local notifications. Pending ones live in a file of their own in the data folder, so they
/// outlast the game; whatever is due is shown through the display (the desktop's notifier, else the in-game
/// toast) while the game runs, or at the next start when it came due while the game was closed.
/// The file is written off the frame thread; a newer state is never overwritten by an older one.
/// </summary>
public sealed class DesktopNotificationService : ILocalNotificationService, IDisposable
{
    public const string FileName = "notifications.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly string _path;
    private readonly INotificationDisplay _display;
    /// <summary>
    /// Guards the file and _written, not the lists in _state.
    /// </summary>
    private readonly object _writeGate = new();
    private readonly StateFile _state;
    private long _sequence;
    private long _written;
    /// <summary>
    /// Waiting for the newest write is enough: once it has succeeded, an older one still queued
    /// returns without writing.
    /// </summary>
    private Task _lastWrite = Task.CompletedTask;

    public DesktopNotificationService(string path, INotificationDisplay display)
    {
        _path = path;
        _display = display;
        _state = Load(path);
    }

    public static DesktopNotificationService OpenDefault(INotificationDisplay? toast)
    {
        var fallback = toast ?? new LoggedNotificationDisplay();
        return new DesktopNotificationService(Path.Combine(AppFolders.persistentDataPath, FileName),
            new FreedesktopNotifier(FreedesktopNotifier.SessionBusAddress(), fallback));
    }

    public event Action<GameNotification>? notificationReceived;

    public string path => _path;

    public IReadOnlyList<GameNotification> pending => _state.pending;

    public IReadOnlyList<GameNotification> delivered => _state.delivered;

    public IReadOnlyList<NotificationChannel> channels => _state.channels;

    public void RegisterChannel(NotificationChannel channel)
    {
        var index = _state.channels.FindIndex(c => c.id == channel.id);
        if (index >= 0)
        {
            _state.channels[index] = channel;
        }
        else
        {
            _state.channels.Add(channel);
        }

        Save();
    }

    /// <summary>
    /// Ids count up from the stored nextId, so 4 in the file gives 5 next. The raised counter
    /// reaches the file with the next Save, such as the one in ScheduleNotification.
    /// </summary>
    public GameNotification? CreateNotification() => new() { id = ++_state.nextId };

    public void ScheduleNotification(GameNotification notification)
    {
        // Scheduling an id that is already pending replaces that entry instead of doubling it.
        _state.pending.RemoveAll(n => n.id == notification.id);
        _state.pending.Add(notification);
        Save();
    }

    public void CancelAllNotifications()
    {
        if (_state.pending.Count == 0)
        {
            return;
        }

        _state.pending.Clear();
        Save();
    }

    public void ClearDeliveredAndReschedulePending()
    {
        _state.delivered.Clear();
        Save();
    }

    public void DeliverDue(DateTime utcNow)
    {
        // Checked every second: nothing is made unless something is due.
        var any = false;
        foreach (var n in _state.pending)
        {
            if (n.deliveryTime <= utcNow)
            {
                any = true;
                break;
            }
        }

        if (!any)
        {
            return;
        }

        // ToList has to run before the removal below, since a lazy query would then find nothing
        // left. Oldest first, so a backlog from a closed game appears in order.
        var due = _state.pending.Where(n => n.deliveryTime <= utcNow).OrderBy(n => n.deliveryTime).ToList();
        _state.pending.RemoveAll(n => n.deliveryTime <= utcNow);
        _state.delivered.AddRange(due);
        // The lists are settled before anything is shown, so a handler may schedule or cancel: the
        // loop walks its own copy.
        Save();
        foreach (var n in due)
        {
            Log.Info($"notifications: delivering {n.group} #{n.id}");
            _display.Show(n);
            notificationReceived?.Invoke(n);
        }
    }

    /// <summary>Waits for the file writes asked for so far.</summary>
    public void Flush() => _lastWrite.Wait(TimeSpan.FromSeconds(10));

    public void Dispose() => Flush();

    private void Save()
    {
        // Serialized on the caller's thread, so the background task holds a fixed snapshot and
        // never reads the changing lists.
        var bytes = JsonSerializer.SerializeToUtf8Bytes(_state, Json);
        var sequence = ++_sequence;
        var path = _path;
        _lastWrite = Task.Run(() =>
        {
            lock (_writeGate)
            {
                // Tasks may take the lock out of order: if write 6 finishes before write 5,
                // _written is 6 and write 5 is dropped.
                if (sequence < _written)
                {
                    return;
                }

                try
                {
                    AtomicFile.Write(path, bytes, keepPrevious: false);
                    // Set only after success, so a failed write does not block an older snapshot
                    // still waiting.
                    _written = sequence;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"notifications: could not write {path}: {e.Message}");
                }
            }
        });
    }

    private static StateFile Load(string path)
    {
        var bytes = AtomicFile.ReadOrNull(path);
        if (bytes == null)
        {
            return new StateFile();
        }

        try
        {
            var state = JsonSerializer.Deserialize<StateFile>(bytes, Json) ?? new StateFile();
            // JSON arrays can hold nulls, which the loop below and later lookups would trip over.
            state.pending.RemoveAll(n => n == null);
            state.delivered.RemoveAll(n => n == null);
            state.channels.RemoveAll(c => c == null || c.id == null);
            foreach (var n in state.pending.Concat(state.delivered))
            {
                // DeliverDue compares with UTC, and DateTime comparison ignores the kind. A stored
                // 12:00+02:00 becomes 10:00 UTC.
                n.deliveryTime = DateTime.SpecifyKind(n.deliveryTime.ToUniversalTime(), DateTimeKind.Utc);
            }

            return state;
        }
        catch (JsonException e)
        {
            Log.Warning($"notifications: {path} is damaged ({e.Message}); starting with none pending");
            return new StateFile();
        }
    }

    /// <summary>
    /// The property names are the JSON keys; a renamed one would load from existing files as its
    /// default.
    /// </summary>
    private sealed class StateFile
    {
        public int version { get; set; } = 1;

        public int nextId { get; set; }

        public List<NotificationChannel> channels { get; set; } = new();

        public List<GameNotification> pending { get; set; } = new();

        public List<GameNotification> delivered { get; set; } = new();
    }
}
