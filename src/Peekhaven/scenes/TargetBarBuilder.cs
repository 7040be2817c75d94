/*
 * Builds three pieces of the play interface, each by its own public method: the scrolling target
 * bar, the progress bar and the timer. Each method creates the rectangles, attaches the component
 * and fills its fields, and the two bars also register their objects with the GameController. The
 * target bar gets no cells here, only an inactive cell template and an inactive camera template,
 * with containers for both. The layout rests on the shared constants, so changing one such as
 * CellWidth moves the scroll step, the badges and the cell row together.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;
using Timer = Peekhaven.Play.Timer;

namespace Peekhaven.Scenes;

/// <summary>Builds the target bar, the progress bar and the daily timer into the play interface.</summary>
public static class TargetBarBuilder
{
    // Cells 130 units wide with 20 between them, 24 of padding; the bar runs from the photo button to just
    // short of the loupe's lower-right place so a raised cell never hides the loupe.
    public const float CellWidth = 130f;
    /// <summary>
    /// Together with the cell width this gives a pitch of 150 units from one cell to the next,
    /// which is also the wheel step.
    /// </summary>
    public const float CellSpacing = 20f;
    public const float CellPadding = 24f;
    public const float BarHeight = 300f;

    // Cell centres this far above the screen's bottom edge; a raised, enlarged cell still fits the bar.
    public const float CellCentreY = 110f;
    /// <summary>
    /// Left and right are margins from the parent's edges and not coordinates: in a parent 1920
    /// units wide the bar is 1920 - 170 - 470 = 1280 wide.
    /// </summary>
    public const float BarLeft = 170f;
    public const float BarRight = 470f;
    /// <summary>
    /// Starting width of the progress fill, and the minimum handed to ProgressBar.
    /// </summary>
    public const float MinBarWidth = 36f;

    // The paper strip behind the cells, and the tabs at its ends that say the row scrolls.
    public const float BackingHeight = 170f;
    public const float HintSize = 64f;
    public const float BadgeSize = CellWidth * 0.36f;

    // Cell pictures: 256 px square at 128 px per unit, two map units around the target like the loupe.
    public const int CellTextureSize = 256;
    public const float CellPixelsPerUnit = 128f;

    public static TargetBar Build(GameController controller, RectTransform parent)
    {
        // Anchored along the whole bottom edge, so the offsets below act as margins and the bar
        // widens with its parent.
        var barRt = UiKit.Rect(parent, "Target Bar", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
        barRt.offsetMin = new Vector2(BarLeft, 0);
        barRt.offsetMax = new Vector2(-BarRight, BarHeight);
        var bar = barRt.sceneObject.AddComponent<TargetBar>()!;
        bar.gameManager = controller;
        bar.canvasGroup = barRt.sceneObject.AddComponent<FadeGroup>();
        bar.cellPadding = CellPadding;
        bar.cellSpacing = CellSpacing;
        bar.cellWidth = CellWidth;

        // Behind the cells, so map figures never mix with them; the raised current cell stands out above it.
        var backing = UiKit.Rect(barRt, "Backing", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0.5f));
        // Centres the strip on the cell row: 110 plus or minus 85 puts it from 25 to 195 above the
        // bottom edge.
        backing.offsetMin = new Vector2(0, CellCentreY - (BackingHeight * 0.5f));
        backing.offsetMax = new Vector2(0, CellCentreY + (BackingHeight * 0.5f));
        UiKit.Picture(backing, Skin.Region("bar_backing"), sliced: true);

        // Cells are cut at the strip's rounded ends, not at the window's edge.
        var viewport = UiKit.Stretch(barRt, "Viewport", new Vector2(10, 0), new Vector2(-10, 0));

        // Invisible, but it takes the drags (and the wheel) between cells.
        UiKit.Fill(viewport, Color.clear);
        viewport.sceneObject.AddComponent<RectMask>();
        // Anchored and pivoted at the top left, so the content keeps its left end in place when
        // its width grows from the initial 0.
        var content = UiKit.Rect(viewport, "Cells", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        content.sizeDelta = new Vector2(0, BarHeight);
        // Lowers the content so that a cell at its top is centred on CellCentreY: 300 - 110 - 65 =
        // 125 below the bar's top, or 175 above the bottom, and half a cell lower is 110.
        content.anchoredPosition = new Vector2(0, -(BarHeight - CellCentreY - (CellWidth * 0.5f)));
        var scroll = barRt.sceneObject.AddComponent<TargetBarScroll>()!;
        scroll.wheelStep = CellWidth + CellSpacing;
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.movementType = ScrollMovementType.Elastic;
        bar.scrollRect = scroll;
        bar.cellsContainer = content;

        // The tabs are children of the bar and not of the viewport, so the viewport's mask does
        // not cut them.
        bar.scrollLeftHint = ScrollHint(barRt, "More Left", 0f, () => bar.ScrollPage(-1));
        bar.scrollRightHint = ScrollHint(barRt, "More Right", 1f, () => bar.ScrollPage(1));

        bar.cellTemplate = BuildCellTemplate(barRt);
        // Kept outside the interface tree, since the cameras look at the map and need no place in
        // the layout.
        var cameras = new SceneObject("Bar Cameras");
        bar.cameraContainer = cameras.transform;
        bar.cameraTemplate = BuildCameraTemplate(cameras.transform);
        controller.targetBar = barRt.sceneObject;
        // Comes last, because it is given the bar with its scroll area, containers and templates
        // already set.
        Clues.CluesBuilder.Build(controller, bar, barRt);
        return bar;
    }

    /// <summary>
    /// Builds the bar as a 400-unit track with a fill and a marker inside it, and a count on each
    /// side. Fill and marker are children of the track, so their positions are measured from its
    /// left end.
    /// </summary>
    public static ProgressBar BuildProgressBar(GameController controller, RectTransform parent)
    {
        var root = UiKit.Rect(parent, "Progress Bar", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        root.sizeDelta = new Vector2(680, 84);
        root.anchoredPosition = new Vector2(0, -60);
        UiKit.Picture(UiKit.Stretch(root, "Backing"), Skin.Region("bar_backing"), sliced: true);
        var progress = root.sceneObject.AddComponent<ProgressBar>()!;
        progress.canvasGroup = root.sceneObject.AddComponent<FadeGroup>();
        progress.minBarWidth = MinBarWidth;

        var track = UiKit.Rect(root, "Track", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        track.sizeDelta = new Vector2(400, 40);
        UiKit.Picture(track, Skin.Region("progress_track"), sliced: true);
        progress.barContainer = track;

        // The left-hand pivot makes the fill grow to the right when its width changes; a centred
        // pivot would spread it both ways.
        var fill = UiKit.Rect(track, "Fill", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        fill.sizeDelta = new Vector2(MinBarWidth, 40);
        UiKit.Picture(fill, Skin.Region("progress_fill"), sliced: true);
        progress.bar = fill;

        var marker = UiKit.Rect(track, "Marker", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        marker.sizeDelta = new Vector2(54, 54);
        // Raises the marker so that it straddles the track's top edge: 54 units high and centred
        // at 34, it spans 7 to 61 above the track's middle, and the track ends at 20.
        marker.anchoredPosition = new Vector2(0, 34);
        progress.marker = UiKit.Picture(marker, Skin.Region("marker_locked"));
        progress.marker.preserveAspect = true;
        progress.markerLockedSprite = Resources.Load<Sprite>(Skin.Region("marker_locked"));
        progress.markerUnlockedSprite = Resources.Load<Sprite>(Skin.Region("marker_unlocked"));

        // The counts stand clear of the track's rounded ends, one each side.
        progress.currentText = Text(root, "Current", new Vector2(-(200 + 16 + 55), 0), TextAlignment.MiddleRight);
        progress.targetText = Text(root, "Total", new Vector2(200 + 16 + 55, 0), TextAlignment.MiddleLeft);
        controller.progressBar = root.sceneObject;
        return progress;
    }

    /// <summary>
    /// Places the timer just under the progress bar, whose lower edge is at -102 while the timer's
    /// upper edge is at -105. TimerClock links it to the controller; the Timer itself goes back to
    /// the caller.
    /// </summary>
    public static Timer BuildTimer(GameController controller, RectTransform parent)
    {
        var rt = UiKit.Rect(parent, "Timer", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        rt.sizeDelta = new Vector2(260, 70);
        rt.anchoredPosition = new Vector2(0, -140);
        var timer = rt.sceneObject.AddComponent<Timer>()!;
        timer.text = Text(rt, "Time", Vector2.Zero, TextAlignment.MiddleCenter);
        var clock = rt.sceneObject.AddComponent<TimerClock>()!;
        clock.timer = timer;
        clock.controller = controller;
        return timer;
    }

    /// <summary>
    /// Builds the pattern for a cell, nested as cell, pivot, face and then mask with picture. The
    /// cell component holds the pivot and the button holds the face, so each can move its own layer
    /// without overwriting the other's transform.
    /// </summary>
    private static TargetCell BuildCellTemplate(RectTransform parent)
    {
        var rt = UiKit.Rect(parent, "Cell Template", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f));
        rt.sizeDelta = new Vector2(CellWidth, CellWidth);
        var cell = rt.sceneObject.AddComponent<TargetCell>()!;
        // An unseen graphic over the full cell, so presses land on the whole square and not just
        // on the drawn parts.
        UiKit.Fill(rt, Color.clear);
        var button = rt.sceneObject.AddComponent<TargetCellButton>()!;
        button.transition = Selectable.Transition.None;
        cell.button = button;

        var pivot = UiKit.Stretch(rt, "Pivot");
        cell.pivot = pivot;
        var face = UiKit.Stretch(pivot, "Face");
        button.container = face;

        // Inset by 7 on each side, which leaves the picture 116 of the cell's 130 units and keeps
        // the rim free for the outlines.
        var maskRt = UiKit.Stretch(face, "Mask", new Vector2(7, 7), new Vector2(-7, -7));
        var mask = UiKit.Picture(maskRt, Skin.Region("cell_mask"));
        maskRt.sceneObject.AddComponent<ShapeMask>()!.showMaskGraphic = true;
        var picture = UiKit.Stretch(maskRt, "Target Picture").sceneObject.AddComponent<RawImage>()!;
        picture.raycastTarget = false;
        cell.targetImage = picture;

        cell.outlineLockImage = UiKit.Picture(UiKit.Stretch(face, "Outline Lock"), Skin.Region("cell_outline_lock"));
        cell.outlineFoundImage = UiKit.Picture(UiKit.Stretch(face, "Outline Found"), Skin.Region("cell_outline_found"));
        cell.currentImage = UiKit.Picture(UiKit.Stretch(face, "Outline Current", -4f), Skin.Region("cell_outline_current"));
        Comfort.HighVisibilityBuilder.Ring(cell.currentImage.rectTransform!, 6f);
        cell.currentImage.sceneObject.SetActive(false);

        // Still to find: a small magnifier; found: a tick. Both on the lower-right rim, the hidden-inside sign on the lower left.
        cell.lockImage = UiKit.Picture(Badge(face, "Lock", new Vector2(1, 0), 1f), Skin.Region("badge_search"));
        cell.foundImage = UiKit.Picture(Badge(face, "Found", new Vector2(1, 0), 1.15f), Skin.Region("badge_tick"));
        cell.hiddenImage = UiKit.Picture(Badge(face, "Hidden Inside", new Vector2(0, 0), 1.1f), Skin.Region("badge_hidden"));
        cell.hiddenImage.sceneObject.SetActive(false);

        var targetMask = rt.sceneObject.AddComponent<TargetMask>()!;
        targetMask.maskImage = mask;
        // Refers to the same mask and lock outline that were built above, so replacing either
        // image means updating this link too.
        targetMask.outlineImage = cell.outlineLockImage;
        cell.targetMask = targetMask;
        // The template itself stays hidden, so a cell made from it has to be activated.
        rt.sceneObject.SetActive(false);
        return cell;
    }

    private static TargetCamera BuildCameraTemplate(Transform parent)
    {
        var obj = new SceneObject("Bar Camera Template");
        obj.transform.SetParent(parent, false);
        obj.transform.position = new Vector3(0, 0, -10);
        // Switched off before the camera is added, so the template does not draw a view of its
        // own.
        obj.SetActive(false);
        var camera = obj.AddComponent<Camera>()!;
        camera.depth = -2;
        var targetCamera = obj.AddComponent<TargetCamera>()!;
        targetCamera.camera = camera;
        targetCamera.desiredSize = CellTextureSize;
        targetCamera.pixelsPerUnit = CellPixelsPerUnit;
        return targetCamera;
    }

    // A round badge on the cell's rim at one corner.
    private static RectTransform Badge(RectTransform parent, string name, Vector2 corner, float scale)
    {
        var rt = UiKit.Rect(parent, name, corner, corner, new Vector2(0.5f, 0.5f));
        rt.sizeDelta = new Vector2(BadgeSize * scale, BadgeSize * scale);
        // Points from the corner into the cell: the lower right corner (1, 0) gives (-1, 1), so
        // the badge centre moves 16.9 units left and up. A 46.8-unit badge then sticks out 6.5
        // beyond the cell's edge.
        var inward = new Vector2(corner.X > 0.5f ? -1f : 1f, corner.Y > 0.5f ? -1f : 1f);
        rt.anchoredPosition = inward * (CellWidth * 0.13f);
        return rt;
    }

    private static RectTransform ScrollHint(RectTransform bar, string name, float end, Action onClick)
    {
        // The end is 0 for left and 1 for right. Moving in by 0.3 of the 64-unit tab puts its
        // centre 19.2 inside the bar, so 12.8 units hang over the end.
        var rt = UiKit.Anchored(bar, name, new Vector2(end, 0), new Vector2(end > 0.5f ? -HintSize * 0.3f : HintSize * 0.3f, CellCentreY),
            new Vector2(HintSize, HintSize));
        var face = UiKit.Picture(rt, Skin.Region("bar_more"));
        face.raycastTarget = true;
        if (end < 0.5f)
        {
            // One picture for both ends: the left tab is the right one turned round.
            rt.localRotation = 180f;
        }

        var button = rt.sceneObject.AddComponent<Button>()!;
        button.targetGraphic = face;
        button.onClick.AddListener(onClick);
        // Starts hidden; the bar holds the returned rectangle and can show the tab when there is
        // more to scroll to.
        rt.sceneObject.SetActive(false);
        return rt;
    }

    /// <summary>
    /// Shared by the counts and the timer, so a change to the box size or font size here affects
    /// all three.
    /// </summary>
    private static Label Text(RectTransform parent, string name, Vector2 at, TextAlignment alignment)
        => UiKit.Label(UiKit.Centered(parent, name, at, new Vector2(90, 60)), string.Empty, 40f, Theme.Ink, alignment, bold: true, wrap: true);
}
