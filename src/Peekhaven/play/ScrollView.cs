using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>
/// The invisible map view: one finger pans with the base scroll control, two fingers pinch-zoom about
/// their midpoint, and the mouse wheel zooms about the cursor. The content rectangle stands for the map.
/// </summary>
public class ScrollView : ScrollRect
{
    /// <summary>Release speed (units/s) below which the content does not coast.</summary>
    public float minimumVelocity = 200f;

    /// <summary>A second finger is accepted for pinching.</summary>
    public bool canZoom = true;

    public float minZoom = 0.25f;
    public float maxZoom = 1f;

    /// <summary>How much one wheel notch zooms.</summary>
    public float wheelZoomStep = 1.15f;

    public UIEvent<float> onZoomChanged { get; } = new();

    private readonly List<PointerEventData> _touchStack = new(2);
    private float _lastDragTime;
    private float _lastTouchDistance;
    private Vector2 _previousDragPosition;
    private Vector2 _previousCenterPosition;
    private float _zoom = 1f;

    public float zoom => _zoom;

    public int fingerCount => _touchStack.Count;

    private Vector2 contentOffset
    {
        get => content?.anchoredPosition ?? Vector2.Zero;
        set
        {
            if (content != null)
            {
                content.anchoredPosition = value;
            }
        }
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null)
        {
            return;
        }

        if ((!canZoom && _touchStack.Count > 0) || _touchStack.Count >= 2 || IndexOf(eventData.pointerId) >= 0)
        {
            return;
        }

        _touchStack.Add(eventData);
        if (_touchStack.Count == 1)
        {
            base.OnBeginDrag(eventData);
            inertia = false;
            _lastDragTime = Time.unscaledTime;
            _previousDragPosition = contentOffset;
            return;
        }

        var a = ViewPoint(_touchStack[0].position);
        var b = ViewPoint(_touchStack[1].position);
        _lastTouchDistance = Vector2.Distance(a, b);
        _previousCenterPosition = ViewPoint((_touchStack[0].position + _touchStack[1].position) * 0.5f);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        var index = IndexOf(eventData.pointerId);
        if (index < 0 || !isActiveAndEnabled || content == null)
        {
            return;
        }

        _touchStack[index] = eventData;
        if (_touchStack.Count == 1)
        {
            base.OnDrag(eventData);
            var dt = MathF.Max(Time.unscaledTime - _lastDragTime, 0f);
            if (dt > 0f)
            {
                velocity = (contentOffset - _previousDragPosition) / dt;
                _lastDragTime = Time.unscaledTime;
                _previousDragPosition = contentOffset;
            }

            return;
        }

        Pinch(_touchStack[0].position, _touchStack[1].position);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (IndexOf(eventData.pointerId) < 0)
        {
            return;
        }

        _touchStack.RemoveAll(p => p.pointerId == eventData.pointerId);
        if (_touchStack.Count == 1)
        {
            // Carry on panning from the remaining finger without a jump, and measure no speed for a moment.
            base.OnBeginDrag(_touchStack[0]);
            velocity = Vector2.Zero;
            _lastDragTime = Time.unscaledTime + 0.1f;
            _previousDragPosition = contentOffset;
            return;
        }

        if (_touchStack.Count == 0)
        {
            base.OnEndDrag(eventData);
            if (Time.unscaledTime - _lastDragTime >= 0.1f || velocity.Length() < minimumVelocity)
            {
                velocity = Vector2.Zero;
            }

            inertia = true;
        }
    }

    /// <summary>The wheel zooms about the cursor: the map point under it stays under it.</summary>
    public override void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null || eventData.scrollDelta.Y == 0f)
        {
            return;
        }

        var newZoom = Math.Clamp(_zoom * MathF.Pow(wheelZoomStep, eventData.scrollDelta.Y), minZoom, maxZoom);
        ZoomAbout(eventData.position, newZoom, Vector2.Zero);
    }

    /// <summary>Sets the zoom about the view centre.</summary>
    public void SetZoom(float zoom)
    {
        zoom = Math.Clamp(zoom, minZoom, maxZoom);
        var o = contentOffset;
        var z0 = _zoom;
        _zoom = zoom;
        onZoomChanged.Invoke(zoom);
        contentOffset += o / z0 * (zoom - z0);
    }

    /// <summary>One pinch step from two finger positions in screen pixels.</summary>
    public void Pinch(Vector2 first, Vector2 second)
    {
        var a = ViewPoint(first);
        var b = ViewPoint(second);
        var mid = (first + second) * 0.5f;
        var distance = Vector2.Distance(a, b);
        if (_lastTouchDistance <= 0f)
        {
            // Two fingers on one spot give no scale to compare with; start measuring from here.
            _lastTouchDistance = distance;
            _previousCenterPosition = ViewPoint(mid);
            return;
        }

        var newZoom = Math.Clamp(distance / _lastTouchDistance * _zoom, minZoom, maxZoom);
        _lastTouchDistance = distance;
        var m = _previousCenterPosition;
        var c = ViewPoint(mid);
        _previousCenterPosition = c;

        // Zoom about the map point that was under the fingers and carry it along with them, so the point
        // stays exactly under the midpoint even when a slow frame brings a large step.
        var atM = viewRect!.TransformPoint(new Vector3(m, 0f));
        ZoomAbout(new Vector2(atM.X, atM.Y), newZoom, c - m);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _touchStack.Clear();
    }

    private void ZoomAbout(Vector2 screen, float newZoom, Vector2 pan)
    {
        var d = ContentPoint(screen);
        var old = _zoom;
        _zoom = newZoom;
        onZoomChanged.Invoke(newZoom);
        contentOffset -= (d * (newZoom - old)) - pan;
    }

    private int IndexOf(int pointerId)
    {
        for (var i = 0; i < _touchStack.Count; i++)
        {
            if (_touchStack[i].pointerId == pointerId)
            {
                return i;
            }
        }

        return -1;
    }

    private Vector2 ViewPoint(Vector2 screen)
    {
        var p = viewRect!.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y);
    }

    // In the content's own (unzoomed) units; the content is scaled by the zoom.
    private Vector2 ContentPoint(Vector2 screen)
    {
        var p = content!.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y);
    }
}
