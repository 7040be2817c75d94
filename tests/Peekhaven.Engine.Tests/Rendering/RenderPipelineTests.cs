/*
 * Checks the order in which RenderPipeline draws registered renderables, what it culls, and the
 * pass DrawWorld sets up. Add registers Fake objects with chosen sorting keys, Order asks the
 * pipeline for its draw order as a string of names, and Group supplies nested sorting groups. The
 * pipeline's registrations are static, so they are reset before and after each test; otherwise
 * leftovers would show up in the next order.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Tests.Rendering;

public sealed class RenderPipelineTests : IDisposable
{
    public RenderPipelineTests()
    {
        RenderPipeline.Reset();
        Graphics.Reset();
    }

    public void Dispose()
    {
        RenderPipeline.Reset();
        Graphics.Reset();
    }

    /// <summary>
    /// With size 5 and a 200 x 100 viewport the view is 20 x 10 units, so it reaches 10 to either
    /// side of its centre. A mask of -1 has every bit set and admits all layers.
    /// </summary>
    private static CameraView View(float x = 0, float y = 0, float size = 5, int mask = -1) => new()
    {
        center = new Vector2(x, y),
        orthographicSize = size,
        viewportWidth = 200,
        viewportHeight = 100,
        cullingMask = mask,
    };

    private static Fake Add(string name, string layer = "Default", int order = 0, ISortingGroup? group = null, float z = 0, Vector2? at = null, int renderLayer = 0)
    {
        var f = new Fake(name, SortingLayers.ValueOf(layer), order, group, z, at ?? Vector2.Zero, renderLayer);
        RenderPipeline.Register(f);
        return f;
    }

    /// <summary>
    /// Names run from the first drawn, at the back, to the last drawn, on top. The cast relies on
    /// Fake being the only kind registered in these tests.
    /// </summary>
    private static string Order(CameraView? view = null) => string.Join(" ", RenderPipeline.GetDrawOrder(view ?? View()).Cast<Fake>().Select(f => f.name));

    [Fact]
    public void LayersThenOrdersThenDepthThenRegistration()
    {
        Add("fg", "Foreground");
        Add("char2", "Characters", 2);
        Add("bg", "Background", 100);
        Add("char1far", "Characters", 1, z: 5);
        Add("char1near", "Characters", 1, z: -1);
        Add("char1first", "Characters", 1, z: -1);
        Add("doors", "Doors", -10);

        // A later key matters only when the earlier ones tie: "bg" has order 100 but stays at the
        // back by its layer. Within order 1 the larger z is drawn first, and the two at z -1 fall
        // back to the order of registration.
        Assert.Equal("bg char1far char1near char1first char2 doors fg", Order());
    }

    [Fact]
    public void AGroupSortsAsOneUnitAmongItsNeighbours()
    {
        var group = new Group(SortingLayers.ValueOf("Characters"), 5);
        // Foreground 50 and Background -50 count only inside the group; against "above" and
        // "below" both members take the group's own place, Characters 5, between 6 and 4.
        Add("in_high", "Foreground", 50, group);
        Add("above", "Characters", 6);
        Add("in_low", "Background", -50, group);
        Add("below", "Characters", 4);
        var inner = new Group(SortingLayers.ValueOf("Default"), -1, group);
        Add("inner", "Foreground", 99, inner);

        // Inside the group, members sort by their own keys; the inner group (Default) sits between the two.
        Assert.Equal("below in_low inner in_high above", Order());
    }

    [Fact]
    public void CullsOutsideTheViewAndByLayerMask()
    {
        Add("centre");
        Add("far_right", at: new Vector2(30, 0));
        // Bounds reach half a unit either way, so this one starts at 9.9 and still overlaps the
        // view's right edge at 10.
        Add("edge", at: new Vector2(10.4f, 0));
        Add("ui_layer", renderLayer: 5);
        var hidden = Add("hidden");
        hidden.visible = false;

        Assert.Equal("centre edge ui_layer", Order());
        Assert.Equal("centre edge", Order(View(mask: ~(1 << 5))));
        // Size 1 gives a view from x 28 to 32, and mask 1 admits layer 0 alone.
        Assert.Equal("far_right", Order(View(x: 30, size: 1, mask: 1)));
    }

    [Fact]
    public void UnregisteredRenderablesAreNotDrawnAndOthersKeepTheirOrder()
    {
        Add("a");
        var b = Add("b");
        Add("c");
        Add("d");
        RenderPipeline.Unregister(b);
        // Removing the same object again must do nothing, neither throw nor take out a neighbour.
        RenderPipeline.Unregister(b);
        Assert.Equal("a c d", Order());
    }

    [Fact]
    public void DrawWorldCountsCulledAndDrawnAndSetsTheOrthoBox()
    {
        var device = new NullGraphicsDevice { recordDraws = true };
        Graphics.device = device;
        Add("x");
        Add("gone", at: new Vector2(100, 100));
        Graphics.current.Reset();

        RenderPipeline.DrawWorld(View(x: 1, y: 2), Graphics.batch);

        Assert.Equal(1, Graphics.current.drawn);
        Assert.Equal(1, Graphics.current.culled);
        var pass = device.passes.Single();
        // Half the width is 10 and half the height 5, so a centre of (1, 2) gives x -9 to 11 and y
        // -3 to 7.
        Assert.Equal((-9f, 11f, -3f, 7f), (pass.left, pass.right, pass.bottom, pass.top));
        Assert.Single(device.draws);
    }

    private sealed class Group : ISortingGroup
    {
        public Group(int layer, int order, ISortingGroup? parent = null)
        {
            sortingLayerValue = layer;
            sortingOrder = order;
            parentGroup = parent;
            // The id is taken once, when the group is built, and stays fixed, so that its place
            // among equal keys does not change between sorts.
            sortingId = RenderPipeline.NextSortingId();
        }

        public int sortingLayerValue { get; }

        public int sortingOrder { get; }

        public float sortingDepth => 0;

        public int sortingId { get; }

        public ISortingGroup? parentGroup { get; }
    }

    private sealed class Fake : IWorldRenderable
    {
        private readonly Vector2 _at;

        public Fake(string name, int layer, int order, ISortingGroup? group, float z, Vector2 at, int renderLayer)
        {
            this.name = name;
            sortingLayerValue = layer;
            sortingOrder = order;
            sortingGroup = group;
            sortingDepth = z;
            _at = at;
            this.renderLayer = renderLayer;
        }

        public string name { get; }

        public bool visible { get; set; } = true;

        public int renderLayer { get; }

        public int sortingLayerValue { get; }

        public int sortingOrder { get; }

        public float sortingDepth { get; }

        public ISortingGroup? sortingGroup { get; }

        public bool isVisible => visible;

        /// <summary>
        /// Reports a 1 x 1 box centred on _at; culling in these tests works from these numbers.
        /// </summary>
        public bool TryGetWorldBounds(out Bounds2D bounds)
        {
            bounds = new Bounds2D(_at - new Vector2(0.5f), _at + new Vector2(0.5f));
            return true;
        }

        public void Draw(DrawBatch batch) => batch.DrawRect(_at.X, _at.Y, 1, 1, Color32.white);
    }
}
