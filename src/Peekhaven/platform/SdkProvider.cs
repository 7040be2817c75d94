using Peekhaven.Desktop.Platform;
using Peekhaven.Engine;

namespace Peekhaven.Platform;

/// <summary>
/// Picks the platform implementation once per run and, every frame on the main thread, hands over the
/// replies and events that platform threads queued.
/// </summary>
public sealed class SdkProvider : Component
{
    public static SdkApi? sdkImpl;
    public static Thread? mainThread;

    /// <summary>When set, makes the implementation instead of the platform's own choice (the desktop overlay, tests).</summary>
    public static ISdkFactory? factory { get; set; }

    protected override void Awake()
    {
        mainThread = Thread.CurrentThread;
        OvLog.Log("SdkProvider started on " + sceneObject.name);
        if (sdkImpl != null)
        {
            return;
        }

        var impl = factory?.Create() ?? CreateForPlatform(DesktopPlatformOptions.Current);
        sdkImpl = impl;
        impl.SetupCrashReporter();
    }

    protected override void Update()
    {
        ResponseManager.DispatchResponseOnUiThread();
        try
        {
            OrvanaEventSenderImpl.DispatchEventsToGameApp();
        }
        catch (Exception e) when (e is NotImplementedException or System.Text.Json.JsonException)
        {
            // An unknown or malformed event ends this frame's dispatch; the rest is delivered next frame.
            Log.Warning(e.Message);
        }
    }

    /// <summary>An event sent to the provider's scene object as an engine message; any thread.</summary>
    public void OnOvEvent(string json) => OrvanaEventSenderImpl.OnOvEvent(json);

    public static SdkApi CreateForPlatform(DesktopPlatformOptions options)
    {
        if (OperatingSystem.IsAndroid())
        {
            return new OrvanaSdkAndroidImpl();
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return options.EditorPlatform
                ? new OrvanaSdkDummyImpl()
                : new OrvanaSdkDesktopImpl(options, AppFolders.configPath, AppFolders.persistentDataPath);
        }

        throw new PlatformNotSupportedException("unsupported platform");
    }

    /// <summary>Forgets the implementation and everything queued (between tests, or a fresh start).</summary>
    public static void ResetAll()
    {
        sdkImpl = null;
        SdkHolder.ovsdkImpl = null;
        factory = null;
        ResponseManager.Clear();
        OrvanaEventSenderImpl.Clear();
        CrashReporter.Stop();
    }
}
