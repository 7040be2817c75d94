using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;

namespace Peekhaven.PowerUps;

/// <summary>Covers the three quarters of the map that do not hold the target.</summary>
public sealed class PowerUpQuadrant : Component, PowerUp
{
    public enum Quadrant
    {
        TopLeft = 0,
        TopRight = 1,
        BottomLeft = 2,
        BottomRight = 3,
    }

    /// <summary>Map units between cover cells.</summary>
    public static readonly Vector2 Step = new(3f, 3f);

    /// <summary>One cover tile, laid on a 3-unit grid.</summary>
    public SceneObject? cover;

    /// <summary>Played when the covers are asked for (they are laid in the same moment).</summary>
    public AudioSource? useSound;

    public List<QuadrantCover> covers = new();

    /// <summary>The level being played (its size and pixel scale).</summary>
    public IPowerUpPlay? play;

    private readonly List<SceneObject> _coverObjects = new();
    private bool _powerUpEnabled = true;
    private bool _showing;
    private Vector2 _targetBounds;
    private Vector2 _targetPos;

    public IReadOnlyList<SceneObject> coverObjects => _coverObjects;

    public bool showing => _showing;

    public PowerUpType Type() => PowerUpType.Quadrant;

    public bool PowerUpEnabled() => _powerUpEnabled;

    public void UsePowerUp()
    {
        _powerUpEnabled = true;
        useSound?.Play();
        _targetBounds = play != null ? play.levelSize / play.pixelsPerUnit : Vector2.Zero;
    }

    public void StopPowerUp()
    {
        _powerUpEnabled = false;
        RemoveCovers();
    }

    public void UpdatePowerUp(Vector2 targetPosition, Vector2 targetLoupPosition)
    {
        if (Vector2.DistanceSquared(targetPosition, _targetPos) >= 1e-10f)
        {
            RemoveCovers();
        }

        _targetPos = targetPosition;
        if (!_showing && _powerUpEnabled)
        {
            AddCovers();
        }
    }

    /// <summary>The quarter of a map point (map units, the map centred on the origin).</summary>
    public static Quadrant QuadrantOf(Vector2 p) => (Quadrant)((p.Y < 0f ? 2 : 0) | (p.X >= 0f ? 1 : 0));

    public static string QuadrantName(Quadrant q) => q switch
    {
        Quadrant.TopLeft => "Top Left",
        Quadrant.TopRight => "Trom Right",
        Quadrant.BottomLeft => "Bottom Left",
        Quadrant.BottomRight => "Bottom Right",
        _ => "Invalid",
    };

    private void AddCovers()
    {
        _showing = true;
        var pixelsPerUnit = play?.pixelsPerUnit ?? 100f;
        var p = -_targetPos / pixelsPerUnit;
        var quarter = QuadrantOf(p);
        Log.Info("Target " + _targetPos + " Quadrant " + QuadrantName(quarter));
        Populate(Vector2.Zero, _targetBounds, Step, cover, quarter);
    }

    // Cells start at the map's lower-left corner; the skipped quarter is left open.
    private void Populate(Vector2 start, Vector2 end, Vector2 step, SceneObject? tile, Quadrant skip)
    {
        for (var x = start.X; x < end.X; x += step.X)
        {
            for (var y = start.Y; y < end.Y; y += step.Y)
            {
                var v = new Vector2(x - (_targetBounds.X / 2f), y - (_targetBounds.Y / 2f));
                if (QuadrantOf(v) == skip || tile == null)
                {
                    continue;
                }

                // A tile's picture starts at its lower-left corner. Tiles meet the centre lines exactly: the one
                // reaching over is cut short, the first one past is stretched back, so the target's quarter stays open.
                var x0 = v.X >= 0f && v.X < step.X ? 0f : v.X;
                var y0 = v.Y >= 0f && v.Y < step.Y ? 0f : v.Y;
                var x1 = v.X < 0f ? MathF.Min(v.X + step.X, 0f) : v.X + step.X;
                var y1 = v.Y < 0f ? MathF.Min(v.Y + step.Y, 0f) : v.Y + step.Y;
                var copy = SceneObject.Instantiate(tile, transform);
                copy.transform.localPosition = new Vector3(x0, y0, 0f);
                copy.transform.localRotation = tile.transform.localRotation;
                copy.transform.localScale = new Vector3((x1 - x0) / step.X, (y1 - y0) / step.Y, 1f);
                copy.SetActive(true);
                _coverObjects.Add(copy);
            }
        }
    }

    private void RemoveCovers()
    {
        foreach (var c in _coverObjects)
        {
            if (c != null && !c.IsDestroyed)
            {
                SceneObject.Destroy(c);
            }
        }

        _coverObjects.Clear();
        _showing = false;
    }
}
