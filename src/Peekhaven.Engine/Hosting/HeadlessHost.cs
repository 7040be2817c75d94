namespace Peekhaven.Engine;

/// <summary>
/// Drives the engine loop without a window on a fake clock: the render stage only runs its callbacks.
/// The thread that creates it becomes the frame thread.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDeltaTime = 1f / 60f;

    public HeadlessHost()
    {
        clock = new FakeClock();
        Time.clock = clock;
        MainThread.Claim();
        Application.isPlaying = true;
        // Scripted frames run far faster than real ones; loads finish in the next frame as they would at 60 Hz.
        AsyncLoads.waitForWorkers = true;
    }

    public FakeClock clock { get; }

    public int framesRun { get; private set; }

    public void Step(int frames = 1, float dt = DefaultDeltaTime)
    {
        EnsureFrameThread();
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(dt);
            EngineLoop.RunFrame(dt);
            framesRun++;
        }
    }

    /// <summary>Runs whole frames until at least seconds of fake time have passed.</summary>
    public void RunFor(float seconds, float dt = DefaultDeltaTime)
    {
        var frames = (int)Math.Ceiling((seconds / dt) - 1e-4);
        Step(Math.Max(frames, 0), dt);
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if maxSeconds ran out first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f, float dt = DefaultDeltaTime)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var limit = (int)Math.Ceiling((maxSeconds / dt) - 1e-4);
        for (var i = 0; i <= limit; i++)
        {
            if (condition())
            {
                return true;
            }

            if (i < limit)
            {
                Step(1, dt);
            }
        }

        return false;
    }

    public void Dispose() => Application.isPlaying = false;

    // Test runners may hop threads between calls; the frame thread is whoever steps.
    private static void EnsureFrameThread()
    {
        if (!MainThread.IsMainThread || SynchronizationContext.Current != MainThread.Context)
        {
            MainThread.Claim();
        }
    }
}
