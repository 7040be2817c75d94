/*
 * Holds one frame's drawing as plain data: a RecordedPass lists its RecordedDraws in order, and
 * each of those carries its quads and a MaterialSnapshot of the uniform values. The lists and the
 * clear colour are filled in after construction, while the rest is fixed by the constructors or
 * initialisers. RaylibReplay reads the result back, and the bench sums it for its report.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Peekhaven.Bench.Window;

/// <summary>One recorded pass: where it drew, what it cleared to, and its draws in order.</summary>
public sealed class RecordedPass
{
    public RecordedPass(string name, RenderTexture? target, int viewportX, int viewportY, int viewportWidth, int viewportHeight,
        float left, float right, float bottom, float top)
    {
        this.name = name;
        this.target = target;
        this.viewportX = viewportX;
        this.viewportY = viewportY;
        this.viewportWidth = viewportWidth;
        this.viewportHeight = viewportHeight;
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
    }

    /// <summary>
    /// WindowFrameBench finds the map pass by comparing this string by reference, so the instance
    /// given to the constructor must be kept, not rebuilt.
    /// </summary>
    public string name { get; }

    /// <summary>
    /// Null means the pass drew to the window.
    /// </summary>
    public RenderTexture? target { get; }

    public int viewportX { get; }

    public int viewportY { get; }

    public int viewportWidth { get; }

    public int viewportHeight { get; }

    public float left { get; }

    public float right { get; }

    public float bottom { get; }

    public float top { get; }

    /// <summary>
    /// Null means the pass did not clear, which differs from clearing to a transparent colour.
    /// </summary>
    public Color? clear { get; set; }

    public List<RecordedDraw> draws { get; } = new();

    /// <summary>
    /// Summed again on each read, so it stays right while draws are still being added.
    /// </summary>
    public int quadCount => draws.Sum(d => d.quads.Count);
}

/// <summary>One draw call of the engine: texture, material state and the quads it carried.</summary>
public sealed class RecordedDraw
{
    public RecordedDraw(Texture texture, Material material, BlendMode blend, MaskMode mask, (int x, int y, int w, int h) scissor)
    {
        this.texture = texture;
        this.material = material;
        this.blend = blend;
        this.mask = mask;
        this.scissor = scissor;
    }

    public Texture texture { get; }

    /// <summary>
    /// A live reference whose properties may change after the recording; the replay takes only the
    /// shader from it and reads values from uniforms.
    /// </summary>
    public Material material { get; }

    public BlendMode blend { get; }

    public MaskMode mask { get; }

    /// <summary>Scissor box in the pass's pixels, origin top-left; a negative width means none.</summary>
    public (int x, int y, int w, int h) scissor { get; }

    public MaterialSnapshot uniforms { get; init; } = MaterialSnapshot.Empty;

    public List<RecordedQuad> quads { get; } = new();
}

/// <summary>
/// Rectangles and tint are already raylib types, so the replay passes them on without converting
/// inside its quad loop.
/// </summary>
public readonly record struct RecordedQuad(RlRectangle source, RlRectangle dest, float rotation, RlColor tint);

/// <summary>A material's float, vector and texture values at the moment of a draw.</summary>
public sealed class MaterialSnapshot
{
    /// <summary>
    /// Shared by draws whose material has no properties, which spares an allocation for each.
    /// </summary>
    public static readonly MaterialSnapshot Empty = new(Array.Empty<(string, MaterialPropertyKind, System.Numerics.Vector4, Texture?)>());

    private MaterialSnapshot((string name, MaterialPropertyKind kind, System.Numerics.Vector4 value, Texture? texture)[] values) => this.values = values;

    public (string name, MaterialPropertyKind kind, System.Numerics.Vector4 value, Texture? texture)[] values { get; }

    /// <summary>
    /// Copies the property values so later changes to the material do not alter the recorded draw.
    /// Textures are copied by reference only, so their pixels are not frozen.
    /// </summary>
    public static MaterialSnapshot Take(Material material)
    {
        if (material.propertyCount == 0)
        {
            return Empty;
        }

        var values = new (string, MaterialPropertyKind, System.Numerics.Vector4, Texture?)[material.propertyCount];
        for (var i = 0; i < values.Length; i++)
        {
            var p = material.GetPropertyAt(i);
            // The id is resolved to a name because the replay compiles its own shaders and must
            // look up uniform locations by name.
            values[i] = (Shader.PropertyName(p.id), p.kind, p.value, p.texture);
        }

        return new MaterialSnapshot(values);
    }
}
