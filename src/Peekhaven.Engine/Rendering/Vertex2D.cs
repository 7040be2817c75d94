using System.Numerics;
using System.Runtime.InteropServices;

namespace Peekhaven.Engine.Rendering;

/// <summary>
/// One vertex of the 2D batch: position (world units for camera passes, pixels for the overlay),
/// texture coordinate with (0, 0) at the bottom-left of the picture as seen, and an RGBA8 colour.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex2D
{
    public Vector2 position;
    public Vector2 uv;
    public Color32 color;

    public Vertex2D(Vector2 position, Vector2 uv, Color32 color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }

    public Vertex2D(float x, float y, float u, float v, Color32 color)
    {
        position = new Vector2(x, y);
        uv = new Vector2(u, v);
        this.color = color;
    }
}
