using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;

namespace Peekhaven.Modes;

/// <summary>
/// A border of the level's background colour hugging the map's edges. Each strip's sprite is one pixel,
/// so the strips are scaled in pixels: the top and bottom strips run over the corners.
/// </summary>
public sealed class LevelBackground : Component
{
    public Level? level;
    public SpriteRenderer? top;
    public SpriteRenderer? right;
    public SpriteRenderer? bottom;
    public SpriteRenderer? left;
    public float edgePixelSize = 40f;
    public float pixelsPerUnit = 100f;

    protected override void Awake() => UpdateBackground();

    public void UpdateBackground()
    {
        if (level == null)
        {
            return;
        }

        var size = level.GetBackgroundSize();
        var w = size.X;
        var h = size.Y;
        var e = edgePixelSize;
        var u = pixelsPerUnit;
        var colour = level.backgroundColor;
        Place(top, new Vector3((w * u) + (2 * e), e, 0), new Vector3(0, (h + (e / u)) / 2, 0), colour);
        Place(bottom, new Vector3((w * u) + (2 * e), e, 0), new Vector3(0, -(h + (e / u)) / 2, 0), colour);
        Place(right, new Vector3(e, h * u, 0), new Vector3((w + (e / u)) / 2, 0, 0), colour);
        Place(left, new Vector3(e, h * u, 0), new Vector3(-(w + (e / u)) / 2, 0, 0), colour);
    }

    private static void Place(SpriteRenderer? strip, Vector3 scale, Vector3 position, Color colour)
    {
        if (strip == null)
        {
            return;
        }

        strip.color = colour;
        strip.transform.localScale = scale;
        strip.transform.localPosition = position;
    }
}
