using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>The round mask and its outline, used by the loupe and the bar cells.</summary>
public sealed class TargetMask : Component
{
    public Image? maskImage;
    public Image? outlineImage;

    /// <summary>Every target shows the same round mask, whatever its shape.</summary>
    public void SetTargetShape(TargetShape shape)
    {
    }
}
