/*
 * Measures and positions a parent's direct children along one axis, which the subclass picks
 * through vertical. Enabling the group registers it with LayoutRebuilder, and disabling removes
 * it. GetPreferredSize totals the children and Arrange starts from that total to place them; both
 * filter through Takes and take controlled sizes along the axis from ChildSize, so the measured
 * total matches the line that gets laid out.
 */
using System.Numerics;
using Peekhaven.Engine.Text;

namespace Peekhaven.Engine.UI;

/// <summary>
/// Lines its active children up along one axis from the top-left (or by <see cref="childAlignment"/>), with
/// padding and spacing. Children keep their size unless the group controls it (then they get their
/// preferred size along the axis and the group's inner size across it).
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Component
{
    public RectOffset padding;
    public float spacing;
    public TextAlignment childAlignment = TextAlignment.UpperLeft;
    public bool childControlWidth;
    public bool childControlHeight;

    protected abstract bool vertical { get; }

    protected override void OnEnable() => LayoutRebuilder.Register(this);

    protected override void OnDisable() => LayoutRebuilder.Unregister(this);

    /// <summary>Padding plus the children's sizes (and spacing) along the axis; the largest child across it.</summary>
    public float GetPreferredSize(int axis)
    {
        var along = vertical ? 1 : 0;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            if (!Takes(transform.GetChild(i), out var child))
            {
                continue;
            }

            var size = ChildSize(child, axis);
            total = axis == along ? total + size : MathF.Max(total, size);
            count++;
        }

        // Gaps lie only between children: three children with spacing 10 add 20, one child adds
        // none.
        if (axis == along && count > 1)
        {
            total += spacing * (count - 1);
        }

        return total + (axis == 0 ? padding.horizontal : padding.vertical);
    }

    internal void Arrange()
    {
        var rt = rectTransform;
        if (rt == null)
        {
            return;
        }

        var rect = rt.rect;
        var along = vertical ? 1 : 0;
        var across = 1 - along;
        var inner = new Vector2(rect.width - padding.horizontal, rect.height - padding.vertical);
        // Padding is taken back off because inner already excludes it. With inner 300 wide,
        // content 200 and hx 0.5, the line starts 50 past the left padding.
        var content = GetPreferredSize(along) - (along == 0 ? padding.horizontal : padding.vertical);
        var (hx, vy) = childAlignment.Factors();
        var start = along == 0 ? padding.left + ((inner.X - content) * hx) : padding.top + ((inner.Y - content) * vy);
        var pos = start;
        for (var i = 0; i < transform.childCount; i++)
        {
            if (!Takes(transform.GetChild(i), out var child))
            {
                continue;
            }

            // Read before the anchors change, since moving the anchors of a stretched child would
            // alter its rect.
            var size = new Vector2(child.rect.width, child.rect.height);
            if (along == 0 ? childControlWidth : childControlHeight)
            {
                size[along] = ChildSize(child, along);
            }

            if (across == 0 ? childControlWidth : childControlHeight)
            {
                size[across] = inner[across];
            }

            // With both anchors on one point, sizeDelta is the child's actual size and
            // anchoredPosition is measured from the parent's top-left corner.
            var topLeft = new Vector2(0, 1);
            if (child.anchorMin != topLeft || child.anchorMax != topLeft)
            {
                child.anchorMin = child.anchorMax = topLeft;
            }

            if (child.sizeDelta != size)
            {
                child.sizeDelta = size;
            }

            // Offsets from the parent's top-left corner to the child's top-left corner.
            float x, y;
            if (along == 0)
            {
                x = pos;
                y = padding.top + ((inner.Y - size.Y) * vy);
            }
            else
            {
                x = padding.left + ((inner.X - size.X) * hx);
                y = pos;
            }

            // anchoredPosition places the pivot and y points up, so the downward offset is
            // negated. A 100 by 40 child with a centred pivot at x 10, y 5 lands at (60, -25).
            var at = new Vector2(x + (child.pivot.X * size.X), -y - ((1f - child.pivot.Y) * size.Y));
            if (child.anchoredPosition != at)
            {
                child.anchoredPosition = at;
            }

            pos += size[along] + spacing;
        }
    }

    private static bool Takes(Transform t, out RectTransform child)
    {
        // The cast gives null for a plain Transform, so child is usable only when the result is
        // true.
        child = (t as RectTransform)!;
        if (child == null || !t.sceneObject.activeSelf)
        {
            return false;
        }

        var e = t.sceneObject.GetComponent<LayoutElement>();
        // A disabled LayoutElement has no say, so its child is laid out even with ignoreLayout
        // set.
        return e == null || !e.enabled || !e.ignoreLayout;
    }

    private float ChildSize(RectTransform child, int axis)
    {
        var controlled = axis == 0 ? childControlWidth : childControlHeight;
        return controlled ? LayoutRebuilder.GetPreferredSize(child, axis) : (axis == 0 ? child.rect.width : child.rect.height);
    }

}
