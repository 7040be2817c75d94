using System.Reflection;

namespace Peekhaven.Engine;

/// <summary>The running program: focus, version and quitting.</summary>
public static class Application
{
    private static string? _version;

    /// <summary>True while a host drives the engine loop.</summary>
    public static bool isPlaying { get; internal set; }

    public static bool isFocused { get; private set; } = true;

    /// <summary>True once Quit() was called; hosts stop their loop on it.</summary>
    public static bool isQuitting { get; private set; }

    /// <summary>The entry assembly's informational version (without build metadata), or its version number.</summary>
    public static string version
    {
        get => _version ??= ReadVersion();
        set => _version = value;
    }

    /// <summary>The address the program was opened with ("" when none), then the last one it was handed.</summary>
    public static string absoluteURL { get; private set; } = string.Empty;

    public static event Action? quitting;

    /// <summary>Raised on the frame thread when the running program is handed an address.</summary>
    public static event Action<string>? deepLinkActivated;

    public static event Action<bool>? focusChanged;

    /// <summary>Raises quitting, tells every live component, and asks the host to stop. Only the first call counts.</summary>
    public static void Quit()
    {
        if (isQuitting)
        {
            return;
        }

        isQuitting = true;
        try
        {
            quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        World.BroadcastQuit();
    }

    /// <summary>Records an address the program was opened with, before anything listens.</summary>
    public static void SetLaunchURL(string url) => absoluteURL = url ?? string.Empty;

    /// <summary>Hands the running program an address: it becomes <see cref="absoluteURL"/> and listeners hear of it. Frame thread only.</summary>
    public static void ActivateDeepLink(string url)
    {
        absoluteURL = url ?? string.Empty;
        try
        {
            deepLinkActivated?.Invoke(absoluteURL);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Hosts report focus changes here; components get OnApplicationFocus.</summary>
    public static void SetFocus(bool focused)
    {
        if (isFocused == focused)
        {
            return;
        }

        isFocused = focused;
        try
        {
            focusChanged?.Invoke(focused);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        World.BroadcastFocus(focused);
    }

    internal static void Reset()
    {
        isPlaying = false;
        isFocused = true;
        isQuitting = false;
        quitting = null;
        focusChanged = null;
        deepLinkActivated = null;
        absoluteURL = string.Empty;
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var info = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? info[..plus] : info;
        }

        return assembly?.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
