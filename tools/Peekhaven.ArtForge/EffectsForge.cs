/*
 * Writes the pictures, skeletons and templates found below effects/ in the content folder. Run is
 * the single entry point: it writes the two skeletons first, then the templates that name them,
 * then the generated pictures and the shockwave template. The small JSON helpers build fragments
 * that the larger builders nest, and Skeleton turns a few timed keys into a full animation for
 * Sparkle and Firework. Ring, Edge and Radial each return a bitmap that Run disposes once its PNG
 * is written. There are no fields and no random numbers, so a run depends on nothing but the
 * constants here.
 */
using System.Text.Json.Nodes;
using Peekhaven.ArtForge.Draw;
using SkiaSharp;
using static Peekhaven.ArtForge.Draw.Files;

namespace Peekhaven.ArtForge;

/// <summary>
/// The effect templates play spawns from its pools: sparkle and firework skeletons that play once, the
/// flying coin and flower, the shockwave ring and the vignette edges. Pictures of sparkles, fireworks,
/// coins and flowers come from the skin step's "ui/effects" page.
/// </summary>
public sealed class EffectsForge : IForgeStep
{
    /// <summary>
    /// Serves twice: as the "atlas" of both skeletons, and, joined with "#" and a region name, as a
    /// sprite path such as "ui/effects#coin_0".
    /// </summary>
    private const string Atlas = "ui/effects";

    public string Name => "effects";

    /// <summary>
    /// Has to stay above the skin step's number, or that step would clear the files written here.
    /// </summary>
    public int Order => 40;

    public void Run(ForgeContext context)
    {
        // The skin step runs first and starts this folder afresh; both steps write into it.
        WriteJson(context.PathOf("effects/sparkle.skeleton.json"), Sparkle());
        // The templates below refer to this file as "effects/firework", without ".skeleton.json",
        // so a renamed file needs its path changed there too.
        WriteJson(context.PathOf("effects/firework.skeleton.json"), Firework());
        WriteJson(context.PathOf("effects/sparkle.json"), SkeletalTemplate("Sparkle", "effects/sparkle", 20));
        WriteJson(context.PathOf("effects/firework.json"), SkeletalTemplate("Firework", "effects/firework", 20));
        // The coin and the flower differ in picture and spin alone; both are 72 units square.
        WriteJson(context.PathOf("effects/coin.json"), FlyingPiece("Coin", Atlas + "#coin_0", 72, spin: true));
        WriteJson(context.PathOf("effects/flower.json"), FlyingPiece("Flower", Atlas + "#flower_0", 72, spin: false));

        // The template that follows names this picture as "effects/shockwave", without its
        // extension. Its sorting order of 50 lies above the 20 given to the sparkle and the
        // firework in the same layer.
        using (var ring = Ring(256))
        {
            WritePng(context.PathOf("effects/shockwave.png"), ring);
        }

        WriteJson(context.PathOf("effects/shockwave.json"), Template(new JsonObject
        {
            ["name"] = "Shockwave",
            ["active"] = false,
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "SpriteRenderer", ["fields"] = new JsonObject { ["sprite"] = Asset("effects/shockwave"), ["sortingLayerName"] = "Foreground", ["sortingOrder"] = 50 } },
                new JsonObject { ["type"] = "Shockwave", ["fields"] = new JsonObject { ["spriteRenderer"] = Ref("", "SpriteRenderer") } }),
        }));

        // Alpha depends on the row alone, so all 16 columns are equal and the width can change
        // without altering the fade.
        using (var edge = Edge(16, 128))
        {
            WritePng(context.PathOf("effects/vignette_edge.png"), edge);
        }

        using (var radial = Radial(256))
        {
            WritePng(context.PathOf("effects/vignette_radial.png"), radial);
        }
    }

    /// <summary>
    /// Puts the outer wrapper around a root object, in the same shape MapBuilder uses for a level
    /// file.
    /// </summary>
    private static JsonObject Template(JsonObject root) => new() { ["template"] = 1, ["root"] = root };

    /// <summary>
    /// Builds a new node on each call, as the other helpers do, because a JsonNode can have one
    /// parent and throws when added to a second.
    /// </summary>
    private static JsonObject Asset(string path) => new() { ["$asset"] = path };

    private static JsonObject Ref(string path, string component) => new() { ["$ref"] = path, ["component"] = component };

    /// <summary>
    /// The animation neither loops nor plays on start, so the SkeletalEffect component gets a
    /// reference to the SkeletonAnimation beside it.
    /// </summary>
    private static JsonObject SkeletalTemplate(string name, string skeleton, int order) => Template(new JsonObject
    {
        ["name"] = name,
        ["active"] = false,
        ["components"] = new JsonArray(
            new JsonObject
            {
                ["type"] = "SkeletonAnimation",
                ["fields"] = new JsonObject
                {
                    ["skeletonData"] = Asset(skeleton), ["loop"] = false, ["playOnStart"] = false,
                    ["sortingLayerName"] = "Foreground", ["sortingOrder"] = order,
                },
            },
            new JsonObject { ["type"] = "SkeletalEffect", ["fields"] = new JsonObject { ["animator"] = Ref("", "SkeletonAnimation") } }),
    });

    // A UI piece that flies over the play screen; the spin squeezes the picture child, not the flying root.
    private static JsonObject FlyingPiece(string name, string sprite, int size, bool spin)
    {
        var picture = new JsonArray(new JsonObject { ["type"] = "Image", ["fields"] = new JsonObject { ["sprite"] = Asset(sprite), ["raycastTarget"] = false } });
        if (spin)
        {
            // Goes into the picture child's component list, so the turning leaves the root's
            // transform to whatever moves the piece.
            picture.Add(new JsonObject { ["type"] = "Coin", ["fields"] = new JsonObject { ["rotationSpeed"] = 540 } });
        }

        // The root carries the fixed size. The child's anchors run from 0 to 1 with no extra size,
        // so it fills the root at any size passed in.
        return Template(new JsonObject
        {
            ["name"] = name,
            ["active"] = false,
            ["transform"] = new JsonObject { ["rect"] = true, ["sizeDelta"] = Vec(size, size) },
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "Picture",
                ["transform"] = new JsonObject { ["rect"] = true, ["anchorMin"] = Vec(0, 0), ["anchorMax"] = Vec(1, 1), ["sizeDelta"] = Vec(0, 0) },
                ["components"] = picture,
            }),
        });
    }

    // Four stars swap in turn while the bone grows, turns and shrinks back to nothing.
    private static JsonObject Sparkle() => Skeleton(
        "star", 0.6, "sparkle_",
        rotate: new[] { (0.0, 0.0), (0.6, 90.0) },
        scale: new[] { (0.0, 0.2), (0.2, 1.2), (0.45, 0.9), (0.6, 0.0) });

    /// <summary>
    /// Grows to 1.4 at 0.7 seconds and is back at zero at 0.9, the full duration, so nothing is
    /// left showing at the end.
    /// </summary>
    private static JsonObject Firework() => Skeleton(
        "burst", 0.9, "firework_",
        rotate: new[] { (0.0, 0.0), (0.9, 20.0) },
        scale: new[] { (0.0, 0.1), (0.3, 1.0), (0.7, 1.4), (0.9, 0.0) });

    /// <summary>
    /// Builds a skeleton with a root and one moving bone; the slot name also names that bone. The
    /// atlas page must hold four regions named from the prefix with 0 to 3. The last key time
    /// should equal the duration.
    /// </summary>
    private static JsonObject Skeleton(string slot, double duration, string region, (double t, double v)[] rotate, (double t, double v)[] scale)
    {
        var attachments = new JsonObject();
        var swaps = new JsonArray();
        for (var i = 0; i < 4; i++)
        {
            attachments[region + i] = new JsonObject { ["region"] = region + i };
            // Splits the duration into four equal parts: for 0.6 seconds the swaps fall at 0,
            // 0.15, 0.3 and 0.45, and the last picture stays until the end.
            swaps.Add(new JsonObject { ["time"] = Num(duration * i / 4), ["name"] = region + i });
        }

        var rotateKeys = new JsonArray(rotate.Select(k => (JsonNode?)new JsonObject { ["time"] = Num(k.t), ["value"] = Num(k.v) }).ToArray());
        // The same value goes to x and y, so the picture keeps its proportions. Scale keys carry a
        // curve; the rotate keys above have none.
        var scaleKeys = new JsonArray(scale.Select(k => (JsonNode?)new JsonObject
        {
            ["time"] = Num(k.t), ["x"] = Num(k.v), ["y"] = Num(k.v), ["curve"] = new JsonArray(0.25, 0.1, 0.25, 1.0),
        }).ToArray());

        return new JsonObject
        {
            ["skeleton"] = 1,
            ["atlas"] = Atlas,
            ["width"] = 192,
            ["height"] = 192,
            ["bones"] = new JsonArray(new JsonObject { ["name"] = "root" }, new JsonObject { ["name"] = slot, ["parent"] = "root" }),
            ["slots"] = new JsonArray(new JsonObject { ["name"] = slot, ["bone"] = slot, ["attachment"] = region + 0 }),
            ["attachments"] = new JsonObject { [slot] = attachments },
            ["animations"] = new JsonObject
            {
                ["play"] = new JsonObject
                {
                    ["duration"] = Num(duration),
                    ["bones"] = new JsonObject { [slot] = new JsonObject { ["rotate"] = rotateKeys, ["scale"] = scaleKeys } },
                    ["slots"] = new JsonObject { [slot] = new JsonObject { ["attachment"] = swaps } },
                },
            },
        };
    }

    // An inked ring, thick on the outside and feathered inward, white so the sprite colour tints it.
    private static SKBitmap Ring(int size)
    {
        // The origin is the centre of the square, so the circles are drawn around 0,0. Disposing
        // the surface closes its canvas, not the bitmap handed out by Take.
        using var s = new Surface(size, size, size / 2f, size / 2f);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        // Strokes 3 wide step inward by 2.5, overlapping by half a pixel so no gaps show. Alpha
        // falls from 230 to 32; with more than 13 strokes it would drop below zero and wrap in the
        // byte cast.
        for (var i = 0; i < 12; i++)
        {
            paint.StrokeWidth = 3f;
            paint.Color = SKColors.White.WithAlpha((byte)(230 - i * 18));
            s.Canvas.DrawCircle(0, 0, size * 0.46f - i * 2.5f, paint);
        }

        // A solid line just outside the soft strokes gives the crisp rim: radius 120.3 for a size
        // of 256, well inside the half width of 128.
        paint.StrokeWidth = 2f;
        paint.Color = SKColors.White;
        s.Canvas.DrawCircle(0, 0, size * 0.47f, paint);
        return s.Take();
    }

    // Opaque at the screen edge (bottom row), clear toward the middle; tinted by the image colour.
    private static SKBitmap Edge(int width, int height)
    {
        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        for (var y = 0; y < height; y++)
        {
            // Runs from 1 at y = 0 to 0 at the last row, so the height must be at least 2.
            var d = 1f - (float)y / (height - 1);
            // Squaring makes the fade drop quickly near the edge: d = 0.5 gives an alpha of 64,
            // not 128.
            var a = (byte)Math.Round(255 * d * d);
            for (var x = 0; x < width; x++)
            {
                // Here y counts up from the bottom while bitmap rows count down from the top,
                // hence the flip.
                bmp.SetPixel(x, height - 1 - y, new SKColor(255, 255, 255, a));
            }
        }

        return bmp;
    }

    /// <summary>
    /// Clear in the middle and opaque in the corners, in white like the edge picture.
    /// </summary>
    private static SKBitmap Radial(int size)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        // For 256 pixels this is 127.5, between the two middle pixels, which keeps the picture
        // symmetrical.
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                // Distance r is 1 at the middle of a side and about 1.41 in a corner. Up to 0.55
                // stays clear, 0.775 gives t = 0.5 and alpha 64, and beyond 1 the clamp holds full
                // white.
                var t = Math.Clamp((r - 0.55f) / 0.45f, 0f, 1f);
                bmp.SetPixel(x, y, new SKColor(255, 255, 255, (byte)Math.Round(255 * t * t)));
            }
        }

        return bmp;
    }
}
