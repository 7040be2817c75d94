using Peekhaven.Play;

namespace Peekhaven.Collectibles;

/// <summary>One card of the catalogue: its identifier (unique among all cards), rarity and picture.</summary>
public sealed class CollectibleData
{
    public string identifier = string.Empty;
    public CollectibleRarity rarity;
    public AssetPath path;
}
