using System.Numerics;
using Peekhaven.Engine.Input;

namespace Peekhaven.Engine.UI;

/// <summary>The state of one pointer as the event system tracks it between press and release.</summary>
public sealed class PointerEventData
{
    internal readonly List<SceneObject> hovered = new();

    public PointerEventData(int pointerId)
    {
        this.pointerId = pointerId;
    }

    /// <summary>−1 left mouse, −2 right mouse, −11 the mouse's mirrored finger, touches their finger id.</summary>
    public int pointerId { get; internal set; }

    public PointerButton button { get; internal set; }

    public Vector2 position { get; set; }

    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public Vector2 scrollDelta { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Short names used by game code.</summary>
    public RaycastResult currentRaycast => pointerCurrentRaycast;

    public RaycastResult pressRaycast => pointerPressRaycast;

    /// <summary>Interface hits need no camera (its world space is screen pixels); null for them.</summary>
    public Peekhaven.Engine.Rendering.Camera? pressEventCamera => null;

    public Peekhaven.Engine.Rendering.Camera? enterEventCamera => null;

    public SceneObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject? pointerPress { get; set; }

    public SceneObject? rawPointerPress { get; set; }

    public SceneObject? lastPress { get; internal set; }

    public SceneObject? pointerDrag { get; set; }

    public SceneObject? pointerClick { get; internal set; }

    public bool eligibleForClick { get; set; }

    public bool dragging { get; set; }

    public bool useDragThreshold { get; set; } = true;

    public int clickCount { get; set; }

    public float clickTime { get; set; }

    public bool used { get; private set; }

    public bool isPressed { get; internal set; }

    internal bool isPressedSeen { get; set; }

    public IReadOnlyList<SceneObject> hoveredObjects => hovered;

    public void Use() => used = true;

    public void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} at {position} press {pointerPress?.name ?? "-"} drag {pointerDrag?.name ?? "-"}";
}
