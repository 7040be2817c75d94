/*
 * Checks tweens tied to scene objects by running whole headless frames, so time scale, coroutines
 * and object destruction all take part. Each test builds objects, starts tweens through the
 * transform shorthands or a sequence, steps the host and asserts on the transform. Engine state is
 * static, so both test classes reset the loop before they create a host and again after they
 * dispose it; otherwise one test could inherit another's tweens and clock.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Engine.Tests.Tweening;

public sealed class TransformTweenTests : IDisposable
{
    /// <summary>
    /// One eighth of a second is exact in binary, so four steps add up to exactly 0.5 s and most
    /// asserts need no tolerance.
    /// </summary>
    private const float Dt = 0.125f;
    private readonly HeadlessHost _host;

    public TransformTweenTests()
    {
        EngineLoop.Reset();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        // The time scale is static and the pause test sets it to 0; left there, scaled tweens in
        // later tests could stand still.
        Time.timeScale = 1f;
        _host.Dispose();
        EngineLoop.Reset();
    }

    private sealed class Waiter : Component
    {
        public readonly List<string> log = new();

        public IEnumerator WaitFor(Tween tween)
        {
            log.Add("before");
            yield return tween.WaitForCompletion();
            log.Add($"after {Time.time:0.###}");
        }
    }

    [Fact]
    public void Shorthands_drive_the_transform_and_can_be_killed_by_it()
    {
        var obj = new SceneObject("A");
        var t = obj.transform;
        t.TweenLocalMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        t.TweenScale(2f, 1f).SetEase(Ease.Linear);
        t.TweenRotate(360f, 1f).SetEase(Ease.Linear);

        // Four frames make 0.5 s, half of each tween: 0 to 4 gives 2, scale 1 to 2 gives 1.5, and
        // 0 to 360 degrees gives 180.
        _host.Step(4, Dt);

        Assert.Equal(new Vector3(2, 0, 0), t.localPosition);
        Assert.Equal(new Vector3(1.5f), t.localScale);
        Assert.Equal(180f, t.rotation, 3);
        Assert.True(Tweens.IsTweening(t));
        Assert.Equal(3, Tweens.Kill(t));
        // A tween that survived the kill would carry x on from 2 to 4 here.
        _host.Step(4, Dt);
        Assert.Equal(new Vector3(2, 0, 0), t.localPosition);
    }

    [Fact]
    public void Rect_shorthands_and_punch_put_the_rect_back()
    {
        var obj = new SceneObject("Button", rect: true);
        var rt = obj.rectTransform!;
        rt.anchoredPosition = new Vector2(10, 20);
        var punch = rt.PunchAnchorPos(new Vector2(50, 0), 0.5f, 10, 1f);
        rt.TweenSizeDelta(new Vector2(300, 300), 0.5f);

        // At 0.25 s the punch is halfway and off its start; the next two frames reach 0.5 s, where
        // both tweens end.
        _host.Step(2, Dt);
        Assert.NotEqual(new Vector2(10, 20), rt.anchoredPosition);
        _host.Step(2, Dt);

        Assert.False(punch.IsActive());
        Assert.Equal(new Vector2(10, 20), rt.anchoredPosition);
        Assert.Equal(new Vector2(300, 300), rt.sizeDelta);
    }

    [Fact]
    public void A_tween_stops_when_its_object_is_destroyed()
    {
        var obj = new SceneObject("Gone");
        var killed = 0;
        var tween = obj.transform.TweenMoveX(10f, 1f).OnKill(() => killed++);
        _host.Step(1, Dt);

        SceneObject.Destroy(obj);
        // Two frames rather than one, so a kill callback that fired again on a later frame would
        // raise the count above 1.
        _host.Step(2, Dt);

        Assert.False(tween.IsActive());
        Assert.Equal(1, killed);
    }

    [Fact]
    public void A_routine_waits_for_a_tween_and_goes_on_when_it_completes_or_is_killed()
    {
        var waiter = new SceneObject("W").AddComponent<Waiter>();
        var done = Tween.To(() => 0f, _ => { }, 1f, 0.5f);
        // Endless loops mean this tween cannot complete, so only the explicit kill below can
        // release the second routine.
        var killed = Tween.To(() => 0f, _ => { }, 1f, 10f).SetLoops(-1);
        waiter.StartRoutine(waiter.WaitFor(done));
        var second = new SceneObject("W2").AddComponent<Waiter>();
        second.StartRoutine(second.WaitFor(killed));

        // Three frames are 0.375 s, short of the 0.5 s tween, so the routine must still be
        // waiting.
        _host.Step(3, Dt);
        Assert.Equal(new[] { "before" }, waiter.log);
        _host.Step(2, Dt);
        // Completed in frame 4's tween stage; the routine sees it on the next frame.
        Assert.Equal(new[] { "before", "after 0.625" }, waiter.log);

        killed.Kill();
        _host.Step(1, Dt);
        Assert.Equal(2, second.log.Count);
    }

    [Fact]
    public void Unscaled_shorthand_runs_through_a_paused_game()
    {
        var t = new SceneObject("UI").transform;
        var scaled = new SceneObject("World").transform;
        Time.timeScale = 0f;
        // Passing true moves this tween by unscaled time; its twin gets zero delta each frame and
        // stays at scale 1.
        t.TweenScale(3f, 0.5f).SetUpdate(true);
        scaled.TweenScale(3f, 0.5f);

        _host.Step(4, Dt);

        Assert.Equal(new Vector3(3f), t.localScale);
        Assert.Equal(Vector3.One, scaled.localScale);
    }
}

public sealed class SequenceTargetTests : IDisposable
{
    private readonly HeadlessHost _host;

    public SequenceTargetTests()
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
    public void A_sequence_plays_on_when_one_childs_object_is_destroyed()
    {
        var gone = new SceneObject("Coin");
        var stays = new SceneObject("Label").transform;
        // The move and the scale both start at 0 s, and the callback sits at 0.5 s, after them.
        var s = Tween.Sequence()
            .Append(gone.transform.TweenLocalMoveX(5f, 0.5f))
            .Join(stays.TweenScale(2f, 0.5f))
            .AppendCallback(() => { });
        _host.Step(1, 0.125f);

        SceneObject.Destroy(gone);
        // Read after the destroy, so the later comparison shows that the child tween writes
        // nothing more to the dead object's transform.
        var left = gone.transform.localPosition;
        // With the first step this makes 0.625 s, past the sequence's 0.5 s, so it must have
        // finished despite the lost child.
        _host.Step(4, 0.125f);

        Assert.Equal(left, gone.transform.localPosition);
        Assert.False(s.IsActive());
        Assert.Equal(new Vector3(2f), stays.localScale);
    }
}
