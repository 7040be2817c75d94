using System.Numerics;
using System.Runtime.CompilerServices;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Helpers;

public static class ScrollRectHelpers
{
    /// <summary>Room left around an item scrolled into view.</summary>
    public const float Margin = 50f;

    public const float AnimationDuration = 0.3f;

    // One re-enable callback per scroll view, made the first time it scrolls: a closure per scroll would be garbage.
    private static readonly ConditionalWeakTable<ScrollRect, Action> ReEnable = new();
    private static readonly ConditionalWeakTable<ScrollRect, Action>.CreateValueCallback MakeReEnable = static s => () => s.enabled = true;

    /// <summary>
    /// Scrolls the least distance that shows the content child at <paramref name="index"/> with its margin;
    /// an item already in view stays put.
    /// </summary>
    public static void ScrollToIndex(this ScrollRect scrollView, int index, bool animated)
    {
        var content = scrollView.content;
        var view = scrollView.viewRect;
        if (content == null || view == null || index < 0 || index >= content.childCount)
        {
            return;
        }

        if (content.GetChild(index) is not RectTransform item)
        {
            return;
        }

        // Both rectangles in the space of the content's parent, where its anchored position lives.
        var space = content.parent;
        var viewBox = BoundsIn(view, space);
        var itemBox = BoundsIn(item, space);
        var itemMin = itemBox.min - new Vector2(Margin);
        var itemMax = itemBox.max + new Vector2(Margin);

        var delta = Vector2.Zero;
        if (scrollView.horizontal)
        {
            delta.X = Shift(itemMin.X, itemMax.X, viewBox.min.X, viewBox.max.X);
        }

        if (scrollView.vertical)
        {
            // Lists read top down: the item's top edge plays the part of its start.
            delta.Y = -Shift(-itemMax.Y, -itemMin.Y, -viewBox.max.Y, -viewBox.min.Y);
        }

        if (delta == Vector2.Zero)
        {
            return;
        }

        var target = content.anchoredPosition + delta;
        Tweens.Kill(content);
        if (!animated)
        {
            content.anchoredPosition = target;
            return;
        }

        scrollView.StopMovement();
        scrollView.enabled = false;
        // Nobody keeps the tween (a newer scroll finds it by its target), so its object can go back to the engine.
        content.TweenAnchorPos(target, AnimationDuration)
            .SetRecyclable()
            .OnKill(ReEnable.GetValue(scrollView, MakeReEnable));
    }

    private static float Shift(float itemStart, float itemEnd, float viewStart, float viewEnd)
    {
        if (itemStart < viewStart)
        {
            return viewStart - itemStart;
        }

        if (itemEnd > viewEnd)
        {
            return viewEnd - itemEnd;
        }

        return 0f;
    }

    private static (Vector2 min, Vector2 max) BoundsIn(RectTransform rect, Transform? space)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = space != null ? space.InverseTransformPoint(corners[i]) : corners[i];
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return (min, max);
    }
}
