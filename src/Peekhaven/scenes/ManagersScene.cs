using System.Numerics;
using Peekhaven.Desktop.Overlay;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Peekhaven.Play;
using Peekhaven.Presentation;
using Peekhaven.Presentation.Kit;
using Peekhaven.Shell;

namespace Peekhaven.Scenes;

/// <summary>The long-lived managers, loaded first and never unloaded by transitions.</summary>
public static class ManagersScene
{
    public const string Path = "scenes/managers";

    public static void Register() => SceneManager.RegisterBuilder(Path, Build);

    public static void Build(Scene scene)
    {
        UiKit.EnsureDefaultFont();

        // The platform bridge first: the app controller registers with it, the save manager reads through it.
        var platform = new SceneObject("SdkProvider");
        platform.AddComponent<SdkProvider>();

        var managers = new SceneObject("Managers");

        // First, so every manager created after it can put itself in its service's place.
        managers.AddComponent<GameServices>();
        managers.AddComponent<BrimloPlayerModel>();
        managers.AddComponent<SaveManager>();
        managers.AddComponent<AudioManager>();
        managers.AddComponent<SettingsManager>();
        managers.AddComponent<Modes.DailyRunManager>();
        managers.AddComponent<Peekhaven.PowerUps.PowerUpManager>();
        managers.AddComponent<Leaderboards.OnlineBackendManager>();
        managers.AddComponent<Leaderboards.PlayFabManager>();
        managers.AddComponent<Peekhaven.Collectibles.CollectiblesManager>();
        managers.AddComponent<Peekhaven.Analytics.AnalyticsManager>();
        managers.AddComponent<Peekhaven.Notifications.NotificationsManager>()!.toast = NotificationToastBuilder.Build();

        // The first way into a level runs a great deal of code for the first time: compile it while the player
        // is still in the menus. A headless run has no player to keep waiting.
        if (!Graphics.device.isHeadless)
        {
            var warmup = managers.AddComponent<CodeWarmup>()!;
            warmup.Add(typeof(ManagersScene).Assembly);
            warmup.Add(typeof(SceneObject).Assembly);
            warmup.firstNamespaces.AddRange(new[] { "Peekhaven.Scenes", "Peekhaven.Play", "Peekhaven.Presentation", "Peekhaven.Engine.UI", "Peekhaven.Engine.Rendering", "Peekhaven.Reactions", "Peekhaven.PowerUps", "Peekhaven.Notebooks", "Peekhaven.Clues" });
        }

        var app = managers.AddComponent<AppController>()!;
        app.levelsData = Resources.Load<LevelsData>("levels/levels");
        app.collectiblesData = Resources.Load<Peekhaven.Collectibles.CollectiblesData>(Peekhaven.Collectibles.CollectiblesData.ResourcePath);

        var blocker = UiKit.Canvas("Orvana Input Blocker", 900, CanvasMatch.Height);
        UiKit.Fill(UiKit.Stretch(blocker.transform, "Blocker"), Color.clear);
        blocker.sceneObject.SetActive(false);
        app.orvanaInputBlocker = blocker.sceneObject;

        var transitions = managers.AddComponent<TransitionController>()!;
        transitions.splashScene = new AssetPath(SplashScene.Path);
        transitions.menuScene = new AssetPath(MenuScene.Path);
        transitions.gameScene = new AssetPath(GameScene.Path);
        transitions.gameSceneReadAhead = GameScene.ReadAhead;

        // Between the old scene going and the new one arriving no content camera is left to clear the screen.
        var cameraObject = new SceneObject("Transition Camera");
        var camera = cameraObject.AddComponent<Camera>()!;
        camera.depth = 100;
        camera.cullingMask = 0;
        camera.clearFlags = CameraClearFlags.Nothing;
        cameraObject.SetActive(false);
        transitions.transitionCamera = cameraObject;

        var canvas = UiKit.Canvas("Transition Canvas", 1000, CanvasMatch.Height);
        var wipeRect = UiKit.Stretch(canvas.transform, "Circle Wipe");
        UiKit.Fill(wipeRect, Color.white);
        transitions.circleWipe = wipeRect.sceneObject.AddComponent<CircleWipe>();
        transitions.circleWipe!.Clear();
        canvas.sceneObject.SetActive(false);
        transitions.transitionCanvas = canvas.sceneObject;

        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();

        OrvanaOverlay.Build();
        managers.AddComponent<Ratings.RatingsManager>()!.service = RatingCardBuilder.Build(managers);
        new SceneObject("Deep Link Handler").AddComponent<Deeplinks.OrvanaDeepLinkHandler>();
    }
}
