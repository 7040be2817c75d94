/*
 * Builds the daily wheel menu and fits out the home menu's wheel button. Build makes the menu
 * component on a full-screen root, then the framed wheel and spin panel, the back button, a layout
 * for wide and tall windows, and an overlay for the result. The buttons are bound to the menu's
 * methods while the tree is being built, and the finished pieces are assigned to its fields at the
 * end. The overlay and the phrase popup inside it start inactive, so each needs its own
 * activation. Decorate is separate and works on a button that already exists.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Modes;
using Peekhaven.Presentation.Kit;
using Peekhaven.Wheel;

namespace Peekhaven.Scenes;

/// <summary>The daily wheel menu and the home menu's wheel button, with their tuning values.</summary>
public static class WheelBuilder
{
    public const string MenuName = "Daily Wheel Menu";
    public const string SpinButtonName = "Spin Button";
    public const string TapToContinueName = "Tap To Continue";
    public const string BackButtonName = "Wheel Back Button";
    public const string Sheet = "ui/wheel#";
    public const string WheelSprite = Sheet + "wheel";
    public const string PointerSprite = Sheet + "pointer";
    public const string HubSprite = Sheet + "hub";
    public const string SparkleSprite = Sheet + "sparkle";

    public static readonly Color Backdrop = Color.FromHex("F1D3B8");
    public static readonly Vector2 FrameSize = new(1720, 1040);
    public const float WheelSize = 780f;
    public const float SwishOvershoot = 1.4f;
    public const float PopOvershoot = 2.2f;
    /// <summary>
    /// Sets the number of images made up front by BuildSparkles; the field gets this fixed set.
    /// </summary>
    public const int SparkleCount = 16;

    /// <summary>Where label k sits on the wheel (degrees, counter-clockwise from the right) so the pointer on top shows the segment the spin picked.</summary>
    public static float LabelAngle(int k) => 90f - (DailyWheelMenu.SegmentDegrees * k) - (DailyWheelMenu.SegmentDegrees / 2f);

    public static DailyWheelMenu Build(RectTransform canvas, MenuCharacterPopup? peeks, MenuButtons.Sounds sounds)
    {
        var root = UiKit.Stretch(canvas, MenuName);
        root.sceneObject.AddComponent<FadeGroup>();
        var menu = root.sceneObject.AddComponent<DailyWheelMenu>()!;
        var frame = UiKit.Centered(root, "Frame", Vector2.Zero, FrameSize);

        var title = UiKit.Anchored(frame, "Title", new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(760, 112));
        UiKit.Picture(title, Skin.Panel, sliced: true);
        UiKit.TermLabel(UiKit.Stretch(title, "Text", 12f), "Light/DailyWheel", 60f, Theme.Ink, bold: true);

        // The wheel turns inside its holder; the pointer and the hub stay put above it.
        var holder = UiKit.Centered(frame, "Wheel Holder", new Vector2(-300, -60), new Vector2(WheelSize, WheelSize + 60));
        // The holder is 60 taller than the wheel, and the wheel sits 30 below its middle, which
        // leaves the whole 60 free above the rim for the pointer.
        var wheel = UiKit.Centered(holder, "Wheel", new Vector2(0, -30), new Vector2(WheelSize, WheelSize));
        UiKit.Picture(wheel, WheelSprite);
        var labels = new Localize?[DailyWheelMenu.Segments];
        var radius = WheelSize / 2f;
        for (var k = 0; k < labels.Length; k++)
        {
            // Angles fall as k grows, so labels run clockwise from the top, and the extra half
            // segment centres each one in its slice. With segments of 60 degrees, for example,
            // label 0 would sit at 60 and label 1 at 0.
            var angle = LabelAngle(k);
            // SinCos takes radians and returns the sine first, while the vector below needs the
            // cosine as x.
            var (sin, cos) = MathF.SinCos(angle * MathF.PI / 180f);
            // The radius is 390, so the centre lies about 218 out and the width is about 242. The
            // text runs from about 98 to 339, clear of the hub's 65 and inside the rim.
            var at = new Vector2(cos, sin) * (radius * 0.56f);
            var rt = UiKit.Centered(wheel, "Label " + k, at, new Vector2(radius * 0.62f, 78));
            // In degrees, unlike the SinCos argument; the same angle makes the text read outwards
            // along its spoke.
            rt.localRotation = angle;
            // Phrase terms count from 1 and segments from 0, hence the added one. The label is a
            // child of the wheel and turns with it.
            var label = UiKit.TermLabel(rt, DailyWheelMenu.PhraseTerm(k + 1), 25f, Theme.Ink, bold: true, wrap: true);
            labels[k] = label.GetComponent<Localize>();
        }

        UiKit.Picture(UiKit.Centered(holder, "Hub", new Vector2(0, -30), new Vector2(130, 130)), HubSprite);
        // A child of the holder, not of the wheel, so turning the wheel leaves it at the top.
        var pointer = UiKit.Anchored(holder, "Pointer", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(110, 130));
        UiKit.Picture(pointer, PointerSprite).preserveAspect = true;

        // The spin button with the countdown under it once today's spin is used.
        var side = UiKit.Centered(frame, "Spin Panel", new Vector2(470, -60), new Vector2(620, 560));
        UiKit.Picture(side, Skin.Panel, sliced: true);
        UiKit.TermLabel(UiKit.Anchored(side, "Caption", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(540, 150)), "Light/PhraseOfTheDay", 50f,
            Theme.Ink, bold: true, wrap: true);
        var spin = UiKit.PushButton(side, SpinButtonName, new Vector2(420, 150), Skin.ButtonGreen, "Light/Spin", Skin.Region("icon_wheel"), 66,
            MenuButtons.CaptionColor(Skin.ButtonGreen));
        spin.rect.anchoredPosition = new Vector2(0, -40);
        spin.push!.onClick.AddListener(sounds.click.Play);
        spin.push.onClick.AddListener(menu.Spin);
        var timerRt = UiKit.Centered(side, "Spin Timer", new Vector2(0, -190), new Vector2(420, 90));
        UiKit.Picture(timerRt, Skin.PanelDark, sliced: true);
        var timer = timerRt.sceneObject.AddComponent<DailyRunTimer>()!;
        // Shows a zero countdown in the timer's own format until the timer writes a real one.
        timer.countdownText = UiKit.Label(UiKit.Stretch(timerRt, "Countdown"), DailyRunTimer.Format(TimeSpan.Zero), 50, Theme.Cream, bold: true);

        var back = MenuButtons.CornerBack(root, BackButtonName, menu.Back, sounds);

        // Side by side in a wide window; the spin panel under the wheel in a tall one.
        var layout = root.sceneObject.AddComponent<HomeMenuLayout>()!;
        layout.canvas = root;
        layout.frame = frame;
        // The three lists go by index: title, wheel holder, spin panel. An element added here
        // needs a position at the same place in both wide and tall.
        layout.elements.AddRange(new[] { title, holder, side });
        // Repeats the positions given when the three were created, so change both together. The
        // holder ends at x 90 and the panel starts at 160.
        layout.wide.AddRange(new Vector2[] { new(0, -66), new(-300, -60), new(470, -60) });
        // The holder is 840 high around y 110 and ends at -310, just where the 560-high panel
        // around -590 begins. The panel ends at -870, within the tall frame's lower edge at -880.
        layout.tall.AddRange(new Vector2[] { new(0, -190), new(0, 110), new(0, -590) });
        layout.wideDesignSize = FrameSize;
        layout.tallDesignSize = new Vector2(900, 1760);
        // The back button hangs on the root, outside the frame, so it has to be listed to follow
        // the frame's scale.
        layout.scaledWithFrame.Add(back.rect);
        layout.Apply(true);

        // Shown from the spin to the tap: it takes every click, and holds the phrase, its sparkles and the tap.
        var spinGroupRt = UiKit.Stretch(root, "Spin Overlay");
        UiKit.Fill(spinGroupRt, Color.clear);
        var spinGroup = spinGroupRt.sceneObject.AddComponent<FadeGroup>()!;
        var popup = BuildPopup(spinGroupRt);
        var effects = UiKit.Centered(spinGroupRt, "Sparkles", new Vector2(0, 20), new Vector2(1100, 560));
        var sparkles = BuildSparkles(spinGroupRt, effects);
        // Comes after the popup and the sparkles so that its clear full-screen fill lies above
        // them and gets the tap.
        var tapRt = UiKit.Stretch(spinGroupRt, TapToContinueName);
        UiKit.Fill(tapRt, Color.clear);
        var tap = tapRt.sceneObject.AddComponent<Button>()!;
        tap.onClick.AddListener(menu.TapToContinue);
        UiKit.TermLabel(UiKit.Centered(tapRt, "Text", new Vector2(0, -280), new Vector2(900, 80)), "Light/TapToContinue", 48f,
            Theme.Cream, bold: true);
        spinGroupRt.sceneObject.SetActive(false);

        menu.backgroundColor = Backdrop;
        // This field takes the frame, not the canvas passed to Build.
        menu.canvas = frame;
        menu.spinCanvasGroup = spinGroup;
        menu.wheel = wheel;
        menu.popup = popup;
        menu.effectsContainer = effects;
        // Kept in segment order, so index k is the label built at LabelAngle(k).
        menu.labels = labels;
        menu.spinButton = spin.push;
        menu.spinTimer = timer;
        menu.spinSound = UiKit.Sound(root.sceneObject, "audio/sfx/wheel_tick", "SFX", 0.6f);
        // The wheel enters as a whole with its hub and pointer, since those are children of the
        // holder; the other visible parts go in the pop list.
        menu.swishElements = new RectTransform?[] { holder };
        menu.popElements = new RectTransform?[] { title, side, back.rect };
        menu.swishOvershoot = SwishOvershoot;
        menu.popOvershoot = PopOvershoot;
        menu.effectGenerator = sparkles;
        menu.tapToContinue = tapRt;
        menu.characterPopup = peeks;
        return menu;
    }

    /// <summary>The home menu's wheel shortcut gets the day's badge and, once spun, the countdown across its foot.</summary>
    public static SpinButton Decorate(SpinButton button)
    {
        var rect = button.rectTransform!;
        var timer = UiKit.Anchored(rect, "Timer", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(176, 44));
        UiKit.Picture(timer, Skin.PanelDark, sliced: true);
        // The DailyRunTimer goes on the timer rectangle, while the button itself is handed only
        // the rectangle, enough to show or hide the two together.
        var countdown = timer.sceneObject.AddComponent<DailyRunTimer>()!;
        countdown.countdownText = UiKit.Label(UiKit.Stretch(timer, "Countdown"), DailyRunTimer.Format(TimeSpan.Zero), 27, Theme.Cream, bold: true);
        button.timer = timer;

        var badge = UiKit.Anchored(rect, "Badge", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(54, 54));
        // The badge starts with its on picture; both sprites are handed over so that the button
        // can swap them later.
        button.notification = UiKit.Picture(badge, DailyChallengeBuilder.BadgeOn);
        button.notificationEnabledSprite = Resources.Load<Sprite>(DailyChallengeBuilder.BadgeOn);
        button.notificationDisabledSprite = Resources.Load<Sprite>(DailyChallengeBuilder.BadgeOff);
        return button;
    }

    private static Popup BuildPopup(RectTransform parent)
    {
        var rt = UiKit.Stretch(parent, "Phrase Popup");
        var popup = rt.sceneObject.AddComponent<Popup>()!;
        popup.canvasGroup = rt.sceneObject.AddComponent<FadeGroup>();
        // The dim layer is only for show: with raycasts off it does not take clicks meant for the
        // overlay's button.
        UiKit.Fill(UiKit.Stretch(rt, "Dim"), Theme.Dim(0.45f)).raycastTarget = false;
        var box = UiKit.Centered(rt, "Container", new Vector2(0, 20), new Vector2(960, 440));
        box.sceneObject.AddComponent<FitInside>();
        UiKit.Picture(box, Skin.Panel, sliced: true);
        UiKit.TermLabel(UiKit.Anchored(box, "Title", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(820, 80)), "Light/PhraseOfTheDay", 44f,
            Theme.Muted, bold: true);
        // Phrase 1 is just a starting term. The popup keeps the Localize component below, through
        // which another phrase can be set.
        var message = UiKit.TermLabel(UiKit.Centered(box, "Message", new Vector2(0, -40), new Vector2(840, 250)), DailyWheelMenu.PhraseTerm(1), 72f,
            Theme.Ink, bold: true, wrap: true);
        popup.container = box;
        popup.message = message.GetComponent<Localize>();
        rt.sceneObject.SetActive(false);
        return popup;
    }

    private static SparkleField BuildSparkles(RectTransform owner, RectTransform area)
    {
        // The component sits on the overlay object, while its images lie in the separate sparkle
        // area.
        var field = owner.sceneObject.AddComponent<SparkleField>()!;
        var images = new Image?[SparkleCount];
        for (var i = 0; i < images.Length; i++)
        {
            var rt = UiKit.Centered(area, "Sparkle " + i, Vector2.Zero, new Vector2(60, 60));
            images[i] = UiKit.Picture(rt, SparkleSprite);
            // Each image waits inactive at the area's centre, so none shows before the field uses
            // it.
            rt.sceneObject.SetActive(false);
        }

        field.sparkles = images;
        return field;
    }
}
