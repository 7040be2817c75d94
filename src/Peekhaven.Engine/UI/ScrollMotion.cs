using System.Numerics;

namespace Peekhaven.Engine.UI;

/// <summary>
/// The maths of a scroll view without the scene graph: content position, drag, wheel, inertia, elastic
/// return and clamping, against view and content bounds expressed in the view's local space.
/// <see cref="ScrollRect"/> feeds it the rectangles each frame and copies <see cref="position"/> back.
/// </summary>
public sealed class ScrollMotion
{
    private const float EdgeTolerance = 0.001f;

    private Vector2 _viewMin;
    private Vector2 _viewMax;

    // Content bounds relative to the content position, so moving the content moves them with it.
    private Vector2 _contentMinRel;
    private Vector2 _contentMaxRel;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private bool _scrolling;

    // Per axis (bit 0 x, bit 1 y): the velocity is the edge's own pull back, not a fling, so it ends at the edge.
    private int _pulledBack;

    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovementType movementType = ScrollMovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;

    /// <summary>A wheel step sets the content coasting (with the inertia's deceleration) as far as it would have jumped.</summary>
    public bool wheelInertia;

    /// <summary>Content anchored position.</summary>
    public Vector2 position;

    public Vector2 velocity;

    public bool dragging { get; private set; }

    public Vector2 viewMin => _viewMin;

    public Vector2 viewMax => _viewMax;

    public Vector2 contentMin => _contentMinRel + position;

    public Vector2 contentMax => _contentMaxRel + position;

    /// <summary>
    /// Sets the bounds at the current position. Content smaller than the view is widened to the view
    /// around its pivot, so it has nothing to scroll.
    /// </summary>
    public void SetBounds(Vector2 viewMin, Vector2 viewMax, Vector2 contentMin, Vector2 contentMax, Vector2 contentPivot)
    {
        _viewMin = viewMin;
        _viewMax = viewMax;
        var viewSize = viewMax - viewMin;
        var size = contentMax - contentMin;
        var center = (contentMin + contentMax) * 0.5f;
        for (var axis = 0; axis < 2; axis++)
        {
            var excess = viewSize[axis] - size[axis];
            if (excess > 0f)
            {
                center[axis] -= excess * (contentPivot[axis] - 0.5f);
                size[axis] = viewSize[axis];
            }
        }

        _contentMinRel = center - (size * 0.5f) - position;
        _contentMaxRel = center + (size * 0.5f) - position;
    }

    public void BeginDrag(Vector2 localCursor)
    {
        _pointerStart = localCursor;
        _contentStart = position;
        _pulledBack = 0;
        dragging = true;
    }

    /// <summary>Moves the content with the cursor; past an edge an elastic view gives way less and less.</summary>
    public void Drag(Vector2 localCursor)
    {
        if (!dragging)
        {
            return;
        }

        var target = _contentStart + (localCursor - _pointerStart);
        var offset = CalculateOffset(target - position);
        target += offset;
        if (movementType == ScrollMovementType.Elastic)
        {
            var viewSize = _viewMax - _viewMin;
            if (offset.X != 0f)
            {
                target.X -= RubberDelta(offset.X, viewSize.X);
            }

            if (offset.Y != 0f)
            {
                target.Y -= RubberDelta(offset.Y, viewSize.Y);
            }
        }

        Move(target);
    }

    public void EndDrag() => dragging = false;

    /// <summary>A wheel step: moves the content (wheel up shows what is above) and, for a single-axis view, folds both axes into it.</summary>
    public void Scroll(Vector2 wheel)
    {
        var delta = wheel;
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0f;
        }

        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0f;
        }

        _scrolling = true;
        if (wheelInertia && inertia && !dragging && decelerationRate > 0f && decelerationRate < 1f)
        {
            // Coasting from v covers v / −ln(rate): give each step the speed that covers its distance.
            // Steps in the same direction add up; a step against the motion stops it first.
            var kick = delta * scrollSensitivity * -MathF.Log(decelerationRate);
            for (var axis = 0; axis < 2; axis++)
            {
                if (kick[axis] != 0f && MathF.Sign(kick[axis]) != MathF.Sign(velocity[axis]))
                {
                    velocity[axis] = 0f;
                }
            }

            velocity += kick;
            _pulledBack = 0;
            return;
        }

        var target = position + (delta * scrollSensitivity);
        if (movementType == ScrollMovementType.Clamped)
        {
            target += CalculateOffset(target - position);
        }

        Move(target);
    }

    /// <summary>One frame on unscaled time: coasting, elastic return, clamping, and velocity while dragging.</summary>
    public void Step(float dt)
    {
        if (dt > 0f)
        {
            var offset = CalculateOffset(Vector2.Zero);
            if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
            {
                var next = position;
                for (var axis = 0; axis < 2; axis++)
                {
                    // Moving back inside faster than the edge's pull would is plain coasting: the pull would stop it dead at the edge.
                    var bit = 1 << axis;
                    var coastingIn = inertia && (_pulledBack & bit) == 0 && velocity[axis] * offset[axis] > 0f && MathF.Abs(velocity[axis] * dt) >= MathF.Abs(offset[axis]);
                    if (movementType == ScrollMovementType.Elastic && offset[axis] != 0f && !coastingIn)
                    {
                        var speed = velocity[axis];
                        var smooth = _scrolling ? elasticity * 3f : elasticity;
                        next[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, smooth, dt);
                        if (MathF.Abs(speed) < 1f)
                        {
                            speed = 0f;
                        }

                        velocity[axis] = speed;
                        _pulledBack |= bit;
                    }
                    else if ((_pulledBack & bit) != 0)
                    {
                        // Back inside after a pull: coasting on would carry the content past the edge into the view.
                        velocity[axis] = 0f;
                        _pulledBack &= ~bit;
                    }
                    else if (inertia)
                    {
                        var v = velocity[axis] * MathF.Pow(decelerationRate, dt);
                        if (MathF.Abs(v) < 1f)
                        {
                            v = 0f;
                        }

                        velocity[axis] = v;
                        next[axis] += v * dt;
                    }
                    else
                    {
                        velocity[axis] = 0f;
                    }
                }

                if (movementType == ScrollMovementType.Clamped)
                {
                    next += CalculateOffset(next - position);
                }

                Move(next);
            }

            if (dragging && inertia)
            {
                var measured = (position - _prevPosition) / dt;
                velocity = Vector2.Lerp(velocity, measured, Math.Min(dt * 10f, 1f));
            }
        }

        _prevPosition = position;
        _scrolling = false;
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to sit inside the view again.</summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == ScrollMovementType.Unrestricted)
        {
            return offset;
        }

        var min = contentMin + delta;
        var max = contentMax + delta;
        if (horizontal)
        {
            var minOffset = _viewMin.X - min.X;
            var maxOffset = _viewMax.X - max.X;
            if (minOffset < -EdgeTolerance)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > EdgeTolerance)
            {
                offset.X = maxOffset;
            }
        }

        if (vertical)
        {
            var minOffset = _viewMin.Y - min.Y;
            var maxOffset = _viewMax.Y - max.Y;
            if (maxOffset > EdgeTolerance)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -EdgeTolerance)
            {
                offset.Y = minOffset;
            }
        }

        return offset;
    }

    /// <summary>0 at the left/bottom end, 1 at the right/top end; content that fits reads 0 or 1.</summary>
    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float GetNormalized(int axis)
    {
        var cMin = contentMin[axis];
        var cSize = contentMax[axis] - cMin;
        var vSize = _viewMax[axis] - _viewMin[axis];
        if (cSize <= vSize)
        {
            return _viewMin[axis] > cMin ? 1f : 0f;
        }

        return (_viewMin[axis] - cMin) / (cSize - vSize);
    }

    public void SetNormalized(float value, int axis)
    {
        var cSize = contentMax[axis] - contentMin[axis];
        var hidden = cSize - (_viewMax[axis] - _viewMin[axis]);
        if (hidden <= 0f)
        {
            // Content that fits has only one place to be.
            velocity[axis] = 0f;
            return;
        }

        var wantedMin = _viewMin[axis] - (value * hidden);
        var next = position;
        next[axis] += wantedMin - contentMin[axis];
        if (MathF.Abs(next[axis] - position[axis]) > 0.01f)
        {
            position = next;
        }

        velocity[axis] = 0f;
    }

    /// <summary>How far content pulled <paramref name="overStretching"/> past an edge actually moves.</summary>
    public static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f)
        {
            return 0f;
        }

        return (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>Critically damped step toward <paramref name="target"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var originalTo = target;
        target = current - change;
        var temp = (currentVelocity + (omega * change)) * dt;
        currentVelocity = (currentVelocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        if ((originalTo - current > 0f) == (output > originalTo))
        {
            output = originalTo;
            currentVelocity = (output - originalTo) / dt;
        }

        return output;
    }

    private void Move(Vector2 next)
    {
        if (!horizontal)
        {
            next.X = position.X;
        }

        if (!vertical)
        {
            next.Y = position.Y;
        }

        position = next;
    }
}
