/*
 * Reads a level's map and category files back into plain records, and cuts a target's still
 * picture out of its packed atlas. Read walks the map's JSON to the Targets group, follows each
 * target's Still child to an atlas region for its size, then adds the categories if their folder
 * exists. StillPicture takes one of the resulting TargetInfo records and looks the same region up
 * again through Region. The map and its atlases must already be on disk.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Peekhaven.ArtForge.Steps;

/// <summary>What the notebooks need from a map the levels step wrote: its targets' pictures and its categories.</summary>
public static class LevelReader
{
    /// <summary>
    /// StillAtlas is a content path without extension; .atlas.json or .png is added when it is
    /// opened. StillW and StillH are the untrimmed size, the same as that of the bitmap
    /// StillPicture returns.
    /// </summary>
    public sealed record TargetInfo(string Name, string Skeleton, string StillAtlas, string StillRegion, float StillY, int StillW, int StillH);

    public sealed record CategoryTarget(int Index, string Name);

    public sealed record CategoryInfo(string File, string Term, int PageIndex, List<CategoryTarget> Targets);

    public sealed record LevelInfo(List<TargetInfo> Targets, List<CategoryInfo> Categories);

    public static LevelInfo Read(ForgeContext context, string levelId)
    {
        var map = JsonNode.Parse(File.ReadAllText(context.PathOf($"levels/{levelId}/{levelId}.json")))!;
        var targets = new List<TargetInfo>();
        var group = map["root"]!["children"]!.AsArray().First(c => (string?)c!["name"] == "Targets")!;
        foreach (var t in group["children"]!.AsArray())
        {
            var name = (string)t!["name"]!;
            var children = t["children"]!.AsArray();
            var skeleton = (string)Field(children, "Skeleton", "SkeletonAnimation", "skeletonData")!["$asset"]!;
            var still = (string)Field(children, "Still", "SpriteRenderer", "sprite")!["$asset"]!;
            var stillY = (float)children.First(c => (string?)c!["name"] == "Still")!["transform"]!["position"]![1]!;
            // The reference has the form atlas#region: in maps/a#idle the hash is at 6, giving
            // maps/a and idle. Without a hash the index is -1 and the slice throws.
            var hash = still.IndexOf('#');
            var (w, h) = RegionSize(context, still[..hash], still[(hash + 1)..]);
            targets.Add(new TargetInfo(name, skeleton, still[..hash], still[(hash + 1)..], stillY, w, h));
        }

        var categories = new List<CategoryInfo>();
        var dir = context.PathOf($"levels/{levelId}/categories");
        if (Directory.Exists(dir))
        {
            // GetFiles promises no order, so the ordinal sort keeps the category list the same on
            // every machine.
            foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                var fields = JsonNode.Parse(File.ReadAllText(file))!["fields"]!;
                var list = fields["targets"]!.AsArray().Select(x => new CategoryTarget((int)x!["targetIndex"]!, (string)x["name"]!)).ToList();
                categories.Add(new CategoryInfo(Path.GetFileNameWithoutExtension(file), (string)fields["_localizeTerm"]!, (int)fields["pageIndex"]!, list));
            }
        }

        return new LevelInfo(targets, categories);
    }

    private static JsonNode Field(JsonArray children, string child, string type, string field)
    {
        // First throws when the child or component is absent, so a map of another shape stops the
        // read here.
        var obj = children.First(c => (string?)c!["name"] == child)!;
        var comp = obj["components"]!.AsArray().First(c => (string?)c!["type"] == type)!;
        return comp["fields"]![field]!;
    }

    private static JsonObject Region(ForgeContext context, string atlas, string region)
    {
        var json = JsonNode.Parse(File.ReadAllText(context.PathOf(atlas + ".atlas.json")))!;
        return json["regions"]!.AsArray().First(r => (string?)r!["name"] == region)!.AsObject();
    }

    private static (int W, int H) RegionSize(ForgeContext context, string atlas, string region)
    {
        var r = Region(context, atlas, region);
        return ((int)r["origW"]!, (int)r["origH"]!);
    }

    /// <summary>The still frame as drawn in the map: untrimmed, upright.</summary>
    public static SKBitmap StillPicture(ForgeContext context, TargetInfo target)
    {
        var r = Region(context, target.StillAtlas, target.StillRegion);
        using var sheet = SKBitmap.Decode(context.PathOf(target.StillAtlas + ".png"));
        int x = (int)r["x"]!, y = (int)r["y"]!, w = (int)r["w"]!, h = (int)r["h"]!;
        var rotated = (bool?)r["rotated"] ?? false;
        int ox = (int)r["offsetX"]!, oy = (int)r["offsetY"]!, ow = (int)r["origW"]!, oh = (int)r["origH"]!;
        // The region's w and h describe the upright picture. A turned one takes up h by w on the
        // sheet, so the sides are swapped to cut the right rectangle.
        var pw = rotated ? h : w;
        var ph = rotated ? w : h;
        using var packed = new SKBitmap(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul);
        sheet.ExtractSubset(packed, SKRectI.Create(x, y, pw, ph));
        // The caller owns this bitmap and has to dispose it. It is cleared because the trimmed
        // margin is not drawn over.
        var result = new SKBitmap(new SKImageInfo(ow, oh, SKColorType.Rgba8888, SKAlphaType.Premul));
        result.Erase(SKColors.Transparent);
        // Canvas y grows downwards, so the bottom offset is turned into a top one: with oh 100, oy
        // 10 and h 60 the piece starts at y 30.
        using var canvas = new SKCanvas(result);
        // offsets count from the left and from the bottom of the original picture
        canvas.Translate(ox, oh - oy - h);
        if (rotated)
        {
            // stored turned 90° clockwise: turn it back
            canvas.Translate(0, h);
            // Together with the shift by h, this sends a packed point (px, py) to (py, h - px), so
            // the piece fills w by h exactly. The turn alone would leave it above its place.
            canvas.RotateDegrees(-90);
        }

        canvas.DrawBitmap(packed, 0, 0);
        return result;
    }
}
