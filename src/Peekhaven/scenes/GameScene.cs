using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Presentation;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>
/// The game scene, whole wherever it is loaded from (a transition, the --level flag, tests): the map camera,
/// the loupe's target camera, the level music, the play interface, the completion screens and the in-game
/// menus with pause. The tuning values below are what the play feel is built on (desktop, 1920×1080 reference).
/// </summary>
public static class GameScene
{
    public const string Path = "scenes/game";

    // Matching: near within 70 map pixels of the loupe centre (a bit under half the normal loupe's radius),
    // nothing shows for 0.35 s so a map swept past a target does not flicker, found at 1.2 s.
    public const float TargetDistance = 70f;
    public const float TargetMatchDelay = 0.35f;
    public const float TargetMatchTime = 1.2f;
    public const float TutorialPanDistance = 8f;

    // The loupe's picture: 512 px square, 300 px per map unit, so it frames 1.7 map units around the target.
    public const int TargetTextureSize = 512;
    public const float TargetPixelsPerUnit = 300f;
    public const float TargetGrayscalePower = 0.9f;

    // Map view: elastic edges with a short return, a quicker stop than the toolkit's default so the map
    // settles where a mouse drag leaves it, no coasting below 250 units/s.
    public const float Elasticity = 0.12f;
    public const float DecelerationRate = 0.06f;
    public const float MinimumVelocity = 250f;

    // Zoom: the farthest view fits the whole map (worked out per map and window), the nearest shows about
    // 1080 map pixels across the window's short side, so a tall window gets as near as a wide one.
    public const float NearestViewSpan = 1080f;

    // The wheel crosses the whole range in 14 notches (a trackpad's small steps in proportion) and eases
    // there in about a tenth of a second; a mouse pinch needs a drag of the window's short side for it.
    public const float WheelNotchesForRange = 14f;
    public const float WheelEaseTime = 0.07f;
    public const float MousePinchViewsForRange = 1f;

    /// <summary>Per-notch zoom factor the view starts with, before a map sets its range.</summary>
    public const float WheelZoomStep = 1.1f;

    // Slack past the outermost targets, in map pixels: they can be held under the loupe without leaning on the edge.
    public const float BoundsReachMargin = 40f;

    /// <summary>Loupe positions relative to the screen centre: lower right (default), lower left, upper right, upper left.</summary>
    public static readonly Vector2[] TargetPoints =
    {
        new(640f, -250f),
        new(-640f, -250f),
        new(640f, 170f),
        new(-640f, 170f),
    };

    /// <summary>The heavier templates the build loads (the effects with their skeletons), worth reading ahead.</summary>
    public static readonly string[] ReadAhead = { "effects/coin", "effects/sparkle", "effects/firework" };

    public static void Register() => SceneManager.RegisterBuilder(Path, BuildInSteps);

    /// <summary>
    /// Builds the scene in three parts of similar weight, so a load behind the wipe never holds one frame
    /// long: cameras, sounds and the play interface; the find effects and the completion screens; the menus.
    /// </summary>
    public static System.Collections.IEnumerator BuildInSteps(Scene scene)
    {
        ComponentRegistry.RegisterAssembly(typeof(Level).Assembly);

        var root = new SceneObject("Game");
        root.AddComponent<EventSystem>();
        var controller = root.AddComponent<GameController>()!;
        controller.targetDistance = TargetDistance;
        controller.targetMatchDelay = TargetMatchDelay;
        controller.targetMatchTime = TargetMatchTime;
        var comfort = root.AddComponent<Comfort.ComfortPlay>()!;
        (comfort.controller, comfort.baseMatchDelay, comfort.baseMatchTime) = (controller, TargetMatchDelay, TargetMatchTime);
        controller.tutorialPanDistanceRequired = TutorialPanDistance;
        controller.nearestViewSpan = NearestViewSpan;
        controller.boundsReachMargin = BoundsReachMargin;
        controller.levelsData = Resources.Load<LevelsData>("levels/levels");

        controller.mapParent = new SceneObject("Map").transform;

        var mapCamObj = new SceneObject("Map Camera");
        mapCamObj.transform.position = new Vector3(0, 0, -10);
        var mapCam = mapCamObj.AddComponent<Camera>()!;
        mapCam.depth = 0;
        mapCamObj.AddComponent<Physics2DRaycaster>();
        mapCamObj.AddComponent<AudioListener>();
        var mapCamera = mapCamObj.AddComponent<MapCamera>()!;
        mapCamera.camera = mapCam;
        mapCamera.desiredSize = Theme.ReferenceSize;
        controller.mapCamera = mapCamera;

        var targetCamObj = new SceneObject("Target Camera");
        targetCamObj.transform.position = new Vector3(0, 0, -10);
        var targetCam = targetCamObj.AddComponent<Camera>()!;
        targetCam.depth = -1;
        var targetCamera = targetCamObj.AddComponent<TargetCamera>()!;
        targetCamera.camera = targetCam;
        targetCamera.desiredSize = TargetTextureSize;
        targetCamera.pixelsPerUnit = TargetPixelsPerUnit;
        targetCamera.backgroundGrayscalePower = TargetGrayscalePower;
        targetCamera.Prepare();
        controller.targetCamera = targetCamera;
        var loupePicture = targetCamObj.AddComponent<LoupePictureSize>()!;
        loupePicture.targetCamera = targetCamera;
        loupePicture.grownPixels = TargetTextureSize;

        BuildMusic(controller);
        controller.doorOpenSound = UiKit.Sound(root, "audio/sfx/door_open", "SFX");
        controller.doorCloseSound = UiKit.Sound(root, "audio/sfx/door_close", "SFX");
        Reactions.ReactionsBuilder.Build(controller, root);

        var canvas = GameHudBuilder.Build(controller);
        TuneMapView(controller.scrollView!);
        yield return null;
        TargetFoundBuilder.Build(controller, controller.gameCanvasGroup!.rectTransform!, root);
        var screens = LevelCompletionBuilder.Build(controller);
        yield return null;
        var menus = BuildMenus(controller, canvas, screens);

        // Above the menus: a tutorial's message and its tap catcher also speak over the store and the notebook.
        TutorialBuilder.Build(controller, canvas);
        var photos = PhotoBuilder.Build(controller);
        if (photos.shareSheet is Photos.PhotoShareCard { root: { } card })
        {
            menus.keys?.popups.Add(card);
        }
    }

    private static void TuneMapView(ScrollView scroll)
    {
        scroll.wheelNotchesForRange = WheelNotchesForRange;
        scroll.wheelEaseTime = WheelEaseTime;
        scroll.mousePinchViewsForRange = MousePinchViewsForRange;
        scroll.recentreOnZoomOut = true;
    }

    // The level's music, under the music switch when the managers have one; the map's own sounds come up as the player zooms in.
    private static void BuildMusic(GameController controller)
    {
        var group = AudioManager.instanceExists && AudioManager.instance.mixer.FindGroup(AudioManager.LevelMusicGroup) != null
            ? AudioManager.LevelMusicGroup
            : "Level";
        var musicObject = new SceneObject("Level Music");
        var music = musicObject.AddComponent<LevelMusic>()!;
        music.musicTrack = UiKit.Sound(musicObject, "audio/music/level_loop", group, loop: true);
        music.additiveTrack = UiKit.Sound(musicObject, "audio/music/level_layer", group, volume: 0f, loop: true);
        music.additiveStartTime = 20f;
        music.zenTrack = UiKit.Sound(musicObject, "audio/music/zen_loop", group, loop: true);
        controller.levelPrepared += game =>
        {
            if (game.level is { zen: true })
            {
                music.PlayZen();
            }
        };
    }

    // The menu stack starts on the play interface; pause-type menus go over it.
    private static GameMenuController BuildMenus(GameController controller, RectTransform canvas, LevelCompletionBuilder.Screens screens)
    {
        var menusObject = new SceneObject("Game Menus");
        var stack = menusObject.AddComponent<UIMenuController>()!;
        stack.initialMenu = controller.gameUICanvasGroup!.sceneObject.AddComponent<UIMenu>();
        var menus = menusObject.AddComponent<GameMenuController>()!;
        menus.menuController = stack;
        menus.game = controller;

        var pause = PauseMenuBuilder.Build(canvas, menus, controller);
        menus.pauseBackground = pause.background;
        menus.pauseMenu = pause.menu;
        menus.settingsMenu = GameSettingsMenuBuilder.Build(canvas, menus);
        menus.levelUnlockedMenu = screens.unlocked;
        menus.levelCompletedMenu = screens.completed;
        menus.dailyLevelCompletedMenu = screens.daily;
        controller.pauseButton?.onClick.AddListener(menus.Pause);
        PowerUpsBuilder.Build(controller, canvas, menusObject, menus);
        CategoryMenuBuilder.Build(controller, canvas, menusObject, menus);
        Inputs.InputLayerBuilder.ForGame(controller, menus);
        return menus;
    }
}
