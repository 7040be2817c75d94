using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Modes;

/// <summary>A still decoy character on a daily map.</summary>
public sealed class StaticCharacterSprite : Component
{
    public SpriteRenderer? spriteRenderer;
}
