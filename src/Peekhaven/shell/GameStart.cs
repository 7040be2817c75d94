using Peekhaven.Desktop.Overlay;
using Peekhaven.Desktop.Platform;
using Peekhaven.Engine;
using Peekhaven.Platform;
using Peekhaven.Scenes;

namespace Peekhaven.Shell;

/// <summary>What the program sets up before the first scene: the game's types, its scenes and the desktop platform.</summary>
public static class GameStart
{
    public static string firstScene => SplashScene.Path;

    public static void Register(DesktopPlatformOptions options)
    {
        ComponentRegistry.RegisterAssembly(typeof(GameStart).Assembly);
        ManagersScene.Register();
        SplashScene.Register();
        MenuScene.Register();
        GameScene.Register();
        if (!options.EditorPlatform)
        {
            SdkProvider.factory = new OverlayPlatformFactory(options);
        }
    }
}
