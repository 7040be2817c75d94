/*
 * Checks collider hit tests against world transforms, and the static point queries that search the
 * scene's colliders. Make builds one object per collider; the tests then ask that collider
 * directly or go through P2D, where draw order, layer mask and active state decide the answer. The
 * P2D tests put their colliders at the origin, so overlap is a given and just ranking or filtering
 * can change the result.
 */
using System.Numerics;
using Peekhaven.Engine.Physics2D;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tests.Core;
using Peekhaven.Engine.UI;
using P2D = Peekhaven.Engine.Physics2D.Physics2D;

namespace Peekhaven.Engine.Tests.Physics;

public class Physics2DTests : EngineTest
{
    /// <summary>
    /// Scale is nullable because the default of a Vector3 parameter could only be zero, which would
    /// collapse the collider; null becomes a scale of one instead.
    /// </summary>
    private static T Make<T>(string name, Vector3 position, float rotation = 0f, Vector3? scale = null) where T : Collider2D
    {
        var obj = new SceneObject(name);
        obj.transform.localPosition = position;
        obj.transform.localRotation = rotation;
        obj.transform.localScale = scale ?? Vector3.One;
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The offset is scaled along with the size: 0.2 x 2 = 0.4 moves the centre from 10 to 10.4, so
    /// the box spans x 9.4 to 11.4 and y 4.5 to 5.5.
    /// </summary>
    [Theory]
    [InlineData(11.3f, 5.4f, true)] // centre 10.4, half width 1 after the x2 scale
    [InlineData(11.5f, 5f, false)]
    [InlineData(9.3f, 5f, false)]
    [InlineData(10.4f, 5.6f, false)]
    public void Box_applies_offset_and_scale(float x, float y, bool hit)
    {
        var box = Make<BoxCollider2D>("Box", new Vector3(10, 5, 0), scale: new Vector3(2, 1, 1));
        box.size = new Vector2(1, 1);
        box.offset = new Vector2(0.2f, 0);
        Assert.Equal(hit, box.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Rotated_box_and_scaled_circle_use_the_world_transform()
    {
        // Turned by 90 degrees, the 4 x 1 box reaches 2 along y but 0.5 along x, so the same
        // distance of 1.9 hits on one axis and misses on the other.
        var box = Make<BoxCollider2D>("Box", Vector3.Zero, rotation: 90f);
        box.size = new Vector2(4, 1);
        Assert.True(box.OverlapPoint(new Vector2(0, 1.9f)));
        Assert.False(box.OverlapPoint(new Vector2(1.9f, 0)));

        var circle = Make<CircleCollider2D>("Circle", new Vector3(5, 0, 0), scale: new Vector3(3, 1, 1));
        circle.radius = 1f;
        Assert.True(circle.OverlapPoint(new Vector2(5, 2.9f))); // round, sized by the larger scale
        Assert.False(circle.OverlapPoint(new Vector2(5, 3.1f)));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 1.5f, false)] // in the notch of the L
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(-0.1f, 0.5f, false)]
    public void Polygon_uses_even_odd_on_a_concave_shape(float x, float y, bool hit)
    {
        var poly = Make<PolygonCollider2D>("L", Vector3.Zero);
        // The point (1.5, 1.5) is inside the 2 x 2 bounding box and the convex hull's edge but
        // outside this outline, so a test on bounds alone would give a false hit.
        poly.points = new List<Vector2> { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };
        Assert.Equal(hit, poly.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Top_collider_is_the_one_drawn_on_top()
    {
        var under = Make<BoxCollider2D>("Under", Vector3.Zero);
        var over = Make<BoxCollider2D>("Over", Vector3.Zero);
        var later = Make<BoxCollider2D>("Later", Vector3.Zero); // no renderer: ranks lowest
        var r1 = under.sceneObject.AddComponent<SpriteRenderer>();
        var r2 = over.sceneObject.AddComponent<SpriteRenderer>();
        r1.sortingOrder = 5;
        r2.sortingOrder = 2;
        Assert.Same(under, P2D.OverlapPoint(Vector2.Zero));
        // The sorting layer outranks the order: "over" now wins with order 2 against 5.
        r2.sortingLayerName = "Doors";
        Assert.Same(over, P2D.OverlapPoint(Vector2.Zero));
        Assert.Equal(new Collider2D[] { over, under, later }, P2D.OverlapPointAll(Vector2.Zero));

        // Same layer and order: the later object in the hierarchy wins.
        r1.sortingLayerName = "Doors";
        r1.sortingOrder = 2;
        Assert.Same(over, P2D.OverlapPoint(Vector2.Zero));
        under.transform.SetAsLastSibling();
        Assert.Same(under, P2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Layer_mask_inactive_and_disabled_colliders_are_skipped()
    {
        var a = Make<CircleCollider2D>("A", Vector3.Zero);
        a.sceneObject.layer = 3;
        // The mask holds one bit per layer, so a collider on layer 3 answers to 1 << 3 and not to
        // 1 << 4.
        Assert.Null(P2D.OverlapPoint(Vector2.Zero, 1 << 4));
        Assert.Same(a, P2D.OverlapPoint(Vector2.Zero, 1 << 3));
        a.enabled = false;
        Assert.Null(P2D.OverlapPoint(Vector2.Zero));
        a.enabled = true;
        a.sceneObject.SetActive(false);
        Assert.Null(P2D.OverlapPoint(Vector2.Zero));
    }
}
