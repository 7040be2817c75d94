/*
 * Makes the parts of a settings row: Row creates the holder with its name label, and Switch or
 * Slider then adds a control to that holder. Controls are anchored to the row's right edge and
 * shifted inwards by half their width, so they end flush with it whatever the row's width. Callers
 * connect the returned component to their own settings.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Kit;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Scenes;

/// <summary>The rows both settings screens are made of: a name on the left, a switch or a slider on the right.</summary>
public static class SettingsRows
{
    public static readonly Vector2 SwitchSize = new(156, 66);
    /// <summary>
    /// Distance of the knob from the switch's centre on either side. With a 60-unit knob it reaches
    /// 75 of the 78 units to the edge, so a wider knob or a narrower switch needs a smaller travel.
    /// </summary>
    public const float KnobTravel = 45f;
    public const float RowHeight = 84f;

    /// <summary>A row holder of the given width, centred at <paramref name="y"/> below its parent's top.</summary>
    public static RectTransform Row(RectTransform parent, string name, float y, float width, string term)
    {
        var row = UiKit.Anchored(parent, name, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(width, RowHeight));
        // Reserves the switch's width plus a 48-unit gap: a 900-unit row gives a 696-unit label
        // centred at 348, which spans 0 to 696 and leaves the switch to start at 744.
        var label = UiKit.Anchored(row, "Name", new Vector2(0, 0.5f), new Vector2((width - SwitchSize.X - 48) / 2f, 0), new Vector2(width - SwitchSize.X - 48, RowHeight));
        UiKit.TermLabel(label, term, 42, Theme.Ink, Engine.Text.TextAlignment.MiddleLeft, bold: true);
        return row;
    }

    public static UISwitch Switch(RectTransform row)
    {
        var rt = UiKit.Anchored(row, "Switch", new Vector2(1, 0.5f), new Vector2(-SwitchSize.X / 2f, 0), SwitchSize);
        var track = UiKit.Picture(rt, Skin.Region("progress_track"), sliced: true);
        track.raycastTarget = true;
        var knobRt = UiKit.Centered(rt, "Knob", new Vector2(-KnobTravel, 0), new Vector2(60, 60));
        var knob = UiKit.Picture(knobRt, Skin.Region("badge_tick"));
        knob.preserveAspect = true;

        var sw = rt.sceneObject.AddComponent<UISwitch>()!;
        sw.targetGraphic = track;
        sw.toggle = knobRt;
        sw.toggleOffPosition = -KnobTravel;
        sw.toggleOnPosition = KnobTravel;
        sw.normalSprite = track.sprite;
        // The same picture for both states, so pressing does not change the track.
        sw.pressedSprite = track.sprite;
        sw.Capture();

        // Off dims the knob, so the state reads without knowing which side means on.
        rt.sceneObject.AddComponent<SwitchLook>()!.Bind(sw, knob);
        return sw;
    }

    public static VolumeSlider Slider(RectTransform row, float width)
    {
        var rt = UiKit.Anchored(row, "Slider", new Vector2(1, 0.5f), new Vector2(-width / 2f, 0), new Vector2(width, 48));
        UiKit.Fill(rt, Color.clear);
        var trackRt = UiKit.Stretch(rt, "Track", new Vector2(0, 9), new Vector2(0, -9));
        UiKit.Picture(trackRt, Skin.Region("progress_track"), sliced: true);
        var fillRt = UiKit.Stretch(rt, "Fill", new Vector2(0, 9), new Vector2(0, -9));
        var fill = UiKit.Picture(fillRt, Skin.Region("progress_fill"));
        // A filled picture is cropped to an amount and not resized, so its rectangle stays as wide
        // as the track.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        var knobRt = UiKit.Centered(rt, "Knob", Vector2.Zero, new Vector2(60, 60));
        UiKit.Picture(knobRt, Skin.Region("badge_search")).preserveAspect = true;
        var slider = rt.sceneObject.AddComponent<VolumeSlider>()!;
        // The outer rectangle serves as the track; the visible one is inset only at top and
        // bottom, so both have the same width.
        slider.track = rt;
        slider.fill = fill;
        slider.knob = knobRt;
        return slider;
    }
}
