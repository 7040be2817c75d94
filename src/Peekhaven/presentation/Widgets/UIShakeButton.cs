/*
 * Starts the error shake on a press when the button is not interactable and no shake is running;
 * the end callback clears the tween so that the next press can shake again.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Widgets;

/// <summary>Shakes a target when its button is pressed while it cannot be used.</summary>
public class UIShakeButton : Component, IPointerDownHandler
{
    public Selectable? button;
    public RectTransform? target;

    private Tween? _tweener;

    public bool isShaking => _tweener != null;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (button == null || target == null || button.IsInteractable() || _tweener != null)
        {
            return;
        }

        _tweener = ErrorShake.Start(target, () => _tweener = null);
    }

    protected override void OnDestroy() => _tweener?.Kill();
}
