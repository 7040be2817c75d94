namespace Peekhaven.Engine.Skeletal;

/// <summary>How a key eases towards the next key.</summary>
public enum CurveType
{
    Linear,
    Stepped,
    Bezier,
}
