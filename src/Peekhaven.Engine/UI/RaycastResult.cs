using System.Numerics;

namespace Peekhaven.Engine.UI;

/// <summary>What a pointer is over: the object hit, by which caster, and where.</summary>
public struct RaycastResult
{
    public SceneObject? sceneObject;

    /// <summary>The interface graphic hit (null for physics hits).</summary>
    public Graphic? graphic;

    /// <summary>The 2D collider hit (null for interface hits).</summary>
    public Component? collider;

    /// <summary>Lower is nearer: interface hits come before physics hits.</summary>
    public int sortingOrder;
    public float distance;
    public int index;
    public Vector2 screenPosition;
    public Vector3 worldPosition;

    public readonly bool isValid => sceneObject != null;

    public override readonly string ToString() => sceneObject == null ? "(nothing)" : sceneObject.name;
}
