/*
 * Checks widgets that move, hide or scale objects over time: menu buttons, side-entering objects,
 * language-bound objects and a pulsing gift. Each test builds boxes under the canvas root,
 * remembers their resting place or scale, lets the host run for a set time and compares.
 * Animations given as enumerators go through Start, while the language and pulse components act on
 * their own once added. Times matter, because several checks look at the middle of a movement.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Tweening;
using Peekhaven.Menus;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Tests.Widgets;

public class AnimatorTests : WidgetTest
{
    /// <summary>
    /// Empty on purpose: StartRoutine is called on a component, so an enumerator needs some
    /// component to run on.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    private Routine Start(System.Collections.IEnumerator routine) => new SceneObject("Runner").AddComponent<Runner>()!.StartRoutine(routine);

    [Fact]
    public void Menu_buttons_slide_in_from_the_left_pop_up_and_end_where_they_were()
    {
        var obj = Box(Root, "Menu", new Vector2(640, 360), new Vector2(1280, 720));
        var a = Box(obj, "A", new Vector2(300, 300), new Vector2(200, 80));
        var b = Box(obj, "B", new Vector2(300, 200), new Vector2(200, 80));
        var p = Box(obj, "P", new Vector2(600, 600), new Vector2(100, 100));
        p.localScale = new Vector3(0.8f, 0.8f, 1f);
        var anim = obj.sceneObject.AddComponent<AnimateMenuButtons>()!;
        anim.canvas = Root;
        // The null entry must be skipped without taking a time slot: three real elements at 0.1 s
        // give 0.3, where a counted null would give 0.4.
        anim.swishElements = new RectTransform?[] { a, null, b };
        anim.popElements = new RectTransform?[] { p };
        var restA = a.localPosition;
        float? end = null;
        var routine = Start(anim.AnimateIn((t, seq) => end = t));
        Host.Step();
        Assert.Equal(0.3f, end!.Value, 3); // two swishes and a pop, 0.1 s apart
        // B goes second, so after one step it is still parked off the left edge; the arguments are
        // the canvas width and the width of B, and 1 unit is allowed as slack.
        Assert.True(b.localPosition.X <= AnimateMenuButtons.OffscreenX(1280, 200) + 1f); // still waiting its turn
        Host.RunFor(1f);
        Assert.False(routine.isRunning);
        Assert.Equal(restA, a.localPosition);
        Assert.Equal(0.8f, p.localScale.X, 3);

        routine = Start(anim.AnimateOut());
        Host.RunFor(0.35f);
        // Local positions count from the parent's centre, so the left edge of the 1280 wide canvas
        // is -640. A rests at 300 - 640 = -340 and must have passed that edge by now.
        Assert.True(a.localPosition.X < -640f);
        Host.RunFor(1f);
        Assert.False(routine.isRunning);
        Assert.Equal(restA, a.localPosition); // put back, ready for the next entry
        Assert.Equal(0.8f, p.localScale.X, 3);
    }

    [Fact]
    public void Objects_animated_in_from_the_right_are_hidden_until_called_and_hidden_again_after()
    {
        var obj = Box(Root, "Indicator", new Vector2(640, 360), new Vector2(1280, 720));
        var e = Box(obj, "Badge", new Vector2(900, 600), new Vector2(120, 60));
        var rest = e.localPosition;
        var anim = obj.sceneObject.AddComponent<AnimateInObject>()!;
        anim.canvas = Root;
        anim.swishElementsFromRight = new RectTransform?[] { e };
        // The element is active when built; the component hides it by the end of its first step.
        Host.Step();
        Assert.False(e.sceneObject.activeSelf);

        Start(anim.AnimateIn());
        Host.Step();
        Assert.True(e.sceneObject.activeSelf);
        // The badge rests at 900 - 640 = 260, so a value above 640 shows that it starts beyond the
        // right edge.
        Assert.True(e.localPosition.X > 640f);
        Host.RunFor(0.5f);
        Assert.Equal(rest, e.localPosition);

        Start(anim.AnimateOut());
        Host.RunFor(0.5f);
        Assert.False(e.sceneObject.activeSelf);
        // The position is put back even though the object is hidden, so that a later entry starts
        // from the same rest.
        Assert.Equal(rest, e.localPosition);
    }

    [Fact]
    public void Locale_activation_follows_the_language()
    {
        var obj = Box(Root, "Only Japanese", Vector2.Zero, new Vector2(10, 10));
        var holder = Box(Root, "Holder", Vector2.Zero, new Vector2(10, 10));
        obj.SetParent(holder, false);
        var la = obj.sceneObject.AddComponent<LocaleActivation>()!;
        la.supportedLanguageCodes = new List<string> { "ja" };
        LocalizationManager.CurrentLanguageCode = "en";
        Host.Step();
        Assert.False(obj.sceneObject.activeSelf);
        LocalizationManager.CurrentLanguageCode = "ja";
        // No step in between: the object must react to the language change itself, and it must do
        // so while inactive.
        Assert.True(obj.sceneObject.activeSelf);
        SceneObject.DestroyImmediate(obj.sceneObject);
        LocalizationManager.CurrentLanguageCode = "en"; // no longer listening: must not touch the destroyed object
    }

    [Fact]
    public void Pulse_throbs_forever_and_stops_at_normal_size()
    {
        var obj = Box(Root, "Gift", new Vector2(100, 100), new Vector2(50, 50));
        var pulse = obj.sceneObject.AddComponent<PulseObject>()!;
        Host.RunFor(1.45f);
        Assert.Equal(1f, obj.localScale.X, 3);
        // The size is still normal at 1.45 s and above 1.2 at 1.55 s, which pins the start of the
        // first throb to that short span.
        Host.RunFor(0.1f);
        Assert.True(obj.localScale.X > 1.2f);
        Host.RunFor(4f);
        // The phase of the throb is not pinned this late, so a running tween or a scale of at
        // least 1 is enough.
        Assert.True(Tweens.IsTweening(obj) || obj.localScale.X >= 1f);
        pulse.StopPulse();
        Host.Step();
        Assert.Equal(Vector3.One, obj.localScale);
        Host.RunFor(3f);
        Assert.Equal(Vector3.One, obj.localScale);
    }
}
