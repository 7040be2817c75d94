/*
 * Runs one payment as a list of timed tracks. Begin must come first, since it takes the owner and
 * drops tracks queued earlier; the adder methods then queue tracks whose start times count from
 * the payment's start, and MoveNext advances the clock and applies whatever is due. Once the
 * latest track has ended, or on Abort, Finish lets go of the owner and reports back through
 * PaymentFinished. A null owner marks an idle instance, on which MoveNext and Abort do nothing.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Pooling;

namespace Peekhaven.Presentation.Effects;

/// <summary>
/// The timeline of one find's payment, stepped once per frame by the routine that waits for it. Its tracks
/// live in a reused list and it is itself pooled, so a find moves its coins without allocating.
/// </summary>
internal sealed class CoinPayment : IEnumerator
{
    private const float BounceScale = 1.5f;
    private const float BounceDuration = 0.15f;

    private readonly List<Track> _tracks = new(128);
    private CoinRewards? _owner;
    private float _elapsed;
    private float _duration;
    /// <summary>
    /// Negative infinity means no bounce yet: the time since then is infinite and fails the window
    /// test in Apply.
    /// </summary>
    private float _bounceStart = float.NegativeInfinity;
    private bool _begun;

    public bool isRunning => _owner != null;

    public object? Current => null;

    public void Begin(CoinRewards owner)
    {
        _owner = owner;
        _tracks.Clear();
        _elapsed = 0f;
        _duration = 0f;
        _bounceStart = float.NegativeInfinity;
        _begun = false;
    }

    /// <summary>When everything added so far has finished.</summary>
    public float end => _duration;

    public void Move(float start, Transform? t, Vector3 to, float duration)
        => Add(new Track { kind = TrackKind.Move, start = start, duration = duration, transform = t, to = to }, t != null);

    public void Scale(float start, Transform t, float to, float duration)
        => Add(new Track { kind = TrackKind.Scale, start = start, duration = duration, transform = t, toF = to }, true);

    public void Fade(float start, Graphic? g, float to, float duration)
        => Add(new Track { kind = TrackKind.FadeGraphic, start = start, duration = duration, graphic = g, toF = to }, g != null);

    public void Fade(float start, FadeGroup? group, float to, float duration)
        => Add(new Track { kind = TrackKind.FadeGroup, start = start, duration = duration, group = group, toF = to }, group != null);

    public void AnchorY(float start, RectTransform? t, float to, float duration)
        => Add(new Track { kind = TrackKind.AnchorY, start = start, duration = duration, transform = t, toF = to }, t != null);

    public void CountCoin(float start, int shown)
        => Add(new Track { kind = TrackKind.CountCoin, start = start, value = shown }, true);

    public void FlowerPiece(float start) => Add(new Track { kind = TrackKind.FlowerPiece, start = start }, true);

    public void Recycle(float start, SceneObject copy) => Add(new Track { kind = TrackKind.Recycle, start = start, copy = copy }, true);

    public bool MoveNext()
    {
        if (_owner == null)
        {
            return false;
        }

        // The first step happens where the payment starts; every later one is a frame on.
        if (_begun)
        {
            _elapsed += Time.deltaTime;
        }

        _begun = true;
        // Apply comes before the end test, so the frame that oversteps the end still brings moves
        // and fades to their final values and fires events that are due.
        Apply(_elapsed);
        if (_elapsed < _duration)
        {
            return true;
        }

        Finish();
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    /// <summary>Ends at once (the screen went away): pieces still flying go back to their pools.</summary>
    public void Abort()
    {
        if (_owner == null)
        {
            return;
        }

        // Only copies whose Recycle track has not run are returned, so this payment does not hand
        // one back twice. Other tracks stop where they are, and coins still waiting to be counted
        // are not counted here.
        for (var i = 0; i < _tracks.Count; i++)
        {
            var track = _tracks[i];
            if (track.kind == TrackKind.Recycle && !track.done && track.copy != null)
            {
                PoolManagerExtensions.Recycle(track.copy);
            }
        }

        Finish();
    }

    /// <summary>The counter bounces from a coin's arrival.</summary>
    public void Bounce() => _bounceStart = _elapsed;

    private void Add(Track track, bool valid)
    {
        // A track without its target is dropped before it can lengthen the payment, so Apply and
        // Capture can rely on the target having been set.
        if (!valid)
        {
            return;
        }

        _tracks.Add(track);
        // The end is the latest finish, not a sum: tracks running 0 to 0.5 and 0.3 to 0.9 give
        // 0.9.
        _duration = MathF.Max(_duration, track.start + track.duration);
    }

    private void Apply(float time)
    {
        var owner = _owner!;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var track = _tracks[i];
            if (track.done || time < track.start)
            {
                continue;
            }

            // The start value is read when the track comes due, not when it is queued, so it picks
            // up where an earlier track on the same target left off. Among tracks due in one
            // frame, list order decides.
            if (!track.started)
            {
                track.started = true;
                Capture(ref track);
            }

            // A zero duration gives 1 at once, so counting and recycling tracks fire once and are
            // done. A track from 0.5 lasting 0.2 has p 0.5 at time 0.6, which OutQuad eases to
            // 0.75.
            var p = track.duration <= 0f ? 1f : MathUtil.Clamp01((time - track.start) / track.duration);
            var k = EaseFunctions.Evaluate(Ease.OutQuad, p);
            switch (track.kind)
            {
                case TrackKind.Move:
                    track.transform!.position = Vector3.Lerp(track.from, track.to, k);
                    break;
                case TrackKind.Scale:
                    track.transform!.localScale = Vector3.Lerp(track.from, new Vector3(track.toF), k);
                    break;
                case TrackKind.FadeGraphic:
                    track.graphic!.SetAlpha(MathUtil.Lerp(track.fromF, track.toF, k));
                    break;
                case TrackKind.FadeGroup:
                    track.group!.alpha = MathUtil.Lerp(track.fromF, track.toF, k);
                    break;
                case TrackKind.AnchorY:
                    var rt = (RectTransform)track.transform!;
                    rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, MathUtil.Lerp(track.fromF, track.toF, k));
                    break;
                case TrackKind.CountCoin:
                    owner.CountCoin(track.value);
                    // Only the latest start is kept, so a coin landing mid-bounce restarts it from
                    // the full scale.
                    Bounce();
                    break;
                case TrackKind.FlowerPiece:
                    owner.CountFlowerPiece();
                    owner.LightImpact();
                    break;
                case TrackKind.Recycle:
                    if (track.copy != null)
                    {
                        PoolManagerExtensions.Recycle(track.copy);
                    }

                    break;
            }

            track.done = p >= 1f;
            // Track is a struct, so changes to the local copy are lost unless written back;
            // without this, start values would be captured anew each frame and events would
            // repeat.
            _tracks[i] = track;
        }

        var counter = owner.goldText;
        // The window runs one frame past BounceDuration, so the first step beyond it clamps b to 1
        // and leaves the scale at exactly 1. Halfway, at 0.075, the scale is 1.125.
        if (counter != null && _bounceStart <= time && time - _bounceStart <= BounceDuration + Time.deltaTime)
        {
            var b = MathUtil.Clamp01((time - _bounceStart) / BounceDuration);
            var s = MathUtil.Lerp(BounceScale, 1f, EaseFunctions.Evaluate(Ease.OutQuad, b));
            counter.transform.localScale = new Vector3(s, s, 1f);
        }
    }

    private static void Capture(ref Track track)
    {
        // The counting and recycling kinds have no start value, so they fall through untouched.
        switch (track.kind)
        {
            case TrackKind.Move:
                track.from = track.transform!.position;
                break;
            case TrackKind.Scale:
                track.from = track.transform!.localScale;
                break;
            case TrackKind.FadeGraphic:
                track.fromF = track.graphic!.color.a;
                break;
            case TrackKind.FadeGroup:
                track.fromF = track.group!.alpha;
                break;
            case TrackKind.AnchorY:
                track.fromF = ((RectTransform)track.transform!).anchoredPosition.Y;
                break;
        }
    }

    private void Finish()
    {
        var owner = _owner;
        // The instance is emptied before the owner hears of it, so isRunning is already false
        // inside PaymentFinished and a Begin made from there is not undone.
        _owner = null;
        _tracks.Clear();
        owner?.PaymentFinished(this);
    }

    private enum TrackKind
    {
        Move,
        Scale,
        FadeGraphic,
        FadeGroup,
        AnchorY,
        CountCoin,
        FlowerPiece,
        Recycle,
    }

    /// <summary>
    /// Which fields count depends on kind: Move uses from and to, Scale uses from and toF, the
    /// fades and AnchorY use fromF and toF, CountCoin uses value and Recycle uses copy.
    /// </summary>
    private struct Track
    {
        public TrackKind kind;
        public float start;
        public float duration;
        public bool started;
        public bool done;
        public Transform? transform;
        public Graphic? graphic;
        public FadeGroup? group;
        public SceneObject? copy;
        public Vector3 from;
        public Vector3 to;
        public float fromF;
        public float toF;
        public int value;
    }
}
