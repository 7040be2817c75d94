using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.UI;

/// <summary>The sprite each selectable state shows when the transition swaps sprites (null keeps the image's own).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}
