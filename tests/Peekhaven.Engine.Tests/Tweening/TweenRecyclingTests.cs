/*
 * Checks the pooling of tween objects: a recyclable tween that has ended waits out grace frames,
 * then may be handed out again as a new tween. The tests compare object identity to see when reuse
 * happens, and check that old settings, waiting routines and kept handles do not leak into the
 * next use. Frames are run through a headless host, because the waiting period is counted in
 * frames and not in seconds. The pool is static, so the engine is reset around each test.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Engine.Tests.Tweening;

public sealed class TweenRecyclingTests : IDisposable
{
    private readonly HeadlessHost _host;

    public TweenRecyclingTests()
    {
        EngineLoop.Reset();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
    }

    [Fact]
    public void A_killed_recyclable_tween_is_handed_out_again_only_after_two_frames_and_starts_clean()
    {
        var box = new Box();
        var completions = 0;
        // Ease, id and callback are set so that the reuse below can show they were cleared.
        var first = box.To(1f, 0.1f).SetRecyclable().SetEase(Ease.InBack).SetId("old").OnComplete(() => completions++);
        while (first.IsActive())
        {
            _host.Step();
        }

        // Still waiting out its grace frames: a new tween is a new object.
        Assert.NotSame(first, box.To(0f, 0.1f));
        _host.Step(2);
        var reused = Tween.To(() => box.v, v => box.v = v, 5f, 0.5f);

        Assert.Same(first, reused);
        Assert.True(reused.IsActive());
        Assert.Null(reused.id);
        Assert.False(reused.IsComplete());
        // Runs past the 0.5 s duration. The count must stay at 1, since a completion callback left
        // over from the first use would make it 2.
        _host.RunFor(0.6f);
        Assert.Equal(5f, box.v);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Tweens_not_marked_recyclable_are_never_reused()
    {
        var box = new Box();
        var first = box.To(1f, 0.1f);
        _host.RunFor(0.2f);
        // Three frames exceed the two grace frames, so a pooled object would be available by now.
        _host.Step(3);

        Assert.NotSame(first, box.To(0f, 0.1f));
        // The caller may hold this reference for good, and restarting the dead tween must not
        // revive it.
        first.Restart();
        Assert.False(first.IsActive());
    }

    [Fact]
    public void A_routine_waiting_on_a_recyclable_tween_resumes_even_when_new_tweens_follow_at_once()
    {
        var box = new Box();
        var owner = new SceneObject("Owner").AddComponent<Probe>()!;
        var resumed = -1;
        IEnumerator Wait()
        {
            // The routine holds only the wait, while the tween object goes to the pool once it
            // ends.
            yield return box.To(1f, 0.1f).SetRecyclable().WaitForCompletion();
            resumed = Time.frameCount;
        }

        owner.StartRoutine(Wait());
        var made = new List<Tween>();
        // A new recyclable tween is requested every frame, to grab the finished object as early as
        // possible. If that came before the routine looked, it would find a 10 s tween under its
        // wait and not resume within the 20 frames.
        for (var i = 0; i < 20 && resumed < 0; i++)
        {
            _host.Step();
            made.Add(Tween.To(() => box.v, v => box.v = v, 0f, 10f).SetRecyclable());
        }

        Assert.True(resumed > 0);
    }

    [Fact]
    public void A_recyclable_sequence_takes_what_it_holds_back_with_it_and_a_warm_cycle_allocates_nothing()
    {
        var t = new SceneObject("Mover").transform;
        var ticks = 0;
        // Built once outside Cycle, because a capturing lambda created on each call would itself
        // allocate and spoil the zero.
        Action tick = () => ticks++;
        void Cycle()
        {
            // The timeline is 0.1 s of move and scale, a 0.05 s gap, the tick at 0.15 s, then 0.1
            // s of scaling back: 0.25 s in all, inside the 0.3 s run below.
            Tween.Sequence()
                .Append(t.TweenLocalMove(new Vector3(1f, 2f, 0f), 0.1f).SetEase(Ease.OutBack, 3f))
                .Join(t.TweenScale(2f, 0.1f))
                .AppendInterval(0.05f)
                .AppendCallback(tick)
                .Append(t.TweenScale(1f, 0.1f))
                .SetRecyclable();
            _host.RunFor(0.3f);
            // Lets the grace frames pass, so the next cycle can draw the sequence and its children
            // from the pool.
            _host.Step(3);
        }

        // These cycles fill the pool and absorb first-run costs before anything is measured.
        for (var i = 0; i < 5; i++)
        {
            Cycle();
        }

        // The best of three windows: work another test left queued for the frame thread may land in one.
        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
            {
                Cycle();
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // Five warm-up cycles plus three windows of ten make 35, so each recycled sequence ran its
        // callback exactly once.
        Assert.Equal(35, ticks);
        Assert.Equal(new Vector3(1f, 2f, 0f), t.localPosition);
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(0, TweenManager.ActiveCount);
    }

    [Fact]
    public void Killing_by_target_recycles_too_and_an_engine_reset_drops_the_waiting_ones()
    {
        var t = new SceneObject("Mover").transform;
        var spin = t.TweenLocalRotate(360f, 1f).SetLoops(-1).SetRecyclable();
        _host.Step();
        Tweens.Kill(t);
        _host.Step(3);
        Assert.Same(spin, t.TweenLocalRotate(10f, 1f));

        t.TweenScale(2f, 0.1f).SetRecyclable().Kill();
        // One frame is short of the two grace frames, so the killed tween still counts as waiting.
        _host.Step();
        Assert.Equal(1, TweenManager.WaitingForReuse);
        TweenManager.Reset();
        Assert.Equal(0, TweenManager.WaitingForReuse);
    }

    [Fact]
    public void A_kept_handle_controls_its_tween_and_goes_empty_once_the_object_serves_another()
    {
        var box = new Box();
        var raw = box.To(1f, 0.1f);
        // SetRecyclable is not called, yet the object is reused below: keeping a handle is what
        // makes the tween recyclable here.
        var kept = raw.Keep();
        while (kept.IsActive())
        {
            _host.Step();
        }

        // Killed but not yet back on the free list: still named.
        Assert.Same(raw, kept.tween);

        _host.Step(3);
        var other = Tween.To(() => box.v, v => box.v = v, 5f, 1f);

        // The new tween took the recycled object; the old handle must not reach it.
        Assert.Same(raw, other);
        Assert.Null(kept.tween);
        // Both calls go through the emptied handle. Had Complete reached the new tween, the box
        // would jump to 5 instead of staying at 1.
        kept.Kill();
        kept.Complete();
        Assert.True(other.IsActive());
        Assert.Equal(1f, box.v, 3);

        var live = box.To(2f, 1f).Keep();
        live.Kill();
        Assert.False(live.IsActive());
        Assert.False(default(TweenHandle).IsActive());
    }

    private sealed class Probe : Component
    {
    }
}
