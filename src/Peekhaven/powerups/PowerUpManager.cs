using System.Numerics;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Presentation.Widgets;
using Peekhaven.Shell;
using Peekhaven.Shell.Missing;

namespace Peekhaven.PowerUps;

/// <summary>
/// The power-up inventory, the flower currency as the menus show it, and the one power-up that is active.
/// Lives with the managers; each game scene attaches its behaviours, its menu and its level.
/// </summary>
public sealed class PowerUpManager : Singleton<PowerUpManager>, IPowerUps
{
    /// <summary>Behaviour entries in the order they are built; None stands for menu buttons.</summary>
    private static readonly PowerUpType[] EntryOrder = { PowerUpType.None, PowerUpType.Arrow, PowerUpType.Quadrant, PowerUpType.CoinMultiplier, PowerUpType.HotCold };

    private readonly Dictionary<PowerUpType, PowerUpData> _powerUpData = new();
    private PowerUpType _activePowerUpType = PowerUpType.None;
    private int _powerUpCurrency;
    private IPowerUpPlay? _play;
    private PowerUpHotCold? _hotCold;
    private PowerUpCoinMultiplier? _multiplier;

    public static event PowerLevelChanged? OnPowerLevelChanged;

    /// <summary>The in-game row of the scene attached last; null outside a level.</summary>
    public PowerUpMenu? powerUpMenu;

    public int powerUpCurrency
    {
        get => _powerUpCurrency;
        set
        {
            _powerUpCurrency = value;
            OnPowerLevelChanged?.Invoke(value);
        }
    }

    public PowerUpType activePowerUpType => _activePowerUpType;

    public int coinMultiplier => _multiplier?.coinMultiplier ?? 1;

    public bool coinMultiplierShowing => _multiplier != null && _multiplier.PowerUpEnabled();

    protected override void Awake()
    {
        base.Awake();
        if (isRegisteredInstance)
        {
            GameServices.current.powerUps = this;

            // A game scene that brought its own manager may have attached before this wakes.
            if (_powerUpData.Count == 0)
            {
                BuildEntries(Array.Empty<PowerUp>());
            }
        }
    }

    protected override void OnEnable() => OnPowerLevelChanged?.Invoke(_powerUpCurrency);

    protected override void Start()
    {
        _activePowerUpType = PowerUpType.None;
        LoadData();
    }

    protected override void OnDestroy()
    {
        if (isRegisteredInstance && ReferenceEquals(GameServices.current.powerUps, this))
        {
            GameServices.current.powerUps = new MissingPowerUps();
        }

        base.OnDestroy();
    }

    /// <summary>
    /// A game scene hands over its behaviours, its row and its level; the counts are read from the record
    /// again, so a profile loaded since the last level is what the row shows.
    /// </summary>
    public void Attach(IReadOnlyList<PowerUp> behaviours, PowerUpMenu? menu, IPowerUpPlay? play)
    {
        _activePowerUpType = PowerUpType.None;
        _play = play;
        powerUpMenu = menu;
        BuildEntries(behaviours);
        LoadData();
        if (menu != null)
        {
            menu.UpdatePowerLabel(_powerUpCurrency);
            menu.sceneObject.SetActive(true);
            menu.ShowPopupMenu(false);
        }
    }

    private void BuildEntries(IReadOnlyList<PowerUp> behaviours)
    {
        _powerUpData.Clear();
        _hotCold = null;
        _multiplier = null;
        foreach (var type in EntryOrder)
        {
            PowerUp? behaviour = null;
            foreach (var b in behaviours)
            {
                if (b.Type() == type)
                {
                    behaviour = b;
                }
            }

            _hotCold ??= behaviour as PowerUpHotCold;
            _multiplier ??= behaviour as PowerUpCoinMultiplier;
            _powerUpData[type] = new PowerUpData(behaviour, type);
        }

        // Menu buttons of type None always count as owned.
        _powerUpData[PowerUpType.None].count = 1;
    }

    public void LoadData() => powerUpCurrency = PlayRecord.current.powerUpCurrency;

    public PowerUpData PowerUpData(PowerUpType type) => _powerUpData[type];

    public bool IsPowerUpPurchased(PowerUpType type) => _powerUpData.TryGetValue(type, out var d) && d.count > 0;

    /// <summary>Spends flowers from the record on one more of a type; false, and nothing changes, when they do not reach.</summary>
    public bool PurchasePowerUp(PowerUpType type, int cost)
    {
        var record = PlayRecord.current;
        if (record.powerUpCurrency < cost)
        {
            return false;
        }

        record.powerUpCurrency -= cost;
        powerUpCurrency = record.powerUpCurrency;
        AddPowerUp(type);
        return true;
    }

    public void AddPowerUp(PowerUpType type)
    {
        if (!_powerUpData.TryGetValue(type, out var entry))
        {
            return;
        }

        entry.count = entry.count + 1;
        GameServices.current.analytics.PowerUpPurchased(LevelIdentifier(), PowerUpIdentifierFromType(type), powerUpCurrency,
            Count(PowerUpType.Arrow), Count(PowerUpType.HotCold), Count(PowerUpType.CoinMultiplier));
    }

    /// <summary>The working copy only: the record was credited when the flowers were earned.</summary>
    public void AddPower(int power) => powerUpCurrency += power;

    public void UsePowerUp(PowerUpType type, bool force)
    {
        if (!force && !IsPowerUpPurchased(type))
        {
            return;
        }

        StopActivePowerUp();
        _activePowerUpType = type;
        _powerUpData[type].UsePowerUp();
        _play?.HandlePowerUpDoorOpen();
        powerUpMenu?.SetButtonStates(ShakeButton.State.Disabled, powerUpsOnly: true);
        GameServices.current.analytics.PowerUpActivated(LevelIdentifier(), PowerUpIdentifierFromType(type), _play?.CurrentTargetIdentifier() ?? "no target");
    }

    public void StopActivePowerUp()
    {
        ActivePowerUp()?.StopPowerUp();
        _activePowerUpType = PowerUpType.None;
        powerUpMenu?.SetButtonStates(ShakeButton.State.Enabled, powerUpsOnly: true);
    }

    private PowerUpData? ActivePowerUp()
        => _activePowerUpType != PowerUpType.None && _powerUpData.TryGetValue(_activePowerUpType, out var d) ? d : null;

    public bool IsPowerUpActive(PowerUpType type) => _activePowerUpType == type;

    public bool AnyPowerUpActive() => _activePowerUpType != PowerUpType.None;

    public void UpdateActivePowerUp(Vector2 targetPosition, Vector2 viewCentre) => ActivePowerUp()?.UpdateActivePowerUp(targetPosition, viewCentre);

    /// <summary>The end of a find: the help lasts until its target is found.</summary>
    public void TargetFound() => StopActivePowerUp();

    public bool AutoRemoveDoor() => _activePowerUpType is PowerUpType.Arrow or PowerUpType.HotCold or PowerUpType.Quadrant;

    public void TogglePowerUpMenu() => powerUpMenu?.Toggle();

    public void HidePopupMenu() => powerUpMenu?.ShowPopupMenu(false);

    public void HideHotColdShadow()
    {
        if (_activePowerUpType == PowerUpType.HotCold)
        {
            _hotCold?.FadeShadow(0f);
        }
    }

    public void RestoreHotColdShadow()
    {
        if (_activePowerUpType == PowerUpType.HotCold)
        {
            _hotCold?.FadeShadow(1f);
        }
    }

    public static string PowerUpIdentifierFromType(PowerUpType type) => type switch
    {
        PowerUpType.Arrow => "Arrow",
        PowerUpType.HotCold => "Hot/Cold",
        PowerUpType.CoinMultiplier => "CoinMultiplier",
        _ => "Invalid Power Up",
    };

    public void ReportInventory(SaveData record) => AnalyticsReportInventory(record);

    public static void AnalyticsReportInventory(SaveData data)
        => GameServices.current.analytics.PowerUpInventory(data.powerUpCurrency,
            data.PowerupDataForType(PowerUpType.Arrow)?.count ?? 0,
            data.PowerupDataForType(PowerUpType.HotCold)?.count ?? 0,
            data.PowerupDataForType(PowerUpType.CoinMultiplier)?.count ?? 0);

    private int Count(PowerUpType type) => _powerUpData.TryGetValue(type, out var d) ? d.count : 0;

    private string LevelIdentifier() => _play?.levelIdentifier ?? string.Empty;
}
