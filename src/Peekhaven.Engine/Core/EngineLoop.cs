using Peekhaven.Engine.Tweening;

namespace Peekhaven.Engine;

/// <summary>
/// One frame: input stage → main-thread queue and finished async work → Starts → Update → routines →
/// tweens → LateUpdate → render stage → end-of-frame routines → destroys. Hosts call RunFrame.
/// </summary>
public static class EngineLoop
{
    /// <summary>Callbacks run first in every frame (input devices, pointer events).</summary>
    public static List<Action> InputStage { get; } = new();

    /// <summary>Callbacks run after LateUpdate (cameras, interface drawing).</summary>
    public static List<Action> RenderStage { get; } = new();

    /// <summary>
    /// Callbacks Reset() runs after clearing the core, so subsystems (tweens, input, audio) clear their
    /// own state too. Unlike the stages this list survives Reset.
    /// </summary>
    public static List<Action> ResetCallbacks { get; } = new();

    /// <summary>True while a frame is running.</summary>
    public static bool InFrame { get; private set; }

    public static void RunFrame(float unscaledDeltaTime)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("A frame is already running");
        }

        InFrame = true;
        try
        {
            Time.BeginFrame(unscaledDeltaTime);
            RunStage(InputStage);
            MainThread.Pump();
            AsyncOperation.ProcessPending();
            AsyncLoads.ProcessPending();
            World.RunStarts();
            World.RunUpdates();
            RoutineScheduler.Tick();
            TweenManager.Update(Time.deltaTime, Time.unscaledDeltaTime);
            World.RunLateUpdates();
            RunStage(RenderStage);
            RoutineScheduler.EndOfFrame();
            World.ProcessDestroys();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>
    /// Clears all engine state: scenes and their objects (destroyed, so OnDestroy runs), routines,
    /// queued work, the asset cache, time and the stage lists; then runs ResetCallbacks.
    /// Registered scene builders, asset loaders and component types are kept.
    /// </summary>
    public static void Reset()
    {
        InFrame = false;
        RoutineScheduler.Reset();
        SceneManager.Reset();
        World.Reset();
        AsyncOperation.Reset();
        MainThread.Clear();
        Resources.ClearCache();
        Time.Reset();
        Application.Reset();
        InputStage.Clear();
        RenderStage.Clear();
        // A test that resized the headless window must not hand that size to the next one.
        (Rendering.Graphics.device as Rendering.NullGraphicsDevice)?.ResetSize();
        foreach (var callback in ResetCallbacks.ToArray())
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static void RunStage(List<Action> stage)
    {
        for (var i = 0; i < stage.Count; i++)
        {
            try
            {
                stage[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
