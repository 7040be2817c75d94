/*
 * Hit-tests a box centred on the offset; edges count as inside, and a negative size works like a
 * positive one.
 */
using System.Numerics;

namespace Peekhaven.Engine.Physics2D;

public class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    protected override bool ContainsLocal(Vector2 point) =>
        MathF.Abs(point.X) <= MathF.Abs(size.X) * 0.5f && MathF.Abs(point.Y) <= MathF.Abs(size.Y) * 0.5f;
}
