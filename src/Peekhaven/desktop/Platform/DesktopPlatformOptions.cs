using System.Text;

namespace Peekhaven.Desktop.Platform;

/// <summary>Command-line choices for the desktop platform: which local profile, which folder stands for the server.</summary>
public sealed class DesktopPlatformOptions
{
    public const string DefaultProfile = "default";
    private const int MaxProfileNameLength = 64;

    /// <summary>Set by the program at start-up; the SDK provider reads it.</summary>
    public static DesktopPlatformOptions Current { get; set; } = new();

    /// <summary>The local profile's name as the player gave it; its files get a safe name of their own (<see cref="DesktopProfileStore.FileNameFor"/>).</summary>
    public string ProfileName { get; init; } = DefaultProfile;

    /// <summary>Folder that stands for the platform's server copy of the slots; null when there is none.</summary>
    public string? CloudDir { get; init; }

    /// <summary>Use the in-process editor implementation instead of the local profile.</summary>
    public bool EditorPlatform { get; init; }

    /// <summary>Reads the flags it knows and leaves every other argument alone.</summary>
    public static DesktopPlatformOptions Parse(string[] args)
    {
        var profile = DefaultProfile;
        string? cloudDir = null;
        var editor = false;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg == "--editor-platform")
            {
                editor = true;
            }
            else if (TryValue(args, ref i, "--profile", out var name))
            {
                profile = string.IsNullOrEmpty(name) ? DefaultProfile : name;
            }
            else if (TryValue(args, ref i, "--cloud-dir", out var dir))
            {
                cloudDir = string.IsNullOrWhiteSpace(dir) ? null : Path.GetFullPath(dir);
            }
        }

        return new DesktopPlatformOptions { ProfileName = profile, CloudDir = cloudDir, EditorPlatform = editor };
    }

    /// <summary>
    /// The file name older builds gave a profile: only letters, digits, '-', '_' and inner dots survive.
    /// Several names map onto one such name, so it only finds profiles made by those builds.
    /// </summary>
    public static string SanitizeProfileName(string? name)
    {
        var builder = new StringBuilder();
        foreach (var c in name ?? string.Empty)
        {
            builder.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
            if (builder.Length == MaxProfileNameLength)
            {
                break;
            }
        }

        var safe = builder.ToString().Trim('.');
        return safe.Length == 0 || safe.All(c => c == '_') ? DefaultProfile : safe;
    }

    private static bool TryValue(string[] args, ref int i, string flag, out string value)
    {
        var arg = args[i];
        if (arg.StartsWith(flag + "=", StringComparison.Ordinal))
        {
            value = arg[(flag.Length + 1)..];
            return true;
        }

        if (arg == flag && i + 1 < args.Length)
        {
            value = args[++i];
            return true;
        }

        value = string.Empty;
        return false;
    }
}
