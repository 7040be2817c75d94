using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Collectibles;

/// <summary>The daily completion screen's won card: it fades in rising beside the reward box, then pulses.</summary>
public static class DailyCardReveal
{
    public const float Seconds = 0.3f;
    public const float Rise = 50f;

    /// <summary>The reward box and the card move right together so the pair stays centred.</summary>
    public const float ContainerShift = 110f;

    /// <summary>Shows <paramref name="won"/> face up on <paramref name="card"/>; false when its picture is missing.</summary>
    public static bool Show(CollectibleCard card, CollectibleData won)
    {
        var sprite = Resources.Load<Sprite>(won.path);
        if (sprite == null)
        {
            Log.Warning("daily card " + won.identifier + ": no picture at " + won.path);
            return false;
        }

        card.sceneObject.SetActive(true);
        card.SetFace(sprite);
        card.SetLocked(false);
        card.ResetDragVelocity();
        card.effectGenerator?.StartGenerating();
        var rt = card.rectTransform!;
        var y = rt.anchoredPosition.Y;
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y - Rise);
        var seq = Tween.Sequence();
        if (card.background != null)
        {
            card.background.color = card.background.color.WithAlpha(0f);
            seq.Insert(0f, card.background.TweenFade(1f, Seconds));
        }

        seq.Insert(0f, rt.TweenAnchorPosY(y, Seconds));
        seq.AppendCallback(card.Pulse);
        return true;
    }
}
