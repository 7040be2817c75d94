namespace Peekhaven.Platform;

/// <summary>Offered by platforms that keep the previous copy of a slot on this machine.</summary>
public interface ISlotRecovery
{
    /// <summary>
    /// Moves the slot's current copy aside under a dated name (returned in <paramref name="keptAs"/>) and puts
    /// the previous copy back in its place. Returns the previous copy's bytes, or null when there is none.
    /// </summary>
    byte[]? SetAsideAndRestorePrevious(string slotId, out string? keptAs);

    /// <summary>
    /// Copies every copy of the slot this machine holds (device, previous, server) aside under dated names,
    /// leaving the slot as it is. Returns the names written; throws when an existing copy could not be kept.
    /// </summary>
    IReadOnlyList<string> CopyAside(string slotId);
}
