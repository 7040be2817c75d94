/*
 * Collects breadcrumbs and named attributes in memory and turns them, with an exception, into a
 * text report. Start installs one reporter for the process and hooks it to the engine log and to
 * the domain's unhandled exceptions; Stop undoes both hooks. Log lines flow through OnLog into
 * LeaveBreadcrumb, and a fatal exception flows through OnUnhandled into Report, which code may
 * also call directly.
 */
using System.Globalization;
using System.Text;
using Peekhaven.Engine;

namespace Peekhaven.Platform;

/// <summary>
/// A local crash reporter: keeps the latest breadcrumbs (log lines that are not errors, plus manual ones) and
/// appends a report with them to a crash log when an exception is reported or the process dies of one.
/// </summary>
public sealed class CrashReporter
{
    private static CrashReporter? _current;
    /// <summary>
    /// Guards both the breadcrumb queue and the attributes, since log lines and reports may come
    /// from different threads.
    /// </summary>
    private readonly object _gate = new();
    private readonly Queue<string> _breadcrumbs = new();
    private readonly Dictionary<string, string> _attributes = new();
    private readonly int _maxBreadcrumbs;

    private CrashReporter(string projectKey, int maxBreadcrumbs, string? logPath)
    {
        ProjectKey = projectKey;
        _maxBreadcrumbs = maxBreadcrumbs;
        LogPath = logPath;
    }

    public static CrashReporter? Current => _current;

    public string ProjectKey { get; }

    /// <summary>
    /// When null, Report only returns its text and writes nothing to disk.
    /// </summary>
    public string? LogPath { get; }

    public static CrashReporter Start(string projectKey, int maxBreadcrumbs, string? logPath)
    {
        // The old reporter must be unhooked first; otherwise it would go on collecting log lines
        // and would write a second report for the same crash.
        Stop();
        var reporter = new CrashReporter(projectKey, maxBreadcrumbs, logPath);
        Log.MessageLogged += reporter.OnLog;
        AppDomain.CurrentDomain.UnhandledException += reporter.OnUnhandled;
        _current = reporter;
        return reporter;
    }

    public static void Stop()
    {
        if (_current != null)
        {
            Log.MessageLogged -= _current.OnLog;
            AppDomain.CurrentDomain.UnhandledException -= _current.OnUnhandled;
            _current = null;
        }
    }

    public IReadOnlyList<string> Breadcrumbs
    {
        get
        {
            lock (_gate)
            {
                // A copy made under the lock, so the caller can walk it while other threads add
                // breadcrumbs.
                return _breadcrumbs.ToArray();
            }
        }
    }

    public void SetAttribute(string name, string value)
    {
        lock (_gate)
        {
            // Setting a name again replaces its value, so a report shows it once.
            _attributes[name] = value;
        }
    }

    public void LeaveBreadcrumb(string message)
    {
        lock (_gate)
        {
            _breadcrumbs.Enqueue(message);
            // Drops from the oldest end: with a limit of 2, adding a third message removes the
            // first. A limit of 0 keeps nothing.
            while (_breadcrumbs.Count > _maxBreadcrumbs)
            {
                _breadcrumbs.Dequeue();
            }
        }
    }

    /// <summary>The report text, also appended to the crash log when there is one.</summary>
    public string Report(Exception exception)
    {
        var text = new StringBuilder();
        // Held while both collections are walked, because a change from another thread during the
        // walk would make it throw. The file is written after the lock is released, so slow
        // storage does not hold up logging.
        lock (_gate)
        {
            text.Append("=== ").Append(DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture)).Append('\n');
            foreach (var (name, value) in _attributes)
            {
                text.Append(name).Append(": ").Append(value).Append('\n');
            }

            text.Append(exception).Append('\n').Append("breadcrumbs:\n");
            foreach (var crumb in _breadcrumbs)
            {
                text.Append("  ").Append(crumb).Append('\n');
            }
        }

        if (LogPath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
                File.AppendAllText(LogPath, text.ToString());
            }
            catch (IOException)
            {
                // A crash report must never cause another crash.
            }
        }

        return text.ToString();
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error)
        {
            LeaveBreadcrumb(entry.Message);
        }
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        // ExceptionObject is typed as object because other runtimes can throw things that are not
        // exceptions; those get no report.
        if (e.ExceptionObject is Exception exception)
        {
            Report(exception);
        }
    }
}
