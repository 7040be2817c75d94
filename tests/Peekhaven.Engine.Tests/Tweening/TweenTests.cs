/*
 * Covers the tween core without a scene: values sit in a Box or a local variable, and the base
 * class calls the tween manager's update directly with chosen scaled and unscaled deltas. The base
 * resets the manager before and after each test, so no tween outlives its test. Most tests step in
 * eighths of a second, which are exact in binary, and so can compare values at a boundary without
 * tolerance. They set up a tween, advance it to a known point, then check the value, the callbacks
 * and whether the tween is still active.
 */
using System.Numerics;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Engine.Tests.Tweening;

public class TweenTests : TweenTestBase
{
    [Fact]
    public void Default_ease_is_out_quad_and_the_end_value_is_exact()
    {
        var box = new Box();
        var completed = 0;
        var tween = box.To(10f, 1f).OnComplete(() => completed++);

        StepSeconds(0.5f);
        // Out-quad at half time is 1 - (1 - 0.5)² = 0.75, so 7.5 on the way to 10.
        Assert.Equal(7.5f, box.v, 4);

        // Brings the total to 1.125 s, one frame past the end. The value must be clamped to
        // exactly 10 and completion reported once.
        StepSeconds(0.625f);
        Assert.Equal(10f, box.v);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Vector_and_colour_tweens_interpolate_each_component()
    {
        var pos = Vector3.Zero;
        var colour = Color.black;
        Tween.To(() => pos, p => pos = p, new Vector3(2, 4, 8), 1f).SetEase(Ease.Linear);
        Tween.To(() => colour, c => colour = c, Color.white.WithAlpha(0f), 1f).SetEase(Ease.Linear);

        // A quarter of the way, the colour channels have risen from 0 to 0.25 while alpha has
        // fallen from 1 to 0.75.
        StepSeconds(0.25f);

        Assert.Equal(new Vector3(0.5f, 1f, 2f), pos);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.75f), colour);
    }

    [Fact]
    public void Delay_holds_the_value_and_start_values_are_read_when_it_ends()
    {
        var box = new Box { v = 1f };
        var started = 0;
        box.To(3f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);

        StepSeconds(0.25f);
        box.v = 2f; // changed during the delay: the tween must start from here
        StepSeconds(0.25f);
        Assert.Equal(1, started);
        Assert.Equal(2f, box.v);

        // Halfway from 2 to 3 gives 2.5; a start value captured at creation would give 2 instead.
        StepSeconds(0.5f);
        Assert.Equal(2.5f, box.v);
    }

    [Fact]
    public void From_jumps_to_the_given_value_at_once_and_tweens_back()
    {
        var box = new Box { v = 5f };
        // Without an argument the ends swap: the box jumps to 1 and travels back to its former 5,
        // passing 3 at half time.
        box.To(1f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(1f, box.v);
        StepSeconds(0.5f);
        Assert.Equal(3f, box.v);

        var scale = new Box { v = 1f };
        // With an argument only the start is replaced and the end stays at 1. Swapping the ends
        // here would tween from 1 to 1 and show nothing.
        scale.To(1f, 1f).SetEase(Ease.Linear).From(0f);
        Assert.Equal(0f, scale.v);
        StepSeconds(1f);
        Assert.Equal(1f, scale.v);
    }

    [Fact]
    public void Relative_end_is_added_to_the_start()
    {
        var box = new Box { v = 10f };
        box.To(5f, 1f).SetRelative();
        StepSeconds(1f);
        Assert.Equal(15f, box.v);
    }

    /// <summary>
    /// At 1.5 s one loop is done and the second is halfway. Restart replays from 0 and gives 0.5,
    /// Yoyo runs back from 1 and also gives 0.5, and Incremental starts the second loop at 1 and
    /// gives 1.5. The Yoyo case at 1.25 s tells the direction apart, with 0.75 where a restart
    /// would give 0.25.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.5f, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 1.5f, 0.5f, 0f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f, 0f)]
    [InlineData(LoopType.Incremental, 1.5f, 1.5f, 2f)]
    public void Loops(LoopType type, float at, float expectedAt, float expectedEnd)
    {
        var box = new Box();
        var steps = 0;
        box.To(1f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnStepComplete(() => steps++);

        StepSeconds(at);
        Assert.Equal(expectedAt, box.v, 5);
        Assert.Equal(1, steps);

        // Goes well past the 2 s total, so the step callback must also fire for the final loop and
        // then stop.
        StepSeconds(2f);
        Assert.Equal(expectedEnd, box.v, 5);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Yoyo_plays_the_ease_backwards_in_time()
    {
        var box = new Box();
        box.To(1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        // The forward pass at 0.75 gives 0.75² = 0.5625. Easing the way back as a fresh in-quad
        // from 1 to 0 would give 1 - 0.25² = 0.9375.
        StepSeconds(1.25f);
        // Going back, a quarter in is where the forward pass was three quarters in.
        Assert.Equal(0.5625f, box.v, 5);
    }

    [Fact]
    public void Infinite_loops_never_complete_but_count_steps()
    {
        var box = new Box();
        var steps = 0;
        var completed = false;
        var tween = box.To(1f, 0.5f).SetLoops(-1).OnStepComplete(() => steps++).OnComplete(() => completed = true);

        // 100 s of 0.5 s loops is 200 step callbacks, one for each loop boundary.
        StepSeconds(100f);

        Assert.True(tween.IsActive());
        Assert.Equal(200, steps);
        Assert.False(completed);
        // A routine that yields on an endless tween stays suspended for as long as the tween is
        // active.
        Assert.True(tween.KeepWaiting);
    }

    [Fact]
    public void Unscaled_tween_moves_while_the_time_scale_is_zero()
    {
        var scaled = new Box();
        var unscaled = new Box();
        scaled.To(1f, 1f).SetEase(Ease.Linear);
        unscaled.To(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);

        // The scaled delta is 0 while the unscaled one adds up to 0.5 s, half of the 1 s tween.
        Step(4, dt: 0f, unscaledDt: Frame);

        Assert.Equal(0f, scaled.v);
        Assert.Equal(0.5f, unscaled.v);
    }

    [Fact]
    public void Kill_by_id_and_by_target_returns_the_count()
    {
        var owner = new object();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        a.To(1f, 1f).SetTarget(owner);
        // This tween carries both the target and the id. The kill by id takes it along with c,
        // which leaves only a for the kill by target.
        b.To(1f, 1f).SetTarget(owner).SetId("HandPulse");
        c.To(1f, 1f).SetId("HandPulse");
        var other = new Box();
        var survivor = other.To(1f, 1f).SetId("Other");

        Assert.True(Tweens.IsTweening("HandPulse"));
        Assert.Equal(2, Tweens.Kill("HandPulse"));
        Assert.False(Tweens.IsTweening("HandPulse"));
        Assert.Equal(1, Tweens.Kill(owner));
        Assert.Equal(0, Tweens.Kill(owner));
        Assert.True(survivor.IsActive());

        // Only the survivor may still move; a was killed before its first update and so stays at
        // 0.
        StepSeconds(0.5f);
        Assert.Equal(0f, a.v);
        Assert.True(other.v > 0f);
    }

    [Fact]
    public void Kill_with_complete_lands_on_the_end_and_runs_complete_then_kill()
    {
        var box = new Box();
        var order = new List<string>();
        box.To(4f, 1f).SetId(7).OnComplete(() => order.Add("complete")).OnKill(() => order.Add("kill"));
        StepSeconds(0.25f);

        // The tween is a quarter through, so the value must jump to 4 within this call, with no
        // further update.
        Assert.Equal(1, Tweens.Kill(7, complete: true));

        Assert.Equal(4f, box.v);
        Assert.Equal(new[] { "complete", "kill" }, order);
    }

    [Fact]
    public void A_killed_tween_is_safe_to_hold()
    {
        var box = new Box();
        var kills = 0;
        var stale = box.To(1f, 1f).OnKill(() => kills++);
        stale.Kill();

        // Created after the kill, so a stale reference that still reached live state would disturb
        // this tween.
        var fresh = new Box();
        var live = fresh.To(1f, 1f).SetEase(Ease.Linear);

        // Every call on the dead tween is ignored and touches nothing else.
        stale.Kill();
        stale.Play();
        stale.Restart();
        stale.Complete();
        stale.Goto(0.5f, andPlay: true);
        stale.SetEase(Ease.InBack).SetLoops(3).OnComplete(() => throw new InvalidOperationException());
        StepSeconds(0.5f);

        Assert.Equal(1, kills);
        Assert.False(stale.IsActive());
        // A dead tween must not report waiting, or a routine that yields on it would hang.
        Assert.False(stale.KeepWaiting);
        Assert.Equal(0f, box.v);
        Assert.Equal(0.5f, fresh.v);
        Assert.True(live.IsActive());
    }

    [Fact]
    public void Pause_goto_and_restart()
    {
        var box = new Box();
        // With auto-kill off the tween stays active at its end, which the restart below depends
        // on.
        var tween = box.To(1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        StepSeconds(0.25f);
        tween.Pause();
        StepSeconds(0.5f);
        Assert.Equal(0.25f, box.v);

        // Goto writes the value at once, without an update, and leaves the tween paused.
        tween.Goto(0.75f);
        Assert.Equal(0.75f, box.v);
        Assert.False(tween.IsPlaying());

        tween.Play();
        // From 0.75 only 0.25 s is left, so the 0.5 s step overshoots and the value is held at 1.
        StepSeconds(0.5f);
        Assert.Equal(1f, box.v);
        Assert.True(tween.IsComplete());
        Assert.True(tween.IsActive()); // auto-kill is off

        // Restart writes the start value immediately and sets the tween playing again.
        tween.Restart();
        Assert.Equal(0f, box.v);
        StepSeconds(0.5f);
        Assert.Equal(0.5f, box.v);
    }

    [Fact]
    public void A_throwing_callback_does_not_stop_other_tweens()
    {
        var bad = new Box();
        var good = new Box();
        // This one ends and throws at 0.25 s, halfway through the run, and the other tween must
        // still receive the remaining updates.
        bad.To(1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        good.To(1f, 1f).SetEase(Ease.Linear);

        using var log = Log.Capture();
        // The echo switch is static, so the finally block turns it back on even if the stepping
        // throws.
        Log.EchoToConsole = false;
        try
        {
            StepSeconds(0.5f);
        }
        finally
        {
            Log.EchoToConsole = true;
        }

        Assert.Contains(log.Errors, m => m.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(0.5f, good.v);
    }

    [Fact]
    public void A_tween_is_a_yield_instruction_until_complete()
    {
        var box = new Box();
        var tween = box.To(1f, 0.5f);
        // The wait object and the tween itself must agree: both are released in the update that
        // completes the tween.
        var wait = tween.WaitForCompletion();
        Assert.True(wait.KeepWaiting);
        StepSeconds(0.5f);
        Assert.False(wait.KeepWaiting);
        Assert.False(tween.KeepWaiting);
    }

    [Fact]
    public void Zero_duration_tween_sets_the_end_value_on_the_next_update()
    {
        var box = new Box();
        var done = 0;
        box.To(3f, 0f).OnComplete(() => done++);
        // A single update has to start the tween, write the end value and complete it.
        Step(1);
        Assert.Equal(3f, box.v);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Change_end_value_carries_on_from_the_current_value()
    {
        var box = new Box();
        var tween = box.To(1f, 1f).SetEase(Ease.Linear);
        StepSeconds(0.5f);
        // At 0.5 s the value is 0.5, and the remaining 0.5 s now leads to 2. Halfway through that
        // is 0.5 + 1.5 × 0.5 = 1.25; replaying the whole range from 0 would give 1.5.
        tween.ChangeEndValue(2f);
        StepSeconds(0.25f);
        Assert.Equal(1.25f, box.v, 5);
        StepSeconds(0.25f);
        Assert.Equal(2f, box.v);
    }

    [Fact]
    public void Punch_swings_around_the_start_and_ends_there()
    {
        var pos = new Vector3(1, 2, 3);
        var min = float.MaxValue;
        var max = float.MinValue;
        Tween.Punch(() => pos, p => pos = p, new Vector3(50, 0, 0), 0.5f, vibrato: 10, elasticity: 1f)
            .OnUpdate(() =>
            {
                min = Math.Min(min, pos.X);
                max = Math.Max(max, pos.X);
            });

        // 40 frames of 1/64 s are 0.625 s, past the end. The fine step samples the swing often
        // enough to catch its peaks.
        Step(40, dt: 1f / 64f);

        Assert.Equal(new Vector3(1, 2, 3), pos);
        // The start is 1 and the punch is 50, so 51 is the furthest x can reach; with full
        // elasticity it also swings well below the start.
        Assert.InRange(max, 40f, 51f);
        Assert.True(min < -20f, $"min {min}");
    }

    [Fact]
    public void Punch_with_no_elasticity_never_swings_behind_the_start()
    {
        var x = 0f;
        var min = 0f;
        Tween.Punch(() => x, v => x = v, 10f, 1f, vibrato: 8, elasticity: 0f).OnUpdate(() => min = Math.Min(min, x));
        Step(64, dt: 1f / 64f);
        Assert.Equal(0f, x);
        // The small allowance is for float rounding around zero, not for a real swing.
        Assert.True(min >= -1e-4f, $"min {min}");
    }

    [Fact]
    public void Shake_is_the_same_for_the_same_seed_and_ends_at_the_start()
    {
        List<Vector2> Run()
        {
            // Clearing the manager and seeding the generator inside the function gives both runs
            // the same starting state.
            TweenManager.Reset();
            Rng.InitState(1234);
            var p = new Vector2(5, 5);
            var trail = new List<Vector2>();
            Tween.Shake(() => p, v => p = v, 0.5f, new Vector2(10, 10)).OnUpdate(() => trail.Add(p));
            Step(16, dt: 1f / 32f);
            Assert.Equal(new Vector2(5, 5), p);
            return trail;
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        // Rules out a shake that hardly moves, which would pass the equality check trivially.
        Assert.Contains(first, p => Vector2.Distance(p, new Vector2(5, 5)) > 3f);
        Assert.All(first, p => Assert.True(Vector2.Distance(p, new Vector2(5, 5)) <= 10.01f));
    }
}

public class EndlessTweenTests : TweenTestBase
{
    /// <summary>
    /// After 0.25 s the restart loop is heading for 1. After 1.25 s the yoyo is on its way back, so
    /// its current loop ends at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0f)] // the second loop runs backwards and ends at the start
    public void Kill_with_complete_shows_the_end_of_the_current_loop(LoopType type, float at, float expected)
    {
        var box = new Box();
        var completed = 0;
        box.To(1f, 1f).SetLoops(-1, type).SetId("HandPulse").OnComplete(() => completed++);
        StepSeconds(at);

        Assert.Equal(1, Tweens.Kill("HandPulse", complete: true));

        Assert.Equal(expected, box.v);
        Assert.Equal(0, completed); // it never completes
    }
}
