/*
 * Checks how layout groups place children, using exact positions and sizes on a headless canvas.
 * Each test builds a small tree with the helpers inherited from UiTest, runs a layout pass, and
 * compares what Placed reports with sums worked out by hand. One test forces the pass itself; the
 * other lets an ordinary frame do it, so both routes into layout are covered.
 */
using System.Numerics;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;

namespace Peekhaven.Engine.Tests.UI;

public class LayoutTests : UiTest
{
    /// <summary>
    /// Measures the child from the parent's top-left corner with Top growing downwards, the way
    /// padding reads. Corner 0 is bottom-left, 1 top-left and 2 top-right, so width and height come
    /// from the 0–2 diagonal.
    /// </summary>
    private static (float Left, float Top, float W, float H) Placed(RectTransform parent, RectTransform child)
    {
        Span<Vector3> p = stackalloc Vector3[4];
        Span<Vector3> c = stackalloc Vector3[4];
        parent.GetWorldCorners(p);
        child.GetWorldCorners(c);
        return (c[1].X - p[1].X, p[1].Y - c[1].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    [Fact]
    public void Vertical_group_stacks_children_and_a_fitter_sizes_the_list_to_them()
    {
        var list = Box(Root, "List", new Vector2(300, 300), new Vector2(200, 100));
        var group = With<VerticalLayoutGroup>(list);
        group.padding = new RectOffset(5, 5, 10, 6);
        group.spacing = 4;
        var fitter = With<ContentSizeFitter>(list);
        fitter.verticalFit = FitMode.PreferredSize;
        var a = Box(list, "A", Vector2.Zero, new Vector2(50, 30));
        var hidden = Box(list, "Hidden", Vector2.Zero, new Vector2(50, 99));
        // An inactive child must add neither its 99 units nor a second spacing of 4; otherwise B
        // would not start at 10 + 30 + 4 = 44.
        hidden.sceneObject.SetActive(false);
        var b = Box(list, "B", Vector2.Zero, new Vector2(60, 40));
        var free = Box(list, "Free", new Vector2(7, 7), new Vector2(10, 10));
        // Ignored by the group, so it adds nothing to the height of 90 and keeps the position it
        // was given.
        With<LayoutElement>(free).ignoreLayout = true;

        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        Assert.Equal(10 + 30 + 4 + 40 + 6, list.rect.height, 3);
        Assert.Equal((5f, 10f, 50f, 30f), Placed(list, a));
        Assert.Equal((5f, 44f, 60f, 40f), Placed(list, b));
        Assert.Equal(new Vector2(7, 7), free.anchoredPosition);
    }

    [Fact]
    public void Horizontal_group_controls_sizes_and_centres_its_row()
    {
        var row = Box(Root, "Row", new Vector2(300, 300), new Vector2(300, 80));
        var group = With<HorizontalLayoutGroup>(row);
        group.childControlWidth = true;
        group.childControlHeight = true;
        group.childAlignment = TextAlignment.MiddleCenter;
        group.spacing = 10;
        var a = Box(row, "A", Vector2.Zero, new Vector2(1, 1));
        // Only the width gets a preference. The height of 80 expected below is the row's own,
        // which replaces the child's 1.
        With<LayoutElement>(a).preferredWidth = 40;
        var b = Box(row, "B", Vector2.Zero, new Vector2(1, 1));
        With<LayoutElement>(b).preferredWidth = 60;

        Host.Step(); // canvases rebuild live layouts every frame
        Assert.Equal((95f, 0f, 40f, 80f), Placed(row, a)); // (300 − 110) / 2 = 95
        Assert.Equal((145f, 0f, 60f, 80f), Placed(row, b));
    }
}
