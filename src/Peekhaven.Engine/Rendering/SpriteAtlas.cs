/*
 * Turns atlas JSON and its PNG into one texture with named sprites, and hands out sprites by
 * reference string. LoadSprite sends a reference containing '#' through Load, which reads the
 * files and calls Parse, and wraps any other reference as a whole picture. Load and LoadSprite
 * remember their results in two static dictionaries of weak references, each guarded by a lock on
 * the dictionary itself. Parse touches neither, so an atlas built straight from text is not
 * shared.
 */
using System.Numerics;
using System.Text.Json;

namespace Peekhaven.Engine.Rendering;

/// <summary>One packed texture and its named regions, read from X.atlas.json beside X.png.</summary>
public sealed class SpriteAtlas
{
    // Weak, so atlases and pictures nobody uses any more (after a scene unload) can be collected and
    // their textures freed; the resource cache keeps what is in use.
    private static readonly Dictionary<string, WeakReference<SpriteAtlas>> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the whole reference, case-sensitively. An entry whose sprite was collected stays
    /// until the same key is loaded again or ClearCache runs.
    /// </summary>
    private static readonly Dictionary<string, WeakReference<Sprite>> PlainSprites = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    private SpriteAtlas(string path, Texture texture)
    {
        this.path = path;
        this.texture = texture;
    }

    public string path { get; }

    public Texture texture { get; }

    public IReadOnlyDictionary<string, Sprite> sprites => _sprites;

    /// <summary>
    /// An unknown name gives null here; LoadSprite turns that null into a KeyNotFoundException.
    /// </summary>
    public Sprite? GetSprite(string regionName) => _sprites.GetValueOrDefault(regionName);

    /// <summary>Loads (once) the atlas at a resource path such as "atlases/characters_0".</summary>
    public static SpriteAtlas Load(string resourcePath)
    {
        lock (Cache)
        {
            // An entry whose target has been collected counts as a miss and is overwritten after
            // loading.
            if (Cache.TryGetValue(resourcePath, out var weak) && weak.TryGetTarget(out var cached))
            {
                return cached;
            }
        }

        var file = ContentRoot.Resolve(resourcePath, ".atlas.json");
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"No atlas for resource \"{resourcePath}\"", file);
        }

        // Runs outside the lock, so lookups on other threads do not wait for the disk. The image
        // name is resolved against the directory of the JSON file, not the content root.
        var atlas = Parse(File.ReadAllText(file), resourcePath, imageFile => PixelImage.LoadPng(Path.Combine(Path.GetDirectoryName(file)!, imageFile)));
        lock (Cache)
        {
            Cache[resourcePath] = new WeakReference<SpriteAtlas>(atlas);
        }

        return atlas;
    }

    /// <summary>Builds an atlas from its JSON text; <paramref name="loadImage"/> reads the named image.</summary>
    public static SpriteAtlas Parse(string json, string resourcePath, Func<string, PixelImage> loadImage)
    {
        AtlasFile data;
        try
        {
            // The JSON literal null deserializes to null and raises InvalidDataException here,
            // which the JsonException handler below does not catch.
            data = JsonSerializer.Deserialize<AtlasFile>(json, JsonOptions) ?? throw new InvalidDataException("empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Atlas \"{resourcePath}\" is not valid: {e.Message}", e);
        }

        if (string.IsNullOrEmpty(data.image))
        {
            throw new InvalidDataException($"Atlas \"{resourcePath}\" names no image");
        }

        var image = loadImage(data.image);
        // A size left out of the JSON is 0 and skips its check. A mismatch only warns, and the
        // texture takes the image's real size.
        if ((data.width > 0 && data.width != image.width) || (data.height > 0 && data.height != image.height))
        {
            Log.Warning($"Atlas \"{resourcePath}\" says {data.width}x{data.height} but its image is {image.width}x{image.height}");
        }

        var texture = Texture.FromImage(image);
        texture.name = resourcePath;
        var atlas = new SpriteAtlas(resourcePath, texture);
        foreach (var r in data.regions ?? new List<AtlasRegion>())
        {
            if (string.IsNullOrEmpty(r.name))
            {
                throw new InvalidDataException($"Atlas \"{resourcePath}\" has a region without a name");
            }

            // Tested explicitly because the indexer assignment below would silently replace the
            // earlier region.
            if (atlas._sprites.ContainsKey(r.name))
            {
                throw new InvalidDataException($"Atlas \"{resourcePath}\" has two regions named \"{r.name}\"");
            }

            // A border that is missing or does not have exactly four numbers becomes zero.
            var border = r.border is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
            // Each axis falls back on its own: a 30x40 region with origW 64 and no origH gets (64,
            // 40).
            var orig = new Vector2(r.origW > 0 ? r.origW : r.w, r.origH > 0 ? r.origH : r.h);
            try
            {
                // Pivot and ppu are nullable so that an explicit 0 is passed on, while a missing
                // value becomes 0.5 for either pivot axis and 100 for ppu.
                atlas._sprites[r.name] = new Sprite(texture, r.name, r.x, r.y, r.w, r.h, r.rotated,
                    new Vector2(r.offsetX, r.offsetY), orig, new Vector2(r.pivotX ?? 0.5f, r.pivotY ?? 0.5f), r.ppu ?? 100f, border)
                {
                    atlas = atlas,
                };
            }
            catch (ArgumentException e)
            {
                // Values the Sprite constructor rejects are reported as bad content, with the
                // atlas path added.
                throw new InvalidDataException($"Atlas \"{resourcePath}\": {e.Message}", e);
            }
        }

        return atlas;
    }

    /// <summary>
    /// Resolves a sprite reference: "atlas/path#region" for an atlas region, "pic/path" for a whole picture.
    /// </summary>
    public static Sprite LoadSprite(string reference)
    {
        // Splits at the first '#', so "atlases/ui#icon#2" means region "icon#2" of "atlases/ui".
        var hash = reference.IndexOf('#', StringComparison.Ordinal);
        if (hash >= 0)
        {
            var atlas = Load(reference[..hash]);
            var regionName = reference[(hash + 1)..];
            return atlas.GetSprite(regionName)
                ?? throw new KeyNotFoundException($"Atlas \"{atlas.path}\" has no region \"{regionName}\"");
        }

        lock (PlainSprites)
        {
            if (PlainSprites.TryGetValue(reference, out var weak) && weak.TryGetTarget(out var cached))
            {
                return cached;
            }
        }

        // A missing picture throws before anything is stored, so a later call looks on disk again.
        var sprite = Sprite.FromTexture(Texture.Load(reference), name: reference);
        lock (PlainSprites)
        {
            PlainSprites[reference] = new WeakReference<Sprite>(sprite);
        }

        return sprite;
    }

    /// <summary>Forgets loaded atlases (tests, content reloads).</summary>
    public static void ClearCache()
    {
        // Sprites and atlases still held by callers are left alone, but the next load builds new
        // objects, so old and new results for one path are different instances.
        lock (Cache)
        {
            Cache.Clear();
        }

        lock (PlainSprites)
        {
            PlainSprites.Clear();
        }
    }

    /// <summary>
    /// IncludeFields is required because the data classes below use public fields, which
    /// System.Text.Json skips by default; without it Parse would find no image name.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = false, IncludeFields = true };

#pragma warning disable CS0649 // filled by the JSON reader
    private sealed class AtlasFile
    {
        public string? image;
        public int width;
        public int height;
        public List<AtlasRegion>? regions;
    }

    private sealed class AtlasRegion
    {
        public string? name;
        public int x;
        public int y;
        public int w;
        public int h;
        public bool rotated;
        public float offsetX;
        public float offsetY;
        public float origW;
        public float origH;
        public float? pivotX;
        public float? pivotY;
        public float? ppu;
        public float[]? border;
    }
#pragma warning restore CS0649
}
