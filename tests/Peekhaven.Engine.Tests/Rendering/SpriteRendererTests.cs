/*
 * Covers SpriteRenderer from its bounds, through sorting and batching, to loading by template or
 * resource name. The constructor sets up a recording device, a host, a two-region atlas and a
 * camera, and Make places renderers in that scene. Tests either step the host and inspect the
 * recorded draws, or ask RenderPipeline for the draw order directly. The loop, device, content
 * root and atlas cache are static, so they are put back after use.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Tests.Rendering;

public sealed class SpriteRendererTests : IDisposable
{
    /// <summary>
    /// Without recordDraws the batching tests would have no draw list to inspect.
    /// </summary>
    private readonly NullGraphicsDevice _device = new(800, 600) { recordDraws = true };
    private readonly HeadlessHost _host;
    private readonly SpriteAtlas _atlas;

    public SpriteRendererTests()
    {
        EngineLoop.Reset();
        Graphics.device = _device;
        _host = new HeadlessHost();
        _atlas = SpriteAtlas.Parse(
            """{ "image": "a.png", "regions": [ { "name": "a", "x": 0, "y": 0, "w": 50, "h": 100, "pivotX": 0.5, "pivotY": 0 }, { "name": "b", "x": 50, "y": 0, "w": 20, "h": 20 } ] }""",
            "atlases/test", _ => new PixelImage(128, 128));
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 10;
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
        Graphics.Reset();
    }

    /// <summary>
    /// The position is set after parenting, and SetParent gets false, so the given point is local
    /// to the parent.
    /// </summary>
    private SpriteRenderer Make(string region, Vector3 at, Transform? parent = null, string layer = "Default", int order = 0)
    {
        var o = new SceneObject(region);
        if (parent != null)
        {
            o.transform.SetParent(parent, false);
        }

        o.transform.localPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = _atlas.GetSprite(region);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    [Fact]
    public void BoundsFollowTheTransformPivotAndFlip()
    {
        var r = Make("a", new Vector3(2, 3, 0));
        // Region a is 50x100 pixels, or 0.5x1 units, with its pivot at bottom centre. At (2, 3)
        // that spans x 2 ± 0.25 and y 3 to 4.
        Assert.Equal(new Vector2(1.75f, 3), r.bounds.min);
        Assert.Equal(new Vector2(2.25f, 4), r.bounds.max);

        r.transform.localScale = new Vector3(2, 2, 1);
        r.transform.localRotation = 90;
        // Doubled to 1x2 units and turned 90 degrees counter-clockwise, the picture reaches 2
        // units left of the pivot, so x runs from 0 to 2 and y from 2.5 to 3.5.
        Assert.Equal(0f, r.bounds.min.X, 4);
        Assert.Equal(2.5f, r.bounds.min.Y, 4);
        Assert.Equal(3.5f, r.bounds.max.Y, 4);

        r.transform.localRotation = 0;
        r.transform.localScale = Vector3.One;
        // The flip mirrors about the pivot, not the picture's centre, so the sprite now hangs from
        // y 3 down to 2.
        r.flipY = true;
        Assert.Equal(2f, r.bounds.min.Y, 4);
        Assert.Equal(3f, r.bounds.max.Y, 4);
    }

    [Fact]
    public void ManySpritesFromOneAtlasAreOneDrawCall()
    {
        for (var i = 0; i < 500; i++)
        {
            // Positions run from -10 to 9 across and -10 to 2 up, inside the camera's view, so
            // culling should drop none. The orders mix both regions, which must not split the
            // batch since they share a texture.
            Make(i % 2 == 0 ? "a" : "b", new Vector3((i % 20) - 10, ((i / 20) * 0.5f) - 10, 0), order: i % 7);
        }

        _host.Step();

        Assert.Equal(500, Graphics.lastFrame.drawn);
        // Filtering by texture leaves out draws that do not use the atlas. The single call then
        // holds 500 quads of 4 vertices, 2000 in all.
        var world = _device.draws.Where(d => d.texture == _atlas.texture).ToList();
        Assert.Single(world);
        Assert.Equal(2000, world[0].vertices.Length);
    }

    [Fact]
    public void AMaterialOrTextureChangeInSortOrderSplitsTheBatch()
    {
        var other = Sprite.FromTexture(Texture.FromImage(new PixelImage(4, 4)));
        Make("a", Vector3.Zero, order: 0);
        var middle = Make("a", Vector3.Zero, order: 1);
        middle.sprite = other;
        Make("a", Vector3.Zero, order: 2);
        var grey = Make("b", Vector3.Zero, order: 3);
        // This material uses a separate instance, and that alone must break the batch, even over
        // the default sprite shader.
        grey.material = new Material(Shader.defaultSprite);
        _host.Step();

        // The first and third quads share a texture and material, but the second lies between them
        // in sort order, so merging them would draw them in the wrong order. That leaves four
        // calls of one quad each.
        Assert.Equal(4, _device.draws.Count(d => d.vertices.Length == 4));
    }

    [Fact]
    public void SortingGroupsComeFromTheHierarchy()
    {
        var groupObj = new SceneObject("group");
        var group = groupObj.AddComponent<SortingGroup>();
        group.sortingLayerName = "Characters";
        var inside = Make("a", Vector3.Zero, groupObj.transform, "Foreground", 100);
        var outside = Make("b", Vector3.Zero, null, "Characters", 1);
        var cam = Camera.main!;

        Assert.Same(group, inside.sortingGroup);
        // While the group is enabled, its Characters layer and own order place the child, and the
        // child's Foreground and 100 do not count against outside.
        Assert.Equal(new IWorldRenderable[] { inside, outside }, RenderPipeline.GetDrawOrder(cam.BuildView()));

        group.enabled = false;
        Assert.Null(inside.sortingGroup);
        // With the group off, the child sorts by its own Foreground layer, which comes after
        // Characters, so the two swap places.
        Assert.Equal(new IWorldRenderable[] { outside, inside }, RenderPipeline.GetDrawOrder(cam.BuildView()));
    }

    [Fact]
    public void DisabledOrEmptyRenderersDrawNothing()
    {
        var r = Make("a", Vector3.Zero);
        r.enabled = false;
        var empty = Make("b", Vector3.Zero);
        empty.sprite = null;
        var hidden = Make("a", Vector3.Zero);
        hidden.sceneObject.SetActive(false);
        _host.Step();

        Assert.Equal(0, Graphics.lastFrame.drawn);
        SceneObject.Destroy(empty.sceneObject);
        _host.Step();
        // The disabled renderer and the inactive object still exist here, so a count of zero shows
        // that neither stays registered.
        Assert.Equal(0, RenderPipeline.renderableCount);
    }

    [Fact]
    public void TemplatesSetRendererAndGroupFieldsByName()
    {
        var dir = Directory.CreateTempSubdirectory("peekhaven-tpl");
        var old = ContentRoot.Path;
        try
        {
            // The content root is static, so the finally block must restore it or later tests
            // would look in a deleted folder.
            ContentRoot.Path = dir.FullName;
            Directory.CreateDirectory(Path.Combine(dir.FullName, "atlases"));
            new PixelImage(32, 32).SavePng(Path.Combine(dir.FullName, "atlases", "props.png"));
            File.WriteAllText(Path.Combine(dir.FullName, "atlases", "props.atlas.json"),
                """{ "image": "props.png", "regions": [ { "name": "barrel", "x": 0, "y": 0, "w": 16, "h": 16 } ] }""");
            File.WriteAllText(Path.Combine(dir.FullName, "thing.json"), """
                { "template": 1, "root": { "name": "Thing",
                  "components": [ { "type": "SortingGroup", "fields": { "sortingLayerName": "Doors", "sortingOrder": 4 } } ],
                  "children": [ { "name": "Barrel", "components": [ { "type": "SpriteRenderer", "fields": {
                    "sprite": { "$asset": "atlases/props#barrel" }, "color": "FF000080", "flipX": true,
                    "sortingLayerName": "Characters", "sortingOrder": 3 } } ] } ] } }
                """);
            // Sprites cached by an earlier test under the same path must not hide the files just
            // written.
            SpriteAtlas.ClearCache();

            var template = Resources.Load<Template>("thing")!;
            var first = template.Instantiate(null);
            // Reading bounds fills the first object's cached quad before it is copied; otherwise a
            // copy that wrongly kept that cache would go unnoticed.
            _ = first.GetComponentInChildren<SpriteRenderer>()!.bounds;
            var copy = SceneObject.Instantiate(first);
            copy.transform.position = new Vector3(5, 0, 0);
            var r = copy.GetComponentInChildren<SpriteRenderer>()!;

            // The copy's quad is its own, not the original's cached one.
            Assert.Equal(5f, r.bounds.center.X, 4);
            Assert.Equal(0f, first.GetComponentInChildren<SpriteRenderer>()!.bounds.center.X, 4);
            Assert.Equal("barrel", r.sprite!.name);
            Assert.Equal(Color.FromHex("FF000080"), r.color);
            Assert.True(r.flipX);
            Assert.Equal(SortingLayers.ValueOf("Characters"), r.sortingLayerValue);
            Assert.Equal(3, r.sortingOrder);
            // The template gives no material, so the copy must end up with the shared default.
            Assert.Same(Material.defaultSprite, r.material);
            // The group sits on the parent, Thing, so the Barrel's renderer has to find it by
            // walking up the copied hierarchy.
            var group = (SortingGroup)r.sortingGroup!;
            Assert.Equal(("Doors", 4), (group.sortingLayerName, group.sortingOrder));
        }
        finally
        {
            ContentRoot.Path = old;
            SpriteAtlas.ClearCache();
            dir.Delete(true);
        }
    }

    [Fact]
    public void SpritesLoadThroughResources()
    {
        var dir = Directory.CreateTempSubdirectory("peekhaven-res");
        var old = ContentRoot.Path;
        try
        {
            ContentRoot.Path = dir.FullName;
            new PixelImage(8, 8).SavePng(Path.Combine(dir.FullName, "pic.png"));
            SpriteAtlas.ClearCache();
            // No atlas file describes pic, so the whole 8x8 image becomes the sprite, and the same
            // name also loads as a Texture.
            Assert.Equal(new Vector2(8, 8), Resources.Load<Sprite>("pic")!.size);
            Assert.NotNull(Resources.Load<Texture>("pic"));
            using var log = Log.Capture();
            Assert.Null(Resources.Load<Sprite>("nothing/here"));
            Assert.True(log.Contains("nothing/here"));
        }
        finally
        {
            ContentRoot.Path = old;
            SpriteAtlas.ClearCache();
            dir.Delete(true);
        }
    }
}
