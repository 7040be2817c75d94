/*
 * Builds small scene hierarchies and compares world poses, sibling order and rectangle layout with
 * values worked out by hand. Positions go through Near because rotation and scaling leave rounding
 * errors. The root object counts need a scene holding nothing but the objects the test made.
 */
using System.Numerics;

namespace Peekhaven.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_parent_scale_rotation_and_translation()
    {
        var p = new SceneObject("P").transform;
        p.localPosition = new Vector3(10, 0, 0);
        p.localRotation = 90;
        p.localScale = new Vector3(2, 2, 1);
        var c = new SceneObject("C").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(1, 0, 0);

        // The child's (1, 0) is scaled to (2, 0), turned 90 degrees to (0, 2), then moved by the
        // parent's (10, 0) to (10, 2).
        Near(new Vector3(10, 2, 0), c.position);
        Assert.Equal(90, c.rotation, 3);
        // A transform's own position is the origin of its local space, so the inverse gives zero
        // and the added vector is all that remains.
        Near(new Vector3(1, 0, 0), c.InverseTransformPoint(c.position) + new Vector3(1, 0, 0));

        // Setting the world position runs the chain backwards: (10, 4) less (10, 0) is (0, 4),
        // turned back to (4, 0), halved to (2, 0).
        c.position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), c.localPosition);
    }

    [Fact]
    public void SetParent_keeps_world_pose_when_asked_and_refuses_cycles()
    {
        var p = new SceneObject("P").transform;
        p.localPosition = new Vector3(5, 5, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = new SceneObject("C").transform;
        c.localPosition = new Vector3(7, 5, 0);

        c.SetParent(p, true);
        Near(new Vector3(7, 5, 0), c.position);
        // The kept world position becomes local by undoing the parent: (7 - 5) / 2 = 1.
        Near(new Vector3(1, 0, 0), c.localPosition);
        Near(Vector3.One, c.lossyScale);
        Assert.Same(p, c.parent);
        // The child has left the root list, so only P remains; unparenting it later brings the
        // count back to two.
        Assert.Single(SceneManager.GetActiveScene().GetRootObjects());

        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));

        c.SetParent(null, true);
        Near(new Vector3(7, 5, 0), c.position);
        Assert.Equal(2, SceneManager.GetActiveScene().rootCount);
    }

    [Fact]
    public void Sibling_order_find_and_version()
    {
        var p = new SceneObject("P").transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names)
        {
            new SceneObject(n).transform.SetParent(p, false);
        }

        // Moving c first gives c, a, b. Index 1 is then a, and the too-large index 5 puts it last,
        // giving c, b, a.
        p.Find("c")!.SetAsFirstSibling();
        p.GetChild(1).SetSiblingIndex(5);
        Assert.Equal(["c", "b", "a"], Enumerable.Range(0, p.childCount).Select(i => p.GetChild(i).name));
        Assert.Equal(2, p.Find("a")!.GetSiblingIndex());

        new SceneObject("deep").transform.SetParent(p.Find("b"), false);
        Assert.NotNull(p.Find("b/deep"));
        Assert.Null(p.Find("b/none"));

        var deep = p.Find("b/deep")!;
        // Reading the version must not change it. Moving an ancestor does, because the world pose
        // depends on it, while moving the sibling a does not.
        var v = deep.version;
        Assert.Equal(v, deep.version);
        p.localPosition = new Vector3(1, 0, 0);
        Assert.NotEqual(v, deep.version);
        v = deep.version;
        p.Find("a")!.localPosition = Vector3.One;
        Assert.Equal(v, deep.version);
    }

    [Fact]
    public void Rect_transform_lays_out_inside_parent_rect()
    {
        var canvas = new SceneObject("Canvas", true).rectTransform!;
        canvas.sizeDelta = new Vector2(800, 600);
        var panel = new SceneObject("Panel", true).rectTransform!;
        panel.SetParent(canvas, false);
        panel.anchorMin = new Vector2(0, 0);
        panel.anchorMax = new Vector2(1, 0);
        panel.pivot = new Vector2(0.5f, 0);
        panel.sizeDelta = new Vector2(-20, 100);
        panel.anchoredPosition = new Vector2(0, 10);

        // The anchors span the canvas width, so the width is 800 - 20 = 780 and the centred pivot
        // puts the left edge at -390. Vertically the anchors meet, so the height is sizeDelta's
        // 100, starting at the pivot.
        Assert.Equal(new Rect(-390, 0, 780, 100), panel.rect);
        // The canvas bottom lies at -300 from its centre, and the anchored offset of 10 raises the
        // panel to -290.
        Near(new Vector3(0, -290, 0), panel.localPosition);

        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        // Corners run bottom left, top left, top right.
        Near(new Vector3(-390, -290, 0), corners[0]);
        Near(new Vector3(-390, -190, 0), corners[1]);
        Near(new Vector3(390, -190, 0), corners[2]);

        panel.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 200);
        Assert.Equal(200, panel.rect.width, 3);
        panel.offsetMin = new Vector2(10, 10);
        Assert.Equal(new Vector2(10, 10), panel.offsetMin);

        // The parent's size change reaches the child's layout and its version.
        var v = panel.version;
        var width = panel.rect.width;
        canvas.sizeDelta = new Vector2(1000, 600);
        Assert.NotEqual(v, panel.version);
        // The full-width anchors pass on all 200 units of the canvas's growth.
        Assert.Equal(width + 200, panel.rect.width, 3);
    }
}
