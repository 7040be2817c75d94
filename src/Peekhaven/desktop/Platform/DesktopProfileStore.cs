using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Peekhaven.Platform;

namespace Peekhaven.Desktop.Platform;

/// <summary>The local profiles: an id made once per profile name and kept in the config folder.</summary>
public static class DesktopProfileStore
{
    public const string ProfilesFolder = "profiles";
    private const int ReadablePartLength = 32;
    private const int HashHexDigits = 12;

    private sealed class StoredProfile
    {
        public string? gamerProfileId { get; set; }
        public string? loggingId { get; set; }

        /// <summary>The exact name the profile belongs to; absent in files older builds made.</summary>
        public string? name { get; set; }
    }

    /// <summary>
    /// The file name of a profile: a readable part cleaned from the name plus a short hash of the exact name,
    /// so two names never share files. A profile an older build made under its cleaned name is still found
    /// there, by the first name that comes back for it.
    /// </summary>
    public static string FileNameFor(string configDir, string profileName)
    {
        var unique = UniqueFileName(profileName);
        if (File.Exists(ProfilePath(configDir, unique)))
        {
            return unique;
        }

        var old = DesktopPlatformOptions.SanitizeProfileName(profileName);
        var oldPath = ProfilePath(configDir, old);
        if (File.Exists(oldPath) && ReadQuietly(oldPath) is { } stored && (stored.name == null || stored.name == profileName))
        {
            return old;
        }

        return unique;
    }

    public static string UniqueFileName(string profileName)
    {
        var exact = profileName.Normalize(NormalizationForm.FormC);
        var readable = new StringBuilder();
        foreach (var c in exact)
        {
            if (readable.Length == ReadablePartLength)
            {
                break;
            }

            readable.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }

        var part = readable.ToString().Trim('_', '-');
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(exact))).ToLowerInvariant()[..HashHexDigits];
        return (part.Length == 0 ? "profile" : part) + "-" + hash;
    }

    /// <summary>The names of the profiles in the config folder, as the player gave them where known.</summary>
    public static IReadOnlyList<string> ProfileNames(string configDir)
    {
        var names = new List<string>();
        var folder = Path.Combine(configDir, ProfilesFolder);
        if (!Directory.Exists(folder))
        {
            return names;
        }

        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            var name = ReadQuietly(file)?.name ?? Path.GetFileNameWithoutExtension(file);
            if (!names.Contains(name))
            {
                names.Add(name);
            }
        }

        return names;
    }

    /// <summary>Loads the named profile, creating it on first use; its file is named by <see cref="FileNameFor"/>.</summary>
    public static OrvanaProfile LoadOrCreate(string configDir, string profileName, Func<string, string?>? environment = null)
    {
        var path = ProfilePath(configDir, FileNameFor(configDir, profileName));
        var stored = TryRead(path);
        if (stored == null)
        {
            stored = new StoredProfile { gamerProfileId = Guid.NewGuid().ToString("N"), loggingId = Guid.NewGuid().ToString("N"), name = profileName };
            try
            {
                AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(stored), keepPrevious: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Without its file the profile would get a new id at every start, and with it new progress.
                Shell.StartFailure.Report(new Shell.StartFailure(
                    "The player profile could not be created: " + e.Message,
                    path,
                    "Make the config folder " + configDir + " writable (or set PEEKHAVEN_CONFIG_DIR to a writable folder), then start the game again.")
                {
                    whatTerm = "Heavy/StartFailedProfile", adviceTerm = "Heavy/StartAdviceConfig", detail = e.Message, folder = configDir,
                });
                throw;
            }
        }
        else if (stored.name != profileName)
        {
            // An old profile is claimed by its name, so no other name can take it later; it works unclaimed too.
            stored.name = profileName;
            try
            {
                AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(stored), keepPrevious: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning("profile file not updated: " + e.Message);
            }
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

    private static string ProfilePath(string configDir, string fileName) => Path.Combine(configDir, ProfilesFolder, fileName + ".json");

    private static StoredProfile? ReadQuietly(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<StoredProfile>(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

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
