/*
 * Checks what a routine may yield and when it goes on: null, timed waits, conditions, nested
 * enumerators, handles, tasks, signals and custom instructions. Most tests start Waits on a
 * Runner, step the host a known number of frames and compare the frame numbers in _log. Others
 * check what ends a routine, such as deactivation, destruction or an exception, and the last one
 * checks that work finished on another thread comes back to the main thread. Frame numbers written
 * as constants rely on the count starting from 0 in each test.
 */
using System.Collections;

namespace Peekhaven.Engine.Tests.Core;

public sealed class RoutineTests : EngineTest
{
    private readonly List<string> _log = new();

    private sealed class Runner : Component
    {
        public int updates;

        protected override void Update() => updates++;
    }

    private Runner MakeRunner() => new SceneObject("R").AddComponent<Runner>();

    /// <summary>
    /// Logs the frame on both sides of a single yield, so the gap between start and end is the
    /// length of the wait. The start line is written inside StartRoutine, before any further frame.
    /// </summary>
    private IEnumerator Waits(object? yieldValue, string label)
    {
        _log.Add($"{label} start {Time.frameCount}");
        yield return yieldValue;
        _log.Add($"{label} end {Time.frameCount}");
    }

    [Fact]
    public void Next_frame_and_seconds_resume_on_the_expected_frame()
    {
        var r = MakeRunner();
        const float dt = 1f / 64f;
        Host.Step(1, dt);
        r.StartRoutine(Waits(null, "null"));
        r.StartRoutine(Waits(new WaitForSeconds(0.125f), "scaled"));
        Host.Step(12, dt);
        // Started between frames 1 and 2: null resumes in frame 2, 0.125 s (8 frames) later in frame 9.
        Assert.Equal(["null start 1", "scaled start 1", "null end 2", "scaled end 9"], _log);
    }

    [Fact]
    public void Scaled_seconds_stop_with_time_scale_zero_and_realtime_does_not()
    {
        var r = MakeRunner();
        Time.timeScale = 0f;
        var scaled = r.StartRoutine(Waits(new WaitForSeconds(0.05f), "scaled"));
        var real = r.StartRoutine(Waits(new WaitForSecondsRealtime(0.05f), "real"));
        // With the scale at 0 the scaled wait gains no time however long this runs, while 0.2 s is
        // ample for the 0.05 s realtime wait.
        Host.RunFor(0.2f);
        Assert.True(scaled.isRunning);
        Assert.False(real.isRunning);
        Time.timeScale = 1f;
        // The scaled wait was only held up, not lost, so it finishes once time moves again.
        Assert.True(Host.RunUntil(() => !scaled.isRunning, 1f));
    }

    [Fact]
    public void Conditions_nested_routines_and_routine_handles_wait_properly()
    {
        var r = MakeRunner();
        var flag = false;
        var until = r.StartRoutine(Waits(new WaitUntil(() => flag), "until"));
        var whileRoutine = r.StartRoutine(Waits(new WaitWhile(() => !flag), "while"));
        Host.Step(3);
        Assert.True(until.isRunning && whileRoutine.isRunning);
        flag = true;
        Host.Step();
        Assert.False(until.isRunning || whileRoutine.isRunning);

        _log.Clear();
        IEnumerator Outer()
        {
            _log.Add("outer");
            // A bare enumerator runs as part of this routine. It starts in the frame it is
            // yielded, and Outer goes on in the frame it ends.
            yield return Waits(null, "nested");
            _log.Add("after nested " + Time.frameCount);
            // Yielding a handle waits for a separate routine. The child starts in the middle of a
            // frame, and its own null still waits for the next one.
            yield return r.StartRoutine(Waits(null, "child"));
            _log.Add("after child " + Time.frameCount);
        }

        r.StartRoutine(Outer());
        Host.Step(3);
        // Outer started before the three steps, so its frame is the current count less 3. From
        // there nested takes f to f + 1 and child takes f + 1 to f + 2.
        var f = Time.frameCount - 3;
        Assert.Equal(
            ["outer", $"nested start {f}", $"nested end {f + 1}", $"after nested {f + 1}", $"child start {f + 1}", $"child end {f + 2}", $"after child {f + 2}"],
            _log);
    }

    /// <summary>
    /// Implements nothing but KeepWaiting, to show that this property alone decides how long a
    /// routine waits.
    /// </summary>
    private sealed class CustomWait : IYieldInstruction
    {
        public bool done;

        public bool KeepWaiting => !done;
    }

    [Fact]
    public void End_of_frame_runs_after_late_update_and_any_instruction_is_waited_on()
    {
        var r = MakeRunner();
        var order = new List<string>();
        // Writes a marker while rendering, so the order list shows that the end-of-frame wait
        // resumes after it.
        EngineLoop.RenderStage.Add(() => order.Add("render"));
        IEnumerator AtEnd()
        {
            yield return WaitForEndOfFrame.Instance;
            order.Add("end of frame");
            // Yielded while already at the end of a frame, so it must last until the end of the
            // next one; a new instance works like the shared one.
            yield return new WaitForEndOfFrame();
            order.Add("end of next frame");
        }

        r.StartRoutine(AtEnd());
        Host.Step(2);
        Assert.Equal(["render", "end of frame", "render", "end of next frame"], order);

        var custom = new CustomWait();
        var routine = r.StartRoutine(Waits(custom, "custom"));
        Host.Step(2);
        Assert.True(routine.isRunning);
        custom.done = true;
        Host.Step();
        Assert.False(routine.isRunning);
    }

    [Fact]
    public void Task_yield_waits_for_completion()
    {
        var r = MakeRunner();
        var tcs = new TaskCompletionSource();
        var routine = r.StartRoutine(Waits(tcs.Task, "task"));
        Host.Step(3);
        Assert.True(routine.isRunning);
        // Completed between frames, so the routine notices it in the next step.
        tcs.SetResult();
        Host.Step();
        Assert.False(routine.isRunning);
    }

    [Fact]
    public void Routines_stop_with_deactivation_or_destruction_but_not_with_disabling()
    {
        var r = MakeRunner();
        var a = r.StartRoutine(Waits(new WaitForSeconds(10), "a"));
        // Disabling the component leaves its routines running; only the changes below stop them.
        r.enabled = false;
        Assert.True(a.isRunning);
        r.sceneObject.SetActive(false);
        Assert.False(a.isRunning);

        r.sceneObject.SetActive(true);
        var b = r.StartRoutine(Waits(new WaitForSeconds(10), "b"));
        SceneObject.Destroy(r);
        // One frame is stepped before the check, so the test does not claim that Destroy stops
        // routines within the call.
        Host.Step();
        Assert.False(b.isRunning);

        using var log = Log.Capture();
        Log.EchoToConsole = false;
        // Only the component was destroyed, so its scene object is still there to be switched off
        // and given a new Runner.
        r.sceneObject.SetActive(false);
        // Starting on an inactive object does not throw: it returns a handle that is not running
        // and logs a warning.
        var c = r.sceneObject.AddComponent<Runner>().StartRoutine(Waits(null, "c"));
        // Switched back before the asserts, so a failing one cannot leave the console echo off for
        // later tests.
        Log.EchoToConsole = true;
        Assert.False(c.isRunning);
        Assert.Contains(log.Warnings, w => w.Contains("inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void A_signal_wakes_its_sleepers_inside_Set_once_per_call_and_a_stopped_sleeper_stays_stopped()
    {
        var r = MakeRunner();
        var signal = new RoutineSignal();
        IEnumerator Serve(string label)
        {
            while (true)
            {
                yield return signal;
                _log.Add($"{label} woke {Time.frameCount}");
                // For this one frame the routine is not waiting on the signal, so a Set made now
                // does not reach it.
                yield return null;
                _log.Add($"{label} done {Time.frameCount}");
            }
        }

        r.StartRoutine(Serve("a"));
        var b = r.StartRoutine(Serve("b"));
        Host.Step(5);
        Assert.Empty(_log);
        Assert.Equal(2, signal.waitingCount);

        signal.Set();
        // No frame was stepped since Set, so both routines ran inside the call, in the order in
        // which they went to sleep.
        Assert.Equal(["a woke 5", "b woke 5"], _log);
        // Both sleepers are at their null yield, so this call wakes nobody.
        signal.Set();
        Assert.Equal(2, _log.Count);

        // Frame 6 brings both back to sleep on the signal and frame 7 passes idle, which is why a
        // later wakes in 7.
        Host.Step(2);
        b.Stop();
        _log.Clear();
        signal.Set();
        Assert.Equal(["a woke 7"], _log);
        // Routine a has moved on to its null yield, and the stopped b is not counted either.
        Assert.Equal(0, signal.waitingCount);
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_is_logged()
    {
        var r = MakeRunner();
        IEnumerator Throws()
        {
            yield return null;
            // Reached in the first frame after the start, since the yield above holds it back
            // until then.
            throw new InvalidOperationException("routine broke");
        }

        var bad = r.StartRoutine(Throws());
        var good = r.StartRoutine(Waits(new WaitForSeconds(0.1f), "good"));
        using var log = Log.Capture();
        Log.EchoToConsole = false;
        Host.Step();
        Log.EchoToConsole = true;
        Assert.False(bad.isRunning);
        Assert.True(good.isRunning);
        Assert.Contains(log.Errors, e => e.Contains("routine broke", StringComparison.Ordinal));
        Host.RunFor(0.2f);
        Assert.Contains("good end", string.Join("|", _log), StringComparison.Ordinal);
        // The component goes on updating although one of its routines threw.
        Assert.True(r.updates > 0);
    }

    private sealed class AsyncUser : Component
    {
        public readonly List<(string Step, bool OnMain, int Frame)> steps = new();
        public readonly TaskCompletionSource work = new();

        /// <summary>
        /// Steps is filled once before the await and once after it, each time with the thread and
        /// the frame, so the test can see where the second half ran.
        /// </summary>
        protected override async void Start()
        {
            steps.Add(("start", MainThread.IsMainThread, Time.frameCount));
            await work.Task;
            steps.Add(("after await", MainThread.IsMainThread, Time.frameCount));
        }
    }

    [Fact]
    public void Awaited_task_resumes_on_the_frame_thread_in_a_later_frame()
    {
        var user = new SceneObject("U").AddComponent<AsyncUser>();
        Host.Step(2);
        var worker = new Thread(() => user.work.SetResult());
        worker.Start();
        // Join makes sure that the result is set before the next check. The count is still 1 then,
        // so the continuation did not run on the worker.
        worker.Join();
        Assert.Single(user.steps);
        Host.Step();
        Assert.Equal(2, user.steps.Count);
        Assert.All(user.steps, s => Assert.True(s.OnMain));
        Assert.True(user.steps[1].Frame > user.steps[0].Frame);

        var ranOn = -1;
        var frame = -1;
        worker = new Thread(() => MainThread.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            frame = Time.frameCount;
        }));
        worker.Start();
        worker.Join();
        // The posted action has been queued but not run, because no frame has been stepped since.
        Assert.Equal(-1, ranOn);
        Host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.Equal(Time.frameCount, frame);
    }
}
