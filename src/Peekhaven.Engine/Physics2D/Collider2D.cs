using System.Numerics;

namespace Peekhaven.Engine.Physics2D;

/// <summary>
/// A 2D shape in its object's local units (offset included), hit-tested in world space through the
/// object's transform. Enabled colliders on active objects are what <see cref="Physics2D"/> queries.
/// </summary>
public abstract class Collider2D : Component
{
    public Vector2 offset;

    public bool isTrigger;

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var local = transform.InverseTransformPoint(new Vector3(worldPoint, 0f));
        return ContainsLocal(new Vector2(local.X, local.Y) - offset);
    }

    /// <summary>Point relative to the offset, in the object's local units.</summary>
    protected abstract bool ContainsLocal(Vector2 point);

    protected override void OnEnable() => Physics2D.Add(this);

    protected override void OnDisable() => Physics2D.Remove(this);
}
