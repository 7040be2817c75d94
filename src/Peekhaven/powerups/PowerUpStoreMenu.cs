/*
 * Shows the player's power-up currency and enables the purchase buttons whose cost it covers.
 * Start subscribes to the static OnPowerLevelChanged event and draws the first state; afterwards
 * that event and UpdateForShow both lead to UpdatePowerLabel, which redoes label and buttons
 * together. Opening and closing use the button animator if there is one, else a fade of the group,
 * else nothing.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;

namespace Peekhaven.PowerUps;

/// <summary>The flower store: one purchase button per power-up, the flowers the player has, and a close button.</summary>
public sealed class PowerUpStoreMenu : UIMenu
{
    public PowerUpPurchaseButton[] powerUpStoreButtons = Array.Empty<PowerUpPurchaseButton>();
    public Button? closeButton;
    public RectTransform? closeButtonGlow;
    public Label? _powerLevelMenuLabel;
    public AnimateMenuButtons? _buttonAnimator;

    /// <summary>Fades the store in and out when it has no button animation.</summary>
    public FadeGroup? group;

    protected override void Start()
    {
        PowerUpManager.OnPowerLevelChanged += UpdatePowerLabel;
        UpdatePowerLabel(Currency());
    }

    /// <summary>
    /// The event is static, so a handler left on it would keep this destroyed menu reachable and
    /// still called.
    /// </summary>
    protected override void OnDestroy() => PowerUpManager.OnPowerLevelChanged -= UpdatePowerLabel;

    public override IEnumerator AnimateIn()
    {
        if (_buttonAnimator != null)
        {
            yield return _buttonAnimator.AnimateIn();
        }
        else if (group != null)
        {
            group.alpha = 0f;
            yield return group.TweenFade(1f, 0.25f).SetUpdate(true);
        }
    }

    public override IEnumerator AnimateOut()
    {
        if (_buttonAnimator != null)
        {
            yield return _buttonAnimator.AnimateOut();
        }
        else if (group != null)
        {
            yield return group.TweenFade(0f, 0.2f).SetUpdate(true);
        }
    }

    public void UpdateForShow() => UpdatePowerLabel(Currency());

    private void UpdatePowerLabel(int powerLevel)
    {
        if (_powerLevelMenuLabel != null)
        {
            _powerLevelMenuLabel.text = powerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // The buttons go by the manager's balance, not by the powerLevel passed in; a cost equal
        // to the balance stays enabled, so 5 flowers still buy a cost of 5.
        var currency = Currency();
        foreach (var b in powerUpStoreButtons)
        {
            b.SetState(currency < b.cost ? HomeButton.State.Disabled : HomeButton.State.Enabled);
        }
    }

    private static int Currency() => PowerUpManager.instanceExists ? PowerUpManager.instance.powerUpCurrency : 0;
}
