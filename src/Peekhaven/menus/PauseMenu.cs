using System.Collections;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Menus;

/// <summary>A plain pause menu until the full one arrives: back to the game, or back to the menus.</summary>
public sealed class PauseMenu : UIMenu
{
    public FadeGroup? group;

    public override IEnumerator AnimateIn()
    {
        if (group != null)
        {
            group.alpha = 0f;
            yield return Tween.To(() => group.alpha, a => group.alpha = a, 1f, 0.25f).SetUpdate(true);
        }
    }

    public override IEnumerator AnimateOut()
    {
        if (group != null)
        {
            yield return Tween.To(() => group.alpha, a => group.alpha = a, 0f, 0.2f).SetUpdate(true);
        }
    }
}
