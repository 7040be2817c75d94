/*
 * Ties one target shape to its optional mask and outline sprites.
 */
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Play;

public sealed class TargetShapeData
{
    public TargetShape shape;
    public Sprite? mask;
    public Sprite? outline;
}
