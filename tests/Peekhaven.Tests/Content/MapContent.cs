using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;

namespace Peekhaven.Tests.Content;

/// <summary>The catalogue and every map loaded once through the engine's own loaders, with what the loads logged.</summary>
public sealed class MapContent : IDisposable
{
    public MapContent()
    {
        EngineLoop.Reset();
        Host = new HeadlessHost();
        ComponentRegistry.RegisterAssembly(typeof(Level).Assembly);
        using var log = Log.Capture();
        Catalogue = Resources.Load<LevelsData>("levels/levels") ?? throw new InvalidOperationException("no catalogue");
        foreach (var entry in Catalogue.levels.Where(l => !l.comingSoon))
        {
            var template = Resources.Load<Template>(entry.path.path) ?? throw new InvalidOperationException($"{entry.path.path} did not load");
            Maps.Add((entry, template));
        }

        LoadErrors = log.Errors.Concat(log.Warnings).ToList();
    }

    public HeadlessHost Host { get; }
    public LevelsData Catalogue { get; }
    public List<(LevelData Entry, Template Map)> Maps { get; } = new();
    public List<string> LoadErrors { get; }

    public static IEnumerable<T> All<T>(SceneObject root) where T : Component => root.GetComponentsInChildren<T>(includeInactive: true);

    /// <summary>World box of what a sprite renderer shows (its trimmed picture), y up.</summary>
    public static Bounds2D WorldBox(SpriteRenderer r)
    {
        var s = r.sprite!;
        var scale = r.transform.lossyScale;
        var pos = r.transform.position;
        // trimmed picture relative to the pivot, in units
        var min = (s.trimOffset - s.pivotPixels) / s.pixelsPerUnit;
        var max = (s.trimOffset + s.trimmedSize - s.pivotPixels) / s.pixelsPerUnit;
        if (r.flipX)
        {
            (min.X, max.X) = (-max.X, -min.X);
        }

        var a = new Vector2(pos.X, pos.Y) + min * new Vector2(scale.X, scale.Y);
        var b = new Vector2(pos.X, pos.Y) + max * new Vector2(scale.X, scale.Y);
        return new Bounds2D(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public static Bounds2D MapBox(Level level)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var chunk in level.backgroundChunks)
        {
            min = Vector2.Min(min, chunk.bounds.min);
            max = Vector2.Max(max, chunk.bounds.max);
        }

        return new Bounds2D(min, max);
    }

    private readonly Dictionary<Texture, PixelImage> _pixels = new();

    /// <summary>The pixel of a sprite's untrimmed picture at (x, y) from its bottom-left; transparent outside the trimmed part.</summary>
    public Color32 PictureAt(Sprite s, int x, int y)
    {
        var img = Pixels(s.texture);
        var tx = x - (int)s.trimOffset.X;
        var ty = y - (int)s.trimOffset.Y;
        if (tx < 0 || ty < 0 || tx >= s.trimmedSize.X || ty >= s.trimmedSize.Y)
        {
            return default;
        }

        // atlases are stored y down; trimmed pictures here are never packed rotated
        return img.GetPixel(s.packedX + tx, s.packedY + (int)s.trimmedSize.Y - 1 - ty);
    }

    private PixelImage Pixels(Texture t)
    {
        if (!_pixels.TryGetValue(t, out var img))
        {
            img = t.pixels ?? PixelImage.LoadPng(ContentRoot.Resolve(t.name, t.name.EndsWith(".png", StringComparison.Ordinal) ? "" : ".png"));
            _pixels[t] = img;
        }

        return img;
    }

    public void Dispose()
    {
        Host.Dispose();
        EngineLoop.Reset();
    }
}
