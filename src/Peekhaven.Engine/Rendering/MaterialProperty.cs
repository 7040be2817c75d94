using System.Numerics;

namespace Peekhaven.Engine.Rendering;

/// <summary>One named value a material hands its shader.</summary>
public struct MaterialProperty
{
    public int id;
    public MaterialPropertyKind kind;
    public Vector4 value;
    public Texture? texture;

    public readonly string name => Shader.PropertyName(id);
}
