using System.Numerics;

namespace Peekhaven.Engine.Rendering;

/// <summary>
/// A picture inside a texture: the packed (possibly trimmed and turned) region, the original size,
/// pivot, pixels per unit and slice border. Geometry is in the picture's own pixels with the origin at
/// the bottom-left of the original (untrimmed) picture, y up.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string name, int x, int y, int width, int height, bool rotated = false,
        Vector2 trimOffset = default, Vector2? originalSize = null, Vector2? pivot = null, float pixelsPerUnit = 100f,
        Vector4 border = default)
    {
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite \"{name}\" has no size ({width}x{height})");
        }

        if (pixelsPerUnit <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Sprite \"{name}\" needs positive pixels per unit");
        }

        var packedW = rotated ? height : width;
        var packedH = rotated ? width : height;
        if (x < 0 || y < 0 || x + packedW > texture.width || y + packedH > texture.height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Sprite \"{name}\" region {x},{y} {packedW}x{packedH} lies outside its {texture.width}x{texture.height} texture");
        }

        this.name = name;
        packedX = x;
        packedY = y;
        trimmedSize = new Vector2(width, height);
        packingRotated = rotated;
        this.trimOffset = trimOffset;
        size = originalSize ?? new Vector2(width, height);
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public string name { get; }

    public Texture texture { get; }

    /// <summary>The atlas this sprite came from; held so the atlas lives as long as its sprites do.</summary>
    public SpriteAtlas? atlas { get; internal set; }

    /// <summary>Left of the packed rectangle in the texture, pixels.</summary>
    public int packedX { get; }

    /// <summary>Top of the packed rectangle in the texture, pixels from the top (as in the PNG).</summary>
    public int packedY { get; }

    /// <summary>True when the picture is stored turned 90° clockwise.</summary>
    public bool packingRotated { get; }

    /// <summary>Size of the trimmed picture, unrotated, pixels.</summary>
    public Vector2 trimmedSize { get; }

    /// <summary>Pixels trimmed from the left and from the bottom of the original.</summary>
    public Vector2 trimOffset { get; }

    /// <summary>Original (untrimmed) size in pixels.</summary>
    public Vector2 size { get; }

    /// <summary>Pivot as a fraction of the original size, from the bottom-left.</summary>
    public Vector2 pivot { get; }

    public Vector2 pivotPixels => pivot * size;

    public float pixelsPerUnit { get; }

    /// <summary>Slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>The packed rectangle in texture pixels, origin at the texture's bottom-left.</summary>
    public Rect rect
    {
        get
        {
            var w = packingRotated ? trimmedSize.Y : trimmedSize.X;
            var h = packingRotated ? trimmedSize.X : trimmedSize.Y;
            return new Rect(packedX, texture.height - packedY - h, w, h);
        }
    }

    /// <summary>Original rectangle in local units around the pivot.</summary>
    public Bounds2D bounds => new(-pivotPixels / pixelsPerUnit, (size - pivotPixels) / pixelsPerUnit);

    /// <summary>A whole texture as one sprite.</summary>
    public static Sprite FromTexture(Texture texture, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
        => new(texture, name ?? texture.name, 0, 0, texture.width, texture.height, pivot: pivot, pixelsPerUnit: pixelsPerUnit);

    /// <summary>
    /// Texture coordinate of a point of the picture (original pixels from its bottom-left); points in
    /// the trimmed-away margin clamp to the nearest stored pixel edge.
    /// </summary>
    public Vector2 UVFromPicturePixel(Vector2 p)
    {
        var tx = Math.Clamp(p.X - trimOffset.X, 0f, trimmedSize.X);
        var ty = Math.Clamp(p.Y - trimOffset.Y, 0f, trimmedSize.Y);
        float ix, iy;
        if (packingRotated)
        {
            ix = packedX + ty;
            iy = packedY + tx;
        }
        else
        {
            ix = packedX + tx;
            iy = packedY + trimmedSize.Y - ty;
        }

        return new Vector2(ix / texture.width, 1f - (iy / texture.height));
    }

    /// <summary>
    /// The stored quad: local positions in units (relative to the pivot) and texture coordinates,
    /// corners in the order bottom-left, top-left, top-right, bottom-right of the picture. With
    /// <paramref name="insetHalfTexel"/> the coordinates stop half a texel short of the region's edges,
    /// so filtering never blends in the atlas padding (tiled backgrounds would show seams).
    /// </summary>
    public void GetQuad(Span<Vector2> positions, Span<Vector2> uvs, bool insetHalfTexel = false)
    {
        var min = trimOffset;
        var max = trimOffset + trimmedSize;
        var scale = 1f / pixelsPerUnit;
        var pv = pivotPixels;
        positions[0] = (new Vector2(min.X, min.Y) - pv) * scale;
        positions[1] = (new Vector2(min.X, max.Y) - pv) * scale;
        positions[2] = (new Vector2(max.X, max.Y) - pv) * scale;
        positions[3] = (new Vector2(max.X, min.Y) - pv) * scale;
        uvs[0] = UVFromPicturePixel(new Vector2(min.X, min.Y));
        uvs[1] = UVFromPicturePixel(new Vector2(min.X, max.Y));
        uvs[2] = UVFromPicturePixel(new Vector2(max.X, max.Y));
        uvs[3] = UVFromPicturePixel(new Vector2(max.X, min.Y));
        if (insetHalfTexel && trimmedSize.X > 1 && trimmedSize.Y > 1)
        {
            var centre = (uvs[0] + uvs[2]) * 0.5f;
            var half = new Vector2(0.5f / texture.width, 0.5f / texture.height);
            for (var k = 0; k < 4; k++)
            {
                var uv = uvs[k];
                uvs[k] = new Vector2(uv.X + (MathF.Sign(centre.X - uv.X) * half.X), uv.Y + (MathF.Sign(centre.Y - uv.Y) * half.Y));
            }
        }
    }

    public override string ToString() => $"Sprite \"{name}\" {size.X}x{size.Y}";
}
