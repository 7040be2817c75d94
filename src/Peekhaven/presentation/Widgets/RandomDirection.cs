using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Presentation.Widgets;

/// <summary>Unit vectors from the shared generator, so effects replay the same under a fixed seed.</summary>
internal static class RandomDirection
{
    public static Vector2 Next()
    {
        var a = Rng.Range(0f, MathF.PI * 2f);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
