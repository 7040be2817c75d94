using System.Numerics;

namespace Peekhaven.Engine;

/// <summary>
/// A transform laid out inside its parent's rect: anchors are fractions of the parent rect, the pivot a
/// fraction of this rect, sizeDelta what the size adds to the anchor span. A root rect transform (or one
/// under a plain transform) is sized by its sizeDelta alone; the canvas sets that from the screen.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    internal RectTransform()
    {
    }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            MarkChanged();
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            MarkChanged();
        }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            MarkChanged();
        }
    }

    /// <summary>Pivot position relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            MarkChanged();
        }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            MarkChanged();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            MarkChanged();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            MarkChanged();
        }
    }

    /// <summary>This rect in its own local space (the pivot is the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot * size, size);
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            var p = AnchorReference() + _anchoredPosition;
            return new Vector3(p, _localPosition.Z);
        }
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            _localPosition = new Vector3(0f, 0f, value.Z);
            MarkChanged();
        }
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> four)
    {
        if (four.Length < 4)
        {
            throw new ArgumentException("Needs room for four corners", nameof(four));
        }

        GetLocalCorners(four);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            four[i] = Vector3.Transform(four[i], m);
        }
    }

    public void GetLocalCorners(Span<Vector3> four)
    {
        var r = rect;
        four[0] = new Vector3(r.xMin, r.yMin, 0f);
        four[1] = new Vector3(r.xMin, r.yMax, 0f);
        four[2] = new Vector3(r.xMax, r.yMax, 0f);
        four[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Makes the rect exactly size along the axis, whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentSize();
        var i = (int)axis;
        var span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0)
        {
            _sizeDelta.X = size - span;
        }
        else
        {
            _sizeDelta.Y = size - span;
        }

        MarkChanged();
    }

    private Vector2 ParentSize() => _parent is RectTransform p ? p.Size() : Vector2.Zero;

    private Vector2 Size()
    {
        if (_parent is RectTransform p)
        {
            return (p.Size() * (_anchorMax - _anchorMin)) + _sizeDelta;
        }

        return _sizeDelta;
    }

    // The point in the parent's rect that the anchors and pivot pick out; the anchored position is added to it.
    private Vector2 AnchorReference()
    {
        if (_parent is not RectTransform p)
        {
            return Vector2.Zero;
        }

        var pr = p.rect;
        var anchor = _anchorMin + ((_anchorMax - _anchorMin) * _pivot);
        return pr.min + (pr.size * anchor);
    }
}
