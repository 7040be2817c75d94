/*
 * Adds a coin pulse to the inherited error shake. Each refused press calls the base shake first,
 * then starts one short scale tween on the icon, held in a field so a later press or destruction
 * can stop it.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Menus;

namespace Peekhaven.Collectibles;

/// <summary>The album's unlock button: while it cannot be used, a press shakes it and throbs its coin.</summary>
public sealed class CollectiblesUnlockButton : HomeButton
{
    public const float IconScale = 1.4f;
    public const float IconStep = 0.08f;

    public RectTransform? currencyIcon;

    private Tween? _iconPulse;

    public override void ErrorShake(RectTransform? target)
    {
        // Read before the base call, which may change it, so presses during a shake start no
        // second pulse.
        var wasShaking = isShaking;
        base.ErrorShake(target);
        if (wasShaking || target == null || currencyIcon == null)
        {
            return;
        }

        _iconPulse?.Kill();
        var icon = currencyIcon;
        // Four yoyo legs of 0.08 s take 0.32 s; OnKill restores the scale when cut short.
        _iconPulse = icon.TweenScale(IconScale, IconStep).SetLoops(4, LoopType.Yoyo)
            .OnComplete(() => icon.localScale = Vector3.One)
            .OnKill(() => icon.localScale = Vector3.One);
    }

    protected override void OnDestroy()
    {
        _iconPulse?.Kill();
        base.OnDestroy();
    }
}
