using Peekhaven.Desktop.Platform;
using Peekhaven.Engine;
using Peekhaven.Platform;

namespace Peekhaven.Desktop.Overlay;

/// <summary>The desktop platform with its in-game overlay, over this run's folders.</summary>
public sealed class OverlayPlatformFactory(DesktopPlatformOptions options) : ISdkFactory
{
    public SdkApi Create() => new OverlayPlatform(options, AppFolders.configPath, AppFolders.persistentDataPath);
}
