using System.Numerics;

namespace Peekhaven.Engine.UI;

/// <summary>Sets its canvas's scale from the screen size and a reference resolution.</summary>
public class CanvasScaler : Component
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(800f, 600f);

    /// <summary>0 matches the width, 1 the height; in between blends them logarithmically.</summary>
    public float matchWidthOrHeight;

    /// <summary>The scale in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float referencePixelsPerUnit = 100f;

    /// <summary>The player's own enlargement on top of the fitted scale (1 = as designed).</summary>
    public float userScale = 1f;

    public float ComputeScale(Vector2 screen)
    {
        var user = userScale > 0f ? userScale : 1f;
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return (scaleFactor > 0f ? scaleFactor : 1f) * user;
        }

        return ComputeScale(screen, referenceResolution, matchWidthOrHeight) * user;
    }

    /// <summary>2^lerp(log2(screen.x / ref.x), log2(screen.y / ref.y), match).</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        match = Math.Clamp(match, 0f, 1f);
        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + ((logH - logW) * match));
    }
}
