using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.Presentation;

namespace Peekhaven.Scenes;

/// <summary>
/// The game scene: the map camera, the loupe's target camera, and the play interface over an invisible
/// map view. The tuning values below are what the play feel is built on (desktop, 1920×1080 reference).
/// </summary>
public static class GameScene
{
    public const string Path = "scenes/game";

    // Matching: near within 70 map pixels of the loupe centre (a bit under half the normal loupe's radius),
    // nothing shows for 0.35 s so a map swept past a target does not flicker, found at 1.2 s.
    public const float TargetDistance = 70f;
    public const float TargetMatchDelay = 0.35f;
    public const float TargetMatchTime = 1.2f;
    public const float TutorialPanDistance = 12f;

    // The loupe's picture: 512 px square, 300 px per map unit, so it frames 1.7 map units around the target.
    public const int TargetTextureSize = 512;
    public const float TargetPixelsPerUnit = 300f;
    public const float TargetGrayscalePower = 0.9f;

    // Map view: elastic edges with a short return, a quicker stop than the toolkit's default so the map
    // settles where a mouse drag leaves it, no coasting below 250 units/s, 15% zoom per wheel notch.
    public const float Elasticity = 0.12f;
    public const float DecelerationRate = 0.06f;
    public const float MinimumVelocity = 250f;
    public const float WheelZoomStep = 1.15f;

    public static readonly Vector2 ReferenceSize = new(1920f, 1080f);

    /// <summary>Loupe positions relative to the screen centre: lower right (default), lower left, upper right, upper left.</summary>
    public static readonly Vector2[] TargetPoints =
    {
        new(640f, -250f),
        new(-640f, -250f),
        new(640f, 170f),
        new(-640f, 170f),
    };

    private static readonly Color Ink = Color.FromHex("3A2E28FF");
    private static readonly Color Paper = Color.FromHex("F3E9D2FF");

    public static void Register() => SceneManager.RegisterBuilder(Path, Build);

    public static void Build(Scene scene)
    {
        ComponentRegistry.RegisterAssembly(typeof(Level).Assembly);

        var root = new SceneObject("Game");
        root.AddComponent<EventSystem>();
        var controller = root.AddComponent<GameController>()!;
        controller.targetDistance = TargetDistance;
        controller.targetMatchDelay = TargetMatchDelay;
        controller.targetMatchTime = TargetMatchTime;
        controller.tutorialPanDistanceRequired = TutorialPanDistance;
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
        mapCamera.desiredSize = ReferenceSize;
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

        // The level's music; the map's own sounds come up as the player zooms in.
        var musicObject = new SceneObject("Level Music");
        var music = musicObject.AddComponent<LevelMusic>()!;
        music.musicTrack = Sound(musicObject, "audio/music/level_loop", "Level", loop: true, volume: 1f);
        music.additiveTrack = Sound(musicObject, "audio/music/level_layer", "Level", loop: true, volume: 0f);
        music.additiveStartTime = 20f;
        controller.doorOpenSound = Sound(root, "audio/sfx/door_open", "SFX", loop: false, volume: 1f);
        controller.doorCloseSound = Sound(root, "audio/sfx/door_close", "SFX", loop: false, volume: 1f);

        BuildInterface(controller);
        LevelCompletionBuilder.Build(controller);
    }

    private static AudioSource Sound(SceneObject owner, string clip, string group, bool loop, float volume)
    {
        var source = owner.AddComponent<AudioSource>()!;
        source.clip = Resources.Load<AudioClip>(clip);
        source.loop = loop;
        source.playOnAwake = false;
        source.volume = volume;
        source.outputGroupName = group;
        return source;
    }

    private static void BuildInterface(GameController controller)
    {
        var canvasObj = new SceneObject("Game Canvas", true);
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>()!;
        scaler.referenceResolution = ReferenceSize;
        canvasObj.AddComponent<GameCanvasFit>()!.scaler = scaler;
        var canvas = canvasObj.rectTransform!;

        var gameUI = Stretch(canvas, "Game UI");
        controller.gameUICanvasGroup = gameUI.sceneObject.AddComponent<FadeGroup>();

        // The map view: an invisible surface that takes the fingers; its content stands for the map.
        var view = Stretch(gameUI, "Map View");
        var surface = view.sceneObject.AddComponent<Image>()!;
        surface.color = new Color(1, 1, 1, 0);
        var scroll = view.sceneObject.AddComponent<ScrollView>()!;
        scroll.viewport = view;
        scroll.movementType = ScrollMovementType.Elastic;
        scroll.elasticity = Elasticity;
        scroll.decelerationRate = DecelerationRate;
        scroll.minimumVelocity = MinimumVelocity;
        scroll.wheelZoomStep = WheelZoomStep;
        scroll.canZoom = true;
        var contentObj = new SceneObject("Content", true);
        var content = contentObj.rectTransform!;
        content.SetParent(view, false);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 0.5f);
        scroll.content = content;
        scroll.onZoomChanged.AddListener(controller.OnZoom);
        scroll.onValueChanged.AddListener(controller.OnScroll);
        view.sceneObject.AddComponent<MapInputSurface>()!.controller = controller;
        controller.scrollView = scroll;
        controller.content = content;

        var points = Stretch(gameUI, "Target Points");
        controller.targetPoints = new RectTransform[TargetPoints.Length];
        for (var i = 0; i < TargetPoints.Length; i++)
        {
            controller.targetPoints[i] = Centered(points, $"Target Point {i}", TargetPoints[i], new Vector2(10, 10));
        }

        controller.targetLoupe = BuildLoupe(points);
        BuildArrow(controller, points);

        var controls = Stretch(gameUI, "Controls");
        controller.gameCanvasGroup = controls.sceneObject.AddComponent<FadeGroup>();
        BuildGoldCounter(controller, controls);
        TargetFoundBuilder.Build(controller, controls);

        controller.pauseButton = IconButton(controls, "Pause Button", new Vector2(1, 1), new Vector2(-80, -70), "icon_pause");
        controller.powerupMenuButton = IconButton(controls, "Powerup Menu Button", new Vector2(1, 1), new Vector2(-200, -70), "icon_arrow");
        controller.stickerBookButton = IconButton(controls, "Notebook Button", new Vector2(1, 1), new Vector2(-320, -70), "icon_notebook");
        controller.stickerBookButtonCanvasGroup = controller.stickerBookButton.sceneObject.AddComponent<FadeGroup>();
        controller.photoTakingButton = IconButton(controls, "Photo Button", new Vector2(0, 0), new Vector2(80, 70), "icon_camera");
        var zenBar = Anchored(controls, "Zen Bottom UI", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(10, 10));
        controller.zenBottomUI = zenBar.sceneObject;
        controller.skipButton = IconButton(zenBar, "Skip Button", new Vector2(0.5f, 0.5f), Vector2.Zero, "icon_arrow");
        zenBar.sceneObject.SetActive(false);
    }

    private static TargetLoupe BuildLoupe(RectTransform parent)
    {
        var rt = Centered(parent, "Loupe", TargetPoints[0], new Vector2(TargetLoupe.normalSize, TargetLoupe.normalSize));
        var loupe = rt.sceneObject.AddComponent<TargetLoupe>()!;
        loupe.rectTransform = rt;
        loupe.canvasGroup = rt.sceneObject.AddComponent<FadeGroup>();
        loupe.canvasGroup!.blocksRaycasts = false;
        loupe.defaultOutlineThickness = 0.028f;
        loupe.defaultOutlineAntialiasing = 0.006f;

        var shadowRt = Stretch(rt, "Shadow", new Vector2(-14, -26), new Vector2(26, 2));
        loupe.shadow = Picture(shadowRt, "ui/skin#loupe_shadow");
        loupe.shadow.color = new Color(1, 1, 1, 1);

        var maskRt = Stretch(rt, "Mask");
        var mask = Picture(maskRt, "ui/skin#loupe_mask");
        var shapeMask = maskRt.sceneObject.AddComponent<ShapeMask>()!;
        shapeMask.showMaskGraphic = true;
        var picture = Stretch(maskRt, "Target Picture").sceneObject.AddComponent<RawImage>()!;
        picture.raycastTarget = false;
        loupe.targetImage = picture;

        var progressRt = Stretch(rt, "Progress", new Vector2(-10, -10), new Vector2(10, 10));
        var progress = Picture(progressRt, "ui/skin#radial_progress");
        progress.type = ImageType.Filled;
        progress.fillMethod = FillMethod.Radial360;
        progress.fillAmount = 0f;
        loupe.progress = progress;

        var outline = Stretch(rt, "Outline").sceneObject.AddComponent<Image>()!;
        outline.raycastTarget = false;

        // The ring shader works in the quad's own 0..1 coordinates, so the outline draws a whole-texture sprite.
        outline.sprite = Sprite.FromTexture(Texture.white, name: "loupe outline");
        var ring = Resources.Load<Material>("shaders/loupe_ring");
        outline.material = ring != null ? new Material(ring) { name = "loupe outline" } : null;
        outline.color = Color.white;

        var mask2 = rt.sceneObject.AddComponent<TargetMask>()!;
        mask2.maskImage = mask;
        mask2.outlineImage = outline;
        loupe.targetMask = mask2;

        loupe.anchorPoint = Centered(rt, "Anchor Point", new Vector2(0, (TargetLoupe.normalSize * 0.5f) + 60f), new Vector2(10, 10));
        return loupe;
    }

    private static void BuildArrow(GameController controller, RectTransform parent)
    {
        var arrow = Centered(parent, "Target Arrow", TargetPoints[0], new Vector2(10, 10));
        var indicatorRt = Centered(arrow, "Indicator", new Vector2(TargetLoupe.normalSize * 0.5f + 70f, 0), new Vector2(99, 78));
        Picture(indicatorRt, "ui/skin#icon_arrow");
        controller.targetArrow = arrow;
        controller.targetArrowIndicator = indicatorRt.sceneObject.AddComponent<FadeGroup>();
        arrow.sceneObject.SetActive(false);
    }

    private static void BuildGoldCounter(GameController controller, RectTransform parent)
    {
        var container = Anchored(parent, "Gold Indicator Container", new Vector2(0, 1), new Vector2(170, -70), new Vector2(260, 92));
        controller.goldIndicatorContainer = container;
        var indicator = Stretch(container, "Gold Indicator");
        controller.goldIndicator = indicator;
        controller.goldIndicatorCanvasGroup = indicator.sceneObject.AddComponent<FadeGroup>();
        var panel = Picture(indicator, "ui/skin#button");
        panel.type = ImageType.Sliced;
        panel.raycastTarget = false;
        var icon = Anchored(indicator, "Coin", new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(70, 70));
        Picture(icon, "ui/skin#icon_coin").raycastTarget = false;
        var textRt = Anchored(indicator, "Gold Text", new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(140, 70));
        textRt.pivot = new Vector2(0, 0.5f);
        var label = textRt.sceneObject.AddComponent<Label>()!;
        label.font = Resources.Load<Font>("fonts/NotoSans-Bold");
        label.fontSize = 46f;
        label.alignment = TextAlignment.MiddleLeft;
        label.enableWordWrapping = false;
        label.color = Ink;
        label.raycastTarget = false;
        controller.goldText = label;
        controller.goldIndicatorTargetContainer = Anchored(parent, "Gold Indicator Target", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
    }

    private static Button IconButton(RectTransform parent, string name, Vector2 anchor, Vector2 at, string icon)
    {
        var rt = Anchored(parent, name, anchor, at, new Vector2(104, 96));
        var back = Picture(rt, "ui/skin#button");
        var button = rt.sceneObject.AddComponent<Button>()!;
        button.targetGraphic = back;
        var iconRt = Anchored(rt, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(60, 60));
        var iconImage = Picture(iconRt, "ui/skin#" + icon);
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;
        return button;
    }

    private static Image Picture(RectTransform rt, string sprite)
    {
        var image = rt.sceneObject.AddComponent<Image>()!;
        image.sprite = Resources.Load<Sprite>(sprite);
        image.raycastTarget = false;
        return image;
    }

    private static RectTransform Stretch(RectTransform parent, string name) => Stretch(parent, name, Vector2.Zero, Vector2.Zero);

    private static RectTransform Stretch(RectTransform parent, string name, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    private static RectTransform Centered(RectTransform parent, string name, Vector2 at, Vector2 size)
        => Anchored(parent, name, new Vector2(0.5f, 0.5f), at, size);

    private static RectTransform Anchored(RectTransform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return rt;
    }
}
