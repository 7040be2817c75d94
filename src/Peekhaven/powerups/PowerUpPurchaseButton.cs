/*
 * Sells one power-up: a click asks PowerUpManager to make the purchase at this cost, and only one
 * it accepts is saved, sounded and shown by a bounce of the icon. Accepted or not, the click ends
 * by refreshing the store, which rereads the currency and resets its buttons.
 */
using System.Globalization;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;

namespace Peekhaven.PowerUps;

/// <summary>One power-up for sale in the store, priced in flowers; greyed out while the player cannot afford it.</summary>
public sealed class PowerUpPurchaseButton : HomeButton
{
    public PowerUpType type = PowerUpType.None;
    public int cost = 1;
    public Image? powerupIcon;
    public Label? costLabel;
    public PowerUpStoreMenu? store;

    /// <summary>Played for a purchase that went through.</summary>
    public AudioSource? purchaseSound;

    protected override void Awake()
    {
        if (costLabel != null)
        {
            costLabel.text = cost.ToString(CultureInfo.InvariantCulture);
        }

        button?.onClick.AddListener(PurchaseButtonPress);
    }

    public void PurchaseButtonPress()
    {
        if (PowerUpManager.instanceExists && PowerUpManager.instance.PurchasePowerUp(type, cost))
        {
            Play.PlayRecord.Save();
            purchaseSound?.Play();
            var icon = powerupIcon?.transform;
            if (icon != null)
            {
                // A quick second purchase would otherwise run two scale sequences on the same
                // icon; SetTarget below ties the sequence to the icon so that this call can find
                // it.
                Tweens.Kill(icon);
                Tween.Sequence()
                    .Append(icon.TweenScale(1.2f, 0.2f).SetEase(Ease.OutBack))
                    .Append(icon.TweenScale(1f, 0.1f).SetEase(Ease.OutBack))
                    .SetTarget(icon);
            }
        }

        store?.UpdateForShow();
    }
}
