/*
 * Serves as a scripted Java entry object for the bridge tests. Call records the method and its
 * arguments, then either returns a value directly or starts a thread that invokes the proxy passed
 * in by the caller. Tests steer the answers beforehand through the public fields and inspect the
 * recorded calls, slots and thread pairs afterwards. The nested types imitate the Java objects
 * that such answers contain.
 */
using System.Collections.Concurrent;
using Peekhaven.Platform.Java;

namespace Peekhaven.Tests.Platform;

/// <summary>
/// Plays the platform's Java side in-process: keeps slots as Base64 text in memory and answers every call
/// on another thread, as the real component may.
/// </summary>
internal sealed class JavaSdkStandIn : IJavaObject
{
    /// <summary>
    /// The collections are concurrent because both the test's thread and the answering threads use
    /// them.
    /// </summary>
    public readonly ConcurrentQueue<(string method, object?[] args)> Calls = new();
    public readonly ConcurrentDictionary<string, string?> Slots = new();
    /// <summary>
    /// Statuses are used up in order by saves, by reads of existing slots and by conflict
    /// resolutions. An empty script means 0, so a test lists only the outcomes that differ from
    /// success.
    /// </summary>
    public readonly ConcurrentQueue<int> StatusScript = new();
    public readonly ConcurrentBag<(int caller, int answer)> CallbackThreads = new();
    /// <summary>
    /// Base64 text sent as the remote copy, but only with status 1; for other statuses the remote
    /// argument is null.
    /// </summary>
    public string? ConflictRemote;
    /// <summary>
    /// Null until registerOrvanaCallback has run, so checkUserAuth depends on that call having come
    /// first.
    /// </summary>
    public JavaProxy? PluginCallback;
    public IJavaObject? CurrentPlayer;
    public IJavaObject? IdentitiesReply;

    public object? Get(string field) => throw new MissingFieldException(field);

    public object? Call(string method, params object?[] args)
    {
        // Recording comes before the switch, so calls with no case of their own, such as the UI
        // calls, are listed too.
        Calls.Enqueue((method, args));
        switch (method)
        {
            case "init":
                return null;
            case "registerOrvanaCallback":
                PluginCallback = (JavaProxy)args[0]!;
                return null;
            case "checkUserAuth":
                // The event message is a JSON string inside JSON, and the whole text arrives as a
                // Java string object instead of a .NET string.
                Later(() => PluginCallback!.Invoke("onOvEvent", new object?[] { new Text("{\"eventId\":\"onUserStateChange\",\"eventMsg\":\"{}\"}") }));
                return null;
            case "getSlotIds":
                // The keys are read on the answering thread, so the list shows the slots at the
                // time of the answer.
                Later(() => ((JavaProxy)args[0]!).Invoke("onResult", new object?[] { 0, new JavaList(Slots.Keys.Cast<object?>().ToArray()) }));
                return null;
            case "saveSlot":
            {
                var id = (string)args[0]!;
                var data = (string?)args[1];
                var callback = (JavaProxy)args[2]!;
                // The status is taken on the caller's thread, so scripted values are matched to
                // saves in the order of the calls, whichever thread answers first.
                var status = NextStatus();
                // Only a successful save changes the slot. After a conflict the old content stays,
                // which lets tests tell a merged write from a rejected one.
                if (status == 0)
                {
                    Slots[id] = data;
                }

                // The arguments are status, local copy and remote copy. Both copies are null
                // unless the status is 1; then the text just sent comes back as local.
                Later(() => callback.Invoke("onResult", new object?[] { status, status == 1 ? data : null, status == 1 ? ConflictRemote : null }));
                return null;
            }

            case "readSlot":
            {
                var id = (string)args[0]!;
                var callback = (JavaProxy)args[1]!;
                var found = Slots.TryGetValue(id, out var data);
                // A missing slot answers 1001 without using up a scripted status, so the script
                // stays ready for the next call.
                var status = found ? NextStatus() : 1001;
                // Text comes back as a Java string object here, to exercise the toString() path.
                Later(() => callback.Invoke("onResult", new object?[] { status, data == null ? null : new Text(data), status == 1 ? ConflictRemote : null }));
                return null;
            }

            case "resolveConflict":
                // Only a status is reported and the stored slot stays as it was; tests that need a
                // changed slot must save it.
                Later(() => ((JavaProxy)args[2]!).Invoke("onResult", new object?[] { NextStatus(), null, null }));
                return null;
            case "getPlayerIdentities":
                Later(() => ((JavaProxy)args[1]!).Invoke("onGetPlayerIdentities", new object?[] { IdentitiesReply }));
                return null;
            case "getCurrentPlayer":
                return CurrentPlayer;
            case "getCrashReporterConfig":
                return new Fields(new()
                {
                    ["getProjectId"] = "project-from-platform", ["getGuid"] = "guid-1", ["getAbTestCount"] = 1,
                    ["getAbTestNumber"] = 7, ["getAbCellNumber"] = 2,
                });
            case "getOvgSdkVersion":
                return "9.1";
            case "getBridgeSdkVersion":
                return "2.0";
            // Calls without a useful result end here, so a new bridge method is recorded and gets
            // null rather than an exception.
            default:
                return null;
        }
    }

    private int NextStatus() => StatusScript.TryDequeue(out var status) ? status : 0;

    // A thread of its own per answer, so the reply never runs on the caller's thread.
    private void Later(Action answer)
    {
        var caller = Environment.CurrentManagedThreadId;
        // A background thread does not keep the test process alive if an answer is still running
        // at the end.
        new Thread(() =>
        {
            // The pair is noted before the answer, because the answer may release an awaiting test
            // that looks at the bag straight away.
            CallbackThreads.Add((caller, Environment.CurrentManagedThreadId));
            answer();
        }) { IsBackground = true }.Start();
    }

    /// <summary>A Java object answering methods (no arguments considered) and fields from one table.</summary>
    internal sealed class Fields : IJavaObject
    {
        private readonly Dictionary<string, object?> _values;

        public Fields(Dictionary<string, object?> values) => _values = values;

        /// <summary>
        /// A name missing from the table throws, while a name stored with null returns null; tests
        /// use the latter for absent Java values.
        /// </summary>
        public object? Call(string method, params object?[] args) => _values[method];

        public object? Get(string field) => _values[field];
    }

    internal sealed class JavaList : IJavaObject
    {
        private readonly object?[] _items;

        public JavaList(params object?[] items) => _items = items;

        /// <summary>
        /// Only size and get are supported, enough to walk the list by index; get expects a boxed
        /// int.
        /// </summary>
        public object? Call(string method, params object?[] args) => method switch
        {
            "size" => _items.Length,
            "get" => _items[(int)args[0]!],
            _ => throw new MissingMethodException("List", method),
        };

        public object? Get(string field) => throw new MissingFieldException(field);
    }

    internal sealed class Text : IJavaObject
    {
        private readonly string _value;

        public Text(string value) => _value = value;

        /// <summary>
        /// The text can only be had through toString, so bridge code that casts the object straight
        /// to a .NET string would fail.
        /// </summary>
        public object? Call(string method, params object?[] args) => method == "toString" ? _value : throw new MissingMethodException("String", method);

        public object? Get(string field) => throw new MissingFieldException(field);
    }
}
