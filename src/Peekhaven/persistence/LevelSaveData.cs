/*
 * Holds one level's progress, with a Clone that also copies the flag array, so changing a copy's
 * found targets leaves the source untouched.
 */
namespace Peekhaven.Persistence;

/// <summary>One level's progress.</summary>
public sealed class LevelSaveData
{
    public string? identifier;
    public int unlockCount;
    public bool[] targetsFound = Array.Empty<bool>();
    public float duration;

    public LevelSaveData Clone() => new()
    {
        identifier = identifier,
        unlockCount = unlockCount,
        targetsFound = (bool[])targetsFound.Clone(),
        duration = duration,
    };
}
