/*
 * Checks an endless strip of items that wraps around, shrinks items away from the centre and
 * settles on a page after a drag. Strip builds the view, the scroll rect and the items, then steps
 * once so that the carousel has laid itself out before a test reads anything. With five items 100
 * apart the strip is 500 long, so an item more than 250 from the centre moves by 500 to the other
 * end. Content position and item position add up to the distance from the centre.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Tests.Widgets;

public class CarouselTests : WidgetTest
{
    private (Carousel Carousel, ScrollRect Scroll, RectTransform Content, List<RectTransform> Items) Strip(int count = 5)
    {
        var view = Box(Root, "View", new Vector2(640, 360), new Vector2(400, 200));
        view.sceneObject.AddComponent<Image>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>()!;
        scroll.vertical = false;
        // Nothing may clamp the content, because wrapping lets it travel as far as the user
        // scrolls.
        scroll.movementType = ScrollMovementType.Unrestricted;
        var content = new SceneObject("Content", true).rectTransform!;
        content.SetParent(view, false);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 0.5f);
        content.sizeDelta = new Vector2(100, 200);
        scroll.content = content;
        var items = new List<RectTransform>();
        for (var i = 0; i < count; i++)
        {
            var item = new SceneObject($"Item{i}", true).rectTransform!;
            item.SetParent(content, false);
            item.anchorMin = item.anchorMax = new Vector2(0.5f, 0.5f);
            item.sizeDelta = new Vector2(80, 150);
            item.anchoredPosition = new Vector2(i * 100, 0);
            // The carousel scales this child and not the item, which is why the size checks read
            // GetChild(0).
            Box(item, "Card", Vector2.Zero, new Vector2(80, 150)).sceneObject.AddComponent<Image>();
            items.Add(item);
        }

        var c = view.sceneObject.AddComponent<Carousel>()!;
        c.scrollRect = scroll;
        c.pagingScrollVelocity = 200f;
        c.scrollScaleDistance = 300f;
        c.scrollScaleAmount = 0.3f;
        c.visibleElements = 2;
        Host.Step();
        return (c, scroll, content, items);
    }

    [Fact]
    public void Items_past_half_the_strip_wrap_to_the_other_end()
    {
        var (c, _, content, items) = Strip();
        Assert.Equal(100f, c.spacing);
        Assert.Equal(0, c.currentPage);
        // Item 3 sits at 300 > 250: it moved to −200 and became the first child.
        Assert.Equal(-200f, items[3].anchoredPosition.X);
        Assert.Equal(-100f, items[4].anchoredPosition.X);
        // Child order follows the positions from left to right: -200, -100, 0, 100, 200.
        Assert.Equal(new[] { 3, 4, 0, 1, 2 }, Enumerable.Range(0, 5).Select(i => items.IndexOf((RectTransform)content.GetChild(i))));

        // Item 3 was at -200, so it now lies 460 left of the centre and moves by 500 to 300, which
        // is 40 right of it. Item 4 goes from -100 to 400 in the same way.
        content.anchoredPosition = new Vector2(-260, 0); // page 3 is nearest the centre
        Host.Step();
        Assert.Equal(3, c.currentPage);
        Assert.Equal(300f, items[3].anchoredPosition.X); // back on the right, past the centre by 40
        Assert.Equal(500f, items[0].anchoredPosition.X); // 0 − 260 < −250 wrapped right
    }

    [Fact]
    public void Items_shrink_with_distance_from_the_centre_and_the_centre_one_keeps_full_size()
    {
        var (_, _, _, items) = Strip();
        Assert.Equal(1f, items[0].GetChild(0).localScale.X, 3);
        // The loss grows evenly with distance: 100 / 300 * 0.3 = 0.1 leaves 0.9, and at 200 it is
        // 0.2, leaving 0.8.
        Assert.Equal(1f - (100f / 300f * 0.3f), items[1].GetChild(0).localScale.X, 3);
        Assert.Equal(0.8f, items[3].GetChild(0).localScale.X, 3); // wrapped to −200
    }

    [Fact]
    public void A_released_drag_snaps_to_the_nearest_page()
    {
        var (c, scroll, content, _) = Strip();
        Press(new Vector2(640, 360));
        // Eight moves of 8 pull the strip 64 to the left, past half the spacing of 100, so page 1
        // at -100 is nearest.
        for (var i = 1; i <= 8; i++)
        {
            Script.Move(0, new Vector2(640 - (i * 8), 360));
            Host.Step();
        }

        Host.RunFor(0.3f); // hold still so the drag speed falls off
        Release();
        // The carousel still counts as dragging after the release, until the snap has finished.
        Assert.True(c.isDragging);
        Host.RunFor(1.5f);
        Assert.False(c.isDragging);
        Assert.Equal(0f, content.anchoredPosition.X % 100f, 3);
        Assert.Equal(-100f, content.anchoredPosition.X, 3);
        Assert.Equal(1, c.currentPage);
        // Speed left in the scroll rect would carry the strip off its page again.
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Set_current_page_centres_that_item()
    {
        var (c, _, content, items) = Strip();
        c.SetCurrentPage(2);
        // Read without a step, so the jump must be immediate: item 2 lies at 200 and the content
        // goes to -200.
        Assert.Equal(-items[2].anchoredPosition.X, content.anchoredPosition.X);
        Assert.Equal(2, c.currentPage);
    }
}
