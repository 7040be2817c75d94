/*
 * Measures a vector's signed angle and makes changed copies of vectors, leaving the argument as it
 * was.
 */
using System.Numerics;

namespace Peekhaven.Helpers;

public static class VectorHelpers
{
    /// <summary>Signed angle in degrees from <paramref name="v"/> to +x: 0 along +x, −90 for +y, 180 for −x.</summary>
    public static float Angle(Vector2 v)
    {
        var length = v.Length();
        // Too short to have a direction; a zero length would divide to NaN.
        if (length < 1e-15f)
        {
            return 0f;
        }

        // Rounding past ±1 would make Acos return NaN.
        var cos = Math.Clamp(v.X / length, -1f, 1f);
        var unsigned = MathF.Acos(cos) * (180f / MathF.PI);
        // Acos covers only 0 to 180, so Y supplies the sign: (0, 1) gives −90.
        return v.Y > 0f ? -unsigned : unsigned;
    }

    public static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    public static Vector2 xy(this Vector3 v) => new(v.X, v.Y);

    public static Vector2 WithX(this Vector2 v, float x) => new(x, v.Y);

    public static Vector2 WithY(this Vector2 v, float y) => new(v.X, y);

    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);
}
