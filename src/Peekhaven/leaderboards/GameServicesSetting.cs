using Peekhaven.Engine;

namespace Peekhaven.Leaderboards;

/// <summary>
/// Which game-services backend a run uses: our server when the command line (--services-url) or the stored
/// preference names one, else the store inside the game over a file in the data folder.
/// </summary>
public static class GameServicesSetting
{
    public const string PreferenceKey = "GameServicesUrl";
    public const string EmbeddedFileName = "game-services.db";

    /// <summary>The server the launch chose; null leaves the choice to the preference.</summary>
    public static Uri? commandLineUrl { get; set; }

    /// <summary>The server to use, or null for the embedded store.</summary>
    public static Uri? ServerUrl()
    {
        if (commandLineUrl != null)
        {
            return commandLineUrl;
        }

        var stored = Prefs.GetString(PreferenceKey, string.Empty);
        if (stored.Length == 0)
        {
            return null;
        }

        if (TryParse(stored, out var url))
        {
            return url;
        }

        Log.Warning($"{PreferenceKey} is not an http(s) address; the leaderboard stays on this machine");
        return null;
    }

    public static string EmbeddedPath() => Path.Combine(AppFolders.persistentDataPath, EmbeddedFileName);

    /// <summary>An absolute http or https address.</summary>
    public static bool TryParse(string text, out Uri url)
    {
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            url = parsed;
            return true;
        }

        url = null!;
        return false;
    }

    /// <summary>The value of --services-url; anything but an http(s) address is a <see cref="FormatException"/>.</summary>
    public static Uri Parse(string text)
        => TryParse(text, out var url) ? url : throw new FormatException($"--services-url wants an http or https address, not \"{text}\"");
}
