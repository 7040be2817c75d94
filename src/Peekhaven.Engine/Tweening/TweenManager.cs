namespace Peekhaven.Engine.Tweening;

/// <summary>Advances every running tween; called once per frame by the engine loop after routines.</summary>
public static class TweenManager
{
    private static readonly List<Tween> Running = new(512);

    // Killed recyclable tweens wait here before reuse, so a routine waiting on one sees it end first.
    private static readonly Queue<Tween> Killed = new(64);
    private const int ReuseAfterFrames = 2;

    // Engine resets (tests, scene teardown) drop every tween with the rest of the engine state.
    static TweenManager() => EngineLoop.ResetCallbacks.Add(Reset);

    /// <summary>Tweens alive and not inside a sequence.</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in Running)
            {
                if (t._active && t._parent == null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal static List<Tween> All => Running;

    internal static void Add(Tween tween) => Running.Add(tween);

    /// <summary>Killed recyclable tweens not yet free for reuse.</summary>
    internal static int WaitingForReuse => Killed.Count;

    public static void Update(float deltaTime, float unscaledDeltaTime)
    {
        while (Killed.Count > 0 && Time.frameCount - Killed.Peek()._killedFrame >= ReuseAfterFrames)
        {
            Killed.Dequeue().Release();
        }

        // Tweens made by callbacks during this pass wait for the next frame.
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = Running[i];
            if (!tween._active || !tween._playing || tween._parent != null)
            {
                continue;
            }

            if (TargetGone(tween._target))
            {
                tween.KillInternal();
                continue;
            }

            var step = (tween._unscaled ? unscaledDeltaTime : deltaTime) * tween.timeScale;
            if (!(step > 0f))
            {
                continue;
            }

            try
            {
                tween.GotoElapsed(tween._elapsed + step, false);
            }
            catch (Exception e)
            {
                // A setter that throws (say, on a torn-down object) kills its own tween, not the frame.
                Log.Exception(e);
                tween.KillInternal();
            }
        }

        Compact();
    }

    /// <summary>Drops every tween without running any callback (engine reset, tests).</summary>
    public static void Reset()
    {
        foreach (var t in Running)
        {
            t._active = false;
            t._playing = false;
        }

        Running.Clear();
        Killed.Clear();
    }

    private static void Compact()
    {
        var write = 0;
        for (var read = 0; read < Running.Count; read++)
        {
            var t = Running[read];
            if (t._active && t._parent == null)
            {
                Running[write++] = t;
            }
            else if (!t._active && t._parent == null && t._recyclable)
            {
                t._killedFrame = Time.frameCount;
                Killed.Enqueue(t);
            }
        }

        if (write < Running.Count)
        {
            Running.RemoveRange(write, Running.Count - write);
        }
    }

    // A tween on a destroyed object stops, rather than writing into something that is gone.
    internal static bool TargetGone(object? target) => target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };
}
