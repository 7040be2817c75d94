using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Peekhaven.Engine;

/// <summary>
/// Small device-wide settings stored in prefs.json in the config folder. Loaded on first use; every change is
/// written at once (unless <see cref="autoSave"/> is off, then by <see cref="Save"/>), atomically: temporary
/// file, flushed to disk, renamed over the old one. Changes are rare, and a switch the player flipped must
/// survive a crash. A damaged file gives defaults and one warning. Reading a key stored as another type gives
/// the default. File: <c>{"version": 1, "entries": {"Key": {"int": 1}, "Volume": {"float": 0.5}, "Name": {"string": "x"}}}</c>.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind kind, int i, float f, string? s);

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static string? _loadedFrom;
    private static string? _pathFolder;
    private static string? _path;
    private static bool _dirty;
    private static bool _saveWarned;

    /// <summary>Write every change straight away (the default). Off, changes wait for <see cref="Save"/>.</summary>
    public static bool autoSave { get; set; } = true;

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            return Find(key, Kind.Int, out var e) ? e.i : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            return Find(key, Kind.Float, out var e) ? e.f : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            return Find(key, Kind.String, out var e) ? e.s! : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));

    public static void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.String, 0, 0f, value));
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return Entries.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (Entries.Remove(key))
            {
                Changed();
            }
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (Entries.Count > 0)
            {
                Entries.Clear();
                Changed();
            }
        }
    }

    /// <summary>Writes the preferences to disk when anything changed. False (and a warning) if the write failed.</summary>
    public static bool Save()
    {
        lock (Gate)
        {
            EnsureLoaded();
            return SaveLocked();
        }
    }

    private static void Changed()
    {
        _dirty = true;
        if (autoSave)
        {
            SaveLocked();
        }
    }

    private static bool SaveLocked()
    {
        var path = _loadedFrom!;
        if (!_dirty && File.Exists(path))
        {
            return true;
        }

        // Per process, so two copies of the game saving at once can't trip over one temporary file.
        if (_tempFor != path)
        {
            _tempFor = path;
            _temp = $"{path}.{Environment.ProcessId}.tmp";
            _folder = Path.GetDirectoryName(path)!;
            _folderMade = false;
        }

        var temp = _temp!;
        try
        {
            // The folder is made once per place; if it vanished since, it is made again and the write retried.
            if (!_folderMade)
            {
                Directory.CreateDirectory(_folder!);
                _folderMade = true;
            }

            try
            {
                WriteToDisk(temp);
            }
            catch (DirectoryNotFoundException)
            {
                Directory.CreateDirectory(_folder!);
                WriteToDisk(temp);
            }

            File.Move(temp, path, overwrite: true);
            _dirty = false;
            _saveWarned = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once until a save works again, so a read-only disk doesn't flood the log on every change.
            if (!_saveWarned)
            {
                _saveWarned = true;
                Log.Warning($"Could not save preferences to {path}: {e.Message}");
            }

            TryDelete(temp);
            return false;
        }
    }

    // A bare handle: the bytes are already in one block, so no stream or buffer is needed around them.
    private static void WriteToDisk(string temp)
    {
        using var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, Serialize(), 0);
        RandomAccess.FlushToDisk(handle);
    }

    /// <summary>Forgets what is in memory (unsaved changes too); the next call reads the file again.</summary>
    public static void Reload()
    {
        lock (Gate)
        {
            Entries.Clear();
            _loadedFrom = null;
            _dirty = false;
        }
    }

    private static bool Find(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return Entries.TryGetValue(key, out entry) && entry.kind == kind;
    }

    private static void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (!Entries.TryGetValue(key, out var old) || old != entry)
            {
                Entries[key] = entry;
                Changed();
            }
        }
    }

    private static void EnsureLoaded()
    {
        // Every read and write comes through here: the file's path is built again only when the folder
        // string changes (the folders hand out the same one until they are moved).
        var folder = AppFolders.configPath;
        if (!ReferenceEquals(folder, _pathFolder))
        {
            _path = Path.Combine(folder, FileName);
            _pathFolder = folder;
        }

        var path = _path!;
        if (_loadedFrom == path)
        {
            return;
        }

        // First use, or the config folder was moved (tests, the command line): read the file there.
        Entries.Clear();
        _dirty = false;
        _loadedFrom = path;
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            Entries.Clear();
            _dirty = true; // so the next save replaces the damaged file
            Log.Warning($"Preferences file {path} could not be read, using defaults: {e.Message}");
            // Keep the damaged file for a look later; the next save replaces it.
            try
            {
                File.Copy(path, path + ".bad", overwrite: true);
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                _ = copyError;
            }
        }
    }

    private static void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("not a preferences file");
        }

        foreach (var p in entries.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"bad entry \"{p.Name}\"");
            }

            if (p.Value.TryGetProperty("int", out var i))
            {
                Entries[p.Name] = new Entry(Kind.Int, i.GetInt32(), 0f, null);
            }
            else if (p.Value.TryGetProperty("float", out var f))
            {
                var value = f.ValueKind == JsonValueKind.String
                    ? float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : f.GetSingle();
                Entries[p.Name] = new Entry(Kind.Float, 0, value, null);
            }
            else if (p.Value.TryGetProperty("string", out var s))
            {
                Entries[p.Name] = new Entry(Kind.String, 0, 0f, s.GetString() ?? throw new FormatException($"bad entry \"{p.Name}\""));
            }
            else
            {
                throw new FormatException($"bad entry \"{p.Name}\"");
            }
        }
    }

    // Saves happen on every change (a find counts one), so the writer, its buffer and the key list are kept.
    private static readonly ArrayBufferWriter<byte> Buffer = new(1024);
    private static readonly List<string> Keys = new();
    private static Utf8JsonWriter? _writer;
    private static string? _tempFor;
    private static string? _temp;
    private static string? _folder;
    private static bool _folderMade;
    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    private static ReadOnlySpan<byte> Serialize()
    {
        Buffer.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(Buffer, new JsonWriterOptions { Indented = true });
        w.Reset(Buffer);
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("entries");
        Keys.Clear();
        foreach (var key in Entries.Keys)
        {
            Keys.Add(key);
        }

        Keys.Sort(Ordinal);
        foreach (var key in Keys)
        {
            var e = Entries[key];
            w.WriteStartObject(key);
            switch (e.kind)
            {
                case Kind.Int:
                    w.WriteNumber("int", e.i);
                    break;
                case Kind.Float when float.IsFinite(e.f):
                    w.WriteNumber("float", e.f);
                    break;
                case Kind.Float:
                    // JSON has no NaN or infinity; keep them as text rather than failing the save.
                    w.WriteString("float", e.f.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString("string", e.s);
                    break;
            }

            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        Buffer.GetSpan(1)[0] = (byte)'\n';
        Buffer.Advance(1);
        return Buffer.WrittenSpan;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _ = e;
        }
    }
}
