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

    /// <summary>A zoom direction the view refuses for now: every zoom path (wheel, pinch, set) keeps the current zoom instead.</summary>
    public ZoomLock zoomLock;

    /// <summary>How much one wheel notch zooms, when <see cref="wheelNotchesForRange"/> is not set.</summary>
    public float wheelZoomStep = 1.15f;

    /// <summary>Wheel notches from the farthest to the nearest view, whatever the range; 0 uses <see cref="wheelZoomStep"/>.</summary>
    public float wheelNotchesForRange;

    /// <summary>Seconds (time constant) the zoom takes to settle on where the wheel sent it; 0 jumps.</summary>
    public float wheelEaseTime;

    /// <summary>
    /// A mouse-made pinch (right-drag, Ctrl+drag: a mirrored finger) covers the whole zoom range in this many
    /// of the view's short side of drag; 0 zooms by the finger-distance ratio as a touch pinch does.
    /// </summary>
    public float mousePinchViewsForRange;

    /// <summary>Zooming out also drifts the content toward the centred map, reaching it at the farthest view.</summary>
    public bool recentreOnZoomOut;

    /// <summary>The centred content offset divided by the zoom (the negated map centre, in map pixels).</summary>
    public Vector2 centreOffsetPerZoom;

    public UIEvent<float> onZoomChanged { get; } = new();

    private readonly List<PointerEventData> _touchStack = new(2);
    private float _lastDragTime;
    private float _lastTouchDistance;
    private Vector2 _previousDragPosition;
    private Vector2 _previousCenterPosition;
    private float _zoom = 1f;
    private bool _wheeling;
    private float _wheelTarget = 1f;
    private Vector2 _wheelAnchor;

    public float zoom => _zoom;

    /// <summary>Where the wheel is taking the zoom while it eases there.</summary>
    public float wheelTargetZoom => _wheeling ? _wheelTarget : _zoom;

    /// <summary>The zoom factor of one wheel notch for the current range.</summary>
    public float wheelStep => wheelNotchesForRange > 0f && maxZoom > minZoom
        ? MathF.Exp(MathF.Log(maxZoom / minZoom) / wheelNotchesForRange)
        : wheelZoomStep;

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
        _wheeling = false;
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

        _touchStack.RemoveAt(IndexOf(eventData.pointerId));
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

    /// <summary>
    /// The wheel zooms about the cursor: the map point under it stays under it. Notches and a trackpad's
    /// fractional steps move a target zoom that the view eases toward.
    /// </summary>
    public override void OnScroll(PointerEventData eventData)
    {
        ZoomNotches(eventData.scrollDelta.Y, eventData.position);
    }

    /// <summary>Zooms as that many wheel notches would (fractions too) about a screen point; keys and pads use it.</summary>
    public void ZoomNotches(float notches, Vector2 screen)
    {
        if (!isActiveAndEnabled || !canZoom || content == null || notches == 0f || _touchStack.Count > 0)
        {
            return;
        }

        var from = _wheeling ? _wheelTarget : _zoom;
        var target = Allowed(Math.Clamp(from * MathF.Pow(wheelStep, notches), minZoom, maxZoom));
        _wheelAnchor = screen;
        if (wheelEaseTime <= 0f)
        {
            _wheeling = false;
            ZoomAbout(_wheelAnchor, target, Vector2.Zero);
            return;
        }

        _wheelTarget = target;
        _wheeling = true;
    }

    protected override void Update()
    {
        if (!_wheeling)
        {
            return;
        }

        if (content == null)
        {
            _wheeling = false;
            return;
        }

        // Ease in log space so zooming in and out feel alike.
        var k = 1f - MathF.Exp(-Time.unscaledDeltaTime / wheelEaseTime);
        var log = MathF.Log(_zoom) + ((MathF.Log(_wheelTarget) - MathF.Log(_zoom)) * k);
        var next = MathF.Exp(log);
        if (MathF.Abs(MathF.Log(_wheelTarget / next)) < 0.002f)
        {
            next = _wheelTarget;
            _wheeling = false;
        }

        ZoomAbout(_wheelAnchor, next, Vector2.Zero);
    }

    /// <summary>Sets the zoom about the view centre.</summary>
    public void SetZoom(float zoom)
    {
        zoom = Allowed(Math.Clamp(zoom, minZoom, maxZoom));
        _wheeling = false;
        var o = contentOffset;
        var z0 = _zoom;
        _zoom = zoom;
        StopMovement();
        onZoomChanged.Invoke(zoom);
        contentOffset = Recentred(o + (o / z0 * (zoom - z0)), z0, zoom);
    }

    /// <summary>Sets the zoom keeping the map point under a screen position in place.</summary>
    public void SetZoomAbout(float zoom, Vector2 screen)
    {
        if (content == null)
        {
            return;
        }

        _wheeling = false;
        ZoomAbout(screen, Math.Clamp(zoom, minZoom, maxZoom), Vector2.Zero);
    }

    /// <summary>Stops a wheel zoom that is still easing.</summary>
    public void StopWheelZoom() => _wheeling = false;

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

        var newZoom = Math.Clamp(PinchZoom(distance), minZoom, maxZoom);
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
        _wheeling = false;
    }

    // Fingers on glass keep their map points; the mirrored mouse finger starts a few pixels from the press,
    // where a distance ratio would sweep the whole range in a flick, so it zooms by distance travelled.
    private float PinchZoom(float distance)
    {
        if (mousePinchViewsForRange <= 0f || !IsMousePinch() || viewRect == null || maxZoom <= minZoom)
        {
            return distance / _lastTouchDistance * _zoom;
        }

        var size = viewRect.rect.size;
        var span = MathF.Min(size.X, size.Y) * mousePinchViewsForRange;
        if (span <= 0f)
        {
            return _zoom;
        }

        // The mirrored finger moves as far as the cursor, so the distance grows twice as fast as the drag.
        var drag = (distance - _lastTouchDistance) * 0.5f;
        return _zoom * MathF.Exp(drag / span * MathF.Log(maxZoom / minZoom));
    }

    private bool IsMousePinch()
    {
        for (var i = 0; i < _touchStack.Count; i++)
        {
            if (_touchStack[i].pointerId == Engine.Input.Input.MirrorFingerId)
            {
                return true;
            }
        }

        return false;
    }

    private void ZoomAbout(Vector2 screen, float newZoom, Vector2 pan)
    {
        newZoom = Allowed(newZoom);
        var d = ContentPoint(screen);
        var old = _zoom;
        _zoom = newZoom;

        // A zoom places the content itself: a fling or an edge's pull left over must not carry it off.
        StopMovement();
        onZoomChanged.Invoke(newZoom);
        contentOffset = Recentred(contentOffset - ((d * (newZoom - old)) - pan), old, newZoom);
    }

    // Zooming out from z0 to z1 covers (z0 − z1) / (z0 − min) of the way to the farthest view; the content
    // covers the same share of the way to the centred map, so the farthest view always shows the map centred.
    private Vector2 Recentred(Vector2 offset, float z0, float z1)
    {
        if (!recentreOnZoomOut || z1 >= z0)
        {
            return offset;
        }

        var room = z0 - minZoom;
        var t = room <= 1e-6f ? 1f : Math.Clamp((z0 - z1) / room, 0f, 1f);
        return Vector2.Lerp(offset, centreOffsetPerZoom * z1, t);
    }

    private float Allowed(float zoom) => zoomLock switch
    {
        ZoomLock.NoNearer => MathF.Min(zoom, _zoom),
        ZoomLock.NoFarther => MathF.Max(zoom, _zoom),
        _ => zoom,
    };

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

public enum ZoomLock
{
    None,

    /// <summary>Only zooming out is taken.</summary>
    NoNearer,

    /// <summary>Only zooming in is taken.</summary>
    NoFarther,
}
