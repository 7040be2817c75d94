/*
 * Finds the sprites for a shape by scanning an array in order; the first match wins, no match
 * gives null.
 */
using Peekhaven.Engine;

namespace Peekhaven.Play;

public sealed class TargetShapes : DataAsset
{
    public TargetShapeData[] shapes = Array.Empty<TargetShapeData>();

    public TargetShapeData? GetShapeData(TargetShape shape)
    {
        foreach (var s in shapes)
        {
            if (s.shape == shape)
            {
                return s;
            }
        }

        return null;
    }
}
