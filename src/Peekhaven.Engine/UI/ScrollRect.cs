/*
 * Connects the content and view rects to a ScrollMotion, which holds position, speed and drag
 * state. Whatever moves the content takes one path: Sync copies settings, the content's anchored
 * position and the bounds into the motion, the motion computes, and Apply writes its position
 * back. Pointer handlers and the normalised setters do this when called; LateUpdate does it to
 * advance the motion, then raises the change event if anything differs from the last report. Since
 * Sync re-reads the content, a position set directly by other code becomes the new starting point.
 */
using System.Numerics;
using Peekhaven.Engine.Input;

namespace Peekhaven.Engine.UI;

/// <summary>
/// Drags, wheels and flings its content inside a viewport, on unscaled time. Movement past the edges is free,
/// elastic (rubber band, then a critically damped return) or clamped. The drag handlers are virtual so a
/// subclass (a pinch-zoom view) can take the fingers over and call back into the base.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [NonSerialized]
    private readonly ScrollMotion _motion = new();
    /// <summary>
    /// NaN is unequal to every value, itself included, so the first late update that has content
    /// sees a change and raises onValueChanged.
    /// </summary>
    [NonSerialized]
    private Vector2 _prevPosition = new(float.NaN);
    [NonSerialized]
    private Vector2 _prevViewMin;
    [NonSerialized]
    private Vector2 _prevViewMax;
    [NonSerialized]
    private Vector2 _prevContentMin;
    [NonSerialized]
    private Vector2 _prevContentMax;

    public RectTransform? content;

    /// <summary>The visible area; this object's own rect when not set.</summary>
    public RectTransform? viewport;

    /// <summary>
    /// Sync copies these settings into the motion, so a change made at run time takes effect from
    /// the next Sync.
    /// </summary>
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovementType movementType = ScrollMovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;

    /// <summary>The wheel sets the content coasting (with the inertia) rather than jumping it.</summary>
    public bool wheelInertia;

    /// <summary>Raised in the frame's late update with the normalised position whenever content, view or position changed.</summary>
    [field: NonSerialized]
    public UIEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>Content speed in units per second.</summary>
    public Vector2 velocity
    {
        get => _motion.velocity;
        set => _motion.velocity = value;
    }

    public RectTransform? viewRect => viewport ?? rectTransform;

    public Vector2 normalizedPosition
    {
        get
        {
            // The rects may have moved since the last late update, so they are measured again
            // before the motion answers.
            Sync();
            return _motion.normalizedPosition;
        }
        set
        {
            // Apply writes back both axes, so the motion must first hold the content's current
            // position and bounds.
            Sync();
            _motion.normalizedPosition = value;
            Apply();
        }
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set
        {
            Sync();
            _motion.SetNormalized(value, 0);
            Apply();
        }
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set
        {
            Sync();
            _motion.SetNormalized(value, 1);
            Apply();
        }
    }

    protected bool isDragging => _motion.dragging;

    /// <summary>
    /// Clears the speed only; a drag in progress goes on.
    /// </summary>
    public void StopMovement() => _motion.velocity = Vector2.Zero;

    /// <summary>
    /// A left press halts coasting content at once, before it is known whether a drag will follow.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            _motion.velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || content == null)
        {
            return;
        }

        Sync();
        _motion.BeginDrag(ToViewLocal(eventData.position));
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // The dragging check ignores moves whose begin was refused, for instance because there was
        // no content yet.
        if (!_motion.dragging || eventData.button != PointerButton.Left || !isActiveAndEnabled || content == null)
        {
            return;
        }

        Sync();
        _motion.Drag(ToViewLocal(eventData.position));
        Apply();
    }

    /// <summary>
    /// Checks only the button, so a drag can still be closed after the content was unset or the
    /// component disabled.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            _motion.EndDrag();
        }
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null)
        {
            return;
        }

        Sync();
        _motion.Scroll(eventData.scrollDelta);
        Apply();
    }

    /// <summary>
    /// Ends the drag and drops the speed so that neither resumes on enabling. The content stays
    /// where it is.
    /// </summary>
    protected override void OnDisable()
    {
        _motion.EndDrag();
        _motion.velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (content == null || content.IsDestroyed)
        {
            return;
        }

        Sync();
        _motion.Step(Time.unscaledDeltaTime);
        Apply();
        // Apply may have moved the content, so its bounds are measured again; the comparison below
        // would otherwise use those from before the move.
        Sync();
        if (content.anchoredPosition != _prevPosition || _motion.viewMin != _prevViewMin || _motion.viewMax != _prevViewMax
            || _motion.contentMin != _prevContentMin || _motion.contentMax != _prevContentMax)
        {
            // Stored before the listeners run, so if one of them moves the content, the next late
            // update sees a difference and reports it.
            _prevPosition = content.anchoredPosition;
            _prevViewMin = _motion.viewMin;
            _prevViewMax = _motion.viewMax;
            _prevContentMin = _motion.contentMin;
            _prevContentMax = _motion.contentMax;
            onValueChanged.Invoke(_motion.normalizedPosition);
        }
    }

    /// <summary>Copies settings, position and bounds (content in the view's local space) into the motion.</summary>
    private void Sync()
    {
        _motion.horizontal = horizontal;
        _motion.vertical = vertical;
        _motion.movementType = movementType;
        _motion.elasticity = elasticity;
        _motion.inertia = inertia;
        _motion.decelerationRate = decelerationRate;
        _motion.scrollSensitivity = scrollSensitivity;
        _motion.wheelInertia = wheelInertia;
        var view = viewRect;
        // Without both rects the motion gets the new settings but keeps its last position and
        // bounds.
        if (content == null || view == null || content.IsDestroyed || view.IsDestroyed)
        {
            return;
        }

        _motion.position = content.anchoredPosition;
        var vr = view.rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var toView = view.worldToLocalMatrix;
        // The four corners are reduced to an upright box in view space, which also covers turned
        // or scaled content: a 100 by 100 square turned 45 degrees measures about 141 by 141.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        _motion.SetBounds(vr.min, vr.max, min, max, content.pivot);
    }

    private void Apply()
    {
        // Writes only a real difference, so an idle frame does not assign the content's position.
        if (content != null && !content.IsDestroyed && content.anchoredPosition != _motion.position)
        {
            content.anchoredPosition = _motion.position;
        }
    }

    /// <summary>
    /// Takes the screen point as a world point at z = 0 and returns it in the space Sync measures
    /// the bounds in. The caller must make sure there is a view rect.
    /// </summary>
    private Vector2 ToViewLocal(Vector2 screen)
    {
        var view = viewRect!;
        var p = view.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y);
    }
}
