using Peekhaven.PowerUps;

namespace Peekhaven.Play;

/// <summary>
/// Where play hands over to the game systems that plug into it later: power-ups, the found sequence,
/// the target bar, tutorials, progression, analytics and the menus. Each is empty until its owner sets
/// it; empty means that part of the game does not exist yet, so play does nothing in its place.
/// </summary>
public static class PlayHandOffs
{
    /// <summary>The active power-up's type; unset means none is active.</summary>
    public static Func<PowerUpType>? activePowerUp;

    /// <summary>The coin multiplier's factor while it is the active power-up.</summary>
    public static Func<int>? coinMultiplier;

    /// <summary>Stops the active power-up (a new level state, the end of a find).</summary>
    public static Action? stopActivePowerUp;

    /// <summary>The loupe filled: the found sequence takes over from here.</summary>
    public static Action<GameController, TargetState>? targetMatched;

    /// <summary>A level is ready: target bar, progress bar, unlock check, analytics and tutorials.</summary>
    public static Action<GameController>? levelPrepared;

    /// <summary>The current target changed (the bar selects its cell).</summary>
    public static Action<TargetState?, bool>? currentTargetChanged;

    /// <summary>Leave the level for the menus; true opens the home menu, false the levels menu.</summary>
    public static Action<bool>? quitToMenus;

    /// <summary>Leave the level for the leaderboards menu.</summary>
    public static Action? quitToLeaderboards;

    /// <summary>Ask the transition controller for a new zen map.</summary>
    public static Action? zenMapChange;

    /// <summary>The active power-up's per-frame step with the target position and the view centre.</summary>
    public static Action<System.Numerics.Vector2, System.Numerics.Vector2>? updateActivePowerUp;

    /// <summary>A saved find restored at load: the level's category notebook marks it without fanfare.</summary>
    public static Action<Level, Target, int>? notebookTargetRestored;

    /// <summary>The first-level tutorial's end (skipped or completed).</summary>
    public static Action<bool>? finishTutorial;

    /// <summary>Builds zen map number N into the level (the zen builder).</summary>
    public static Func<Level, int, System.Collections.IEnumerator>? buildZenMap;

    /// <summary>Reports one analytics event by name with its values.</summary>
    public static Action<string, object[]>? analytics;

    public static PowerUpType currentPowerUp => activePowerUp?.Invoke() ?? PowerUpType.None;

    /// <summary>Forgets every hand-off (tests).</summary>
    public static void Clear()
    {
        activePowerUp = null;
        coinMultiplier = null;
        stopActivePowerUp = null;
        targetMatched = null;
        levelPrepared = null;
        currentTargetChanged = null;
        quitToMenus = null;
        analytics = null;
        quitToLeaderboards = null;
        zenMapChange = null;
        updateActivePowerUp = null;
        notebookTargetRestored = null;
        finishTutorial = null;
        buildZenMap = null;
    }
}
