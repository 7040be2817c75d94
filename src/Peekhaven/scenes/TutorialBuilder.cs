/*
 * Builds the tutorial layer under the given canvas and hands its pieces to one GameTutorials
 * component. Build adds that component first, because the helpers store their objects in its
 * fields and hook buttons to its methods. The hand container, popup, headphones card, tap catcher
 * and skip button are each switched off once built, while the layer itself stays active, so a
 * tutorial shows a piece by activating it. At the end the component is also stored in the
 * controller's session, which therefore has to exist before Build is called.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;
using Peekhaven.Tutorials;

namespace Peekhaven.Scenes;

/// <summary>
/// The tutorials' layer of the play screen: the message popup, the hands with their path ends, the mouse, the
/// headphones card, the tap catcher and the skip button. Built above the play controls and below the menus.
/// </summary>
public static class TutorialBuilder
{
    public const string Sheet = "ui/tutorial#";

    // Path ends of the hands, from the screen centre (reference 1920×1080): a drag across the middle, two
    // fingers pinching about the centre, and a tap on the door at the centre, where the view snaps the target.
    public static readonly Vector2 PanFrom = new(260f, -120f);
    public static readonly Vector2 PanTo = new(-260f, -120f);
    /// <summary>
    /// The right-hand points mirror the left-hand ones through the centre. The fingertips are about
    /// 161 apart at the near points and 656 at the far ones, so the gap changes roughly fourfold.
    /// </summary>
    public static readonly Vector2 PinchLeftNear = new(-70f, -40f);
    public static readonly Vector2 PinchLeftFar = new(-260f, -200f);
    public static readonly Vector2 PinchRightNear = new(70f, 40f);
    public static readonly Vector2 PinchRightFar = new(260f, 200f);
    public static readonly Vector2 DoorTap = new(40f, -90f);
    public static readonly Vector2 HandSize = new(220f, 220f);

    public static GameTutorials Build(GameController controller, RectTransform canvas)
    {
        var layer = UiKit.Stretch(canvas, "Tutorials");
        // Created before the helpers run, since the tap catcher and the skip button bind to
        // methods of this instance.
        var tutorials = layer.sceneObject.AddComponent<GameTutorials>()!;
        tutorials.game = controller;

        BuildHands(tutorials, layer);
        tutorials.tutorialPopup = BuildPopup(layer);
        BuildHeadphones(tutorials, layer);
        BuildTapCatcher(tutorials, layer);

        // Made last so that it lies above the full-screen headphones card and tap catcher; placed
        // earlier, it would be covered by them and could not be pressed.
        var skip = UiKit.Button(layer, "Tutorial Skip Button", new Vector2(1, 1), new Vector2(-130, -70), new Vector2(200, 84),
            "Light/Skip", tutorials.SkipTutorial, Skin.ButtonBlue, captionIsTerm: true, bold: true);
        tutorials.tutorialSkipButton = skip.button;
        skip.rect.sceneObject.SetActive(false);

        controller.session.tutorials = tutorials;
        return tutorials;
    }

    private static void BuildHands(GameTutorials t, RectTransform layer)
    {
        // Hands, mouse and path ends share this parent, so their positions are all measured from
        // the same centre and one switch hides them together.
        var container = UiKit.Stretch(layer, "Tutorial Hand Container");
        t.tutorialHandContainer = container;
        t.tutorialHandPanAnchor1 = Anchor(container, "Pan Anchor 1", PanFrom);
        t.tutorialHandPanAnchor2 = Anchor(container, "Pan Anchor 2", PanTo);
        t.tutorialHandZoomAnchorLeft1 = Anchor(container, "Zoom Anchor Left 1", PinchLeftNear);
        t.tutorialHandZoomAnchorLeft2 = Anchor(container, "Zoom Anchor Left 2", PinchLeftFar);
        t.tutorialHandZoomAnchorRight1 = Anchor(container, "Zoom Anchor Right 1", PinchRightNear);
        t.tutorialHandZoomAnchorRight2 = Anchor(container, "Zoom Anchor Right 2", PinchRightFar);
        t.tutorialHandDoorAnchor1 = Anchor(container, "Door Anchor 1", DoorTap);

        (t.tutorialHandLeft, t.tutorialHandLeftGroup) = Hand(container, "Tutorial Hand Left", "hand_left", PinchLeftFar);
        (t.tutorialHandRight, t.tutorialHandRightGroup) = Hand(container, "Tutorial Hand Right", "hand_right", PanFrom);

        // On the desktop the wheel zooms: the mouse stands beside the pinch, its arrow rolling the way to turn it.
        var mouse = UiKit.Centered(container, "Tutorial Mouse", new Vector2(420f, 0f), new Vector2(150f, 220f));
        UiKit.Picture(mouse, Sheet + "mouse");
        t.tutorialMouse = mouse;
        // The group sits on the mouse object, so the wheel arrow below it fades along with the
        // picture.
        t.tutorialMouseGroup = mouse.sceneObject.AddComponent<FadeGroup>();
        t.tutorialMouseGroup!.alpha = 0f;
        var arrow = UiKit.Centered(mouse, "Wheel Arrow", new Vector2(0f, 46f), new Vector2(60f, 70f));
        UiKit.Picture(arrow, Sheet + "wheel_arrow");
        t.tutorialMouseWheelArrow = arrow;
        // The mouse has its own switch inside the container's: both have to be active, and the
        // group's alpha above 0, before it is seen.
        mouse.sceneObject.SetActive(false);
        container.sceneObject.SetActive(false);
    }

    /// <summary>
    /// An anchor is an empty rectangle without a picture; its position is what counts, not its 10
    /// by 10 size.
    /// </summary>
    private static RectTransform Anchor(RectTransform parent, string name, Vector2 at)
        => UiKit.Centered(parent, name, at, new Vector2(10f, 10f));

    private static (RectTransform, FadeGroup) Hand(RectTransform parent, string name, string region, Vector2 at)
    {
        // Placed first by its centre; the pivot set next makes the same position stand for the
        // fingertip. In a 220 square that point is 92.4 from the left and 202.4 from the bottom.
        var rt = UiKit.Centered(parent, name, at, HandSize);

        // The fingertip is the point that travels between the anchors.
        rt.pivot = new Vector2(0.42f, 0.92f);
        UiKit.Picture(rt, Skin.Region(region));
        var group = rt.sceneObject.AddComponent<FadeGroup>()!;
        group.alpha = 0f;
        // Keeps the hand from swallowing the touches it is demonstrating, which have to reach the
        // controls under it.
        group.blocksRaycasts = false;
        return (rt, group);
    }

    private static Popup BuildPopup(RectTransform layer)
    {
        var root = UiKit.Anchored(layer, "Tutorial Popup", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(1000f, 190f));
        var popup = root.sceneObject.AddComponent<Popup>()!;
        popup.canvasGroup = root.sceneObject.AddComponent<FadeGroup>();
        // The message lies over the play screen, so it must let touches through while it is shown.
        popup.canvasGroup!.blocksRaycasts = false;
        var box = UiKit.Stretch(root, "Container");
        popup.container = box;
        UiKit.Picture(box, Skin.Panel, sliced: true);
        var text = UiKit.Stretch(box, "Message", 34f);
        var label = UiKit.Label(text, string.Empty, 40f, Theme.Ink, TextAlignment.MiddleCenter, bold: true, wrap: true);
        UiKit.FitToBox(label);
        // Sits on the same object as the label, which starts empty; the text comes from whatever
        // term is set on this component later.
        popup.message = text.sceneObject.AddComponent<Localize>();
        root.sceneObject.SetActive(false);
        return popup;
    }

    private static void BuildHeadphones(GameTutorials t, RectTransform layer)
    {
        var card = UiKit.Stretch(layer, "Headphones");
        UiKit.Fill(card, Theme.OverlayDim);
        t.headphonesCanvasGroup = card.sceneObject.AddComponent<FadeGroup>();
        // A second group inside the first: the outer one fades the dim backdrop and everything on
        // it, the inner one just the picture and text, so the content can change while the
        // backdrop stays.
        var inner = UiKit.Stretch(card, "Headphones Fade");
        t.headphonesFadeCanvasGroup = inner.sceneObject.AddComponent<FadeGroup>();
        UiKit.Picture(UiKit.Centered(inner, "Card", new Vector2(0f, 60f), new Vector2(560f, 360f)), Skin.Region("headphones_card"));
        UiKit.TermLabel(UiKit.Centered(inner, "Text", new Vector2(0f, -190f), new Vector2(1100f, 110f)), "Heavy/Headphones", 44f, Theme.Cream,
            bold: true, wrap: true);
        card.sceneObject.SetActive(false);
    }

    private static void BuildTapCatcher(GameTutorials t, RectTransform layer)
    {
        var catcher = UiKit.Stretch(layer, "Waiting For Tap");
        // The fill is invisible but still gives the button a full-screen surface to be hit on;
        // without a graphic there would be nothing to tap.
        var face = UiKit.Fill(catcher, Color.clear);
        var button = catcher.sceneObject.AddComponent<Button>()!;
        button.targetGraphic = face;
        // No colour transition, as tinting the clear fill on a press could make it flash over the
        // screen.
        button.transition = Selectable.Transition.None;
        button.onClick.AddListener(t.WaitingForTapHandler);
        t.waitingForTapCanvasGroup = catcher.sceneObject.AddComponent<FadeGroup>();
        var hint = UiKit.Anchored(catcher, "Hint", new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(520f, 70f));
        UiKit.Picture(hint, Skin.PanelDark, sliced: true);
        UiKit.TermLabel(UiKit.Stretch(hint, "Text", 10f), "Light/TapToContinue", 32f, Theme.Cream, bold: true);
        catcher.sceneObject.SetActive(false);
    }
}
