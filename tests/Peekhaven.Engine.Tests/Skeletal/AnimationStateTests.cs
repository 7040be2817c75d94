/*
 * Drives AnimationState by hand with fixed time steps and checks timing, queueing, events and
 * allocation. In the fixture, "once" lasts 1 s, "play" 1.2 s and "zero" no time. SetAnimation and
 * AddAnimation return a TrackEntry, while Play returns a handle that IsRunning checks, which lets
 * the state reuse entries that were not handed out.
 */
using Peekhaven.Engine.Skeletal;

namespace Peekhaven.Engine.Tests.Skeletal;

public class AnimationStateTests
{
    /// <summary>
    /// The events list records state-wide events in the order they are raised, so tests can check
    /// sequence as well as count.
    /// </summary>
    private static (AnimationState state, List<string> events) Make()
    {
        var state = new AnimationState(SkeletonFixture.Load());
        var events = new List<string>();
        state.Start += e => events.Add("start " + e.animation.name);
        state.Complete += e => events.Add("complete " + e.animation.name);
        state.End += e => events.Add("end " + e.animation.name);
        return (state, events);
    }

    private static void Run(AnimationState state, int frames, float dt = 1 / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            state.Update(dt);
        }
    }

    [Fact]
    public void OneSecondNonLoopingAnimationCompletesOnceAfterOneSecond()
    {
        var (state, events) = Make();
        var entry = state.SetAnimation(0, "once", false);
        var told = 0;
        entry.Complete += _ => told++;

        // 59 frames reach about 0.983 s, just short of the end; the next frame reaches 1 s.
        Run(state, 59);
        Assert.Equal(0, told);
        Assert.True(entry.KeepWaiting);

        Run(state, 1);
        Assert.Equal(1, told);
        Assert.False(entry.KeepWaiting);

        Run(state, 120);
        Assert.Equal(1, told);
        Assert.Equal(1f, entry.animationTime);
        // There is no "end once" here: a finished entry with nothing queued stays current, with
        // its time held at the last moment.
        Assert.Equal(new[] { "start once", "complete once" }, events);
    }

    [Fact]
    public void LoopingAnimationCompletesEveryLoop()
    {
        var (state, _) = Make();
        var entry = state.SetAnimation(0, "play", true);
        var told = new List<double>();
        entry.Complete += e => told.Add(Math.Round(e.trackTime, 2));

        Run(state, 60 * 4); // 4 s of a 1.2 s loop

        // trackTime keeps growing across loops while animationTime wraps: 4 s is three loops of
        // 1.2 s with 0.4 s left.
        Assert.Equal(new[] { 1.2, 2.4, 3.6 }, told);
        Assert.Equal(4 % 1.2, entry.animationTime, 3);
    }

    [Fact]
    public void OneLongStepCountsEveryLoopItCrosses()
    {
        var (state, _) = Make();
        var entry = state.SetAnimation(0, "play", true);

        state.Update(3f);

        // 3 / 1.2 = 2.5, so two loop ends fall inside the single step and both must count.
        Assert.Equal(2, entry.completedCount);
    }

    [Fact]
    public void QueuedAnimationFollowsWithTheTimeLeftOver()
    {
        var (state, events) = Make();
        var first = state.SetAnimation(0, "once", false);
        var queued = state.AddAnimation(0, "play", true);

        Run(state, 45, 1 / 30f); // 1.5 s

        Assert.Same(queued, state.GetCurrent(0));
        Assert.True(first.hasEnded);
        // The first animation uses 1 s of the 1.5 s, and the remaining 0.5 s goes to the queued
        // one instead of being lost at the switch.
        Assert.Equal(0.5, queued.trackTime, 3);
        Assert.Equal(new[] { "start once", "complete once", "end once", "start play" }, events);
    }

    [Fact]
    public void QueuedAfterALoopStartsAtTheEndOfTheCurrentLoop()
    {
        var (state, _) = Make();
        state.SetAnimation(0, "play", true);
        Run(state, 30); // 0.5 s into the first 1.2 s loop
        var queued = state.AddAnimation(0, "once", false);

        // 30 + 41 = 71 frames is 1.1833 s, still inside the first loop; frame 72 reaches 1.2 s and
        // makes the switch.
        Run(state, 41); // 1.1833 s
        Assert.NotSame(queued, state.GetCurrent(0));
        Run(state, 1);
        Assert.Same(queued, state.GetCurrent(0));
    }

    [Fact]
    public void SetAnimationReplacesAndEndsTheOldEntryAndItsQueue()
    {
        var (state, events) = Make();
        var old = state.SetAnimation(0, "play", true);
        var queued = state.AddAnimation(0, "once", false);

        var now = state.SetAnimation(0, "once", false);

        // The queued entry never started, but it must still count as ended, or a routine waiting
        // on it would hang.
        Assert.True(old.hasEnded && queued.hasEnded);
        Assert.False(old.KeepWaiting);
        Assert.Same(now, state.GetCurrent(0));
        Assert.Contains("end play", events);
        Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "dance", true));
    }

    [Fact]
    public void TimeScaleZeroPauses()
    {
        var (state, _) = Make();
        var entry = state.SetAnimation(0, "once", false);
        Run(state, 30);

        state.timeScale = 0f;
        Run(state, 600);
        // The 600 paused frames add nothing to the first 30, which made 0.5 s.
        Assert.Equal(0.5, entry.trackTime, 3);

        state.timeScale = 2f;
        // 15 frames at double speed add the missing 0.5 s.
        Run(state, 15);
        Assert.True(entry.isComplete);
    }

    [Fact]
    public void HigherTracksApplyOverLowerOnesAndZeroLengthCompletesAtOnce()
    {
        var data = SkeletonFixture.Load();
        var state = new AnimationState(data);
        var skeleton = new Skeleton(data);
        state.SetAnimation(0, "play", true);
        state.SetAnimation(1, "once", false);
        var zero = state.SetAnimation(2, "zero", false);
        Run(state, 36); // 0.6 s

        state.Apply(skeleton);

        Assert.Equal(12f, skeleton.GetBoneRotation(1), 0.01f);
        // "once" on track 1 turns this bone to 90 degrees over 1 s, so 0.6 s gives 54.
        Assert.Equal(54f, skeleton.GetBoneRotation(2), 0.01f);
        // A zero-length animation completes a single time, not again on each of the 36 updates.
        Assert.Equal(1, zero.completedCount);
    }

    /// <summary>
    /// These are the three ways a caller can get hold of an entry; after any of them, the state
    /// must not recycle it.
    /// </summary>
    public static TheoryData<string> HandOuts => new() { "returned", "looked up", "given to a handler" };

    [Theory]
    [MemberData(nameof(HandOuts))]
    public void An_entry_that_left_the_state_keeps_its_play_after_later_plays(string how)
    {
        var state = new AnimationState(SkeletonFixture.Load());
        TrackEntry? held = null;
        switch (how)
        {
            case "returned":
                held = state.SetAnimation(0, "once", false);
                break;
            case "looked up":
                state.Play(0, "once", false);
                held = state.GetCurrent(0);
                break;
            default:
                // Later plays raise Start too, so ??= keeps the first entry.
                state.Start += e => held ??= e;
                state.Play(0, "once", false);
                break;
        }

        // Repeated plays give the state several chances to reuse the held entry, which would
        // change its animation name.
        for (var i = 0; i < 3; i++)
        {
            state.Play(0, "play", true);
            Run(state, 5);
        }

        Assert.Equal("once", held!.animation.name);
        Assert.True(held.hasEnded);
        Assert.False(held.KeepWaiting);
    }

    [Fact]
    public void A_replaced_play_is_over_even_when_its_entry_is_reused()
    {
        var state = new AnimationState(SkeletonFixture.Load());
        var first = state.Play(0, "once", false);
        Assert.True(state.IsRunning(0, first));

        var second = state.Play(0, "once", false);
        // Track and animation are the same for both plays, so the handle itself must tell them
        // apart.
        Assert.False(state.IsRunning(0, first));
        Assert.True(state.IsRunning(0, second));

        Run(state, 60);
        Assert.False(state.IsRunning(0, second));
        // A handle is checked against the track it is asked about.
        Assert.False(state.IsRunning(1, second));
    }

    [Fact]
    public void After_reserving_even_the_first_play_allocates_nothing()
    {
        var state = new AnimationState(SkeletonFixture.Load());
        // Track index 1 needs room for two tracks.
        state.Reserve(2);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        state.Play(1, "once", false);
        state.Play(1, "play", true);
        Run(state, 3);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("play", state.GetCurrent(1)!.animation.name);
    }

    [Fact]
    public void Warm_plays_allocate_nothing()
    {
        var state = new AnimationState(SkeletonFixture.Load());
        // The second play replaces a running entry, so that path is warm before counting starts.
        state.Play(0, "once", false);
        state.Play(0, "once", false);
        Run(state, 2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            var play = state.Play(0, "once", false);
            // Three frames are too few to finish "once", so each pass replaces an entry that is
            // still running.
            Run(state, 3);
            _ = state.IsRunning(0, play);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
