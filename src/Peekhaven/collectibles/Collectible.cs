using Peekhaven.Engine;

namespace Peekhaven.Collectibles;

/// <summary>Names the card a scene object shows; kept for content that tags its cards.</summary>
public sealed class Collectible : Component
{
    public string identifier = string.Empty;
}
