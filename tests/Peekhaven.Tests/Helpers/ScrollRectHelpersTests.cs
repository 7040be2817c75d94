/*
 * Checks where ScrollToIndex leaves the content of a scroll view, at once or after a glide.
 * MakeList builds a list whose geometry makes the expected offsets easy to work out by hand, with
 * 50 units of margin around an item. The animated tests need the headless host to advance time,
 * and they also watch scroll.enabled, which is off while the glide moves the content.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Helpers;

namespace Peekhaven.Tests.Helpers;

public class ScrollRectHelpersTests : IDisposable
{
    private readonly HeadlessHost _host;

    public ScrollRectHelpersTests()
    {
        // The engine state is cleared before the host is created on it, and Dispose undoes the two
        // in reverse order.
        EngineLoop.Reset();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }

    // A 400 x 300 view over items 100 long laid end to end from the content's start (top, or left).
    private static ScrollRect MakeList(bool vertical, int items = 10)
    {
        var view = new SceneObject("View", rect: true);
        view.rectTransform!.sizeDelta = new Vector2(400, 300);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = !vertical;
        scroll.vertical = vertical;
        // Some expected offsets lie beyond the content's ends, such as 100 for item 0, so the view
        // must not pull the content back.
        scroll.movementType = ScrollMovementType.Unrestricted;

        var content = new SceneObject("Content", rect: true).rectTransform!;
        content.SetParent(view.transform, false);
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 0.5f);
        // With the pivot on the starting edge, anchoredPosition is the position of that edge in
        // the view.
        content.pivot = vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
        content.sizeDelta = vertical ? new Vector2(400, 100 * items) : new Vector2(100 * items, 300);
        // The content's start meets the view's start: the top at 150, or the left edge at -200.
        // These are the offsets expected when nothing moves.
        content.anchoredPosition = vertical ? new Vector2(0, 150) : new Vector2(-200, 0);
        scroll.content = content;

        for (var i = 0; i < items; i++)
        {
            var item = new SceneObject("Item" + i, rect: true).rectTransform!;
            item.SetParent(content, false);
            item.anchorMin = item.anchorMax = vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
            item.pivot = item.anchorMin;
            item.sizeDelta = vertical ? new Vector2(400, 100) : new Vector2(100, 300);
            item.anchoredPosition = vertical ? new Vector2(0, -100 * i) : new Vector2(100 * i, 0);
        }

        return scroll;
    }

    /// <summary>
    /// For item 5 the content top is at 150, so its bottom lies at 150 - 600 = -450, or -500 with
    /// the margin. Raising that to -150 takes 350, and 150 + 350 = 500.
    /// </summary>
    [Theory]
    // Item 1 spans 50..-50 (with margin 100..-100) inside the view's 150..-150: no move.
    [InlineData(true, 1, 0, 150)]
    // Item 5's bottom plus margin (-500) is brought up to the view's bottom (-150).
    [InlineData(true, 5, 0, 500)]
    // Item 0's top plus margin (200) is brought down to the view's top.
    [InlineData(true, 0, 0, 100)]
    // Horizontal: item 6 ends at 500 (+50) against the view's right edge at 200.
    [InlineData(false, 6, -550, 0)]
    [InlineData(false, 2, -200, 0)]
    public void Scrolls_the_least_distance_that_shows_the_item_with_its_margin(bool vertical, int index, float x, float y)
    {
        var scroll = MakeList(vertical);

        scroll.ScrollToIndex(index, animated: false);

        Assert.Equal(new Vector2(x, y), scroll.content!.anchoredPosition);
    }

    [Fact]
    public void Scrolling_back_aligns_the_item_start_with_the_view_start()
    {
        var scroll = MakeList(vertical: true);
        scroll.content!.anchoredPosition = new Vector2(0, 800);

        scroll.ScrollToIndex(2, animated: false);

        // Item 2 starts 200 below the content top (600 in the view); its top plus margin meets the view top (150).
        Assert.Equal(new Vector2(0, 300), scroll.content.anchoredPosition);
    }

    [Fact]
    public void A_view_that_scrolls_neither_way_stays_put()
    {
        var scroll = MakeList(vertical: true);
        // MakeList already turned horizontal off for a vertical list, so now both directions are
        // off. Item 8 is well below the view and would otherwise force a move.
        scroll.vertical = false;

        scroll.ScrollToIndex(8, animated: false);

        Assert.Equal(new Vector2(0, 150), scroll.content!.anchoredPosition);
    }

    [Fact]
    public void Animated_scroll_turns_the_view_off_for_the_glide_and_back_on_after()
    {
        var scroll = MakeList(vertical: true);

        scroll.ScrollToIndex(5, animated: true);
        Assert.False(scroll.enabled);
        // At 0.15 s the content must be strictly between its start at 150 and its goal at 500,
        // which proves a glide and not a jump.
        _host.RunFor(0.15f);
        var mid = scroll.content!.anchoredPosition.Y;
        Assert.InRange(mid, 151, 499);
        Assert.False(scroll.enabled);

        _host.RunFor(0.2f);
        Assert.Equal(500, scroll.content.anchoredPosition.Y, 3);
        Assert.True(scroll.enabled);
    }

    [Fact]
    public void A_new_animated_scroll_replaces_the_running_one_and_still_restores_the_view()
    {
        var scroll = MakeList(vertical: true);

        scroll.ScrollToIndex(5, animated: true);
        _host.RunFor(0.1f);
        // Starts while the first glide still has the view switched off. Taking that as the state
        // to restore would leave the view off for good.
        scroll.ScrollToIndex(9, animated: true);
        _host.RunFor(0.5f);

        Assert.True(scroll.enabled);
        // Item 9 ends 1000 below the content top, 1050 with the margin, and 900 - 1050 = -150 is
        // the view's bottom.
        Assert.Equal(900, scroll.content!.anchoredPosition.Y, 3);
    }
}
