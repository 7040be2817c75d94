namespace Peekhaven.Engine.Skeletal;

/// <summary>
/// Tracks of animations for one skeleton. Higher tracks apply over lower ones. Each track plays one entry
/// and may have entries queued behind it; completion is told once per non-looping run and once per loop.
/// Entries that never left the state go back to its pool when they end, so <see cref="Play"/> over and over
/// allocates nothing once warm.
/// </summary>
public sealed class AnimationState
{
    // Float frame times summed up land a hair short of whole seconds; that still counts as the end.
    private const double EndTolerance = 1e-5;

    private readonly List<TrackEntry?> _tracks = new();
    private readonly Stack<TrackEntry> _free = new();
    private int _lastPlay;

    public AnimationState(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));

        // Made with the state, so the first play on track 0 (a figure's first animation, often in play) allocates nothing.
        Reserve(1);
    }

    public SkeletonData data { get; }

    /// <summary>0 pauses every track.</summary>
    public float timeScale { get; set; } = 1f;

    public int trackCount => _tracks.Count;

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? End;

    public TrackEntry? GetCurrent(int track) => Shared(Current(track));

    /// <summary>Plays an animation now on a track, replacing what plays there and anything queued.</summary>
    public TrackEntry SetAnimation(int track, string animationName, bool loop)
        => Shared(Replace(track, animationName, loop))!;

    /// <summary>
    /// Plays like <see cref="SetAnimation"/> but keeps the entry to itself, so it is reused once replaced or
    /// cleared. The number it returns is for <see cref="IsRunning"/>.
    /// </summary>
    public int Play(int track, string animationName, bool loop) => Replace(track, animationName, loop).play;

    /// <summary>
    /// Whether a play from <see cref="Play"/> is still on its track and has not completed a run: what waiting
    /// on its entry would say.
    /// </summary>
    public bool IsRunning(int track, int play)
    {
        for (var e = Current(track); e != null; e = e.next)
        {
            if (e.play == play)
            {
                return e.KeepWaiting;
            }
        }

        return false;
    }

    /// <summary>
    /// Queues an animation after the last one on the track. With <paramref name="delay"/> ≤ 0 it starts when the
    /// entry before it completes (its current loop, for a looping one) plus the delay; with a positive delay that
    /// many seconds after the entry before it started.
    /// </summary>
    public TrackEntry AddAnimation(int track, string animationName, bool loop, float delay = 0f)
    {
        var animation = Find(animationName);
        Grow(track);
        var last = _tracks[track];
        if (last == null)
        {
            var entry = SetAnimation(track, animationName, loop);
            entry.trackTime = -Math.Max(0f, delay);
            return entry;
        }

        while (last.next != null)
        {
            last = last.next;
        }

        var queued = Obtain(track, animation, loop);
        queued.shared = true;
        if (delay > 0f)
        {
            queued.startAt = delay;
        }
        else
        {
            var d = (double)last.animation.duration;
            var end = d;
            if (last.loop && d > 0)
            {
                end = (Math.Floor((Math.Max(0, last.trackTime) + EndTolerance) / d) + 1) * d;
            }

            queued.startAt = Math.Max(0, end + delay);
        }

        last.next = queued;
        return queued;
    }

    /// <summary>Makes room for plays on the first <paramref name="tracks"/> tracks now, so the first ones allocate nothing.</summary>
    public void Reserve(int tracks)
    {
        if (tracks <= 0)
        {
            return;
        }

        Grow(tracks - 1);
        while (_free.Count < tracks)
        {
            _free.Push(new TrackEntry());
        }
    }

    public void ClearTrack(int track)
    {
        var e = Current(track);
        if (e != null)
        {
            _tracks[track] = null;
            EndChain(e);
            ReleaseChain(e);
        }
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds (times the time scales).</summary>
    public void Update(float deltaTime)
    {
        for (var t = 0; t < _tracks.Count; t++)
        {
            var entry = _tracks[t];
            if (entry == null)
            {
                continue;
            }

            var step = (double)deltaTime * timeScale * entry.timeScale;
            if (step <= 0)
            {
                continue;
            }

            Advance(entry, step);

            // Hand over to queued entries whose start time has come, carrying the time left over.
            while (entry.next is { } next && entry.trackTime + EndTolerance >= next.startAt)
            {
                var carry = Math.Max(0, entry.trackTime - next.startAt);
                entry.next = null;
                _tracks[t] = next;
                entry.hasEnded = true;
                entry.RaiseEnd();
                RaiseEnd(entry);
                Release(entry);
                RaiseStart(next);
                entry = next;
                if (carry > 0)
                {
                    Advance(entry, carry);
                }
            }
        }
    }

    /// <summary>Poses the skeleton from the setup pose with every track applied, lowest first.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        foreach (var e in _tracks)
        {
            if (e != null && e.trackTime >= 0)
            {
                skeleton.Apply(e.animation, e.animationTime);
            }
        }

        skeleton.UpdateWorldTransform();
    }

    private void Advance(TrackEntry entry, double step)
    {
        var before = entry.trackTime;
        entry.trackTime += step;
        var d = (double)entry.animation.duration;
        if (entry.trackTime < 0)
        {
            return;
        }

        int completions;
        if (d <= 0)
        {
            completions = entry.loop || entry.completedCount == 0 ? 1 : 0;
        }
        else if (entry.loop)
        {
            var was = before < 0 ? 0 : Math.Floor((before + EndTolerance) / d);
            completions = (int)Math.Min(1000, Math.Floor((entry.trackTime + EndTolerance) / d) - was);
        }
        else
        {
            completions = entry.completedCount == 0 && entry.trackTime + EndTolerance >= d ? 1 : 0;
        }

        for (var i = 0; i < completions; i++)
        {
            entry.completedCount++;
            entry.RaiseComplete();
            if (Complete is { } complete)
            {
                entry.shared = true;
                complete(entry);
            }
        }
    }

    private TrackEntry Replace(int track, string animationName, bool loop)
    {
        var animation = Find(animationName);
        Grow(track);
        var old = _tracks[track];
        if (old != null)
        {
            EndChain(old);
            ReleaseChain(old);
        }

        var entry = Obtain(track, animation, loop);
        _tracks[track] = entry;
        RaiseStart(entry);
        return entry;
    }

    private TrackEntry? Current(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    private static TrackEntry? Shared(TrackEntry? e)
    {
        if (e != null)
        {
            e.shared = true;
        }

        return e;
    }

    private TrackEntry Obtain(int track, AnimationData animation, bool loop)
    {
        var e = _free.Count > 0 ? _free.Pop() : new TrackEntry();
        e.Begin(track, animation, loop, ++_lastPlay);
        return e;
    }

    // Only entries nobody outside has seen; a shared one may still be held, waited on or subscribed to.
    private void Release(TrackEntry e)
    {
        if (!e.shared)
        {
            e.Release();
            _free.Push(e);
        }
    }

    private void ReleaseChain(TrackEntry e)
    {
        for (var x = e; x != null;)
        {
            var n = x.next;
            Release(x);
            x = n;
        }
    }

    // Handlers may keep what they are given, so anything passed to one is shared from then on.
    private void RaiseStart(TrackEntry e)
    {
        if (Start is { } start)
        {
            e.shared = true;
            start(e);
        }
    }

    private void RaiseEnd(TrackEntry e)
    {
        if (End is { } end)
        {
            e.shared = true;
            end(e);
        }
    }

    private void EndChain(TrackEntry e)
    {
        for (var x = e; x != null; x = x.next)
        {
            x.hasEnded = true;
        }

        e.RaiseEnd();
        RaiseEnd(e);
    }

    private AnimationData Find(string animationName)
        => data.FindAnimation(animationName) ?? throw new ArgumentException($"Skeleton \"{data.name}\" has no animation \"{animationName}\"", nameof(animationName));

    private void Grow(int track)
    {
        if (track < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(track));
        }

        while (_tracks.Count <= track)
        {
            _tracks.Add(null);
        }
    }
}
