/*
 * Builds the level notebooks in three stages driven by Run: it clears earlier output, packs the
 * shared drawings with the page-turn skeleton, then for each non-tutorial theme packs mark
 * pictures and writes a template tree as JSON. Template calls Page for each category, and Page
 * calls Mark for each target; small helpers build the JSON nodes. Parts are tied together by
 * strings: object paths in references must repeat the names given to the objects, and sprite
 * references must repeat the names given to the pictures. StillScale is shared by the mark
 * pictures and the animated figures, which keeps both the same size.
 */
using System.Text.Json.Nodes;
using SkiaSharp;
using Peekhaven.ArtForge.Draw;
using Peekhaven.ArtForge.Maps;

namespace Peekhaven.ArtForge.Steps;

/// <summary>
/// The category notebooks: shared art in ui/notebooks (paper, covers, stamp, banner, the page-turn sheet and
/// its skeleton), and per story level with categories a notebook template notebooks/level_NN/notebook whose
/// pages follow the categories' page indexes, each mark drawn from its target's own still frame in a
/// silhouette and a colour form (notebooks/level_NN/marks) with the target's skeleton as its animated figure.
/// Reads the maps the levels step wrote; writes and deletes only its own files.
/// </summary>
public sealed class NotebooksStep : IForgeStep
{
    public string Name => "notebooks";
    /// <summary>
    /// Has to sort after the step that writes the level maps, because Run reads them back through
    /// LevelReader.
    /// </summary>
    public int Order => 45;

    public const string SharedAtlas = "ui/notebooks";
    public const string TurnSkeleton = "ui/notebooks_turn";

    // Layout, in interface units: an open book, the left side a fixed inside cover, pages on the right.
    public const float BookW = 1400, BookH = 900;
    /// <summary>
    /// Slightly less than half the book's width, so two pages of 650 with 8 units of gap on each
    /// side of the middle reach 658 of the 700 units available per side.
    /// </summary>
    public const float PageW = 650, PageH = 820;
    /// <summary>
    /// Side of the square mark picture in pixels. It is shown in a box of MarkBox units, so one
    /// pixel covers 200 / 192, about 1.04 units.
    /// </summary>
    public const int MarkPx = 192;
    public const float MarkBox = 200;
    /// <summary>
    /// Centres of the marks, measured right from the page's left edge and down from its top edge,
    /// filled left to right and then row by row. With a 200-unit box the columns cover 75 to 275
    /// and 375 to 575, rows are 15 units apart, and the last row ends at 795 of the page's 820.
    /// </summary>
    private static readonly (float X, float Y)[] MarkSpots =
    {
        (175, -265), (475, -265), (175, -480), (475, -480), (175, -695), (475, -695),
    };

    private static readonly SKColor Paper = SKColor.Parse("#F8F0DC");
    private static readonly SKColor PaperEdge = SKColor.Parse("#E3D2AE");
    private static readonly SKColor Rule = SKColor.Parse("#BFD3DE");
    private static readonly SKColor StampRed = SKColor.Parse("#C2413B");
    /// <summary>
    /// The alpha of 0x70 (112 of 255, about 44%) is the final strength of the missing shape;
    /// MarkPictures applies it through the paint and not through the colour filter.
    /// </summary>
    private static readonly SKColor Silhouette = new(0x3A, 0x2E, 0x28, 0x70);

    public void Run(ForgeContext context)
    {
        var own = context.PathOf("notebooks");
        if (Directory.Exists(own))
        {
            // Removing the whole tree also clears notebooks of levels that have since lost their
            // categories, which the loop below would otherwise skip and leave behind.
            Directory.Delete(own, true);
        }

        foreach (var f in new[] { SharedAtlas + ".png", SharedAtlas + ".atlas.json", TurnSkeleton + ".skeleton.json" })
        {
            // File.Delete accepts a file that does not exist, so a first run passes here as long
            // as the folder itself is present.
            File.Delete(context.PathOf(f));
        }

        // The pictures' names become the part after '#' in the sprite references below, and
        // TurnSkeletonJson looks up its sheet in this same atlas, so renaming one means changing
        // its users too.
        var shared = new List<Pic> { PaperPic(), BackCover(), Spine(), Stamp(), Banner(), Cover(), CoverLines(), TurnSheet() };
        Atlas.Pack(context.ContentDir, SharedAtlas, shared);
        Files.WriteJson(context.PathOf(TurnSkeleton + ".skeleton.json"), TurnSkeletonJson());

        var made = 0;
        foreach (var theme in Themes.All.Where(t => !t.Tutorial))
        {
            // Categories refer to targets by their position in level.Targets, so both must come
            // from the same read.
            var level = LevelReader.Read(context, theme.Id);
            if (level.Categories.Count == 0)
            {
                continue;
            }

            var pics = new List<Pic>();
            // Follows the categories and not the full target list, so a target that belongs to no
            // category gets no mark. Picture names are built from target.Name, which therefore has
            // to be unique among a level's marks.
            foreach (var target in level.Categories.SelectMany(c => c.Targets).Select(t => level.Targets[t.Index]))
            {
                var (colour, silhouette) = MarkPictures(context, theme.Id, target);
                pics.Add(colour);
                pics.Add(silhouette);
            }

            Atlas.Pack(context.ContentDir, $"notebooks/{theme.Id}/marks", pics);
            // The path without its extension has to equal what NotebookPath returns, since that is
            // the name other steps use for this template.
            Files.WriteJson(context.PathOf($"notebooks/{theme.Id}/notebook.json"), Template(theme, level));
            made++;
        }

        Console.WriteLine($"  {made} notebooks");
    }

    /// <summary>Resource path of a level's notebook template (the levels step writes it into the catalogue).</summary>
    public static string NotebookPath(string levelId) => $"notebooks/{levelId}/notebook";

    // ------------------------------------------------------------------ the template

    private static JsonObject Template(Theme theme, LevelReader.LevelInfo level)
    {
        // Ties on PageIndex are settled by ordinal file name, so the order does not depend on the
        // machine's culture. From here on a page's number is its place in this list: page indexes
        // 0, 2 and 5 give Page 0, Page 1 and Page 2.
        var pages = level.Categories.OrderBy(c => c.PageIndex).ThenBy(c => c.File, StringComparer.Ordinal).ToList();
        var pageObjects = new JsonArray();
        var pageRefs = new JsonArray();
        // Later pages first: the open page is drawn over the ones after it.
        for (var p = pages.Count - 1; p >= 0; p--)
        {
            pageObjects.Add(Page(theme, level, pages[p], p));
        }

        // References run in reading order while the objects above run backwards. For three pages
        // the objects are 2, 1, 0 and the references 0, 1, 2; this works because a reference finds
        // its page by name and not by position.
        for (var p = 0; p < pages.Count; p++)
        {
            // Paths start below the root, so the root's own name is left out, and each segment
            // must match the name passed to Obj.
            pageRefs.Add(Ref($"Notebook/Pages/Page {p}", "CategoryNotebookPage"));
        }

        // Child order is drawing order. The inside cover spans -658 to -8 and the pages 8 to 658;
        // the 40-wide spine fills the gap, lying over the cover's edge and under the pages' edge.
        // Page Turn comes last so the sheet passes over the pages. It shares their rectangle, and
        // its origin at the left edge, mid-height, puts the skeleton's bone at the pages' inner
        // edge. It starts inactive.
        var notebook = Obj("Notebook", Rect(0.5f, 0.5f, 0, 0, BookW, BookH),
            new JsonArray
            {
                Comp("FadeGroup", new JsonObject()),
                Comp("CategoryNotebook", new JsonObject
                {
                    ["levelIdentifier"] = theme.Id,
                    ["categoryNotebookPages"] = pageRefs,
                    ["backCover"] = Ref("Notebook/Back Cover", "Image"),
                    ["pageTurnAnimation"] = Ref("Notebook/Page Turn", "SkeletonGraphic"),
                    ["_pageTurnAnimtionPoolCount"] = 2,
                    ["notebookTransform"] = Ref("Notebook/Pages", "RectTransform"),
                }),
            },
            new JsonArray
            {
                Obj("Back Cover", Rect(0.5f, 0.5f, 0, 0, BookW + 50, BookH + 50), new JsonArray { ImageComp(SharedAtlas + "#back_cover", sliced: true) }),
                Obj("Inside Cover", Rect(0.5f, 0.5f, -PageW / 2f - 8, 0, PageW, PageH), new JsonArray { ImageComp(SharedAtlas + "#paper", sliced: true) },
                    new JsonArray
                    {
                        Obj("Level Title", Rect(0.5f, 0.5f, 0, 120, 560, 110), LabelComps(theme.TitleKey, 62, "3A2E28FF", bold: true)),
                        Obj("Notebook Word", Rect(0.5f, 0.5f, 0, 30, 560, 70), LabelComps("Light/Notebook", 40, "9A8B78FF", bold: false)),
                    }),
                Obj("Spine", Rect(0.5f, 0.5f, 0, 0, 40, PageH + 10), new JsonArray { ImageComp(SharedAtlas + "#spine", sliced: true) }),
                Obj("Pages", Rect(0.5f, 0.5f, PageW / 2f + 8, 0, PageW, PageH), new JsonArray(), pageObjects),
                Obj("Page Turn", Rect(0.5f, 0.5f, PageW / 2f + 8, 0, PageW, PageH), new JsonArray
                {
                    Comp("SkeletonGraphic", new JsonObject
                    {
                        ["skeletonData"] = Asset(TurnSkeleton),
                        ["origin"] = Files.Vec(0, 0.5),
                        ["raycastTarget"] = false,
                    }),
                }, active: false),
            });

        // The menu fills its parent and starts inactive, with the notebook inside it left active,
        // so switching on the root is enough to show both.
        var root = Obj("Category Menu " + theme.Id, Stretch(), new JsonArray
        {
            Comp("FadeGroup", new JsonObject()),
            Comp("CategoryMenu", new JsonObject
            {
                ["categoryNotebook"] = Ref("Notebook", "CategoryNotebook"),
                ["notebookCanvasGroup"] = Ref("Notebook", "FadeGroup"),
            }),
        }, new JsonArray { notebook }, active: false);
        return new JsonObject { ["template"] = 1, ["root"] = root };
    }

    private static JsonObject Page(Theme theme, LevelReader.LevelInfo level, LevelReader.CategoryInfo category, int index)
    {
        // Must agree with the object name at the end of this method and with the references
        // Template builds; the references below extend it through the Mask object.
        var path = $"Notebook/Pages/Page {index}";
        var marks = new List<JsonObject>();
        var markRefs = new JsonArray();
        for (var k = 0; k < category.Targets.Count; k++)
        {
            var info = category.Targets[k];
            var target = level.Targets[info.Index];
            // There are six spots, so a seventh target and those after it take the last one, at
            // (475, -695).
            var spot = MarkSpots[Math.Min(k, MarkSpots.Length - 1)];
            marks.Add(Mark(theme, category, target, info.Index, spot, $"{path}/Mask/{target.Name}"));
            markRefs.Add(Ref($"{path}/Mask/{target.Name}", "CategoryNotebookTarget"));
        }

        // The paper has to be first because later children cover earlier ones. Every child is
        // pinned with Left, so none of them moves when the mask's right side is drawn in.
        var maskChildren = new JsonArray
        {
            Obj("Paper", Left(0.5f, PageW / 2f, 0, PageW, PageH), new JsonArray { ImageComp(SharedAtlas + "#paper", sliced: true) }),
            Obj("Title", Left(1f, PageW / 2f, -80, 560, 100), LabelComps("Light/" + category.Term, 54, "3A2E28FF", bold: true)),
        };
        foreach (var m in marks)
        {
            maskChildren.Add(m);
        }

        // Added after the marks because it overlaps the sixth one: the stamp covers 425 to 615
        // across and 25 to 215 up from the bottom. The banner likewise reaches over the top of the
        // first row. Both start inactive.
        maskChildren.Add(Obj("Stamp", Left(0f, PageW - 130, 120, 190, 190), new JsonArray { ImageComp(SharedAtlas + "#stamp") }, active: false));
        maskChildren.Add(Obj("Completed Banner", Left(1f, PageW / 2f, -160, 460, 96), new JsonArray { ImageComp(SharedAtlas + "#banner", sliced: true) },
            new JsonArray { Obj("Text", Stretch(), LabelComps("Light/PageComplete", 44, "FFF8E8FF", bold: true)) }, active: false));

        // The mask stretches over the page and is a separate object, so its width can change
        // without resizing the page that holds it.
        var mask = Obj("Mask", Stretch(), new JsonArray { Comp("RectMask", new JsonObject()) }, maskChildren);
        return Obj($"Page {index}", Stretch(), new JsonArray
        {
            Comp("CategoryNotebookPage", new JsonObject
            {
                ["category"] = Asset($"levels/{theme.Id}/categories/{category.File}"),
                ["targets"] = markRefs,
                ["categoryLabel"] = Ref($"{path}/Mask/Title", "Label"),
                ["completedImage"] = Ref($"{path}/Mask/Stamp", "Image"),
                ["categoryCompleted"] = Ref($"{path}/Mask/Completed Banner", "RectTransform"),
                ["mask"] = Ref($"{path}/Mask", "RectTransform"),
            }),
        }, new JsonArray { mask });
    }

    /// <summary>
    /// The index is the target's position in level.Targets, not its place on the page, while path
    /// is the mark's own full path, used to refer to itself and its figure.
    /// </summary>
    private static JsonObject Mark(Theme theme, LevelReader.CategoryInfo category, LevelReader.TargetInfo target, int index, (float X, float Y) at, string path)
    {
        var marks = $"notebooks/{theme.Id}/marks";
        var unit = MarkBox / MarkPx;
        // Has to be the same scale MarkPictures used; multiplied by unit it turns picture pixels
        // into interface units, so the figure covers the still picture exactly.
        var s = StillScale(target);
        // The still frame's centre sits at the picture's centre; the feet are that far below it.
        var feet = 0.5 - (target.StillY * 100 * s / MarkPx);
        // The mark starts with its missing picture and a hidden figure. The figure's origin is a
        // fraction of the box: with StillY 0.64 and a scale of 1 the feet sit at 0.5 - 64 / 192,
        // about 0.17 of the height above the bottom.
        return Obj(target.Name, Left(1f, at.X, at.Y, MarkBox, MarkBox), new JsonArray
        {
            ImageComp($"{marks}#{target.Name}_missing"),
            Comp("CategoryNotebookTarget", new JsonObject
            {
                ["category"] = Asset($"levels/{theme.Id}/categories/{category.File}"),
                ["targetIndex"] = index,
                ["animator"] = Ref(path + "/Figure", "SkeletonGraphic"),
                ["look"] = Ref(path, "Image"),
                ["_foundSprite"] = Asset($"{marks}#{target.Name}_found"),
                ["_missingSprite"] = Asset($"{marks}#{target.Name}_missing"),
            }),
        }, new JsonArray
        {
            Obj("Figure", Stretch(), new JsonArray
            {
                Comp("SkeletonGraphic", new JsonObject
                {
                    ["skeletonData"] = Asset(target.Skeleton),
                    ["scale"] = Files.Num(s * unit, 4),
                    ["origin"] = Files.Vec(0.5, feet),
                    ["raycastTarget"] = false,
                }),
            }, active: false),
        });
    }

    // ------------------------------------------------------------------ JSON helpers

    private static JsonObject Obj(string name, JsonObject transform, JsonArray components, JsonArray? children = null, bool active = true)
    {
        // A JsonNode can have only one parent, and adding it to a second one throws. The helpers
        // therefore build new nodes on each call, and a node passed in here must not be used
        // elsewhere.
        var o = new JsonObject { ["name"] = name };
        if (!active)
        {
            // Written only when false, so a missing key stands for an active object.
            o["active"] = false;
        }

        o["transform"] = transform;
        o["components"] = components;
        // An empty array is treated like null, and the key is left out in both cases.
        if (children != null && children.Count > 0)
        {
            o["children"] = children;
        }

        return o;
    }

    private static JsonObject Comp(string type, JsonObject fields) => new() { ["type"] = type, ["fields"] = fields };

    /// <summary>
    /// Names an object by its path below the root and the component wanted on it; nothing here
    /// checks that either exists, so a mistyped path is written out unnoticed.
    /// </summary>
    private static JsonObject Ref(string path, string component) => new() { ["$ref"] = path, ["component"] = component };

    /// <summary>
    /// The path has no extension, and a '#' separates an atlas from the picture inside it.
    /// </summary>
    private static JsonObject Asset(string path) => new() { ["$asset"] = path };

    private static JsonObject ImageComp(string sprite, bool sliced = false)
    {
        var f = new JsonObject { ["sprite"] = Asset(sprite), ["raycastTarget"] = false };
        if (sliced)
        {
            // This is the image's own drawing mode inside its fields, separate from the component
            // type that Comp writes. Only pictures packed with a border are drawn this way here:
            // paper, back cover, spine and banner.
            f["type"] = "Sliced";
        }

        return Comp("Image", f);
    }

    private static JsonArray LabelComps(string term, float size, string color, bool bold)
    {
        // The text stays blank because the Localize component beside it carries the term. Long
        // translations may shrink to half size, so a 62-point title goes no lower than 31.
        var fields = new JsonObject
        {
            ["text"] = "",
            ["fontSize"] = size,
            ["color"] = color,
            ["alignment"] = "MiddleCenter",
            ["raycastTarget"] = false,
            ["shrinkToFit"] = true,
            ["fontSizeMin"] = size * 0.5f,
        };
        if (bold)
        {
            fields["font"] = Asset("fonts/NotoSans-Bold");
        }

        return new JsonArray { Comp("Label", fields), Comp("Localize", new JsonObject { ["term"] = term }) };
    }

    /// <summary>
    /// Both anchors are the same point, so sizeDelta is the real size, and the central pivot makes
    /// x and y the position of the rectangle's centre.
    /// </summary>
    private static JsonObject Rect(float ax, float ay, float x, float y, float w, float h) => new()
    {
        ["rect"] = true,
        ["anchorMin"] = Files.Vec(ax, ay),
        ["anchorMax"] = Files.Vec(ax, ay),
        ["pivot"] = Files.Vec(0.5, 0.5),
        ["anchoredPosition"] = Files.Vec(x, y),
        ["sizeDelta"] = Files.Vec(w, h),
    };

    // Pinned to the page's left edge at height ay (0 bottom, 1 top), so a mask narrowing from the right leaves it in place.
    private static JsonObject Left(float ay, float x, float y, float w, float h) => Rect(0, ay, x, y, w, h);

    /// <summary>
    /// With the anchors at opposite corners, a zero sizeDelta means exactly the parent's size, and
    /// the object follows when the parent changes.
    /// </summary>
    private static JsonObject Stretch() => new()
    {
        ["rect"] = true,
        ["anchorMin"] = Files.Vec(0, 0),
        ["anchorMax"] = Files.Vec(1, 1),
        ["pivot"] = Files.Vec(0.5, 0.5),
        ["anchoredPosition"] = Files.Vec(0, 0),
        ["sizeDelta"] = Files.Vec(0, 0),
    };

    // ------------------------------------------------------------------ marks

    private static float StillScale(LevelReader.TargetInfo target)
        => MathF.Min(1f, (MarkPx - 8f) / MathF.Max(1, MathF.Max(target.StillW, target.StillH)));

    /// <summary>The target's still frame, untrimmed, centred in a square picture: once in colour, once as a flat dim shape.</summary>
    private static (Pic Colour, Pic Silhouette) MarkPictures(ForgeContext context, string levelId, LevelReader.TargetInfo target)
    {
        // Only the source frame is released here; the two bitmaps made below are handed on inside
        // the returned pictures and must stay alive until they are packed.
        using var still = LevelReader.StillPicture(context, target);
        // Leaves 4 pixels free on each side and never enlarges. A frame of 400 by 300 gets 184 /
        // 400 = 0.46 and is drawn 184 by 138 at (4, 27); one of 100 by 80 keeps its size.
        var s = StillScale(target);
        var colour = new SKBitmap(new SKImageInfo(MarkPx, MarkPx, SKColorType.Rgba8888, SKAlphaType.Premul));
        colour.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(colour))
        {
            var w = still.Width * s;
            var h = still.Height * s;
            var dest = SKRect.Create((MarkPx - w) / 2f, (MarkPx - h) / 2f, w, h);
            using var paint = new SKPaint { IsAntialias = true };
            using var image = SKImage.FromBitmap(still);
            canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
        }

        var shape = new SKBitmap(new SKImageInfo(MarkPx, MarkPx, SKColorType.Rgba8888, SKAlphaType.Premul));
        shape.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(shape))
        {
            // SrcIn keeps the picture's alpha and replaces its colours with one flat colour. The
            // filter colour is made opaque so that the dimming comes once, from the paint's alpha.
            using var filter = SKColorFilter.CreateBlendMode(Silhouette.WithAlpha(255), SKBlendMode.SrcIn);
            using var paint = new SKPaint { ColorFilter = filter, Color = SKColors.White.WithAlpha(Silhouette.Alpha) };
            canvas.DrawBitmap(colour, 0, 0, paint);
        }

        // The suffixes are the ones Mark puts in its sprite references.
        return (new Pic(target.Name + "_found", colour), new Pic(target.Name + "_missing", shape));
    }

    // ------------------------------------------------------------------ shared art

    private static Pic PaperPic()
    {
        // The rules run from x 40 to 120, exactly between the 40-pixel borders, so stretching the
        // paper lengthens them while the side margins keep their width.
        const int w = 160, h = 160;
        using var s = new Surface(w, h);
        var ink = new Ink(s.Canvas, new Rand("notebooks/paper"));
        var body = ink.Shape(Ink.Box(3, 3, w - 3, h - 3, 10), Paper, 2.4f, 0.2f, false);
        // The clip holds the rules and hatching inside the wobbly paper outline, and Restore lifts
        // it again.
        s.Canvas.Save();
        s.Canvas.ClipPath(body, SKClipOperation.Intersect, true);
        for (var y = 24; y < h - 20; y += 28)
        {
            ink.Line(40, y, w - 40, y, 1.4f, Rule);
        }

        ink.Hatch(body, PaperEdge.WithAlpha(90), 9f, 0.15f, 0.8f);
        s.Canvas.Restore();
        return new Pic("paper", s.Take(), border: new[] { 40, 40, 40, 40 });
    }

    // Light grey leather so the cover colour tints it; ink stitching stays dark.
    private static Pic BackCover()
    {
        // The border of 56 is wider than the rounded corner (22) and the inset line with its own
        // corner (ending 30 in), so neither is distorted when the cover is stretched to book size.
        const int w = 180, h = 180;
        using var s = new Surface(w, h);
        var ink = new Ink(s.Canvas, new Rand("notebooks/back"));
        var body = ink.Shape(Ink.Box(3, 3, w - 3, h - 3, 22), SKColor.Parse("#E9E9E9"), 3.5f, 0.3f, false);
        ink.Hatch(body, SKColors.Black.WithAlpha(28), 7f, 0.3f, 1.1f);
        ink.Outline(Ink.Poly(Ink.Box(16, 16, w - 16, h - 16, 14), true), 1.6f, true, SKColor.Parse("#FFFFFF").WithAlpha(170));
        return new Pic("back_cover", s.Take(), border: new[] { 56, 56, 56, 56 });
    }

    private static Pic Spine()
    {
        // Borders are 10 at the sides and 20 at the ends, leaving a middle of 20 by 80 to stretch.
        const int w = 40, h = 120;
        using var s = new Surface(w, h);
        var ink = new Ink(s.Canvas, new Rand("notebooks/spine"));
        var body = ink.Shape(Ink.Box(4, 2, w - 4, h - 2, 8), PaperEdge, 1.6f, 0.2f, false);
        ink.Hatch(body, SKColors.Black.WithAlpha(40), 5f, 0.5f, 1f);
        return new Pic("spine", s.Take(), border: new[] { 10, 20, 10, 20 });
    }

    private static Pic Stamp()
    {
        // Drawn at the size of its rectangle on the page, with the origin moved to the centre so
        // the ring and its marks can be placed by radius.
        const int size = 190;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("notebooks/stamp"));
        using var ring = new SKPath();
        ring.AddCircle(0, 0, 86);
        ring.AddCircle(0, 0, 70);
        // Under the even-odd rule the area inside both circles counts as outside, which leaves a
        // ring from radius 70 to 86.
        ring.FillType = SKPathFillType.EvenOdd;
        ink.FillPath(ring, StampRed.WithAlpha(220));
        ink.Line(new List<SKPoint> { new(-38, 2), new(-10, -28), new(42, 32) }, 17f, 0.6f, StampRed.WithAlpha(230), false);
        // Twelve short strokes 30 degrees apart, from radius 74 to 82, so they stay within the
        // ring.
        for (var k = 0; k < 12; k++)
        {
            var a = k * MathF.PI / 6f;
            ink.Line(MathF.Cos(a) * 74, MathF.Sin(a) * 74, MathF.Cos(a) * 82, MathF.Sin(a) * 82, 2.5f, Paper.WithAlpha(200));
        }

        return new Pic("stamp", s.Take());
    }

    private static Pic Banner()
    {
        // The height equals the banner's 96 units on the page, so only the width stretches, and
        // the notches, 20 deep, stay inside the 40-pixel side borders.
        const int w = 200, h = 96;
        using var s = new Surface(w, h);
        var ink = new Ink(s.Canvas, new Rand("notebooks/banner"));
        var body = ink.Shape(new List<SKPoint> { new(4, 8), new(w - 4, 8), new(w - 24, h / 2f), new(w - 4, h - 8), new(4, h - 8), new(24, h / 2f) },
            StampRed, 3f, 0.4f, false);
        ink.Hatch(body, SKColors.Black.WithAlpha(45), 6f, 0.25f, 1f);
        return new Pic("banner", s.Take(), border: new[] { 40, 20, 40, 20 });
    }

    // The closed notebook on the shelf: a white cover (tinted by the level's colour) and its ink details apart.
    private static Pic Cover()
    {
        const int w = 300, h = 400;
        using var s = new Surface(w, h);
        var ink = new Ink(s.Canvas, new Rand("notebooks/cover"));
        // Drawn before the body and shifted right and down, so only a rim of shadow shows past the
        // cover.
        ink.FillPath(Ink.Poly(Ink.Box(14, 2, w - 2, h - 14, 18), true), SKColors.Black.WithAlpha(60));
        var body = ink.Shape(Ink.Box(4, 12, w - 10, h - 4, 18), SKColor.Parse("#EDEDED"), 4f, 0.3f, false);
        ink.Hatch(body, SKColors.Black.WithAlpha(26), 8f, 0.3f, 1.1f);
        return new Pic("cover", s.Take());
    }

    private static Pic CoverLines()
    {
        // Same canvas size and same left, top and bottom edges as Cover, so the two line up when
        // laid over each other in one rectangle.
        const int w = 300, h = 400;
        using var s = new Surface(w, h);
        var ink = new Ink(s.Canvas, new Rand("notebooks/cover_lines"));
        // the spine band, the elastic and a label plate for the title
        var band = ink.Shape(Ink.Box(4, 12, 44, h - 4, 10), SKColors.Black.WithAlpha(70), 0f, 0.2f, false);
        ink.Hatch(band, SKColors.Black.WithAlpha(50), 5f, 0.4f, 1f);
        ink.Line(w - 48, 16, w - 48, h - 8, 7f, SKColors.Black.WithAlpha(110));
        ink.Shape(Ink.Box(66, 190, w - 40, h - 70, 12), SKColors.White.WithAlpha(60), 2.5f, 0.3f, false);
        return new Pic("cover_lines", s.Take());
    }

    // The sheet a turn flips over: plain paper with a darker edge where it bends.
    private static Pic TurnSheet()
    {
        // About half the page's size. TurnSkeletonJson divides by these same two numbers to scale
        // the sheet to the page, so change them together.
        const int w = 326, h = 410;
        using var s = new Surface(w, h);
        var ink = new Ink(s.Canvas, new Rand("notebooks/turn"));
        var body = ink.Shape(Ink.Box(2, 2, w - 2, h - 2, 6), Paper, 2f, 0.2f, false);
        s.Canvas.Save();
        s.Canvas.ClipPath(body, SKClipOperation.Intersect, true);
        using (var shade = new SKPaint { IsAntialias = true })
        {
            // Darkest at the bound edge, clear from 35% of the width (about pixel 114), then
            // slightly dark again toward the free edge.
            shade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
                new[] { SKColors.Black.WithAlpha(70), SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(40) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp);
            s.Canvas.DrawRect(0, 0, w, h, shade);
        }

        s.Canvas.Restore();
        return new Pic("turn_sheet", s.Take());
    }

    // One bone at the spine; the sheet lies to its right and flips across it (x scale 1 → −1), or back, evenly:
    // the page under it closes (or opens) in step during the half the sheet spends on its side.
    private static JsonObject TurnSkeletonJson()
    {
        // Called once per animation so each gets its own nodes. The last key's time must match the
        // animations' duration of 0.45; the scale passes zero, with the sheet edge-on, at 0.225.
        JsonArray Scale(double from, double to) => new()
        {
            new JsonObject { ["time"] = 0, ["x"] = from, ["y"] = 1 },
            new JsonObject { ["time"] = 0.45, ["x"] = to, ["y"] = 1 },
        };

        // The sheet is centred half a page to the right of the bone, which puts its left edge on
        // the bone, so a negative x scale mirrors it onto the left page. The scales are 650 / 326,
        // about 1.99, and 820 / 410 = 2.
        return new JsonObject
        {
            ["skeleton"] = 1,
            ["atlas"] = SharedAtlas,
            ["width"] = PageW,
            ["height"] = PageH,
            ["bones"] = new JsonArray { new JsonObject { ["name"] = "root" } },
            ["slots"] = new JsonArray { new JsonObject { ["name"] = "sheet", ["bone"] = "root", ["attachment"] = "turn_sheet" } },
            ["attachments"] = new JsonObject
            {
                ["sheet"] = new JsonObject
                {
                    ["turn_sheet"] = new JsonObject { ["region"] = "turn_sheet", ["x"] = PageW / 2f, ["y"] = 0, ["scaleX"] = PageW / 326.0, ["scaleY"] = PageH / 410.0 },
                },
            },
            ["animations"] = new JsonObject
            {
                ["play"] = new JsonObject { ["duration"] = 0.45, ["bones"] = new JsonObject { ["root"] = new JsonObject { ["scale"] = Scale(1, -1) } } },
                ["reverse"] = new JsonObject { ["duration"] = 0.45, ["bones"] = new JsonObject { ["root"] = new JsonObject { ["scale"] = Scale(-1, 1) } } },
            },
        };
    }
}
