using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.PowerUps;

/// <summary>A cover picture and where it sits; kept for maps that place their own covers.</summary>
public sealed class QuadrantCover
{
    public Template? cover;
    public Vector2 offset;
}
