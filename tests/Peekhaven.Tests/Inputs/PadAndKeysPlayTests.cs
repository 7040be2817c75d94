/*
 * Plays the game scene through a scripted pad and keyboard and measures what the view, the targets
 * and the menus do. Play loads the level, switches input to the script and clears the opening
 * messages, so tests begin on the stack's initial menu. Panning is read from the content's
 * anchored position, which moves opposite to the view, and zooming from the game's view. One test
 * skips the scene and calls the target search on a level state directly.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Inputs;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Tests.Play;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Tests.Inputs;

/// <summary>The real game scene played with a scripted pad and keyboard: panning, zooming about the loupe, targets, pause and its menu.</summary>
public sealed class PadAndKeysPlayTests : PlayTest
{
    private readonly ScriptedInput _input = new();

    private GameMenuController Menus => GameMenuController.instance;

    private UIMenuController Stack => Menus.menuController!;

    private FocusNavigator Navigator => FocusNavigator.current!;

    /// <summary>
    /// The order matters: the level starts first, then the script becomes the input source, and
    /// messages are tapped away before the stack is checked.
    /// </summary>
    private void Play()
    {
        StartLevel();
        InputState.source = _input;
        Host.Step(5);
        TapThroughMessages();
        Assert.Same(Stack.initialMenu, Stack.currentMenu);
    }

    private Vector2 Offset => Game.content!.anchoredPosition;

    /// <summary>
    /// Turns the loupe's position and the current pan into the content point beneath it. Equal
    /// results before and after a zoom mean the zoom was centred on the loupe.
    /// </summary>
    private Vector2 UnderLoupe()
    {
        var loupe = Game.targetLoupe!.transform.localPosition;
        return Game.view.PointUnderLoupe(Offset, new Vector2(loupe.X, loupe.Y));
    }

    // A press, then long enough for the menus to finish moving.
    private void Tap(PadButton button)
    {
        _input.TapPadButton(button);
        Host.RunFor(2f);
    }

    private void Tap(KeyCode key)
    {
        _input.TapKey(key);
        Host.RunFor(1.2f);
    }

    [Fact]
    public void A_pad_pans_zooms_about_the_loupe_pauses_walks_the_pause_menu_and_backs_out()
    {
        Play();
        var scroll = Game.scrollView!;
        // The geometric mean leaves the same zoom ratio in both directions: limits of 0.5 and 2
        // would give 1, a factor of two from either end.
        scroll.SetZoom(MathF.Sqrt(scroll.minZoom * scroll.maxZoom));
        Host.Step(3);

        // Left stick right: the view goes right, so the content moves left.
        var before = Offset;
        _input.SetPadAxis(PadAxis.LeftX, 1f);
        Host.RunFor(0.4f);
        _input.SetPadAxis(PadAxis.LeftX, 0f);
        Host.Step(2);
        Assert.True(Offset.X < before.X - 50f, $"the map did not pan: {before} → {Offset}");
        Assert.True(MathF.Abs(Offset.Y - before.Y) < 1f, $"a sideways pan moved the map up or down: {before} → {Offset}");
        Assert.Equal(InputDevice.Gamepad, InputState.lastDevice);

        // The right trigger zooms in about the loupe: the point under it stays put.
        var zoom = Game.view.zoom;
        var point = UnderLoupe();
        _input.SetPadAxis(PadAxis.RightTrigger, 1f);
        Host.RunFor(0.3f);
        _input.SetPadAxis(PadAxis.RightTrigger, 0f);
        // Running on after the release lets any remaining zoom movement finish before the point is
        // compared.
        Host.RunFor(0.5f);
        Assert.True(Game.view.zoom > zoom * 1.05f, $"zoom stayed at {Game.view.zoom} from {zoom}");
        Assert.True(Vector2.Distance(point, UnderLoupe()) < 30f, $"the point under the loupe moved from {point} to {UnderLoupe()}");

        // Start pauses; the D-pad walks the pause menu with the ring around the focus; A presses.
        Tap(PadButton.Start);
        Assert.Same(Menus.pauseMenu, Stack.currentMenu);
        Tap(PadButton.DpadDown);
        Assert.Equal(PauseMenuBuilder.ResumeButtonName, Navigator.focused?.name);
        Assert.True(Navigator.ringShown);
        var ring = Navigator.ring!;
        Assert.True(ring.sceneObject.activeInHierarchy);
        Assert.NotNull(ring.sceneObject.GetComponent<Image>()!.sprite);
        // Corners 0 and 2 are the lower left and upper right, so comparing these two covers all
        // four sides of the ring.
        var corners = new Vector3[4];
        ((RectTransform)Navigator.focused!.transform).GetWorldCorners(corners);
        var ringCorners = new Vector3[4];
        ring.GetWorldCorners(ringCorners);
        Assert.True(ringCorners[0].X < corners[0].X && ringCorners[0].Y < corners[0].Y && ringCorners[2].X > corners[2].X && ringCorners[2].Y > corners[2].Y,
            $"the ring {ringCorners[0]}–{ringCorners[2]} does not surround {corners[0]}–{corners[2]}");
        Tap(PadButton.DpadDown);
        Assert.Equal(PauseMenuBuilder.SettingsButtonName, Navigator.focused?.name);
        Tap(PadButton.A);
        Assert.Same(Menus.settingsMenu, Stack.currentMenu);

        // B backs out: settings to the pause menu, then back to play.
        Tap(PadButton.B);
        Assert.Same(Menus.pauseMenu, Stack.currentMenu);
        Tap(PadButton.B);
        Assert.Same(Stack.initialMenu, Stack.currentMenu);
        Assert.Same(Stack.initialMenu, Stack.currentMenu);
        Assert.False(Game.isGameUIDisabled);
        // In play no menu confines the focus, so the scope must be empty.
        Assert.Null(Navigator.scope);
    }

    [Fact]
    public void Held_keys_pan_faster_the_longer_they_are_held_and_stop_at_the_bounds()
    {
        Play();
        // The closest zoom makes the content largest against the view, which leaves the most
        // distance to pan.
        Game.scrollView!.SetZoom(Game.scrollView.maxZoom);
        Host.Step(3);
        var start = Offset;
        _input.KeyDown(KeyCode.W);
        Host.RunFor(0.3f);
        var early = Offset.Y - start.Y;
        Host.RunFor(0.3f);
        // Distance covered in the second 0.3 s alone. Both values are negative because the content
        // moves down as the view goes up, so an early value of -100 needs a late one below -130.
        var late = Offset.Y - start.Y - early;
        Assert.True(early < -20f, $"up did not move the view up: {early}");
        Assert.True(late < early * 1.3f, $"no speed was gathered: {early} then {late}");
        // Twenty seconds is meant to outlast the distance to the edge with the key still down.
        Host.RunFor(20f);
        _input.KeyUp(KeyCode.W);
        Host.Step(2);
        // Clamping an offset that is already within bounds changes nothing, so equality proves the
        // view did not overshoot.
        Assert.Equal(Game.ClampToBounds(Offset), Offset);
        var stopped = Offset;
        Host.RunFor(0.3f);
        Assert.Equal(stopped, Offset);
    }

    [Fact]
    public void Tab_and_shift_tab_choose_the_next_and_previous_target_and_plus_minus_zoom_a_notch()
    {
        Play();
        var targets = Game.levelState!.targetStates;
        var first = Game.currentTarget!;
        var at = targets.IndexOf(first);

        Tap(KeyCode.Tab);
        Assert.Same(targets[(at + 1) % targets.Count], Game.currentTarget);
        // Shift stays down across both taps. The first undoes the earlier Tab and the second goes
        // one before the start.
        _input.KeyDown(KeyCode.LeftShift);
        Tap(KeyCode.Tab);
        Tap(KeyCode.Tab);
        _input.KeyUp(KeyCode.LeftShift);
        // Adding the count keeps the remainder from going negative: from index 0 of 5, (0 - 1 + 5)
        // % 5 gives 4, the last target.
        Assert.Same(targets[(at - 1 + targets.Count) % targets.Count], Game.currentTarget);

        // Starting at the lowest zoom leaves room for one notch up, and the notch down must then
        // land on the starting value.
        Game.scrollView!.SetZoom(Game.scrollView.minZoom);
        Host.Step(3);
        var zoom = Game.view.zoom;
        Tap(KeyCode.PageUp);
        var one = Game.view.zoom;
        Assert.Equal(zoom * Game.scrollView.wheelStep, one, 3);
        Tap(KeyCode.Minus);
        Assert.Equal(zoom, Game.view.zoom, 3);
    }

    [Fact]
    public void Next_target_skips_found_ones_wraps_and_gives_none_when_all_are_found()
    {
        var level = new LevelState(BuildLevel());
        var t = level.targetStates;
        Assert.Same(t[1], PlayKeys.NextTarget(level, t[0], 1));
        Assert.Same(t[^1], PlayKeys.NextTarget(level, t[0], -1));
        t[1].state = TargetState.State.Found;
        // The modulo covers a level with just two targets, where skipping the found one wraps
        // round to the starting target.
        Assert.Same(t[2 % t.Count], PlayKeys.NextTarget(level, t[0], 1));
        foreach (var s in t)
        {
            s.state = TargetState.State.Found;
        }

        // With the starting target found as well, the search has nothing to fall back on and
        // returns null.
        Assert.Null(PlayKeys.NextTarget(level, t[0], 1));
    }

    [Fact]
    public void P_pauses_and_resumes_and_play_keys_do_nothing_while_paused()
    {
        Play();
        Tap(KeyCode.P);
        Assert.Same(Menus.pauseMenu, Stack.currentMenu);
        var offset = Offset;
        // The arrow is held for half a second, since a held key would pan visibly in play; the
        // offset must stay exactly equal.
        _input.KeyDown(KeyCode.LeftArrow);
        Host.RunFor(0.5f);
        _input.KeyUp(KeyCode.LeftArrow);
        Assert.Equal(offset, Offset);
        Tap(KeyCode.P);
        Assert.Same(Stack.initialMenu, Stack.currentMenu);
        Assert.False(Game.isGameUIDisabled);
    }
}
