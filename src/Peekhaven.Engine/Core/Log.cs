/*
 * Turns each log call into a level-and-text entry and passes it on in a fixed order: open captures
 * first, then standard error if echoing is on, then event subscribers. All the level methods
 * funnel into one write method, which runs on the calling thread. Opening a capture registers it
 * in a shared list, and disposing it takes it out again, so a capture holds only what was written
 * in between.
 */
namespace Peekhaven.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's plain-text debug log. Lines go to standard error and to any capture that is open,
/// so tests can assert on the exact wording the game uses.
/// </summary>
public static class Log
{
    /// <summary>
    /// Guards the capture list, which any logging thread may walk while another opens or disposes a
    /// capture.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();

    /// <summary>When false nothing is written to standard error (captures still see every line).</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static event Action<LogEntry>? MessageLogged;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            foreach (var capture in Captures)
            {
                // Add takes the capture's own lock while Gate is held; keep that order, since
                // taking them the other way round could deadlock.
                capture.Add(entry);
            }
        }

        if (EchoToConsole)
        {
            var prefix = level switch
            {
                LogLevel.Warning => "[warning] ",
                LogLevel.Error => "[error] ",
                _ => "[info] ",
            };
            Console.Error.WriteLine(prefix + message);
        }

        // Raised after the lock is released and the loop is over, so a handler may open or dispose
        // captures. A handler that logs re-enters Write.
        MessageLogged?.Invoke(entry);
    }

    /// <summary>Starts collecting every line until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate)
        {
            Captures.Add(capture);
        }

        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (Gate)
        {
            Captures.Remove(capture);
        }
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                // Returns a snapshot, so a caller can enumerate it while other threads keep
                // logging.
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    internal void Add(LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    /// <summary>
    /// Only stops collection: the entries stay readable, and a second call finds nothing to remove.
    /// </summary>
    public void Dispose() => Log.Release(this);
}
