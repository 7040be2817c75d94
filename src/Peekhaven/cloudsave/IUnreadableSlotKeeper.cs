namespace Tarnwick.Orvana.CloudSave;

/// <summary>
/// Where slot bytes that do not parse go, so a later save can never overwrite them unseen.
/// </summary>
public interface IUnreadableSlotKeeper
{
    /// <summary>Keeps <paramref name="bytes"/> safe and returns the slot's previous good copy, or null when there is none.</summary>
    byte[]? KeepAside(string slotId, byte[]? bytes, Exception error);
}
