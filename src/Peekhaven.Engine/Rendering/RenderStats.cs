/*
 * Holds plain public counters without any locking or bounds; Reset zeroes them in place, so code
 * that keeps a reference to the object reads the new counts through it.
 */
namespace Peekhaven.Engine.Rendering;

/// <summary>What one frame (or one measured stretch) sent to the device.</summary>
public sealed class RenderStats
{
    public int drawCalls;
    public int vertices;
    public int triangles;
    public int passes;
    public int culled;
    public int drawn;

    public void Reset()
    {
        drawCalls = 0;
        vertices = 0;
        triangles = 0;
        passes = 0;
        culled = 0;
        drawn = 0;
    }

    public override string ToString() => $"draw calls {drawCalls}, vertices {vertices}, triangles {triangles}, passes {passes}, drawn {drawn}, culled {culled}";
}
