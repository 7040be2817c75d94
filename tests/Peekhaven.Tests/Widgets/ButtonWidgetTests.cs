/*
 * Drives the switch, hold, push and shake buttons with scripted pointer presses and checks both
 * what they show and which events they raise. Switch and Hold build the two widgets that several
 * tests share; the other tests build their own. Each widget sits at the same point, so pressing
 * there reaches it, and each press or release also advances one frame. Timed effects are then run
 * on with the host, and the final state is compared with the resting one.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Tests.Widgets;

public class ButtonWidgetTests : WidgetTest
{
    /// <summary>
    /// Serves as both the widget's centre and the pointer position, which works because Box
    /// measures from the lower left corner and one canvas unit is one pixel.
    /// </summary>
    private static readonly Vector2 At = new(300, 300);

    /// <summary>
    /// Builds a switch whose knob starts at the off position, -40, and slides to 40 when on. The
    /// knob has no image, so the background image is what the pointer hits.
    /// </summary>
    private UISwitch Switch(out RectTransform knob)
    {
        var rt = Box(Root, "Switch", At, new Vector2(200, 80));
        rt.sceneObject.AddComponent<Image>();
        knob = Box(rt, "Knob", new Vector2(-40, 0), new Vector2(60, 60));
        var s = rt.sceneObject.AddComponent<UISwitch>()!;
        s.toggle = knob;
        s.toggleOffPosition = -40;
        s.toggleOnPosition = 40;
        return s;
    }

    [Fact]
    public void Switch_set_without_animation_jumps_silently_and_a_click_slides_and_reports_the_new_state()
    {
        var s = Switch(out var knob);
        var events = new List<bool>();
        s.onToggle.AddListener(events.Add);

        // The listener is already attached, so the empty list below proves that setting the state
        // from code raises no event.
        s.SetOn(true, false);
        Assert.True(s.isOn);
        Assert.Equal(40f, knob.anchoredPosition.X);
        Assert.Empty(events);

        Tap(At);
        Assert.False(s.isOn);
        Assert.Equal(new[] { false }, events);
        // The tap took two frames, so the slide has begun but cannot have covered the whole way
        // from 40 to -40.
        Assert.True(knob.anchoredPosition.X > -40f); // still sliding
        Host.RunFor(0.2f);
        Assert.Equal(-40f, knob.anchoredPosition.X, 2);

        Tap(At);
        Assert.Equal(new[] { false, true }, events);
    }

    [Fact]
    public void Switch_turned_again_mid_slide_ends_at_the_latest_state()
    {
        var s = Switch(out var knob);
        s.SetOn(true, true);
        Host.Step();
        // The first slide is one frame old here. If it kept running beside the second one, it
        // could leave the knob at 40 while the switch is off.
        s.SetOn(false, true);
        Host.RunFor(0.3f);
        Assert.Equal(-40f, knob.anchoredPosition.X, 2);
    }

    /// <summary>
    /// Builds a button that needs a 1 s hold. Every firing adds the current frame number to the
    /// list, so the list's length is the number of firings.
    /// </summary>
    private UIHoldButton Hold(out Image fill, out List<int> fired)
    {
        var rt = Box(Root, "Hold", At, new Vector2(200, 80));
        rt.sceneObject.AddComponent<Image>();
        var f = Box(rt, "Fill", Vector2.Zero, new Vector2(200, 80)).sceneObject.AddComponent<Image>()!;
        // The fill covers the whole button, so it is taken out of pointer hits and presses land on
        // the button's own image.
        f.raycastTarget = false;
        var b = rt.sceneObject.AddComponent<UIHoldButton>()!;
        b.fillImage = f;
        b.holdTime = 1f;
        var list = new List<int>();
        b.onClick.AddListener(() => list.Add(Time.frameCount));
        fill = f;
        fired = list;
        return b;
    }

    [Fact]
    public void Hold_button_released_early_empties_and_fires_nothing()
    {
        Hold(out var fill, out var fired);
        Press(At);
        Host.RunFor(0.5f);
        // Half of the 1 s hold gives about 0.5; the margin takes up the frame that Press itself
        // steps.
        Assert.InRange(fill.fillAmount, 0.4f, 0.6f);
        Release();
        Assert.Equal(0f, fill.fillAmount);
        Host.RunFor(1f);
        Assert.Empty(fired);
    }

    [Fact]
    public void Hold_button_held_to_the_end_fires_once_and_stays_full_until_released()
    {
        Hold(out var fill, out var fired);
        Press(At);
        // Twice the hold time, so a button that started over after firing would leave a second
        // entry.
        Host.RunFor(2f);
        Assert.Single(fired);
        Assert.Equal(1f, fill.fillAmount);
        Release();
        Assert.Equal(0f, fill.fillAmount);
        Assert.Single(fired);
    }

    [Fact]
    public void Hold_button_ignores_presses_while_not_interactable_and_lets_go_when_disabled()
    {
        var b = Hold(out var fill, out var fired);
        b.interactable = false;
        Press(At);
        // Longer than the hold time, so a press that was wrongly counted would have fired by now.
        Host.RunFor(1.5f);
        Release();
        Assert.Empty(fired);

        b.interactable = true;
        Press(At);
        Host.RunFor(0.5f);
        // The pointer stays down throughout. Disabling must empty the fill at once, without a
        // step, and enabling again must not resume the old press, though the 1 s that follows
        // would be enough to fire.
        b.enabled = false;
        Assert.Equal(0f, fill.fillAmount);
        b.enabled = true;
        Host.RunFor(1f);
        Assert.Empty(fired);
    }

    [Fact]
    public void Push_button_sinks_its_container_and_shadow_while_pressed_and_restores_them()
    {
        var rt = Box(Root, "Push", At, new Vector2(200, 80));
        rt.sceneObject.AddComponent<Image>();
        var container = Box(rt, "Container", new Vector2(0, 10), new Vector2(200, 80));
        var shadowRt = Box(rt, "Shadow", new Vector2(0, -8), new Vector2(200, 80));
        // First among its siblings, so the shadow is drawn behind the container.
        shadowRt.SetAsFirstSibling();
        var shadow = shadowRt.sceneObject.AddComponent<UIShadow>()!;
        shadow.Place(new Vector2(0, -8));
        var b = rt.sceneObject.AddComponent<UIPushButton>()!;
        b.container = container;
        b.shadow = shadow;
        b.pressedContainerOffset = new Vector2(0, -6);
        b.pressedShadowOffset = new Vector2(0, -2);
        // Called once the container and shadow are in place, so that the positions restored on
        // release are these.
        b.Capture();

        Press(At);
        // The container's offset is added to its rest, 10 - 6 = 4, whereas the shadow's value
        // replaces its offset: it goes from -8 to -2, not to -10.
        Assert.Equal(new Vector2(0, 4), container.anchoredPosition);
        Assert.Equal(new Vector2(0, -2), shadowRt.anchoredPosition);
        Release();
        Assert.Equal(new Vector2(0, 10), container.anchoredPosition);
        Assert.Equal(new Vector2(0, -8), shadowRt.anchoredPosition);
    }

    [Fact]
    public void Shake_button_shakes_only_while_disabled_and_not_again_during_a_shake()
    {
        var rt = Box(Root, "Btn", At, new Vector2(200, 80));
        rt.sceneObject.AddComponent<Image>();
        var button = rt.sceneObject.AddComponent<Button>()!;
        var target = Box(Root, "Target", new Vector2(600, 300), new Vector2(50, 50));
        var shake = rt.sceneObject.AddComponent<ShakeButton>()!;
        shake.button = button;
        shake.disabledShakeTarget = target;

        Tap(At);
        Assert.False(shake.isShaking);

        // Setting the state also turns off the button it wraps, so both are checked.
        shake.SetState(ShakeButton.State.Disabled);
        Assert.False(button.interactable);
        Tap(At);
        Assert.True(shake.isShaking);
        // The first shake must be over 0.55 s after its tap, while a shake restarted by the second
        // tap would be only 0.3 s old.
        Host.RunFor(0.25f);
        Tap(At); // a restart here would still be running 0.3 s on
        Host.RunFor(0.3f);
        Assert.False(shake.isShaking);
        Assert.Equal(new Vector2(600, 300), target.anchoredPosition);
    }

    [Fact]
    public void Shake_on_press_only_answers_a_button_that_cannot_be_used()
    {
        var rt = Box(Root, "Locked", At, new Vector2(200, 80));
        rt.sceneObject.AddComponent<Image>();
        var button = rt.sceneObject.AddComponent<Button>()!;
        var target = Box(Root, "Card", new Vector2(700, 300), new Vector2(60, 60));
        var shake = rt.sceneObject.AddComponent<UIShakeButton>()!;
        shake.button = button;
        shake.target = target;

        Tap(At);
        Assert.False(shake.isShaking);
        // Here the shake depends on the button's own interactable flag, with no separate state to
        // set as in ShakeButton.
        button.interactable = false;
        Tap(At);
        Assert.True(shake.isShaking);
        Host.RunFor(0.1f);
        // Checked in mid shake, to show that the card really moves before it is put back at 700.
        Assert.NotEqual(700f, target.anchoredPosition.X);
        Host.RunFor(0.5f);
        Assert.False(shake.isShaking);
        Assert.Equal(new Vector2(700, 300), target.anchoredPosition);
    }
}
