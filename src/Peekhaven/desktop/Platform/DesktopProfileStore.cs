using System.Globalization;
using System.Text.Json;
using Peekhaven.Platform;

namespace Peekhaven.Desktop.Platform;

/// <summary>The local profiles: an id made once per profile name and kept in the config folder.</summary>
public static class DesktopProfileStore
{
    private sealed class StoredProfile
    {
        public string? gamerProfileId { get; set; }
        public string? loggingId { get; set; }
    }

    /// <summary>Loads the named profile, creating it on first use. <paramref name="profileName"/> must already be a safe name.</summary>
    public static OrvanaProfile LoadOrCreate(string configDir, string profileName, Func<string, string?>? environment = null)
    {
        var path = Path.Combine(configDir, "profiles", profileName + ".json");
        var stored = TryRead(path);
        if (stored == null)
        {
            stored = new StoredProfile { gamerProfileId = Guid.NewGuid().ToString("N"), loggingId = Guid.NewGuid().ToString("N") };
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(stored), keepPrevious: true);
        }

        return new OrvanaProfile
        {
            gamerProfileId = stored.gamerProfileId,
            loggingId = stored.loggingId,
            locale = LocaleFromEnvironment(environment ?? Environment.GetEnvironmentVariable),
        };
    }

    /// <summary>The POSIX locale variables first (LC_ALL, LC_MESSAGES, LANG), then the process culture.</summary>
    public static Locale LocaleFromEnvironment(Func<string, string?> environment)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(name);
            if (!string.IsNullOrEmpty(value) && value != "C" && value != "POSIX")
            {
                // e.g. "pt_BR.UTF-8@variant"
                var core = value.Split('.', '@')[0];
                var parts = core.Split('_', '-');
                var country = parts.Length > 1 ? parts[1].ToUpperInvariant() : string.Empty;
                return new Locale(PlatformLanguage(parts[0].ToLowerInvariant(), country), country, string.Empty);
            }
        }

        var culture = CultureInfo.CurrentUICulture;
        var region = culture.Name.Contains('-') ? new RegionInfo(culture.Name).TwoLetterISORegionName : string.Empty;
        var language = culture.TwoLetterISOLanguageName;
        return new Locale(PlatformLanguage(language == "iv" ? "en" : language, region), region, string.Empty);
    }

    // The platform names Chinese by script, not by country.
    private static string PlatformLanguage(string language, string country) => language != "zh"
        ? language
        : country is "TW" or "HK" or "MO" ? "zh-Hant" : "zh-Hans";

    private static StoredProfile? TryRead(string path)
    {
        var bytes = AtomicFile.ReadOrNull(path);
        if (bytes == null)
        {
            return null;
        }

        try
        {
            var stored = JsonSerializer.Deserialize<StoredProfile>(bytes);
            if (!string.IsNullOrEmpty(stored?.gamerProfileId))
            {
                return stored;
            }
        }
        catch (JsonException)
        {
        }

        // An unreadable profile file is replaced by a new profile; the old file is kept beside it.
        Engine.Log.Warning("profile file unreadable, kept as " + path + ".unreadable");
        File.Copy(path, path + ".unreadable", overwrite: true);
        return null;
    }
}
