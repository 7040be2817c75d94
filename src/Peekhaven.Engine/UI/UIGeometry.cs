using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.UI;

/// <summary>Mesh builders behind the image kinds: plain, nine-slice, radial fill, and aspect fitting.</summary>
public static class UIGeometry
{
    /// <summary>The part of <paramref name="min"/>..<paramref name="max"/> a sprite of that aspect fills, centred.</summary>
    public static (Vector2 Min, Vector2 Max) PreserveAspect(Vector2 min, Vector2 max, Vector2 spriteSize)
    {
        var size = max - min;
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || size.X <= 0f || size.Y <= 0f)
        {
            return (min, max);
        }

        var spriteRatio = spriteSize.X / spriteSize.Y;
        var rectRatio = size.X / size.Y;
        var center = (min + max) * 0.5f;
        var fitted = spriteRatio > rectRatio ? new Vector2(size.X, size.X / spriteRatio) : new Vector2(size.Y * spriteRatio, size.Y);
        return (center - (fitted * 0.5f), center + (fitted * 0.5f));
    }

    /// <summary>A sprite stretched over the rect; trimmed margins stay empty, as in the original picture.</summary>
    public static void Simple(UIMesh mesh, Vector2 min, Vector2 max, Sprite? sprite, Color32 color)
    {
        if (sprite == null)
        {
            mesh.AddQuad(min, max, Vector2.Zero, Vector2.One, color);
            return;
        }

        var size = max - min;
        var a = min + (sprite.trimOffset / sprite.size * size);
        var b = min + ((sprite.trimOffset + sprite.trimmedSize) / sprite.size * size);
        AddPictureQuad(mesh, sprite, a, b, sprite.trimOffset, sprite.trimOffset + sprite.trimmedSize, color);
    }

    /// <summary>
    /// Nine-slice: the corners keep their size, edges stretch one way, the centre both. The border is in sprite
    /// pixels (one pixel per unit at 100 pixels per unit); a rect too small for it shrinks the border evenly.
    /// </summary>
    public static void Sliced(UIMesh mesh, Vector2 min, Vector2 max, Sprite sprite, Color32 color, bool fillCenter = true, float pixelsPerUnitMultiplier = 1f)
    {
        var b = sprite.border; // left, bottom, right, top
        if (b == Vector4.Zero)
        {
            Simple(mesh, min, max, sprite, color);
            return;
        }

        var unit = sprite.pixelsPerUnit / 100f * MathF.Max(pixelsPerUnitMultiplier, 0.0001f);
        var border = b / unit;
        var size = max - min;
        for (var axis = 0; axis < 2; axis++)
        {
            var sum = border[axis] + border[axis + 2];
            if (sum > size[axis] && sum > 0f)
            {
                var k = size[axis] / sum;
                border[axis] *= k;
                border[axis + 2] *= k;
            }
        }

        Span<float> xs = stackalloc float[] { min.X, min.X + border.X, max.X - border.Z, max.X };
        Span<float> ys = stackalloc float[] { min.Y, min.Y + border.Y, max.Y - border.W, max.Y };
        var s = sprite.size;
        Span<float> px = stackalloc float[] { 0f, b.X, s.X - b.Z, s.X };
        Span<float> py = stackalloc float[] { 0f, b.Y, s.Y - b.W, s.Y };
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter)
                {
                    continue;
                }

                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f)
                {
                    continue;
                }

                AddPictureQuad(mesh, sprite, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(px[i], py[j]), new Vector2(px[i + 1], py[j + 1]), color);
            }
        }
    }

    /// <summary>A 360° radial fill as a fan; texture coordinates follow the position over the whole picture.</summary>
    public static void Radial(UIMesh mesh, Vector2 min, Vector2 max, Sprite? sprite, Color32 color, float amount, FillOrigin origin, bool clockwise)
    {
        Span<Vector2> fan = stackalloc Vector2[RadialFill.MaxPoints];
        var n = RadialFill.Build(min, max, amount, origin, clockwise, fan);
        if (n < 3)
        {
            return;
        }

        var size = max - min;
        var first = mesh.vertexCount;
        for (var k = 0; k < n; k++)
        {
            var t = (fan[k] - min) / size;
            var uv = sprite == null ? t : sprite.UVFromPicturePixel(t * sprite.size);
            mesh.AddVertex(fan[k], uv, color);
        }

        for (var k = 1; k + 1 < n; k++)
        {
            mesh.AddTriangle(first, first + k, first + k + 1);
        }
    }

    private static void AddPictureQuad(UIMesh mesh, Sprite sprite, Vector2 min, Vector2 max, Vector2 picMin, Vector2 picMax, Color32 color)
    {
        mesh.AddQuad(min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y),
            sprite.UVFromPicturePixel(picMin),
            sprite.UVFromPicturePixel(new Vector2(picMin.X, picMax.Y)),
            sprite.UVFromPicturePixel(picMax),
            sprite.UVFromPicturePixel(new Vector2(picMax.X, picMin.Y)),
            color);
    }
}
