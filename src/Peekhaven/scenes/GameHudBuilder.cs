/*
 * Builds the play canvas in code and stores its parts on the GameController, which the rest of the
 * scene then reads. Build works from back to front: first the map view that fills the screen, then
 * the loupe points with the loupe and arrow, then a separate layer of controls that adapts to tall
 * windows. GameScene must run it before it tunes the scroll view and builds the find effects and
 * menus, because those steps use the references and the canvas made here.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>The play interface: the map view that takes the fingers, the loupe and its arrow, the coin counter, the edge buttons and the target bar.</summary>
public static class GameHudBuilder
{
    public const float LoupeBadgeSize = 60f;

    /// <summary>Builds the interface onto its own canvas and returns the canvas's rect.</summary>
    public static RectTransform Build(GameController controller)
    {
        var canvas = UiKit.Canvas("Game Canvas", 0, CanvasMatch.Fit).rectTransform!;

        var gameUI = UiKit.Stretch(canvas, "Game UI");
        // This group covers the whole play interface, map view included, while gameCanvasGroup
        // below covers only the controls, so the two can fade separately.
        controller.gameUICanvasGroup = gameUI.sceneObject.AddComponent<FadeGroup>();
        // Comes first so that the points, loupe and controls lie over the map surface.
        BuildMapView(controller, gameUI);

        var points = UiKit.Stretch(gameUI, "Target Points");
        // Sized from GameScene.TargetPoints, so index i here is the same place as index i there; 0
        // is the lower right one at (640, -250).
        controller.targetPoints = new RectTransform[GameScene.TargetPoints.Length];
        for (var i = 0; i < GameScene.TargetPoints.Length; i++)
        {
            controller.targetPoints[i] = UiKit.Centered(points, $"Target Point {i}", GameScene.TargetPoints[i], new Vector2(10, 10));
        }

        // The loupe and the arrow share the points' parent, so a point's position can be used for
        // them without conversion.
        controller.targetLoupe = BuildLoupe(points);
        BuildArrow(controller, points);

        // The buttons, counters and the bar are drawn as big in a tall window as in a wide one; the map and the
        // loupe keep the fitted canvas the map camera frames.
        var controls = UiKit.Stretch(gameUI, "Controls");
        var portrait = controls.sceneObject.AddComponent<PortraitScale>()!;
        controller.gameCanvasGroup = controls.sceneObject.AddComponent<FadeGroup>();
        BuildGoldCounter(controller, controls);
        controller.targetBarView = TargetBarBuilder.Build(controller, controls);
        controller.progressBarView = TargetBarBuilder.BuildProgressBar(controller, controls);
        // The timer is kept in a local only because the tall layout below has to move it.
        var timer = TargetBarBuilder.BuildTimer(controller, controls);

        // Tall: the bar runs the whole width (the loupe stands well above it), the counts and the timer drop
        // below the top row of buttons.
        portrait.AddTall(controller.targetBarView.rectTransform!, rt =>
        {
            // Offsets count from the anchors: the right edge stops 24 units short, and the top
            // offset alone gives the bar its height.
            rt.offsetMin = new Vector2(TargetBarBuilder.BarLeft, 0);
            rt.offsetMax = new Vector2(-24, TargetBarBuilder.BarHeight);
        });
        // The top buttons are placed at -70, so this is 100 units lower, and the timer at -260 is
        // another 90 below it.
        portrait.AddTall(controller.progressBarView.rectTransform!, rt => rt.anchoredPosition = new Vector2(0, -170));
        portrait.AddTall(timer.rectTransform!, rt => rt.anchoredPosition = new Vector2(0, -260));

        // The top row steps left by 120 units a button: -80, -200, -320. Keep that step when
        // adding one.
        controller.pauseButton = EdgeButton(controls, "Pause Button", new Vector2(1, 1), new Vector2(-80, -70), "icon_pause");
        controller.powerupMenuButton = EdgeButton(controls, "Powerup Menu Button", new Vector2(1, 1), new Vector2(-200, -70), "icon_arrow");
        controller.stickerBookButton = EdgeButton(controls, "Notebook Button", new Vector2(1, 1), new Vector2(-320, -70), "icon_notebook");
        // A group of its own lets the notebook button fade while the other controls stay as they
        // are.
        controller.stickerBookButtonCanvasGroup = controller.stickerBookButton.sceneObject.AddComponent<FadeGroup>();
        controller.photoTakingButton = UiKit.IconButton(controls, "Photo Button", new Vector2(0, 0), new Vector2(80, 70), PhotoBuilder.CameraIcon).button;
        // Only a 10 by 10 holder at the bottom centre; the skip button is its child, so switching
        // the holder on or off does the same to the button.
        var zenBar = UiKit.Anchored(controls, "Zen Bottom UI", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(10, 10));
        controller.zenBottomUI = zenBar.sceneObject;
        controller.skipButton = EdgeButton(zenBar, "Skip Button", new Vector2(0.5f, 0.5f), Vector2.Zero, "icon_arrow");
        controller.skipButton.onClick.AddListener(controller.ZenModeSkipCharacter);
        zenBar.sceneObject.SetActive(false);
        // BuildInSteps hangs the menus and the tutorial on this same canvas.
        return canvas;
    }

    // An invisible surface that takes the fingers; its content stands for the map.
    private static void BuildMapView(GameController controller, RectTransform parent)
    {
        var view = UiKit.Stretch(parent, "Map View");
        // Clear but still a graphic, which gives the pointer something to hit across the whole
        // view.
        UiKit.Fill(view, Color.clear);
        var scroll = view.sceneObject.AddComponent<ScrollView>()!;
        scroll.viewport = view;
        scroll.movementType = ScrollMovementType.Elastic;
        scroll.elasticity = GameScene.Elasticity;
        scroll.decelerationRate = GameScene.DecelerationRate;
        scroll.minimumVelocity = GameScene.MinimumVelocity;
        // Only a starting value, used until a map sets its range; GameScene.TuneMapView sets the
        // other wheel values after Build returns.
        scroll.wheelZoomStep = GameScene.WheelZoomStep;
        scroll.canZoom = true;
        var content = UiKit.Rect(view, "Content", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        scroll.content = content;
        // Zoom and scroll reach the controller through these two listeners, joined once the
        // viewport, content and tuning are in place.
        scroll.onZoomChanged.AddListener(controller.OnZoom);
        scroll.onValueChanged.AddListener(controller.OnScroll);
        view.sceneObject.AddComponent<MapInputSurface>()!.controller = controller;
        view.sceneObject.AddComponent<DoorHover>()!.controller = controller;
        controller.scrollView = scroll;
        controller.content = content;
    }

    private static TargetLoupe BuildLoupe(RectTransform parent)
    {
        var rt = UiKit.Centered(parent, "Loupe", GameScene.TargetPoints[0], new Vector2(TargetLoupe.normalSize, TargetLoupe.normalSize));
        var loupe = rt.sceneObject.AddComponent<TargetLoupe>()!;
        loupe.rectTransform = rt;
        loupe.canvasGroup = rt.sceneObject.AddComponent<FadeGroup>();
        // Lets touches pass through the loupe, which would otherwise stop a drag that starts on
        // top of it from reaching the map view.
        loupe.canvasGroup!.blocksRaycasts = false;
        loupe.defaultOutlineThickness = 0.028f;
        loupe.defaultOutlineAntialiasing = 0.006f;

        // The shadow reaches 14 units past the left edge, 26 below, 26 right and 2 above, so its
        // centre sits 6 right of and 12 below the loupe's.
        loupe.shadow = UiKit.Picture(UiKit.Stretch(rt, "Shadow", new Vector2(-14, -26), new Vector2(26, 2)), Skin.Region("loupe_shadow"));

        var maskRt = UiKit.Stretch(rt, "Mask");
        var mask = UiKit.Picture(maskRt, Skin.Region("loupe_mask"));
        // The mask shape is drawn as well as used for clipping, so it backs the target picture,
        // which must stay its child to be cut to the shape.
        maskRt.sceneObject.AddComponent<ShapeMask>()!.showMaskGraphic = true;
        var picture = UiKit.Stretch(maskRt, "Target Picture").sceneObject.AddComponent<RawImage>()!;
        picture.raycastTarget = false;
        loupe.targetImage = picture;

        var progress = UiKit.Picture(UiKit.Stretch(rt, "Progress", new Vector2(-10, -10), new Vector2(10, 10)), Skin.Region("radial_progress"));
        progress.type = ImageType.Filled;
        progress.fillMethod = FillMethod.Radial360;
        // Empty at the start; the radial fill grows from 0 to 1, 10 units outside the loupe on
        // each side.
        progress.fillAmount = 0f;
        loupe.progress = progress;
        // Needs the finished progress picture, both as the place to go under and as the fill to go
        // with.
        Comfort.HighVisibilityBuilder.Ring(rt, 12f, under: progress.transform, fill: progress);

        var outline = UiKit.Stretch(rt, "Outline").sceneObject.AddComponent<Image>()!;
        outline.raycastTarget = false;

        // The ring shader works in the quad's own 0..1 coordinates, so the outline draws a whole-texture sprite.
        outline.sprite = Sprite.FromTexture(Texture.white, name: "loupe outline");
        var ring = Resources.Load<Material>("shaders/loupe_ring");
        // A copy, so changes to this outline's material do not reach the loaded resource; if the
        // shader material is missing, the outline gets none.
        outline.material = ring != null ? new Material(ring) { name = "loupe outline" } : null;
        outline.color = Color.white;

        var targetMask = rt.sceneObject.AddComponent<TargetMask>()!;
        targetMask.maskImage = mask;
        targetMask.outlineImage = outline;
        loupe.targetMask = targetMask;

        // Half the loupe's size reaches the rim, so this point sits 60 units above it at normal
        // size.
        loupe.anchorPoint = UiKit.Centered(rt, "Anchor Point", new Vector2(0, (TargetLoupe.normalSize * 0.5f) + 60f), new Vector2(10, 10));

        // On the rim at upper left, clear of the ring's fill: this target hides inside something.
        var hidden = UiKit.Anchored(rt, "Hidden Inside", new Vector2(0.146f, 0.854f), Vector2.Zero, new Vector2(LoupeBadgeSize, LoupeBadgeSize));
        // The anchor is the rim at 45 degrees: 0.5 - 0.5 × 0.707 = 0.146 across and 0.5 + 0.354 =
        // 0.854 up, so the badge stays on the rim if the loupe's rect changes size.
        loupe.hiddenImage = UiKit.Picture(hidden, Skin.Region("badge_hidden"));
        hidden.sceneObject.SetActive(false);
        return loupe;
    }

    private static void BuildArrow(GameController controller, RectTransform parent)
    {
        var arrow = UiKit.Centered(parent, "Target Arrow", GameScene.TargetPoints[0], new Vector2(10, 10));
        // Offset along x from the arrow's own centre, so turning the arrow carries the icon round
        // the loupe. It sits 70 units past the rim; being 99 wide, it leaves about 20 clear.
        var indicator = UiKit.Centered(arrow, "Indicator", new Vector2((TargetLoupe.normalSize * 0.5f) + 70f, 0), new Vector2(99, 78));
        UiKit.Picture(indicator, Skin.Region("icon_arrow"));
        controller.targetArrow = arrow;
        controller.targetArrowIndicator = indicator.sceneObject.AddComponent<FadeGroup>();
        arrow.sceneObject.SetActive(false);
    }

    private static void BuildGoldCounter(GameController controller, RectTransform parent)
    {
        var container = UiKit.Anchored(parent, "Gold Indicator Container", new Vector2(0, 1), new Vector2(170, -70), new Vector2(260, 92));
        controller.goldIndicatorContainer = container;
        var indicator = UiKit.Stretch(container, "Gold Indicator");
        controller.goldIndicator = indicator;
        controller.goldIndicatorCanvasGroup = indicator.sceneObject.AddComponent<FadeGroup>();
        UiKit.Picture(indicator, Skin.Button, sliced: true);
        UiKit.Picture(UiKit.Anchored(indicator, "Coin", new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(70, 70)), Skin.Region("icon_coin"));
        var text = UiKit.Anchored(indicator, "Gold Text", new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(140, 70));
        // With the pivot on the left edge, x = 96 is where the text starts, and its 140 units end
        // at 236 of the container's 260.
        text.pivot = new Vector2(0, 0.5f);
        controller.goldText = UiKit.Label(text, string.Empty, 46f, Theme.Ink, TextAlignment.MiddleLeft, bold: true);
        // Hangs on the controls rather than the container, so it stays at the centre when the
        // counter moves.
        controller.goldIndicatorTargetContainer = UiKit.Centered(parent, "Gold Indicator Target", Vector2.Zero, new Vector2(10, 10));
    }

    private static Button EdgeButton(RectTransform parent, string name, Vector2 anchor, Vector2 at, string icon)
        => UiKit.IconButton(parent, name, anchor, at, Skin.Region(icon)).button;
}
