using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Menus;

/// <summary>One level character of the celebration screen: its art, its caption and the areas its effects fill.</summary>
public sealed class LevelUnlockedCharacter : Component
{
    public RectTransform? character;
    public Label? text;
    public Image? textLine;

    // Areas in the effects' space where sparkles and fireworks go off around this character.
    public RectTransform? sparklesRect;
    public RectTransform? fireworksRect;
}
