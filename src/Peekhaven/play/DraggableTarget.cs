/*
 * Moves a UI element with one pointer and, on release, slides it to one of the places in
 * dragPoints, where the array index and the DragPosition value are the same number. OnBeginDrag
 * claims the pointer in _touchId, OnDrag moves the element and measures its speed, and EndDrag,
 * reached by release or by disabling, asks ChooseDragPosition where to land. A _touchId of -1
 * means no drag is on. EndDrag announces a change of place; SetCurrentDragPosition jumps there
 * without an event.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>A UI element dragged with one finger that snaps to one of five places; a fling carries it the way it was thrown.</summary>
public sealed class DraggableTarget : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum DragPosition
    {
        Center = 0,
        UpperLeft = 1,
        UpperRight = 2,
        LowerLeft = 3,
        LowerRight = 4,
    }

    public const float SnapDuration = 0.3f;

    /// <summary>A drag step older than this at release means the finger had stopped: no fling.</summary>
    public const float FlingTimeout = 0.1f;

    public RectTransform[] dragPoints = Array.Empty<RectTransform>();
    /// <summary>
    /// Compared with _velocity, so it is in the parent's units per second, not screen pixels.
    /// </summary>
    public float minimumVelocity;

    public event Action<DragPosition, DragPosition>? onDragPositionChanged;

    private int _touchId = -1;
    private Vector2 _velocity;
    private float _lastDragTime;
    private Vector2 _previousDragPosition;
    private DragPosition _currentDragPosition;
    private Tween? _snapTween;

    public RectTransform? currentDragPoint { get; private set; }

    public DragPosition currentDragPosition => _currentDragPosition;

    public Vector2 velocity => _velocity;

    public bool isDragging => _touchId != -1;

    protected override void Awake() => SetCurrentDragPosition(DragPosition.Center);

    public void SetCurrentDragPosition(DragPosition position)
    {
        _currentDragPosition = position;
        var point = PointFor(position);
        currentDragPoint = point;
        if (point != null)
        {
            transform.localPosition = point.localPosition;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_touchId != -1)
        {
            return;
        }

        // A snap still running would keep writing the position and pull the element away from the
        // finger.
        _snapTween?.Kill();
        _touchId = eventData.pointerId;
        _lastDragTime = Time.unscaledTime;
        _previousDragPosition = rectTransform?.anchoredPosition ?? Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId != _touchId || rectTransform == null)
        {
            return;
        }

        // The pointer moves in screen pixels; the element in its parent's units.
        var scale = rectTransform.parent?.lossyScale.X ?? 1f;
        // With a parent scale of 2, a pointer step of 300 pixels moves the element 150 units.
        rectTransform.anchoredPosition += eventData.delta / (scale > 0f ? scale : 1f);
        var dt = Time.unscaledTime - _lastDragTime;
        // Two events in one frame share the same time. The second still moves the element but
        // leaves the stored position and time alone, so the next timed step counts both moves and
        // nothing is divided by zero.
        if (dt > 0f)
        {
            _velocity = (rectTransform.anchoredPosition - _previousDragPosition) / dt;
            _lastDragTime = Time.unscaledTime;
            _previousDragPosition = rectTransform.anchoredPosition;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.pointerId == _touchId)
        {
            EndDrag();
        }
    }

    protected override void OnDisable()
    {
        // Finishing the drag here frees _touchId; left set, it would make OnBeginDrag refuse the
        // next finger.
        if (_touchId != -1)
        {
            EndDrag();
        }
    }

    /// <summary>Where a release lands: the nearest point, unless a fast enough fling points at another one.</summary>
    public DragPosition ChooseDragPosition()
    {
        if (Time.unscaledTime - _lastDragTime >= FlingTimeout)
        {
            _velocity = Vector2.Zero;
        }

        var here = new Vector2(transform.position.X, transform.position.Y);
        var nearest = DragPosition.Center;
        var best = float.MaxValue;
        for (var i = 0; i < dragPoints.Length; i++)
        {
            if (dragPoints[i] == null)
            {
                continue;
            }

            var d = Vector2.Distance(here, World(dragPoints[i]));
            // On a tie the lower index stays. With no usable point the result remains Center.
            if (d < best)
            {
                best = d;
                nearest = (DragPosition)i;
            }
        }

        var candidate = nearest;
        if (_velocity.Length() > minimumVelocity && _velocity != Vector2.Zero)
        {
            // A fling cannot cross the whole area: released nearest UpperLeft, it may reach
            // Center, UpperRight or LowerLeft but not LowerRight. Center has no opposite, so from
            // there nothing is skipped.
            var skip = Opposite(nearest);
            var heading = MathF.Atan2(_velocity.Y, _velocity.X);
            // Points 90 degrees or more off the throw lose; if none is closer, the nearest point
            // stands.
            var bestAngle = 90f;
            for (var i = 0; i < dragPoints.Length; i++)
            {
                if (dragPoints[i] == null || (DragPosition)i == skip)
                {
                    continue;
                }

                var to = World(dragPoints[i]) - here;
                if (to == Vector2.Zero)
                {
                    // Standing on it: there is no direction to compare with.
                    continue;
                }

                // DeltaAngle takes the short way round, so headings of 170 and -170 degrees differ
                // by 20, not 340.
                var diff = MathF.Abs(MathUtil.DeltaAngle(heading * (180f / MathF.PI), MathF.Atan2(to.Y, to.X) * (180f / MathF.PI)));
                if (diff < bestAngle)
                {
                    bestAngle = diff;
                    candidate = (DragPosition)i;
                }
            }
        }

        return candidate;
    }

    private void EndDrag()
    {
        var candidate = ChooseDragPosition();
        var point = PointFor(candidate);
        currentDragPoint = point;
        if (point != null)
        {
            _snapTween?.Kill();
            _snapTween = transform.TweenLocalMove(point.localPosition, SnapDuration);
        }

        var previous = _currentDragPosition;
        _currentDragPosition = candidate;
        // The new place and the free pointer are stored before the event, so a handler that reads
        // them sees the finished drag.
        _touchId = -1;
        if (candidate != previous)
        {
            onDragPositionChanged?.Invoke(previous, candidate);
        }
    }

    private RectTransform? PointFor(DragPosition position)
    {
        var i = (int)position;
        return i >= 0 && i < dragPoints.Length ? dragPoints[i] : null;
    }

    private static Vector2 World(Transform t) => new(t.position.X, t.position.Y);

    private static DragPosition? Opposite(DragPosition p) => p switch
    {
        DragPosition.UpperLeft => DragPosition.LowerRight,
        DragPosition.LowerRight => DragPosition.UpperLeft,
        DragPosition.UpperRight => DragPosition.LowerLeft,
        DragPosition.LowerLeft => DragPosition.UpperRight,
        _ => null,
    };
}
