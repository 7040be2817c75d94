using System.Numerics;

namespace Peekhaven.Engine.Rendering;

/// <summary>What one camera pass looks at: an orthographic box, the layers it sees and where it draws.</summary>
public struct CameraView
{
    public Vector2 center;

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize;

    /// <summary>Pixel box of the pass inside its target, origin bottom-left.</summary>
    public int viewportX;
    public int viewportY;
    public int viewportWidth;
    public int viewportHeight;

    public int cullingMask;
    public bool clear;
    public Color backgroundColor;
    public RenderTexture? target;

    public readonly float aspect => viewportHeight > 0 ? (float)viewportWidth / viewportHeight : 1f;

    public readonly Bounds2D worldBox
    {
        get
        {
            var half = new Vector2(orthographicSize * aspect, orthographicSize);
            return new Bounds2D(center - half, center + half);
        }
    }
}
