namespace Peekhaven.Desktop.Photos;

/// <summary>
/// The user's pictures folder as the desktop names it: $XDG_PICTURES_DIR, else the XDG_PICTURES_DIR line of
/// user-dirs.dirs in the config folder, else Pictures in the home folder. The game keeps its photos in a
/// Peekhaven folder under it.
/// </summary>
public static class PicturesFolder
{
    public const string GameFolderName = "Peekhaven";

    /// <summary>Where the game's photos go: the pictures folder's Peekhaven folder (not created here).</summary>
    public static string GameFolder() => Path.Combine(Resolve(), GameFolderName);

    public static string Resolve()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        var fromEnvironment = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(fromEnvironment) && Path.IsPathFullyQualified(fromEnvironment))
        {
            return fromEnvironment;
        }

        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathFullyQualified(config))
        {
            config = Path.Combine(home, ".config");
        }

        return FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>The pictures line of a user-dirs.dirs file: XDG_PICTURES_DIR="$HOME/…" or an absolute path; null when absent.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        string[] lines;
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }

            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                value = home + value["$HOME".Length..];
            }

            return Path.IsPathFullyQualified(value) ? value : null;
        }

        return null;
    }

    /// <summary>A path as the player reads it: the home folder shown as "~".</summary>
    public static string ForDisplay(string path)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return !string.IsNullOrEmpty(home) && home != "/" && path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal)
            ? "~" + path[home.TrimEnd('/').Length..]
            : path;
    }
}
