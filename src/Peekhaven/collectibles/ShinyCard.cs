using Peekhaven.Engine;
using Peekhaven.Presentation.Effects;

namespace Peekhaven.Collectibles;

/// <summary>Sparkles over a card from its first frame.</summary>
public sealed class ShinyCard : Component
{
    public SkeletalEffectGenerator? sparkleEffectGenerator;

    protected override void Start() => sparkleEffectGenerator?.StartGenerating();
}
