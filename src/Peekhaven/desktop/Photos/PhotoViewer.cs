using System.Diagnostics;
using Peekhaven.Engine;
using Peekhaven.Engine.Platform;

namespace Peekhaven.Desktop.Photos;

/// <summary>
/// Opens a kept photo with the desktop's picture viewer, through the same starter as web addresses: only a PNG
/// the game wrote into its own pictures folder, handed over as one argument, never through a shell.
/// </summary>
public static class PhotoViewer
{
    /// <summary>The path that would be opened, or null when it is refused.</summary>
    public static string? Validate(string? path, string folder)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path) || path.Any(char.IsControl))
        {
            return null;
        }

        var full = Path.GetFullPath(path);
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal)
            && string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase)
            && File.Exists(full)
                ? full
                : null;
    }

    public static bool Open(string? path, string folder)
    {
        var file = Validate(path, folder);
        if (file == null)
        {
            Log.Warning($"Refusing to open \"{path}\": only the game's own photos are opened");
            return false;
        }

        var info = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        info.ArgumentList.Add(file);
        try
        {
            return SystemBrowser.launcher.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open \"{file}\": {e.Message}");
            return false;
        }
    }
}
