/*
 * Checks RoutineLoop, which plays runs of a reusable enumerator on an owner component, and
 * RoutineSteps, which lends one enumerator to one holder at a time. Steps writes frame numbers to
 * _log, Waiter yields on loop.Run() from a second component, and the abandon callback counts into
 * _abandoned. Each test asks for runs, steps the host by hand, then compares the log and the
 * counter.
 */
using System.Collections;

namespace Peekhaven.Engine.Tests.Core;

public sealed class RoutineLoopTests : EngineTest
{
    /// <summary>
    /// A power of two, so frame times add up without rounding: 8 * Dt is exactly 0.125 s and ends
    /// on the eighth frame, not one later.
    /// </summary>
    private const float Dt = 1f / 64f;

    private readonly List<string> _log = new();
    private int _abandoned;

    private sealed class Owner : Component
    {
    }

    private static Owner MakeOwner(string name = "Owner") => new SceneObject(name).AddComponent<Owner>()!;

    // One run: note the start, wait 8 frames' worth, note the end.
    private IEnumerator Steps()
    {
        // Lives as long as this enumerator, so the log tells the two cases apart: run 2 means the
        // same steps went on, run 1 again means fresh steps were made.
        var run = 0;
        while (true)
        {
            run++;
            _log.Add($"run {run} start {Time.frameCount}");
            yield return Wait.Seconds(8 * Dt);
            _log.Add($"run {run} end {Time.frameCount}");
            // Ends one run but leaves the enumerator alive inside its endless loop, so the next
            // run goes on from here.
            yield return RoutineSteps.End;
        }
    }

    private RoutineLoop MakeLoop(Component owner) => new(owner, Steps, () => _abandoned++);

    private IEnumerator Waiter(RoutineLoop loop, string label)
    {
        // Run is called as soon as this routine starts, since StartRoutine executes the body up to
        // its first yield. A test's own Run call after that is therefore the second one.
        yield return loop.Run();
        _log.Add($"{label} on {Time.frameCount}");
    }

    [Fact]
    public void Runs_play_in_turn_and_a_waiter_goes_on_in_the_frame_they_end_whatever_its_place()
    {
        var waiterFirst = MakeOwner("Waiter");
        var loop = MakeLoop(MakeOwner());
        Host.Step(1, Dt);

        // The waiter's routine steps before the loop's in every frame, and still loses no frame.
        waiterFirst.StartRoutine(Waiter(loop, "waiter"));
        loop.Run();
        // The waiter's Run is already playing, so only the call just above is queued.
        Assert.Equal(1, loop.queuedRuns);
        Host.Step(20, Dt);

        // Run 1 starts in frame 1 and waits 8 frames, to 9. Run 2 starts in that same frame and
        // ends in 17, and the waiter, whose loop has nothing left to play, goes on in 17 as well.
        Assert.Equal(["run 1 start 1", "run 1 end 9", "run 2 start 9", "run 2 end 17", "waiter on 17"], _log);
        Assert.False(loop.isRunning);
        Assert.Equal(0, _abandoned);
    }

    [Fact]
    public void Deactivated_mid_run_the_runs_are_abandoned_once_waiters_go_and_the_next_run_starts_from_the_top()
    {
        var owner = MakeOwner();
        var loop = MakeLoop(owner);
        var waiter = MakeOwner("Waiter").StartRoutine(Waiter(loop, "waiter"));
        loop.Run();
        Host.Step(3, Dt);

        owner.sceneObject.SetActive(false);
        // Two runs were asked for, one playing and one queued, yet the callback fires once for the
        // lot. It fires inside SetActive, with no frame stepped in between.
        Assert.Equal(1, _abandoned);
        Assert.False(loop.KeepWaiting);
        Assert.False(waiter.isRunning);

        // Asked for while the owner cannot run it: abandoned at once, nothing to wait for.
        Assert.False(loop.Run().KeepWaiting);
        Assert.Equal(2, _abandoned);

        owner.sceneObject.SetActive(true);
        _log.Clear();
        loop.Run();
        Host.Step(10, Dt);
        Assert.Equal(2, _log.Count);
        // Numbering starts at 1 again, which shows that the half-played enumerator was dropped and
        // not resumed.
        Assert.StartsWith("run 1 start", _log[0]);
        Assert.Equal(2, _abandoned);
    }

    [Fact]
    public void Stop_lets_waiters_go_without_abandoning_and_the_loop_runs_again_afterwards()
    {
        var loop = MakeLoop(MakeOwner());
        var waiter = MakeOwner("Waiter").StartRoutine(Waiter(loop, "waiter"));
        loop.Run();
        Host.Step(2, Dt);

        loop.Stop();
        Assert.False(loop.isRunning);
        // The waiter is let go inside Stop, before any further frame.
        Assert.False(waiter.isRunning);
        Assert.Equal(0, _abandoned);

        loop.Run();
        Assert.True(Host.RunUntil(() => !loop.isRunning, 1f));
        Assert.Equal(0, _abandoned);
    }

    [Fact]
    public void Warm_runs_with_a_waiter_and_reused_steps_allocate_nothing()
    {
        var played = 0;
        var waited = 0;
        IEnumerator Quiet()
        {
            while (true)
            {
                played++;
                yield return Wait.Seconds(4 * Dt);
                yield return RoutineSteps.End;
            }
        }

        var loop = new RoutineLoop(MakeOwner(), Quiet);
        var ask = new RoutineSignal();
        IEnumerator Waiter()
        {
            while (true)
            {
                // Puts the routine to sleep between rounds. Set wakes it in the same call, so
                // loop.Run() is reached before Once steps its first frame.
                yield return ask;
                yield return loop.Run();
                waited++;
            }
        }

        MakeOwner("Waiter").StartRoutine(Waiter());
        void Once()
        {
            ask.Set();
            // Six frames cover the 4-frame wait, so a round is over before the next one begins.
            Host.Step(6, Dt);
        }

        // Two rounds before measuring let first-use costs such as compiled code and grown buffers
        // fall outside the count.
        Once();
        Once();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            Once();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two warm-up rounds and three measured ones make 5, which proves that the measured rounds
        // really played.
        Assert.Equal((5, 5), (played, waited));
        Assert.False(loop.isRunning);
    }

    [Fact]
    public void Reused_steps_serve_one_holder_at_a_time_and_restart_after_a_holder_stopped_part_way()
    {
        var owner = MakeOwner();
        var steps = new RoutineSteps(Steps);
        var first = owner.StartRoutine(steps.Begin());

        // A second caller while the first still steps gets steps of its own.
        var second = owner.StartRoutine(steps.Begin());
        Host.Step(3, Dt);
        first.Stop();
        // The flag follows the holder of the shared steps; the second caller's separate steps do
        // not set it.
        Assert.False(steps.inUse);

        Assert.True(Host.RunUntil(() => !second.isRunning, 1f));
        _log.Clear();
        // The first holder left the shared steps in the middle of a wait. Begin must not carry on
        // from there, so the log has to open with run 1.
        var third = owner.StartRoutine(steps.Begin());
        Assert.True(Host.RunUntil(() => !third.isRunning, 1f));
        Assert.Equal(2, _log.Count);
        Assert.StartsWith("run 1 start", _log[0]);
    }
}
