/*
 * Turns the finished story maps into building blocks for a daily map, all written as JSON
 * templates under the daily folder. Run empties that folder, draws the badges, then goes through
 * the source maps: WriteChunk cuts out each grid cell, WriteTarget and WriteDecoy make the
 * characters. The lists gathered on the way hold only paths to those templates, and WriteLevel
 * puts them into the daily template last. Chunks and holders are both centred on their cell, and
 * characters have their origin at the feet, so the pieces fit wherever they are placed.
 * CharacterScale ties the spacing of the spots to the size of the characters.
 */
using System.Text.Json.Nodes;
using SkiaSharp;
using Peekhaven.ArtForge.Draw;
using Peekhaven.ArtForge.Maps;

namespace Peekhaven.ArtForge.Steps;

/// <summary>
/// The daily challenge's content, cut from the story maps: each map's six background pieces become chunks
/// (with the scenery standing on them and spots where characters may stand), their characters become target
/// and decoy templates, and the daily template lists them all. Also the daily button's badge pictures.
/// Reads the levels step's output, so it runs after it; can be run alone.
/// </summary>
public sealed class DailyStep : IForgeStep
{
    public string Name => "daily";
    public int Order => 30;

    /// <summary>Themes the chunks come from.</summary>
    private static readonly string[] Sources = { "level_01", "level_02", "level_03", "level_04" };

    /// <summary>Chunk type of each background piece, by its cell in the 3 × 2 grid (top row first).</summary>
    private static readonly (string Cell, string Type)[] Cells =
    {
        ("0_0", "Medium"), ("1_0", "Large"), ("2_0", "Tall"),
        ("0_1", "Background"), ("1_1", "Large"), ("2_1", "Medium"),
    };

    public const string TargetPrefix = "daily_";
    /// <summary>
    /// Used both for the roots of the character templates and for the spacing test in WriteChunk;
    /// if the two differed, characters could overlap or be spaced too widely.
    /// </summary>
    public const float CharacterScale = 0.75f;

    // The still pictures stand 0.91 above the feet; their boxes reach at most this far from the feet line (scale 1).
    private const float StillLift = 0.91f;
    private const float HalfWidth = 0.84f;
    private const float Below = 0.1f;
    private const float Above = 1.42f;
    /// <summary>
    /// Run asks for the sprites d000_still to d069_still of each theme without checking them, so
    /// each theme's decoy atlas must hold at least this many designs.
    /// </summary>
    private const int DecoyDesignsPerTheme = 70;

    public void Run(ForgeContext context)
    {
        var dir = context.PathOf("daily");
        // Clears templates left from earlier runs, so a removed design does not linger. The badges
        // go into the same folder and are therefore written after this; so must be anything else
        // that is to stay there.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }

        Directory.CreateDirectory(dir);
        WriteBadges(context);

        var chunks = new JsonArray();
        var targets = new JsonArray();
        var decoys = new JsonArray();
        var positions = 0;
        foreach (var id in Sources)
        {
            var level = JsonNode.Parse(File.ReadAllText(context.PathOf($"levels/{id}/{id}.json")))!["root"]!;
            // The last two characters of the id keep names from different themes apart: level_03
            // gives l03, and its top middle chunk becomes l03_1_0.
            var tag = "l" + id[^2..];
            // Worked out once per map and passed to all six chunks; each chunk picks out the spots
            // that fit its own cell.
            var spots = Spots(level);
            foreach (var (cell, type) in Cells)
            {
                var name = $"{tag}_{cell}";
                var path = $"daily/chunks/{name}";
                positions += WriteChunk(context, path, name, id, cell, level, spots);
                chunks.Add(new JsonObject { ["chunkType"] = type, ["chunkTemplate"] = new JsonObject { ["_path"] = path } });
            }

            foreach (var t in Children(level, "Targets"))
            {
                // The design name is read from the skeleton's asset path. The child named Skeleton
                // must exist, and its first component must be the one that holds skeletonData.
                var skeleton = t!["children"]!.AsArray().First(c => (string)c!["name"]! == "Skeleton")!;
                var data = (string)skeleton["components"]![0]!["fields"]!["skeletonData"]!["$asset"]!;
                // Keeps what follows the last slash, so a path ending in /t03 gives t03. With no
                // slash LastIndexOf returns -1 and the whole text is kept.
                var design = data[(data.LastIndexOf('/') + 1)..];
                var nameID = $"{tag}_{design}";
                var tpath = $"daily/targets/{nameID}";
                WriteTarget(context, tpath, nameID, t);
                targets.Add(new JsonObject { ["targetTemplate"] = new JsonObject { ["_path"] = tpath } });
                // The target's still twin stands among the decoys on days it is not a target.
                var dpath = $"daily/decoys/{nameID}";
                WriteDecoy(context, dpath, nameID, $"characters/{id}/targets#{design}_still");
                decoys.Add(DecoyEntry(nameID, dpath, false));
            }

            for (var d = 0; d < DecoyDesignsPerTheme; d++)
            {
                var sprite = $"characters/{id}/decoys#d{d:000}_still";
                var nameID = $"{tag}_d{d:000}";
                var dpath = $"daily/decoys/{nameID}";
                WriteDecoy(context, dpath, nameID, sprite);
                // Every seventh design, d000, d007 up to d063, is marked as not to be flipped: 10
                // of the 70.
                decoys.Add(DecoyEntry(nameID, dpath, d % 7 == 0));
            }
        }

        WriteLevel(context, chunks, targets, decoys);
        Console.WriteLine($"  daily: {chunks.Count} chunks, {targets.Count} targets, {decoys.Count} decoys, {positions} spots");
    }

    private static JsonObject DecoyEntry(string nameID, string path, bool shouldNotFlip) => new()
    {
        ["nameID"] = nameID, ["shouldNotFlip"] = shouldNotFlip, ["staticCharacterTemplate"] = new JsonObject { ["_path"] = path },
    };

    /// <summary>
    /// A missing container throws, since the map would not have the expected shape; a container
    /// without children counts as empty.
    /// </summary>
    private static IEnumerable<JsonNode?> Children(JsonNode root, string container) =>
        root["children"]!.AsArray().First(c => (string)c!["name"]! == container)!["children"]?.AsArray() ?? new JsonArray();

    private static (float X, float Y) Pos(JsonNode obj)
    {
        var p = obj["transform"]!["position"]!.AsArray();
        return ((float)p[0]!, (float)p[1]!);
    }

    /// <summary>
    /// Reads the x scale only, so it stands for the whole size only where objects are scaled
    /// evenly.
    /// </summary>
    private static float Scale(JsonNode obj) => (float)obj["transform"]!["scale"]![0]!;

    /// <summary>Feet positions where the story map has a character standing: clear ground, away from the scenery.</summary>
    private static List<(float X, float Y)> Spots(JsonNode level)
    {
        // The targets go in first, and WriteChunk keeps the earlier of two clashing spots, so a
        // target's place wins over a decoy's.
        var spots = new List<(float X, float Y)>();
        foreach (var t in Children(level, "Targets"))
        {
            spots.Add(Pos(t!));
        }

        foreach (var c in Children(level, "Characters"))
        {
            // The lift grows with the character's scale: a picture centred at y 5 with scale 0.8
            // has its feet at 5 - 0.728 = 4.272.
            var (x, y) = Pos(c!);
            // decoys there are placed by their picture's centre
            spots.Add((x, y - (StillLift * Scale(c!))));
        }

        return spots;
    }

    /// <summary>Which cell of the 50 × 35 map a point lies in ("col_row", top row 0).</summary>
    private static string CellOf(float x, float y)
    {
        // The columns split at about -8.33 and 8.33, the rows at 0, and a point on a split goes to
        // the right or upper cell. So (10, -3) gives 2_1. Points beyond the map's edge fall into
        // the nearest outer cell, which means no prop is dropped.
        var col = x < -25f + (50f / 3f) ? 0 : x < -25f + (100f / 3f) ? 1 : 2;
        var row = y >= 0 ? 0 : 1;
        return $"{col}_{row}";
    }

    private static (float Left, float Right, float Bottom, float Top) CellRect(string cell)
    {
        // Reads one digit on each side of the underscore. Cell 1_0 gives x from -8.33 to 8.33 and
        // y from 0 to 17.5; these bounds must agree with the splits in CellOf.
        var col = cell[0] - '0';
        var row = cell[2] - '0';
        return (-25f + (col * 50f / 3f), -25f + ((col + 1) * 50f / 3f), row == 0 ? 0f : -17.5f, row == 0 ? 17.5f : 0f);
    }

    private static (float X, float Y) CellCentre(string cell)
    {
        // For example 1_0 has its centre at (0, 8.75) and 0_1 at about (-16.67, -8.75).
        var (left, right, bottom, top) = CellRect(cell);
        return ((left + right) / 2f, (bottom + top) / 2f);
    }

    /// <summary>
    /// Changes the node itself and sets z to 0. Callers pass clones, because the loaded level is
    /// read again for the next cells and must keep its map positions.
    /// </summary>
    private static void Shift(JsonNode obj, float dx, float dy)
    {
        var (x, y) = Pos(obj);
        obj["transform"]!["position"] = Files.Vec(x + dx, y + dy, 0);
    }

    /// <summary>
    /// Writes one chunk template and returns how many spots it kept, which Run adds up for its
    /// report. The level and the spots are those of the whole map, in map coordinates.
    /// </summary>
    private static int WriteChunk(ForgeContext context, string path, string name, string id, string cell, JsonNode level, List<(float X, float Y)> spots)
    {
        // Everything in a chunk is relative to its cell's centre, so it fits any holder of its type.
        var (cx, cy) = CellCentre(cell);
        var children = new JsonArray();
        // A clone is needed because a JSON node can have only one parent, and this one still
        // belongs to the level. It is renamed to Back so that the reference in the fields below
        // finds it.
        var bg = Children(level, "Background").First(b => (string)b!["name"]! == "bg_" + cell)!.DeepClone();
        bg["name"] = "Back";
        Shift(bg, -cx, -cy);
        children.Add(bg);
        children.Add(new JsonObject { ["name"] = "Front" });

        var props = new JsonArray();
        foreach (var p in Children(level, "Props"))
        {
            var (x, y) = Pos(p!);
            // A prop belongs to the cell its position lies in, even if its picture reaches over
            // the edge, so it ends up in exactly one chunk of the map.
            if (CellOf(x, y) == cell)
            {
                var prop = p!.DeepClone();
                Shift(prop, -cx, -cy);
                props.Add(prop);
            }
        }

        children.Add(new JsonObject { ["name"] = "Props", ["children"] = props });

        // Keep spots whose characters can never overlap, so a character in front never hides a target.
        var s = CharacterScale;
        // At scale 0.75 a character's box is 1.26 wide and 1.14 high. The spots are taken in list
        // order, and each is compared only with those already kept, so a rejected spot blocks no
        // other.
        var kept = new List<(float X, float Y)>();
        foreach (var (x, y) in spots)
        {
            // Whole boxes inside the cell, so characters of neighbouring chunks never meet either.
            var (left, right, bottom, top) = CellRect(cell);
            // This also removes the spots of other cells. In cell 1_0 the feet must lie within
            // about 7.70 of the middle in x, and between 0.075 and 16.435 in y.
            if (x - (HalfWidth * s) < left || x + (HalfWidth * s) > right || y - (Below * s) < bottom || y + (Above * s) > top)
            {
                continue;
            }

            // Two boxes overlap only if they are too close in both directions, so spots one above
            // the other are fine from 1.14 apart. Boxes that just touch are allowed.
            if (kept.Any(k => MathF.Abs(k.X - x) < 2 * HalfWidth * s && MathF.Abs(k.Y - y) < (Above + Below) * s))
            {
                continue;
            }

            kept.Add((x, y));
        }

        // The upper part of the map is farther away: its spots hold decoys only, on the back container.
        var character = new JsonArray();
        var staticOnly = new JsonArray();
        var background = new JsonArray();
        var markers = new JsonArray();
        for (var i = 0; i < kept.Count; i++)
        {
            var (x, y) = kept[i];
            var marker = $"Spot{i:000}";
            // The marker is stored relative to the cell's centre, while x and y stay in map
            // coordinates for the height test below.
            markers.Add(new JsonObject { ["name"] = marker, ["transform"] = new JsonObject { ["position"] = Files.Vec(x - cx, y - cy, 0) } });
            // The third of every three kept spots is for static characters whatever its height; of
            // the others, those above y 13 go to the back and the rest to the general list. Spot 2
            // at y 14 is thus static only, spot 3 at y 14 background.
            var reference = Tpl.Ref("Spots/" + marker, "Transform");
            (i % 3 == 2 ? staticOnly : y > 13f ? background : character).Add(reference);
        }

        children.Add(new JsonObject { ["name"] = "Spots", ["children"] = markers });
        // These references are paths within the chunk, so they must match the child names Back,
        // Front and Spots given above.
        var fields = new JsonObject
        {
            ["characterPositions"] = character,
            ["staticOnlyCharacterPositions"] = staticOnly,
            ["backgroundStaticOnlyCharacterPositions"] = background,
            ["backgroundBackgroundSprite"] = Tpl.Ref("Back", "Transform"),
            ["backgroundForegroundSprite"] = Tpl.Ref("Front", "Transform"),
        };
        Files.WriteJson(context.PathOf(path + ".json"), Template(name, new JsonArray(new JsonObject { ["type"] = "DailyLevelChunk", ["fields"] = fields }), children));
        return kept.Count;
    }

    /// <summary>
    /// Turns a target of a story map into a template of its own, with the source node left
    /// untouched.
    /// </summary>
    private static void WriteTarget(ForgeContext context, string path, string nameID, JsonNode source)
    {
        var name = TargetPrefix + nameID;
        var sourceName = (string)source["name"]!;
        // References in the map start at the level's root, but here the target is the root.
        // "Targets/NAME/Skeleton" becomes "Skeleton", and "Targets/NAME" becomes an empty path.
        // The replacement works on the serialised text, so it relies on names that JSON writes
        // without escapes.
        var copy = source.DeepClone();
        // Re-root every reference at the target itself.
        var text = copy.ToJsonString().Replace($"\"Targets/{sourceName}/", "\"").Replace($"\"Targets/{sourceName}\"", "\"\"");
        var root = JsonNode.Parse(text)!;
        root["name"] = name;
        // Replaces the place and size the target had in the story map, so that the spot it is put
        // on alone decides where it stands.
        root["transform"] = Tpl.Transform(0, 0, CharacterScale);
        var target = root["components"]!.AsArray().First(c => (string)c!["type"]! == "Target")!["fields"]!.AsObject();
        // These two fields are not carried over to the daily target; removing a key that is absent
        // does nothing.
        target.Remove("category");
        target.Remove("door");
        Files.WriteJson(context.PathOf(path + ".json"), new JsonObject { ["template"] = 1, ["root"] = root });
    }

    /// <summary>
    /// The picture is lifted by StillLift so that the template's origin is at the feet, the reverse
    /// of what Spots does. With the root's scale the centre ends up 0.91 × 0.75 = 0.6825 above the
    /// spot.
    /// </summary>
    private static void WriteDecoy(ForgeContext context, string path, string nameID, string sprite)
    {
        var picture = new JsonObject
        {
            ["name"] = "Picture",
            ["transform"] = new JsonObject { ["position"] = Files.Vec(0, StillLift, 0) },
            ["components"] = new JsonArray(Tpl.Sprite(sprite, "Characters", 0, mapMaterial: true)),
        };
        var components = new JsonArray(new JsonObject
        {
            ["type"] = "StaticCharacterSprite", ["fields"] = new JsonObject { ["spriteRenderer"] = Tpl.Ref("Picture", "SpriteRenderer") },
        });
        var root = new JsonObject
        {
            ["name"] = "decoy_" + nameID, ["transform"] = Tpl.Transform(0, 0, CharacterScale), ["components"] = components, ["children"] = new JsonArray(picture),
        };
        Files.WriteJson(context.PathOf(path + ".json"), new JsonObject { ["template"] = 1, ["root"] = root });
    }

    private static void WriteLevel(ForgeContext context, JsonArray chunks, JsonArray targets, JsonArray decoys)
    {
        // The first source map supplies the shared settings, such as blocker and background
        // material, and the placeholder pieces. Its first component must be the one that carries
        // these fields.
        var first = JsonNode.Parse(File.ReadAllText(context.PathOf($"levels/{Sources[0]}/{Sources[0]}.json")))!["root"]!;
        var source = first["components"]![0]!["fields"]!;
        var holders = new JsonArray();
        var holderRefs = new JsonArray();
        foreach (var (cell, type) in Cells)
        {
            var name = "Holder_" + cell;
            // Until the builder fills it, the slot shows the first theme's piece.
            var placeholder = Children(first, "Background").First(b => (string)b!["name"]! == "bg_" + cell)!.DeepClone();
            // The holder moves to the cell's centre and the piece back by the same amount, so the
            // piece appears where it was in the story map.
            var (cx, cy) = CellCentre(cell);
            Shift(placeholder, -cx, -cy);
            // The type comes from the same table as the chunk types, so each holder has
            // candidates: with four themes there are 8 chunks each for Medium and Large, and 4
            // each for Tall and Background.
            holders.Add(new JsonObject
            {
                ["name"] = name,
                ["transform"] = Tpl.Transform(cx, cy, 1),
                ["components"] = new JsonArray(new JsonObject { ["type"] = "DailyLevelChunkHolder", ["fields"] = new JsonObject { ["holdsLevelChunkType"] = type } }),
                ["children"] = new JsonArray(placeholder),
            });
            holderRefs.Add(Tpl.Ref("Holders/" + name, "DailyLevelChunkHolder"));
        }

        // The containers are named here by path and created in the child list below, so a rename
        // has to be made in both. The target list starts empty; the templates to choose from are
        // in the builder's fields.
        var level = new JsonObject
        {
            ["identifier"] = "DailyChallenge",
            ["daily"] = true,
            ["targets"] = new JsonArray(),
            ["backgroundChunks"] = source["backgroundChunks"]!.DeepClone(),
            ["backgroundBackgroundContainer"] = Tpl.Ref("Background"),
            ["backgroundStaticCharacterContainer"] = Tpl.Ref("BackCharacters"),
            ["staticCharacterContainer"] = Tpl.Ref("Characters"),
            ["targetContainer"] = Tpl.Ref("Targets"),
            ["backgroundForegroundContainer"] = Tpl.Ref("Foreground"),
            ["targetBlockerContainer"] = Tpl.Ref("Blocker"),
            ["targetBlocker"] = source["targetBlocker"]!.DeepClone(),
            ["aboveBlocker"] = Tpl.Ref("AboveBlocker"),
            ["backgroundColor"] = source["backgroundColor"]!.DeepClone(),
            ["backgroundMaterial"] = source["backgroundMaterial"]!.DeepClone(),
            ["levelBuilder"] = Tpl.Ref("", "DailyLevelBuilder"),
        };
        // The three lists are attached here, not copied. A JSON node accepts one parent only, so
        // they cannot be added to a second tree without a clone.
        var builder = new JsonObject
        {
            ["level"] = Tpl.Ref("", "Level"),
            ["chunkHolders"] = holderRefs,
            ["chunkTemplates"] = chunks,
            ["targetTemplates"] = targets,
            ["staticCharacterTemplates"] = decoys,
        };
        var children = new JsonArray(
            new JsonObject { ["name"] = "Background" },
            new JsonObject { ["name"] = "Holders", ["children"] = holders },
            new JsonObject { ["name"] = "BackCharacters" },
            new JsonObject { ["name"] = "Characters" },
            new JsonObject { ["name"] = "Targets" },
            new JsonObject { ["name"] = "Foreground" },
            new JsonObject { ["name"] = "Blocker" },
            new JsonObject { ["name"] = "AboveBlocker" });
        var components = new JsonArray(
            new JsonObject { ["type"] = "Level", ["fields"] = level },
            new JsonObject { ["type"] = "DailyLevelBuilder", ["fields"] = builder });
        Files.WriteJson(context.PathOf("daily/daily.json"), Template("daily", components, children));
    }

    private static JsonObject Template(string name, JsonArray components, JsonArray children) => new()
    {
        ["template"] = 1,
        ["root"] = new JsonObject { ["name"] = name, ["components"] = components, ["children"] = children },
    };

    /// <summary>The daily button's badge: a red drop with a mark while today's map waits, a grey clock once it is done.</summary>
    private static void WriteBadges(ForgeContext context)
    {
        // Both badges share one picture of 192 × 96, and the second is drawn 96 further right,
        // around x = 144. A disc with its outline reaches 43 from its centre, which leaves 5
        // pixels to the edge and keeps the two apart.
        const int size = 96;
        using var bitmap = new SKBitmap(size * 2, size);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var ink = SKColor.Parse("#3A2E26");
            using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
            using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = ink, StrokeCap = SKStrokeCap.Round };
            fill.Color = SKColor.Parse("#C8503C");
            canvas.DrawCircle(48, 48, 40, fill);
            canvas.DrawCircle(48, 48, 40, line);
            using var cream = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11, Color = SKColor.Parse("#FBF3E0"), StrokeCap = SKStrokeCap.Round };
            // This canvas has y pointing down, so the dot at 70 sits below the stroke that runs
            // from 26 to 54.
            canvas.DrawLine(48, 26, 48, 54, cream);
            fill.Color = SKColor.Parse("#FBF3E0");
            canvas.DrawCircle(48, 70, 6.5f, fill);

            // The fill paint is shared by both badges, so its colour must be set before each disc.
            fill.Color = SKColor.Parse("#A39A8C");
            canvas.DrawCircle(144, 48, 40, fill);
            canvas.DrawCircle(144, 48, 40, line);
            using var hands = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = SKColor.Parse("#FBF3E0"), StrokeCap = SKStrokeCap.Round };
            canvas.DrawLine(144, 48, 144, 24, hands);
            canvas.DrawLine(144, 48, 162, 58, hands);
        }

        Files.WritePng(context.PathOf("daily/ui.png"), bitmap);
        var regions = new JsonArray();
        // The offsets must match where the badges were drawn above: 0 for the red one and 96 for
        // the grey one.
        foreach (var (name, x) in new[] { ("badge_on", 0), ("badge_off", size) })
        {
            regions.Add(new JsonObject
            {
                ["name"] = name, ["x"] = x, ["y"] = 0, ["w"] = size, ["h"] = size, ["rotated"] = false, ["offsetX"] = 0, ["offsetY"] = 0,
                ["origW"] = size, ["origH"] = size, ["pivotX"] = 0.5, ["pivotY"] = 0.5, ["ppu"] = 100,
            });
        }

        Files.WriteJson(context.PathOf("daily/ui.atlas.json"), new JsonObject { ["image"] = "ui.png", ["width"] = size * 2, ["height"] = size, ["regions"] = regions });
    }
}
