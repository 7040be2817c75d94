using System.Text;
using System.Text.Json;

namespace Peekhaven.Engine.Localization;

/// <summary>
/// The game's languages, the current one, and term look-up with English as the fallback. Terms are keyed with
/// their group, e.g. "Menu/Start" or "Hints/Welcome"; named parameters in a text are written {[NAME]}.
/// </summary>
public static class LocalizationManager
{
    public const string FallbackCode = "en";
    public const string ResourceFolder = "localization";

    private static readonly List<Language> Languages = new();
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);
    private static bool _loaded;
    private static Language? _current;

    /// <summary>Raised after the current language changes; localised labels refresh on it.</summary>
    public static event Action? OnLocalizeEvent;

    public static IReadOnlyList<Language> languages
    {
        get
        {
            EnsureLoaded();
            return Languages;
        }
    }

    public static Language? currentLanguageInfo
    {
        get
        {
            EnsureLoaded();
            return _current;
        }
    }

    /// <summary>Name of the current language ("English"); setting it to a name the game lacks changes nothing.</summary>
    public static string CurrentLanguage
    {
        get => currentLanguageInfo?.name ?? string.Empty;
        set
        {
            EnsureLoaded();
            var found = Languages.Find(l => string.Equals(l.name, value, StringComparison.Ordinal));
            if (found == null)
            {
                Log.Warning($"Localization: no language named \"{value}\"");
                return;
            }

            SetCurrent(found);
        }
    }

    /// <summary>Code of the current language; setting an unknown code tries the same language in another region.</summary>
    public static string CurrentLanguageCode
    {
        get => currentLanguageInfo?.code ?? string.Empty;
        set
        {
            var found = FindLanguage(value, exactMatch: false);
            if (found == null)
            {
                Log.Warning($"Localization: no language with code \"{value}\"");
                return;
            }

            SetCurrent(found);
        }
    }

    public static string CurrentRegionCode => currentLanguageInfo?.regionCode ?? string.Empty;

    /// <summary>Reads every localization/*.json under the content folder (done on first use).</summary>
    public static void LoadFromContent() => LoadFrom(ContentRoot.Resolve(ResourceFolder));

    /// <summary>Replaces the languages with the files of a folder; bad files are logged and skipped.</summary>
    public static void LoadFrom(string directory)
    {
        Languages.Clear();
        ReportedMissing.Clear();
        _loaded = true;
        if (Directory.Exists(directory))
        {
            var files = Directory.GetFiles(directory, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                try
                {
                    Add(Parse(File.ReadAllText(file)));
                }
                catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException or IOException)
                {
                    Log.Error($"Localization: cannot read {Path.GetFileName(file)}: {e.Message}");
                }
            }
        }
        else
        {
            Log.Warning($"Localization: no folder {directory}");
        }

        ChooseDefault();
    }

    /// <summary>Adds a language built in code (tests, tools). The first one added becomes current if none is.</summary>
    public static void AddLanguage(Language language)
    {
        _loaded = true;
        Add(language);
        if (_current == null)
        {
            ChooseDefault();
        }
    }

    /// <summary>Forgets every language; the next use loads from content again.</summary>
    public static void Reset()
    {
        Languages.Clear();
        ReportedMissing.Clear();
        _loaded = false;
        _current = null;
        OnLocalizeEvent = null;
    }

    public static Language Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("not a JSON object");
        }

        var code = Str(root, "code") ?? throw new InvalidDataException("no \"code\"");
        var terms = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.TryGetProperty("terms", out var t) && t.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in t.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    terms[p.Name] = p.Value.GetString()!;
                }
            }
        }

        return new Language(code, Str(root, "name") ?? code, Str(root, "nativeName"), terms);
    }

    /// <summary>
    /// The language with this code. With an inexact match allowed: the code in any letter case, then the same
    /// language in any region ("pt-PT" finds "pt-BR" when there is no "pt-PT"), preferring the region-less one.
    /// </summary>
    public static Language? FindLanguage(string? code, bool exactMatch = true)
    {
        EnsureLoaded();
        if (string.IsNullOrWhiteSpace(code))
        {
            return null;
        }

        foreach (var l in Languages)
        {
            if (string.Equals(l.code, code, StringComparison.Ordinal))
            {
                return l;
            }
        }

        if (exactMatch)
        {
            return null;
        }

        var normal = code.Trim().Replace('_', '-');
        foreach (var l in Languages)
        {
            if (string.Equals(l.code, normal, StringComparison.OrdinalIgnoreCase))
            {
                return l;
            }
        }

        var dash = normal.IndexOf('-');
        var baseCode = dash < 0 ? normal : normal[..dash];
        Language? sameLanguage = null;
        foreach (var l in Languages)
        {
            if (string.Equals(l.languageCode, baseCode, StringComparison.OrdinalIgnoreCase))
            {
                if (l.regionCode.Length == 0)
                {
                    return l;
                }

                sameLanguage ??= l;
            }
        }

        return sameLanguage;
    }

    /// <summary>Name of the language with this code, or null.</summary>
    public static string? GetLanguageFromCode(string? code, bool exactMatch = true) => FindLanguage(code, exactMatch)?.name;

    public static bool TryGetTranslation(string term, out string text)
    {
        EnsureLoaded();
        if (_current != null && _current.terms.TryGetValue(term, out var found))
        {
            text = found;
            return true;
        }

        text = string.Empty;
        return false;
    }

    /// <summary>The term in the current language, else in English (logged once per term), else the term itself.</summary>
    public static string GetTranslation(string term, IReadOnlyDictionary<string, string>? parameters = null)
    {
        if (string.IsNullOrEmpty(term))
        {
            return string.Empty;
        }

        if (!TryGetTranslation(term, out var text))
        {
            var english = FindLanguage(FallbackCode);
            if (english != null && english.terms.TryGetValue(term, out var fallback))
            {
                text = fallback;
                if (ReportedMissing.Add(term))
                {
                    Log.Warning($"Localization: term \"{term}\" is missing in {CurrentLanguageCode}, using English");
                }
            }
            else
            {
                text = term;
                if (ReportedMissing.Add(term))
                {
                    Log.Warning($"Localization: term \"{term}\" is missing");
                }
            }
        }

        return parameters == null || parameters.Count == 0 ? text : ApplyParameters(text, parameters);
    }

    /// <summary>Replaces each {[NAME]} with its value; unknown names stay as written and values are not re-scanned.</summary>
    public static string ApplyParameters(string text, IReadOnlyDictionary<string, string> parameters)
    {
        var at = text.IndexOf("{[", StringComparison.Ordinal);
        if (at < 0)
        {
            return text;
        }

        var sb = new StringBuilder(text.Length + 16);
        var pos = 0;
        while (at >= 0)
        {
            var close = text.IndexOf("]}", at + 2, StringComparison.Ordinal);
            if (close < 0)
            {
                break;
            }

            var key = text.Substring(at + 2, close - at - 2);
            if (parameters.TryGetValue(key, out var value))
            {
                sb.Append(text, pos, at - pos).Append(value);
                pos = close + 2;
            }

            at = text.IndexOf("{[", close + 2, StringComparison.Ordinal);
        }

        return sb.Append(text, pos, text.Length - pos).ToString();
    }

    private static void EnsureLoaded()
    {
        if (!_loaded)
        {
            LoadFromContent();
        }
    }

    private static void Add(Language language)
    {
        if (Languages.Exists(l => string.Equals(l.code, language.code, StringComparison.Ordinal)))
        {
            Log.Warning($"Localization: language {language.code} is defined twice; the first one is kept");
            return;
        }

        Languages.Add(language);
    }

    private static void ChooseDefault()
    {
        _current = FindLanguage(FallbackCode) ?? (Languages.Count > 0 ? Languages[0] : null);
    }

    private static void SetCurrent(Language language)
    {
        if (ReferenceEquals(_current, language))
        {
            return;
        }

        _current = language;
        OnLocalizeEvent?.Invoke();
    }

    private static string? Str(JsonElement e, string name)
        => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
