using Peekhaven.Engine.Skeletal;

namespace Peekhaven.Engine.Tests.Skeletal;

public class AnimationStateTests
{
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

        Run(state, 59);
        Assert.Equal(0, told);
        Assert.True(entry.KeepWaiting);

        Run(state, 1);
        Assert.Equal(1, told);
        Assert.False(entry.KeepWaiting);

        Run(state, 120);
        Assert.Equal(1, told);
        Assert.Equal(1f, entry.animationTime);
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

        Assert.Equal(new[] { 1.2, 2.4, 3.6 }, told);
        Assert.Equal(4 % 1.2, entry.animationTime, 3);
    }

    [Fact]
    public void OneLongStepCountsEveryLoopItCrosses()
    {
        var (state, _) = Make();
        var entry = state.SetAnimation(0, "play", true);

        state.Update(3f);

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
        Assert.Equal(0.5, entry.trackTime, 3);

        state.timeScale = 2f;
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
        Assert.Equal(54f, skeleton.GetBoneRotation(2), 0.01f);
        Assert.Equal(1, zero.completedCount);
    }
}
