using Peekhaven.Engine;
using Peekhaven.Engine.Haptics;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation;

/// <summary>A button's haptic preset on press; the haptics switch silences it globally.</summary>
public sealed class UIHapticFeedback : Component, IPointerDownHandler
{
    public Button? button;
    public HapticType type;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (button != null && button.IsInteractable())
        {
            Haptic.Play(type);
        }
    }
}
