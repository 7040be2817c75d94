namespace Peekhaven.Engine.Skeletal;

/// <summary>
/// One animation playing (or queued) on a track. As a yield instruction it waits until the animation has
/// completed once, or until the entry is replaced or cleared. An entry that was ever handed out (returned,
/// looked up, passed to a handler) stays this play for good; only entries nobody outside has seen are reused.
/// </summary>
public sealed class TrackEntry : IYieldInstruction
{
    internal TrackEntry()
    {
        animation = null!;
    }

    public int trackIndex { get; private set; }

    public AnimationData animation { get; private set; }

    public bool loop { get; set; }

    /// <summary>Speed of this entry on top of the state's time scale.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Seconds since the entry started playing; set it to start a play part-way in (negative: later).</summary>
    public double trackTime { get; set; }

    /// <summary>For a queued entry: track time of the entry before it at which this one starts.</summary>
    public double startAt { get; internal set; }

    /// <summary>The queued entry that follows this one.</summary>
    public TrackEntry? next { get; internal set; }

    /// <summary>Completed runs so far (a looping entry counts every loop).</summary>
    public int completedCount { get; internal set; }

    public bool isComplete => completedCount > 0;

    /// <summary>Replaced, cleared or followed by its queued entry.</summary>
    public bool hasEnded { get; internal set; }

    /// <summary>Time within the animation: wrapped when looping, held at the end when not.</summary>
    public float animationTime
    {
        get
        {
            var d = animation.duration;
            if (d <= 0f)
            {
                return 0f;
            }

            return loop ? (float)(trackTime % d) : (float)Math.Min(trackTime, d);
        }
    }

    public bool KeepWaiting => !isComplete && !hasEnded;

    /// <summary>Raised once per completed non-looping run and once per loop.</summary>
    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? End;

    /// <summary>Numbers this use of the entry; a reused entry gets a new one.</summary>
    internal int play { get; private set; }

    /// <summary>Somebody outside the state may hold it, so it is never reused. Queued entries always are.</summary>
    internal bool shared { get; set; }

    internal void Begin(int trackIndex, AnimationData animation, bool loop, int play)
    {
        this.trackIndex = trackIndex;
        this.animation = animation;
        this.loop = loop;
        this.play = play;
        timeScale = 1f;
        trackTime = 0;
        startAt = 0;
        next = null;
        completedCount = 0;
        hasEnded = false;
        shared = false;
    }

    // Back in the pool: hold on to nothing.
    internal void Release()
    {
        next = null;
        animation = null!;
        Complete = null;
        End = null;
    }

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    public override string ToString() => $"{animation.name} on track {trackIndex}{(loop ? " (loop)" : string.Empty)}";
}
