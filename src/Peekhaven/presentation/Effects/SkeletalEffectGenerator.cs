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
public class SkeletalEffectGenerator : Component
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
    private Routine? _generateRoutine;
    private WaitForSeconds? _wait;

    public IReadOnlyList<Vector2> gridPoints => _gridPoints;

    public bool isGenerating => _generateRoutine is { isRunning: true };

    public void StartGenerating()
    {
        StopGenerating();
        _generateRoutine = StartRoutine(Generate());
    }

    /// <summary>Stops spawning; effects already playing finish and return to their pools by themselves.</summary>
    public void StopGenerating()
    {
        StopRoutine(_generateRoutine);
        _generateRoutine = null;
    }

    private IEnumerator Generate()
    {
        if (target == null || rect == null || effects.Length == 0)
        {
            yield break;
        }

        BuildGrid(target, rect);
        var index = 0;
        while (true)
        {
            var point = _gridPoints[index];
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

            index = (index + 1) % _gridPoints.Count;
            yield return Wait();
        }
    }

    // One wait per delay value: the rhythm runs for a whole celebration, a new wait per spawn adds up.
    private WaitForSeconds Wait()
    {
        if (_wait == null || _wait.seconds != delay)
        {
            _wait = new WaitForSeconds(delay);
        }

        return _wait;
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
