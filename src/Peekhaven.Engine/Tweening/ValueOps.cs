/*
 * Gives generic tween code arithmetic on its value type. ValueOps picks the implementation once
 * per type, and Tweener keeps that instance: Lerp gives the value between two ends, Add applies
 * relative ends and path offsets, and Sub with Scale shifts the range for incremental loops.
 */
using System.Numerics;

namespace Peekhaven.Engine.Tweening;

// Arithmetic a tweener needs on its value type; one shared instance per type so frames don't allocate.
internal interface IValueOps<T>
{
    /// <summary>
    /// Must not clamp t, because eases may overshoot: from 0 to 10 at t = 1.1 the result is 11.
    /// </summary>
    T Lerp(T a, T b, float t);

    T Add(T a, T b);

    T Sub(T a, T b);

    T Scale(T a, float k);
}

internal static class ValueOps<T>
{
    /// <summary>
    /// Runs in a static initialiser, so an unsupported type surfaces as a
    /// TypeInitializationException wrapping the NotSupportedException below.
    /// </summary>
    public static readonly IValueOps<T> Instance = Create();

    private static IValueOps<T> Create()
    {
        object ops = typeof(T) switch
        {
            var t when t == typeof(float) => new FloatOps(),
            var t when t == typeof(int) => new IntOps(),
            var t when t == typeof(Vector2) => new Vector2Ops(),
            var t when t == typeof(Vector3) => new Vector3Ops(),
            var t when t == typeof(Vector4) => new Vector4Ops(),
            var t when t == typeof(Color) => new ColorOps(),
            _ => throw new NotSupportedException($"Cannot tween values of type {typeof(T).Name}"),
        };
        // The compiler cannot relate FloatOps to an open T, so the choice goes through object and
        // is cast back; each arm must therefore return operations for exactly the type it tests.
        return (IValueOps<T>)ops;
    }
}

internal sealed class FloatOps : IValueOps<float>
{
    public float Lerp(float a, float b, float t) => a + ((b - a) * t);

    public float Add(float a, float b) => a + b;

    public float Sub(float a, float b) => a - b;

    public float Scale(float a, float k) => a * k;
}

internal sealed class IntOps : IValueOps<int>
{
    /// <summary>
    /// Works in double because float holds whole numbers exactly only up to about 16.7 million.
    /// Halves round away from zero, so 0 to 5 at 0.5 gives 3 and 0 to -5 gives -3, the same in both
    /// directions.
    /// </summary>
    public int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)(b - a) * t), MidpointRounding.AwayFromZero);

    public int Add(int a, int b) => a + b;

    public int Sub(int a, int b) => a - b;

    public int Scale(int a, float k) => (int)Math.Round(a * (double)k, MidpointRounding.AwayFromZero);
}

internal sealed class Vector2Ops : IValueOps<Vector2>
{
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    public Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public Vector2 Sub(Vector2 a, Vector2 b) => a - b;

    public Vector2 Scale(Vector2 a, float k) => a * k;
}

internal sealed class Vector3Ops : IValueOps<Vector3>
{
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    public Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public Vector3 Sub(Vector3 a, Vector3 b) => a - b;

    public Vector3 Scale(Vector3 a, float k) => a * k;
}

internal sealed class Vector4Ops : IValueOps<Vector4>
{
    public Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + ((b - a) * t);

    public Vector4 Add(Vector4 a, Vector4 b) => a + b;

    public Vector4 Sub(Vector4 a, Vector4 b) => a - b;

    public Vector4 Scale(Vector4 a, float k) => a * k;
}

internal sealed class ColorOps : IValueOps<Color>
{
    /// <summary>
    /// The unclamped form keeps overshooting eases working, as in the other types.
    /// </summary>
    public Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    public Color Add(Color a, Color b) => a + b;

    public Color Sub(Color a, Color b) => a - b;

    public Color Scale(Color a, float k) => a * k;
}
