using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Collectibles;

/// <summary>One card with its place and button: an album entry, or a face-down card of the unlock screen.</summary>
public sealed class CollectibleCardButton : Component
{
    /// <summary>The rect the card sits in.</summary>
    public RectTransform? pivot;

    public Button? button;
    public CollectibleCard? card;
    public CollectibleCardRarityText? rarity;

    /// <summary>The card this album entry shows; null on the unlock screen.</summary>
    public CollectibleData? data;
}
