using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Effects;

namespace Peekhaven.DailyRewards;

/// <summary>Presents one granted reward: its picture pops up beside the present with "+amount" under it, then fades.</summary>
public sealed class DailyRewardImage : Component
{
    public const float HoldSeconds = 2.9f;

    public Image? image;
    public Label? label;
    public float xOffsetOnShow;

    /// <summary>The pieces that fly out while the amount counts up.</summary>
    public Image?[] pieces = Array.Empty<Image?>();

    /// <param name="onShow">Runs while the reward is held up (the flying pieces); without it the reward is held for <see cref="HoldSeconds"/>.</param>
    public Sequence GetShowSequence(Tween? onShow)
    {
        var rt = rectTransform!;
        var imageRt = image?.rectTransform;
        var labelRt = label?.rectTransform;
        rt.anchoredPosition = rt.anchoredPosition with { X = 0f };
        var seq = Tween.Sequence();
        seq.Append(rt.TweenAnchorPosX(xOffsetOnShow, 0.2f));
        if (image != null && imageRt != null)
        {
            image.SetAlpha(0f);
            imageRt.anchoredPosition = imageRt.anchoredPosition with { Y = 0f };
            imageRt.localScale = new Vector3(0f, 0f, 1f);
            seq.Join(image.TweenFade(1f, 0.2f));
            seq.Join(imageRt.TweenAnchorPosY(40f, 0.1f));
        }

        if (label != null && labelRt != null)
        {
            label.SetAlpha(0f);
            labelRt.anchoredPosition = labelRt.anchoredPosition with { Y = 0f };
            seq.Join(label.TweenFade(1f, 0.2f));
            seq.Join(labelRt.TweenAnchorPosY(-20f, 0.1f));
        }

        if (imageRt != null)
        {
            seq.Join(imageRt.TweenScale(1.1f, 0.3f));
            seq.Append(imageRt.TweenScale(1f, 0.1f));
        }

        if (onShow != null)
        {
            seq.Append(onShow);
        }
        else
        {
            seq.AppendInterval(HoldSeconds);
        }

        if (image != null)
        {
            seq.Append(image.TweenFade(0f, 0.5f));
        }

        if (label != null && labelRt != null)
        {
            seq.Join(label.TweenFade(0f, 0.2f));
            seq.Join(labelRt.TweenAnchorPosY(0f, 0.2f));
        }

        return seq;
    }
}
