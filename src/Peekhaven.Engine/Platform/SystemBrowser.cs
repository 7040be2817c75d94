using System.Diagnostics;

namespace Peekhaven.Engine.Platform;

/// <summary>
/// Opens a web or mail address with the desktop's default handler. Only http, https and mailto pass,
/// and the address goes to the opener as one argument, never through a shell.
/// </summary>
public static class SystemBrowser
{
    private static readonly string[] AllowedSchemes = { "http", "https", "mailto" };

    /// <summary>Starts the opener; tests replace it to see what would run.</summary>
    public static IProcessStarter launcher { get; set; } = new ProcessStarter();

    /// <summary>The address that would be handed over, or null when it is refused.</summary>
    public static string? Validate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096)
        {
            return null;
        }

        foreach (var ch in url)
        {
            if (char.IsControl(ch))
            {
                return null;
            }
        }

        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || Array.IndexOf(AllowedSchemes, uri.Scheme) < 0)
        {
            return null;
        }

        if (uri.Scheme != "mailto" && string.IsNullOrEmpty(uri.Host))
        {
            return null;
        }

        return uri.AbsoluteUri;
    }

    public static bool Open(string? url)
    {
        var address = Validate(url);
        if (address == null)
        {
            Log.Warning($"Refusing to open \"{url}\": only http, https and mailto addresses are opened");
            return false;
        }

        var info = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(address);
        try
        {
            return launcher.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open \"{address}\": {e.Message}");
            return false;
        }
    }
}
