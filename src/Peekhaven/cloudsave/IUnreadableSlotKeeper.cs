namespace Tarnwick.Orvana.CloudSave;

/// <summary>
/// Where slot bytes that do not parse go, so a later save can never overwrite them unseen.
/// </summary>
public interface IUnreadableSlotKeeper
{
    /// <summary>Keeps <paramref name="bytes"/> safe and returns the slot's previous good copy, or null when there is none.</summary>
    byte[]? KeepAside(string slotId, byte[]? bytes, Exception error);

    /// <summary>Keeps one copy of a conflict that does not parse; the other copy is about to replace it.</summary>
    void KeepConflictCopy(string slotId, string which, byte[]? bytes, Exception error);
}
