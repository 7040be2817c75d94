/*
 * Packs pictures into one page and writes it as a PNG with a JSON index beside it. Pack trims and
 * sorts the pictures, then offers the list to TryShelf at growing page sizes until one holds them;
 * Write draws that page and records where each picture went. The order and places lists run in
 * parallel, so entry i in one belongs to entry i in the other. Regions keep the trim offsets and
 * full size, so a reader can put a picture back in its untrimmed frame.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Peekhaven.ArtForge.Draw;

/// <summary>A packed region as written to X.atlas.json.</summary>
public sealed record Region(string Name, int X, int Y, int W, int H, int OffsetX, int OffsetY, int OrigW, int OrigH, float PivotX, float PivotY, float Ppu, int[]? Border);

/// <summary>Trims transparent margins and shelf-packs pictures into one page; deterministic for a given input order.</summary>
public static class Atlas
{
    private const int Padding = 2;

    public sealed record Page(string ResourcePath, int Width, int Height, List<Region> Regions)
    {
        public long Bytes => (long)Width * Height * 4;
    }

    /// <summary>Packs into one page of at most maxSize square; throws when the pictures do not fit.</summary>
    public static Page Pack(string contentDir, string resourcePath, IReadOnlyList<Pic> pics, int maxSize = 2048, bool trim = true)
    {
        var items = new List<(Pic Pic, SKRectI Trim)>();
        foreach (var p in pics)
        {
            items.Add((p, trim ? TrimRect(p.Bitmap) : new SKRectI(0, 0, p.Bitmap.Width, p.Bitmap.Height)));
        }

        // tallest first, ties by name: stable order gives stable bytes
        var order = items.OrderByDescending(i => i.Trim.Height).ThenBy(i => i.Pic.Name, StringComparer.Ordinal).ToList();
        // A lower bound on the room needed, used to skip hopeless sizes; passing it guarantees
        // nothing, since shelves waste space beside shorter pictures.
        long area = order.Sum(i => (long)(i.Trim.Width + Padding) * (i.Trim.Height + Padding));
        // Each step doubles the area, so the first fit is the smallest listed page that works.
        // With the default maxSize, an empty picture list gives a blank 256 by 256 page.
        foreach (var size in new[] { (256, 256), (512, 256), (512, 512), (1024, 512), (1024, 1024), (2048, 1024), (2048, 2048) })
        {
            if (size.Item1 > maxSize || size.Item2 > maxSize || (long)size.Item1 * size.Item2 < area)
            {
                continue;
            }

            var places = TryShelf(order, size.Item1, size.Item2);
            if (places == null)
            {
                continue;
            }

            return Write(contentDir, resourcePath, order, places, size.Item1, size.Item2);
        }

        throw new InvalidOperationException($"atlas {resourcePath}: {pics.Count} pictures do not fit in {maxSize}px");
    }

    private static List<SKPointI>? TryShelf(List<(Pic Pic, SKRectI Trim)> order, int w, int h)
    {
        var places = new List<SKPointI>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (var (_, r) in order)
        {
            // The wrap below does not check width again, so an overwide picture would otherwise
            // run past the page edge.
            if (r.Width + 2 * Padding > w)
            {
                return null;
            }

            // On a 256 page two pictures 125 wide share a shelf, since 129 + 125 + 2 is exactly
            // 256; at 126 wide the second wraps.
            if (x + r.Width + Padding > w)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }

            if (y + r.Height + Padding > h)
            {
                return null;
            }

            places.Add(new SKPointI(x, y));
            x += r.Width + Padding;
            shelf = Math.Max(shelf, r.Height);
        }

        return places;
    }

    private static Page Write(string contentDir, string resourcePath, List<(Pic Pic, SKRectI Trim)> order, List<SKPointI> places, int w, int h)
    {
        using var page = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        page.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(page))
        {
            for (var i = 0; i < order.Count; i++)
            {
                var (pic, r) = order[i];
                canvas.DrawBitmap(pic.Bitmap, r, new SKRect(places[i].X, places[i].Y, places[i].X + r.Width, places[i].Y + r.Height));
            }
        }

        var regions = new List<Region>();
        for (var i = 0; i < order.Count; i++)
        {
            var (pic, r) = order[i];
            // Page positions count down from the top, but OffsetY counts up from the picture's
            // bottom: a trim ending at row 70 of 100 gives 30.
            regions.Add(new Region(pic.Name, places[i].X, places[i].Y, r.Width, r.Height, r.Left, pic.Bitmap.Height - r.Bottom,
                pic.Bitmap.Width, pic.Bitmap.Height, pic.PivotX, pic.PivotY, pic.Ppu, pic.Border));
        }

        // After this sort a region's index no longer matches order or places.
        regions.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        var name = resourcePath.Split('/')[^1];
        var file = Path.Combine(contentDir, resourcePath.Replace('/', Path.DirectorySeparatorChar));
        Files.WritePng(file + ".png", page);
        var json = new JsonObject
        {
            ["image"] = name + ".png",
            ["width"] = w,
            ["height"] = h,
            ["regions"] = new JsonArray(regions.Select(ToJson).ToArray()),
        };
        Files.WriteJson(file + ".atlas.json", json);
        return new Page(resourcePath, w, h, regions);
    }

    private static JsonNode ToJson(Region r)
    {
        var o = new JsonObject
        {
            ["name"] = r.Name, ["x"] = r.X, ["y"] = r.Y, ["w"] = r.W, ["h"] = r.H, ["rotated"] = false,
            ["offsetX"] = r.OffsetX, ["offsetY"] = r.OffsetY, ["origW"] = r.OrigW, ["origH"] = r.OrigH,
            ["pivotX"] = Files.Num(r.PivotX, 4), ["pivotY"] = Files.Num(r.PivotY, 4), ["ppu"] = Files.Num(r.Ppu),
        };
        if (r.Border != null)
        {
            o["border"] = new JsonArray(r.Border.Select(b => (JsonNode?)b).ToArray());
        }

        return o;
    }

    /// <summary>Bounding box of pixels with any alpha; a 1x1 box for an empty picture.</summary>
    public static SKRectI TrimRect(SKBitmap b)
    {
        // Rows are read as tightly packed four-byte pixels with alpha last, so bitmaps must have
        // that layout.
        var span = b.GetPixelSpan();
        int w = b.Width, h = b.Height, minX = w, minY = h, maxX = -1, maxY = -1;
        for (var y = 0; y < h; y++)
        {
            var row = y * w * 4;
            for (var x = 0; x < w; x++)
            {
                // Alpha of 1 or 2 counts as empty, so a faint haze does not widen the box.
                if (span[row + x * 4 + 3] > 2)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
            }
        }

        // Right and bottom are exclusive, hence the + 1: a lone pixel at (5, 7) gives (5, 7, 6,
        // 8). maxX is still -1 when no pixel counted.
        return maxX < 0 ? new SKRectI(0, 0, 1, 1) : new SKRectI(minX, minY, maxX + 1, maxY + 1);
    }
}
