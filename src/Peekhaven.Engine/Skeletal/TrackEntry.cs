namespace Peekhaven.Engine.Skeletal;

/// <summary>
/// One animation playing (or queued) on a track. As a yield instruction it waits until the animation has
/// completed once, or until the entry is replaced or cleared.
/// </summary>
public sealed class TrackEntry : IYieldInstruction
{
    internal TrackEntry(int trackIndex, AnimationData animation, bool loop)
    {
        this.trackIndex = trackIndex;
        this.animation = animation;
        this.loop = loop;
    }

    public int trackIndex { get; }

    public AnimationData animation { get; }

    public bool loop { get; set; }

    /// <summary>Speed of this entry on top of the state's time scale.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Seconds since the entry started playing.</summary>
    public double trackTime { get; internal set; }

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

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    public override string ToString() => $"{animation.name} on track {trackIndex}{(loop ? " (loop)" : string.Empty)}";
}
