using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Helpers;
using Peekhaven.Pooling;

namespace Peekhaven.Presentation.Effects;

/// <summary>
/// Scatters pooled skeletal effects over a rectangle at a steady rhythm: every point of a grid once per
/// cycle, in one shuffled order, each nudged by a random offset.
/// </summary>
public class SkeletalEffectGenerator : Component, IYieldInstruction
{
    /// <summary>Effects are spawned under this transform, in its local space.</summary>
    public Transform? target;

    /// <summary>The area covered.</summary>
    public RectTransform? rect;

    public int rows = 1;
    public int cols = 1;

    /// <summary>Largest random offset of a spawn from its grid point, per axis.</summary>
    public float distance;

    /// <summary>Seconds between spawns.</summary>
    public float delay = 0.3f;

    public SkeletalEffect[] effects = Array.Empty<SkeletalEffect>();

    private readonly List<Vector2> _gridPoints = new();
    private readonly Vector3[] _worldCorners = new Vector3[4];

    // One routine for the generator's life: it waits on the generator itself (idle while stopped, otherwise
    // until the next spawn is due), so a celebration starts and stops spawning without a new routine.
    private Routine? _routine;
    private bool _generating;
    private int _index;
    private int _resumeFrame;
    private double _resumeAt;

    public IReadOnlyList<Vector2> gridPoints => _gridPoints;

    public bool isGenerating => _generating && _routine is { isRunning: true };

    bool IYieldInstruction.KeepWaiting => !_generating || Time.frameCount < _resumeFrame || Time.timeAsDouble < _resumeAt;

    public void StartGenerating()
    {
        StopGenerating();
        if (_routine is not { isRunning: true })
        {
            // Also after the object was switched off, which ends its routines.
            _routine = StartRoutine(Generate());
            if (!_routine.isRunning)
            {
                return;
            }
        }

        if (target == null || rect == null || effects.Length == 0)
        {
            return;
        }

        BuildGrid(target, rect);
        _index = 0;
        _generating = true;
        try
        {
            SpawnNext();
        }
        catch (Exception e)
        {
            // As a routine step would: told, and the rhythm stops.
            Log.Exception(e);
            _generating = false;
        }
    }

    /// <summary>Stops spawning; effects already playing finish and return to their pools by themselves.</summary>
    public void StopGenerating() => _generating = false;

    private IEnumerator Generate()
    {
        while (true)
        {
            yield return this;
            if (_generating)
            {
                SpawnNext();
            }
        }
    }

    // Spawns at the next grid point and sets when the one after is due (the next frame at the earliest).
    private void SpawnNext()
    {
        var point = _gridPoints[_index];
        point.X += Rng.Range(-distance, distance);
        point.Y += Rng.Range(-distance, distance);
        var template = effects.RandomElement();
        var effect = PoolManagerExtensions.Spawn(template, target);
        if (effect != null)
        {
            var z = effect.transform.localPosition.Z;
            effect.transform.localPosition = new Vector3(point.X, point.Y, z);
            effect.Play();
        }

        _index = (_index + 1) % _gridPoints.Count;
        _resumeFrame = Time.frameCount + 1;
        _resumeAt = Time.timeAsDouble + delay;
    }

    private void BuildGrid(Transform space, RectTransform area)
    {
        area.GetWorldCorners(_worldCorners);
        var a = space.InverseTransformPoint(_worldCorners[1]);
        var b = space.InverseTransformPoint(_worldCorners[3]);

        // A grid needs at least one step each way; zero would put every point at NaN.
        var r = Math.Max(1, rows);
        var c = Math.Max(1, cols);
        _gridPoints.Clear();
        for (var row = 0; row <= r; row++)
        {
            for (var col = 0; col <= c; col++)
            {
                _gridPoints.Add(new Vector2(a.X + (b.X - a.X) / c * col, a.Y + (b.Y - a.Y) / r * row));
            }
        }

        _gridPoints.Shuffle();
    }
}
