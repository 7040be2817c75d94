namespace Tarnwick.Orvana.CloudSave;

/// <summary>
/// Where slot bytes that do not parse, or could not be read at all, go, so a later save can never overwrite
/// them unseen.
/// </summary>
public interface IUnreadableSlotKeeper
{
    /// <summary>Keeps <paramref name="bytes"/> safe and returns the slot's previous good copy, or null when there is none.</summary>
    byte[]? KeepAside(string slotId, byte[]? bytes, Exception error);

    /// <summary>Keeps one copy of a conflict that does not parse; the other copy is about to replace it.</summary>
    void KeepConflictCopy(string slotId, string which, byte[]? bytes, Exception error);

    /// <summary>A load of the slot failed; whatever it holds has not been read and must be kept before a save.</summary>
    void LoadFailed(string slotId, string reason);

    /// <summary>
    /// Asked before every save. After a failed load it first keeps the slot's bytes; false while they could
    /// not be kept, and the save must not write.
    /// </summary>
    Task<bool> ReadyToSave(string slotId);
}
