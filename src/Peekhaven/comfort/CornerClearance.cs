using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Comfort;

/// <summary>
/// Keeps a centred piece of a screen (the home menu's title board) clear of a top-left corner that something
/// on another canvas holds (the platform's access button). At a large interface scale the corner grows against
/// a screen laid out to fit, so the piece's art shrinks, only as far as it must; at the usual scales it stays whole.
/// </summary>
public sealed class CornerClearance : Component
{
    public RectTransform? canvas;

    /// <summary>What the piece is laid out by: its scale says how large the piece is on the canvas.</summary>
    public RectTransform? frame;

    /// <summary>The laid-out piece; its spot and size are read, never changed (it has tweens of its own).</summary>
    public RectTransform? piece;

    /// <summary>Scaled to keep clear.</summary>
    public RectTransform? art;

    /// <summary>The corner to keep clear, in canvas units from the top-left.</summary>
    public Vector2 corner;

    /// <summary>Never smaller than this share of the designed size.</summary>
    public float smallest = 0.6f;

    private Vector4 _for = new(-1f);

    protected override void LateUpdate()
    {
        if (canvas == null || frame == null || piece == null || art == null)
        {
            return;
        }

        var size = canvas.rect.size;
        var key = new Vector4(size, frame.localScale.X, piece.anchoredPosition.X + (piece.anchoredPosition.Y * 7919f));
        if (key == _for)
        {
            return;
        }

        _for = key;
        var k = Shrink(size, frame.localScale.X, piece.anchoredPosition, piece.sizeDelta, corner, smallest);
        art.localScale = new Vector3(k, k, 1f);
    }

    /// <summary>
    /// The share of its size a centred piece keeps so that it lies right of or below <paramref name="corner"/>:
    /// 1 when it already does; the larger of the two ways out otherwise, never under <paramref name="smallest"/>.
    /// </summary>
    public static float Shrink(Vector2 canvasSize, float frameScale, Vector2 spot, Vector2 pieceSize, Vector2 corner, float smallest)
    {
        var centre = spot * frameScale;
        var half = pieceSize * 0.5f * frameScale;
        if (half.X <= 0f || half.Y <= 0f)
        {
            return 1f;
        }

        var byLeft = ((canvasSize.X * 0.5f) + centre.X - corner.X) / half.X;
        var byTop = ((canvasSize.Y * 0.5f) - corner.Y - centre.Y) / half.Y;
        return Math.Clamp(MathF.Max(byLeft, byTop), smallest, 1f);
    }
}
