using Peekhaven.Persistence;

namespace Peekhaven.Play;

/// <summary>Play-time model of one level: a state per target, the found count, and the progress it writes into the save record.</summary>
public sealed class LevelState
{
    public readonly Level level;
    public readonly List<TargetState> targetStates = new();
    public int totalUnlockCount;
    public int currentUnlockCount;
    public float duration;
    private readonly int _flagCount;
    private readonly PlaySession _session;

    public LevelState(Level level, PlaySession? session = null)
    {
        this.level = level;
        _session = session ?? new PlaySession(Shell.GameServices.current);
        var record = PlayRecord.current;
        var entry = record.LevelDataForIdentifier(level.identifier);

        // A daily entry from another day, and zen maps (rebuilt every time), start fresh.
        if (entry != null && ((level.daily && level.dailySeed != record.dailySeed) || level.zen))
        {
            entry = null;
        }

        _session.powerUps.StopActivePowerUp();

        totalUnlockCount = 0;
        currentUnlockCount = entry?.unlockCount ?? 0;
        duration = entry?.duration ?? 0f;
        var restore = entry != null && !level.tutorial && !level.zen;
        var saved = entry?.targetsFound ?? Array.Empty<bool>();
        for (var i = 0; i < level.targets.Count; i++)
        {
            var target = level.targets[i];
            var state = new TargetState(target);
            if (restore && i < saved.Length && saved[i])
            {
                state.state = TargetState.State.Found;
                target.SetFound(false);
                if (target.category != null && level.categoryNotebook != null)
                {
                    _session.notebook.TargetRestored(level, target, i);
                }
            }

            targetStates.Add(state);
        }

        totalUnlockCount = targetStates.Count;
        _flagCount = totalUnlockCount;
    }

    public bool isCompleted => currentUnlockCount >= totalUnlockCount;

    /// <summary>The next unfound target after <paramref name="current"/>, wrapping back to the nearest earlier one; null when none is left.</summary>
    public TargetState? NextTarget(TargetState? current)
    {
        var i = current == null ? -1 : targetStates.IndexOf(current);
        for (var k = i + 1; k < targetStates.Count; k++)
        {
            if (targetStates[k].state == TargetState.State.Unlocked)
            {
                return targetStates[k];
            }
        }

        // Back from the one before the current: the current target is never offered as its own successor.
        for (var k = i - 1; k >= 0; k--)
        {
            if (targetStates[k].state == TargetState.State.Unlocked)
            {
                return targetStates[k];
            }
        }

        return null;
    }

    /// <summary>Records one find and, outside the tutorial and zen, writes the level's progress and saves.</summary>
    public void TargetFound(TargetState targetState, float duration)
    {
        // A second report of the same find must not pay twice or push the count past the target list.
        if (targetState.state == TargetState.State.Found)
        {
            return;
        }

        targetState.state = TargetState.State.Found;
        targetState.target.SetFound(true);
        currentUnlockCount++;
        if (level.tutorial || level.zen)
        {
            return;
        }

        var record = PlayRecord.current;
        var coins = targetState.target.GoldReward(_session.powerUps);
        record.gold += coins;
        _session.analytics.CoinsEarned(coins, record.gold);
        if (level.daily)
        {
            record.dailySeed = level.dailySeed;
        }
        else if (targetState.target.category != null)
        {
            record.powerUpCurrency += targetState.target.powerUpCurrencyReward;
        }

        var entry = EntryFor(record);
        entry.unlockCount = currentUnlockCount;
        // The entry's own flags are rewritten in place on every find; a save turns the record into bytes
        // before it returns, so no save in flight reads them later. A missing or mis-sized array is replaced.
        if (entry.targetsFound is not { } flags || flags.Length != _flagCount)
        {
            entry.targetsFound = flags = new bool[_flagCount];
        }

        for (var i = 0; i < flags.Length; i++)
        {
            flags[i] = i < targetStates.Count && targetStates[i].state == TargetState.State.Found;
        }
        entry.duration = duration;
        PlayRecord.Save();
    }

    /// <summary>Stores the level's play time (nothing for the tutorial and zen).</summary>
    public void SetDuration(float duration)
    {
        if (level.tutorial || level.zen)
        {
            return;
        }

        EntryFor(PlayRecord.current).duration = duration;
        PlayRecord.Save();
    }

    private LevelSaveData EntryFor(SaveData record)
    {
        var entry = record.LevelDataForIdentifier(level.identifier);
        if (entry == null)
        {
            entry = new LevelSaveData { identifier = level.identifier };
            record.levelsData.Add(entry);
        }

        return entry;
    }
}
