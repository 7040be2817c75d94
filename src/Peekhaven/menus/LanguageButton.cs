/*
 * Holds one language code and switches its push button between a normal and a selected pair of
 * sprites when LanguagesMenu calls SetSelected.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Menus;

/// <summary>One language of the languages menu, with a different look while it is the current one.</summary>
public sealed class LanguageButton : Component
{
    public string languageCode = string.Empty;
    public UIPushButton? button;
    public Sprite? normalButtonSprite;
    public Sprite? normalDownButtonSprite;
    public Sprite? selectedButtonSprite;
    public Sprite? selectedDownButtonSprite;

    public bool selected { get; private set; }

    public void SetSelected(bool value)
    {
        // Recorded even without a button, so the property stays right when there is nothing to
        // draw.
        selected = value;
        if (button == null)
        {
            return;
        }

        button.normalSprite = value ? selectedButtonSprite : normalButtonSprite;
        button.pressedSprite = value ? selectedDownButtonSprite : normalDownButtonSprite;
        // The normal sprite is also put on the image directly, so the new look shows at once; a
        // target graphic that is null or not an image is passed over.
        if (button.targetGraphic is Engine.UI.Image image)
        {
            image.sprite = button.normalSprite;
        }
    }
}
