/*
 * Forwards slot calls to the platform implementation held by SdkProvider and defines the results
 * they return. A result carries a status, and those for reading, saving and deleting can also
 * carry both copies of a slot in conflict. The caller then picks one with ResolveConflict.
 */
namespace Peekhaven.Platform;

/// <summary>The profile's named save slots. Each call completes once, possibly on another thread.</summary>
public static class OrvanaCloudSave
{
    public static Task<GetSlotIdsResult> GetSlotIds() => Impl.GetSlotIds();

    public static Task<ReadSlotResult> ReadSlot(string slotId) => Impl.ReadSlot(slotId);

    public static Task<SaveSlotResult> SaveSlot(string slotId, SlotInfo slotInfo) => Impl.SaveSlot(slotId, slotInfo);

    public static Task<DeleteSlotResult> DeleteSlot(string slotId) => Impl.DeleteSlot(slotId);

    public static Task<ResolveConflictResult> ResolveConflict(string slotId, CloudSaveResolution resolution) =>
        Impl.ResolveConflict(slotId, resolution);

    /// <summary>
    /// Looked up on each call, so a replaced implementation is used at once. Before the SDK is
    /// started the exception is thrown by the call itself and does not arrive through the returned
    /// task.
    /// </summary>
    private static SdkApi Impl => SdkProvider.sdkImpl ?? throw new InvalidOperationException("platform SDK not started");

    public sealed class SlotInfo
    {
        public SlotInfo(byte[]? data)
        {
            // Keeps the caller's array without copying it; changing the array afterwards changes
            // this slot info too.
            this.data = data;
        }

        public byte[]? data;

        public byte[]? GetDataBytes() => data;
    }

    /// <summary>Both copies of a slot that diverged: the device's and the server's.</summary>
    public sealed class ConflictResolution
    {
        public ConflictResolution(SlotInfo local, SlotInfo remote)
        {
            this.local = local;
            this.remote = remote;
        }

        public SlotInfo local;
        public SlotInfo remote;
    }

    public sealed class GetSlotIdsResult
    {
        public CloudSaveStatus status;
        public List<string> slotIds = new();
    }

    public sealed class ReadSlotResult
    {
        public CloudSaveStatus status;
        public SlotInfo? slotInfo;
        /// <summary>
        /// Nullable like slotInfo, so test it before reading its local and remote copies.
        /// </summary>
        public ConflictResolution? conflictResolution;
    }

    public sealed class SaveSlotResult
    {
        public CloudSaveStatus status;
        public ConflictResolution? conflictResolution;
    }

    public sealed class DeleteSlotResult
    {
        public CloudSaveStatus status;
        public ConflictResolution? conflictResolution;
    }

    public sealed class ResolveConflictResult
    {
        public CloudSaveStatus status;
    }
}
