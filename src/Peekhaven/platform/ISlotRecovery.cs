namespace Peekhaven.Platform;

/// <summary>Offered by platforms that keep the previous copy of a slot on this machine.</summary>
public interface ISlotRecovery
{
    /// <summary>
    /// Moves the slot's current copy aside under a dated name (returned in <paramref name="keptAs"/>) and puts
    /// the previous copy back in its place. Returns the previous copy's bytes, or null when there is none.
    /// </summary>
    byte[]? SetAsideAndRestorePrevious(string slotId, out string? keptAs);
}
