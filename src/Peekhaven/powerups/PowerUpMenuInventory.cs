/*
 * Keeps a count label in step with one power-up's PowerUpData: Start fetches the entry, subscribes
 * UpdateCountLabel to its change event and pushes the current count once, and OnDestroy
 * unsubscribes.
 */
using System.Globalization;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;

namespace Peekhaven.PowerUps;

/// <summary>Shows how many of one power-up the player owns, through a term with a "Count" parameter.</summary>
public sealed class PowerUpMenuInventory : Component
{
    public PowerUpType type = PowerUpType.None;
    public Localize? param;

    private PowerUpData? _entry;

    protected override void Start()
    {
        if (!PowerUpManager.instanceExists)
        {
            return;
        }

        _entry = PowerUpManager.instance.PowerUpData(type);
        _entry.OnPowerUpCountChanged += UpdateCountLabel;
        UpdateCountLabel(_entry.count);
    }

    protected override void OnDestroy()
    {
        // _entry is still null when Start found no PowerUpManager or never ran, so there is
        // nothing to unsubscribe from.
        if (_entry != null)
        {
            _entry.OnPowerUpCountChanged -= UpdateCountLabel;
        }
    }

    public void UpdateCountLabel(int count)
    {
        if (param != null)
        {
            param.SetParameter("Count", count.ToString(CultureInfo.InvariantCulture));
            param.OnLocalize();
        }
    }
}
