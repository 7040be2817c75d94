using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Presentation.Kit;

/// <summary>
/// The parts of a button the kit built. <see cref="container"/> holds what moves when it is pressed: the
/// button's own rect for plain buttons, the sinking face of push buttons.
/// </summary>
public sealed record KitButton(RectTransform rect, Button button, Image face, RectTransform container, Image? icon, Label? caption)
{
    /// <summary>Set on push buttons only.</summary>
    public UIPushButton? push => button as UIPushButton;
}
