/*
 * Checks the shipped maps, character skeletons, effects, translations and interface pictures
 * against the rules that play relies on. The maps come from the MapContent fixture, which loads
 * the catalogue and each map that is not coming soon, and also supplies the geometry and pixel
 * lookups. Most map tests walk Levels and compare world boxes, drawing order or Look pictures. The
 * later tests list files under the content root or load assets by name, and capture the log where
 * a load must stay quiet.
 */
using System.Numerics;
using System.Text.Json;
using Peekhaven.Engine;
using Peekhaven.Engine.Physics2D;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Skeletal;
using Peekhaven.Play;

namespace Peekhaven.Tests.Content;

/// <summary>
/// xUnit makes a new instance of this class for each test case but shares one MapContent between
/// them, so the slow loading happens once. Tests should only read from it, since a changed map
/// would be seen by the tests that follow.
/// </summary>
public sealed class MapContentTests : IClassFixture<MapContent>
{
    // nearest zoom draws 100 interface units per map unit; on a 1080-high screen one unit is one pixel
    private const float PixelsPerUnitAtNearestZoom = 100f;
    /// <summary>
    /// At 100 pixels per unit this asks for a picture at least 0.48 units tall.
    /// </summary>
    private const float MinTargetPixels = 48f;

    private readonly MapContent _c;

    public MapContentTests(MapContent content) => _c = content;

    /// <summary>
    /// Reads the Level straight from each template's root, without instantiating it. Coming-soon
    /// entries are absent because the fixture does not load a map for them.
    /// </summary>
    private IEnumerable<(LevelData Entry, Level Level)> Levels => _c.Maps.Select(m => (m.Entry, m.Map.root.GetComponent<Level>()!));

    [Fact]
    public void Every_map_and_every_asset_it_names_load_without_complaint()
    {
        // Covers warnings as well as errors from the fixture's loading; the message shows the
        // first 20 to stay readable.
        Assert.True(_c.LoadErrors.Count == 0, string.Join("\n", _c.LoadErrors.Take(20)));
        foreach (var (entry, level) in Levels)
        {
            Assert.Equal(entry.identifier, level.identifier);
            // The catalogue repeats the map's target count, so adding or removing a target means
            // changing both.
            Assert.Equal(entry.targetCount, level.targets.Count);
            Assert.NotEmpty(level.backgroundChunks);
            Assert.All(level.backgroundChunks, c => Assert.True(c.size.X <= 1024 && c.size.Y <= 1024, $"{entry.identifier}: chunk {c.name} is {c.size}"));
            Assert.All(level.targets, t => Assert.True(t.animator?.skeletonData != null && t.spriteRenderer?.sprite != null && t.pivot != null, $"{entry.identifier}: {t.name} lacks its pictures or pivot"));
        }
    }

    [Fact]
    public void The_catalogue_has_a_tutorial_story_levels_and_a_coming_soon_entry()
    {
        var levels = _c.Catalogue.levels;
        var tutorial = Assert.Single(levels, l => l.tutorial);
        Assert.InRange(tutorial.targetCount, 5, 8);
        Assert.Single(levels, l => l.comingSoon);
        var story = levels.Where(l => !l.tutorial && !l.comingSoon).ToList();
        Assert.True(story.Count >= 8);
        // Identifiers must be unique over the whole catalogue, tutorial and coming-soon entry
        // included, while titles are only compared among story levels.
        Assert.Equal(levels.Length, levels.Select(l => l.identifier).Distinct().Count());
        Assert.Equal(story.Count, story.Select(l => l.title).Distinct().Count());
        Assert.True(_c.Catalogue.notebookCoverColors.Length >= story.Count);
        Assert.Contains(Levels, l => l.Level.showDoorReminder);
    }

    [Fact]
    public void Story_maps_are_big_crowded_and_mix_sizes_doors_and_categories()
    {
        foreach (var (entry, level) in Levels.Where(l => !l.Entry.tutorial))
        {
            var id = entry.identifier;
            var map = MapContent.MapBox(level);
            Assert.InRange(map.size.X, 45f, 55f);
            Assert.InRange(map.size.Y, 30f, 40f);
            // The renderer search includes inactive objects, so those switched off themselves are
            // dropped here. activeSelf does not look at parents.
            var characters = MapContent.All<SpriteRenderer>(level.sceneObject).Count(r => r.sortingLayerName == "Characters" && r.sceneObject.activeSelf);
            // Targets count towards the crowd: 282 renderers with 18 targets just reach 300.
            Assert.True(characters + level.targets.Count >= 300, $"{id}: {characters} decoys");
            Assert.InRange(level.targets.Count, 18, 30);
            Assert.Equal(3, level.targets.Select(t => t.size).Distinct().Count());
            // The lower bound rounds down and the upper one up. With 18 targets, 9.9 and 13.5
            // become 9 and 14, both allowed.
            Assert.InRange(level.nextLevelUnlock, (int)(level.targets.Count * 0.55f), (int)MathF.Ceiling(level.targets.Count * 0.75f));
            Assert.InRange(level.targets.Count(t => t.door != null), 1, 3);
            foreach (var t in level.targets.Where(t => t.door != null))
            {
                // the closed door hides the whole target, and tapping anywhere on the picture hits the door
                var picture = t.door!.door!.GetComponent<SpriteRenderer>()!;
                Assert.True(picture.sceneObject.activeSelf && picture.sortingLayerName == "Doors", $"{id}: {t.name}'s door picture is not shown over it");
                var door = MapContent.WorldBox(picture);
                var target = MapContent.WorldBox(t.spriteRenderer!);
                // Boxes are axis-aligned, so holding two opposite corners means holding the whole
                // target.
                Assert.True(door.Contains(target.min) && door.Contains(target.max), $"{id}: {t.name} peeks out of its door");
                var collider = t.door.GetComponent<BoxCollider2D>()!;
                var scale = t.door.transform.lossyScale;
                // The collider's offset and size are in the door's local units, so both are scaled
                // before being compared with the picture's world box.
                var at = new Vector2(t.door.transform.position.X, t.door.transform.position.Y) + collider.offset * new Vector2(scale.X, scale.Y);
                var half = collider.size * new Vector2(scale.X, scale.Y) / 2;
                Assert.True(Vector2.Distance(at, door.center) < 0.05f && Vector2.Distance(half * 2, door.size) < 0.1f, $"{id}: {t.name}'s door collider does not match its picture");
            }
            var cats = level.targets.Where(t => t.category != null).GroupBy(t => t.category!).ToList();
            Assert.InRange(cats.Count, 3, 5);
            Assert.All(cats, g => Assert.InRange(g.Count(), 3, 6));
            // Page indexes must run from 0 without gaps or repeats: three categories need exactly
            // 0, 1 and 2.
            Assert.Equal(Enumerable.Range(0, cats.Count), cats.Select(g => g.Key.pageIndex).Order());
            foreach (var g in cats)
            {
                // the category's own list names exactly its targets, by their place in the level
                var listed = g.Key.targets.Select(i => level.targets[i.targetIndex]).ToHashSet();
                Assert.True(listed.SetEquals(g), $"{id}: category {g.Key.name} lists other targets");
                Assert.Equal(id, g.Key.levelIdentifier);
            }
        }
    }

    [Fact]
    public void Targets_lie_inside_their_map_with_the_pivot_on_the_character_and_stand_tall_enough()
    {
        foreach (var (entry, level) in Levels)
        {
            var map = MapContent.MapBox(level);
            foreach (var t in level.targets)
            {
                var still = t.spriteRenderer!;
                var box = MapContent.WorldBox(still);
                var where = $"{entry.identifier}: {t.name}";
                Assert.True(box.min.X >= map.min.X && box.min.Y >= map.min.Y && box.max.X <= map.max.X && box.max.Y <= map.max.Y, $"{where} sticks out of the map");
                var pivot = new Vector2(t.pivot!.position.X, t.pivot.position.Y);
                // The box test comes first because the picture may still be transparent at a point
                // inside its box, which the next check looks at.
                Assert.True(box.Contains(pivot), $"{where}: pivot off the picture");
                Assert.True(InkUnder(still, pivot), $"{where}: pivot on a transparent pixel");
                var pixels = box.size.Y * PixelsPerUnitAtNearestZoom;
                Assert.True(pixels >= MinTargetPixels, $"{where} is only {pixels:0} px tall at the nearest zoom");
            }
        }
    }

    /// <summary>
    /// Tells whether a world point falls on a visible pixel of the sprite. It reverses the steps of
    /// MapContent.WorldBox: take off the position, divide by the scale, undo the flip, then turn
    /// units into pixels measured from the picture's bottom-left. At 100 pixels per unit and a
    /// pivot at 64, a local x of 0.5 becomes pixel 114. Rotation is not taken into account.
    /// </summary>
    private bool InkUnder(SpriteRenderer r, Vector2 world)
    {
        var s = r.sprite!;
        var local = world - new Vector2(r.transform.position.X, r.transform.position.Y);
        local /= new Vector2(r.transform.lossyScale.X, r.transform.lossyScale.Y);
        if (r.flipX)
        {
            // Flipping mirrors around the pivot, so the sign has to change before pivotPixels is
            // added.
            local.X = -local.X;
        }

        var px = local * s.pixelsPerUnit + s.pivotPixels;
        // Alpha must be 129 or more, so faint edge pixels do not count. Points outside the trimmed
        // part come back transparent and give false.
        return _c.PictureAt(s, (int)px.X, (int)px.Y).a > 128;
    }

    [Fact]
    public void Nothing_but_its_own_door_is_drawn_over_a_target()
    {
        // Back to front, so a higher index is drawn later. The names have to match the sorting
        // layers used in the maps.
        string[] order = { "Background", "Default", "Characters", "Doors", "Foreground" };
        foreach (var (entry, level) in Levels)
        {
            var renderers = MapContent.All<SpriteRenderer>(level.sceneObject).Where(r => r.sprite != null && r.sceneObject.activeSelf).ToList();
            foreach (var t in level.targets)
            {
                var box = MapContent.WorldBox(t.spriteRenderer!);
                var mine = Array.IndexOf(order, t.sortingGroup!.sortingLayerName);
                var covering = renderers.Where(r =>
                {
                    var layer = Array.IndexOf(order, r.sortingLayerName);
                    // An equal order within the same layer counts as above, since a tie does not
                    // settle which is drawn last.
                    var above = layer > mine || (layer == mine && r.sortingOrder >= t.sortingGroup.sortingOrder);
                    var ownDoor = t.door != null && r.transform.parent == t.door.transform;
                    // Renderers that are children or grandchildren of the target are its own
                    // pictures and may overlap it, as may those directly under its door.
                    return above && !ownDoor && r.transform.parent?.parent != t.transform && r.transform.parent != t.transform && MapContent.WorldBox(r).Overlaps(box);
                }).Select(r => r.sceneObject.name).ToList();
                Assert.True(covering.Count == 0, $"{entry.identifier}: {t.name} is covered by {string.Join(", ", covering)}");
            }
        }
    }

    [Fact]
    public void No_decoy_on_a_map_looks_like_one_of_its_targets()
    {
        foreach (var (entry, level) in Levels)
        {
            var targets = level.targets.Select(t => (t.name, Look.Of(_c, t.spriteRenderer!.sprite!))).ToList();
            // Many decoys share a sprite, so Distinct keeps the pairwise comparison small. Target
            // pictures must not be among those under "Characters", because a target compared with
            // itself has distance 0 and fails.
            var decoys = MapContent.All<SpriteRenderer>(level.transform.Find("Characters")!.sceneObject)
                .Select(r => r.sprite!).Distinct().Select(s => (s.name, Look.Of(_c, s))).ToList();
            foreach (var (tname, tl) in targets)
            foreach (var (dname, dl) in decoys)
            {
                var d = Look.Distance(tl, dl);
                Assert.True(d >= Look.Unfair, $"{entry.identifier}: decoy {dname} looks like target {tname} ({d:0.0})");
            }
        }
    }

    /// <summary>
    /// Guards the look check itself: if Distance returned a large value for everything, the decoy
    /// test would pass without proving anything.
    /// </summary>
    [Fact]
    public void The_look_check_catches_a_copy_and_passes_a_different_character()
    {
        var level = Levels.First(l => !l.Entry.tutorial).Level;
        var a = Look.Of(_c, level.targets[0].spriteRenderer!.sprite!);
        var b = Look.Of(_c, level.targets[1].spriteRenderer!.sprite!);
        Assert.True(Look.Distance(a, a) < Look.Unfair);
        // Distance also tries the second look mirrored. Mirroring twice restores the first
        // picture, so the result here is 0.
        Assert.True(Look.Distance(a, Look.Mirror(a)) < Look.Unfair, "a flipped copy is still a copy");
        Assert.True(Look.Distance(a, b) >= Look.Unfair);
    }

    [Fact]
    public void Every_picture_keeps_within_its_size_budget()
    {
        // Takes in each atlas file under the content root, whether or not a map uses it.
        foreach (var file in Directory.GetFiles(ContentRoot.Path, "*.atlas.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var w = doc.RootElement.GetProperty("width").GetInt32();
            var h = doc.RootElement.GetProperty("height").GetInt32();
            // Atlases whose file name starts with "bg_" get the tighter limit, the same 1024 that
            // background chunks are held to above.
            var limit = Path.GetFileName(file).StartsWith("bg_", StringComparison.Ordinal) ? 1024 : 2048;
            Assert.True(w <= limit && h <= limit, $"{file}: {w}x{h}");
        }
    }

    [Fact]
    public void Every_character_skeleton_loads_with_a_looping_play_and_a_still_frame()
    {
        var files = Directory.GetFiles(ContentRoot.Resolve("characters"), "*.skeleton.json", SearchOption.AllDirectories);
        // Keeps the loop below from passing on an empty or half-filled folder.
        Assert.True(files.Length > 300);
        using var log = Log.Capture();
        foreach (var file in files)
        {
            // Turns a file into a resource path: relative to the content root, forward slashes, no
            // extension. For example, characters/a/b.skeleton.json becomes characters/a/b.
            var path = Path.GetRelativePath(ContentRoot.Path, file).Replace('\\', '/')[..^".skeleton.json".Length];
            var data = Resources.Load<SkeletonData>(path);
            Assert.True(data != null, path);
            var play = data.FindAnimation("play");
            // The pattern fails for a missing animation as well as for one of zero length.
            Assert.True(play is { duration: > 0 }, $"{path}: no play animation");
            var still = data.GetAttachment(0, "1");
            Assert.True(still?.region != null, $"{path}: slot 0 has no still frame \"1\"");
        }

        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("effects/sparkle")]
    [InlineData("effects/firework")]
    [InlineData("effects/coin")]
    [InlineData("effects/flower")]
    public void Effect_skeletons_play_over_the_effect_pictures(string path)
    {
        using var log = Log.Capture();
        var data = Resources.Load<SkeletonData>(path);
        Assert.True(data?.FindAnimation("play") is { duration: > 0 }, path);
        // Uses the attachment that slot 0 names itself, where the character skeletons are asked
        // for the fixed name "1".
        Assert.NotNull(data!.GetAttachment(0, data.slots[0].attachmentName)?.region);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Every_term_the_art_uses_is_listed_and_translated_in_every_language()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(ContentRoot.Resolve("levels/art-terms", ".json")));
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
        // Gathers the titles of all catalogue entries, coming-soon ones included, and the category
        // labels of the loaded maps. Targets without a category add nothing.
        var used = _c.Catalogue.levels.Select(l => l.title)
            .Concat(Levels.SelectMany(l => l.Level.targets).Where(t => t.category != null).Select(t => t.category!.labelLocalizeTerm))
            .Distinct().ToList();
        // Only one direction is required: a used term must be listed, but a listed term may go
        // unused.
        Assert.All(used, k => Assert.Contains(k, keys));
        Assert.All(keys, k => Assert.Matches("^Light/(Level_|Category_)", k));
        var languages = Directory.GetFiles(ContentRoot.Resolve("localization"), "*.json").ToList();
        Assert.True(languages.Count >= 10);
        foreach (var file in languages)
        {
            using var lang = JsonDocument.Parse(File.ReadAllBytes(file));
            var terms = lang.RootElement.GetProperty("terms");
            // A term that is present but blank counts as missing too.
            var missing = used.Where(k => !terms.TryGetProperty(k, out var v) || string.IsNullOrWhiteSpace(v.GetString())).ToList();
            Assert.True(missing.Count == 0, $"{Path.GetFileName(file)} lacks {string.Join(", ", missing)}");
        }
    }

    [Fact]
    public void The_skin_pictures_the_game_names_exist()
    {
        string[] sprites =
        {
            "ui/skin#panel", "ui/skin#button", "ui/skin#button_pressed", "ui/skin#icon_coin", "ui/skin#icon_flower", "ui/skin#icon_arrow",
            "ui/skin#icon_hotcold", "ui/skin#icon_quadrant", "ui/skin#icon_multiplier", "ui/skin#icon_pause", "ui/skin#icon_settings",
            "ui/skin#icon_notebook", "ui/skin#icon_camera", "ui/skin#icon_leaderboard", "ui/skin#icon_wheel", "ui/skin#icon_calendar",
            "ui/skin#icon_zen", "ui/skin#icon_daily", "ui/skin#icon_back", "ui/skin#icon_close", "ui/skin#icon_lock", "ui/skin#loupe_ring",
            "ui/skin#loupe_mask", "ui/skin#radial_progress", "ui/skin#cell_lock", "ui/skin#cell_found", "ui/skin#progress_track",
            "ui/skin#progress_fill", "ui/skin#marker_locked", "ui/skin#marker_unlocked", "ui/skin#hand_right", "ui/skin#hand_left",
            "ui/skin#headphones_card", "ui/skin#peek_0", "ui/effects#blocker", "ui/effects#sparkle_0", "ui/effects#coin_0",
            "ui/logos/orvana", "ui/logos/tarnwick", "ui/logos/brimlo",
        };
        using var log = Log.Capture();
        Assert.All(sprites, s => Assert.True(Resources.Load<Sprite>(s) != null, s));
        // Pins the button's border at 36 on all four sides, so redrawn art with other margins
        // fails here.
        Assert.Equal(new Vector4(36, 36, 36, 36), Resources.Load<Sprite>("ui/skin#button")!.border);
        var shapes = Resources.Load<TargetShapes>("ui/target_shapes");
        // The chain gives null if the asset, the circle's entry or its mask is absent, so one
        // assertion covers all three.
        Assert.NotNull(shapes?.GetShapeData(TargetShape.Circle)?.mask);
        Assert.Empty(log.Errors);
    }
}
