using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Play;

/// <summary>The component on the root of a map template.</summary>
public sealed class Level : Component
{
    public string identifier = string.Empty;
    public bool tutorial;
    public bool daily;
    public bool zen;
    public bool showDoorReminder;
    public int dailySeed;

    /// <summary>The targets in their fixed order (bar cells, saved flags, next-target search).</summary>
    public List<Target> targets = new();

    public int nextLevelUnlock;
    public Sprite? background;
    public Sprite[] backgroundChunks = Array.Empty<Sprite>();
    public Transform? backgroundStaticCharacterContainer;
    public Transform? backgroundBackgroundContainer;
    public Transform? staticCharacterContainer;
    public Transform? targetContainer;
    public Transform? backgroundForegroundContainer;
    public Transform? targetBlockerContainer;
    public Sprite? targetBlocker;
    public Transform? aboveBlocker;
    public Color backgroundColor = Color.white;
    public Material? backgroundMaterial;

    // typed loosely until the daily and zen builders and the notebook exist
    public Component? levelBuilder;
    public Component? zenLevelBuilder;
    public Dictionary<TargetCategory, TargetCategoryData> categories = new();
    public Template? categoryMenuTemplate;
    public Component? categoryNotebook;

    /// <summary>Map size in map units: the background picture, or the box around every chunk.</summary>
    public Vector2 GetBackgroundSize()
    {
        if (backgroundChunks.Length == 0)
        {
            return background?.bounds.size ?? Vector2.Zero;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        foreach (var chunk in backgroundChunks)
        {
            if (chunk == null)
            {
                continue;
            }

            var b = chunk.bounds;
            min = Vector2.Min(min, b.min);
            max = Vector2.Max(max, b.max);
            any = true;
        }

        return any ? max - min : Vector2.Zero;
    }

    /// <summary>Smallest box centred on the map origin that holds the origin and every target pivot.</summary>
    public Vector2 GetTargetSize()
    {
        var min = Vector2.Zero;
        var max = Vector2.Zero;
        foreach (var t in targets)
        {
            if (t?.pivot == null)
            {
                continue;
            }

            var p = t.pivot.position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return new Vector2(2f * MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), 2f * MathF.Max(MathF.Abs(min.Y), MathF.Abs(max.Y)));
    }
}
