/*
 * Checks that the desktop implementation can wait until queued slot writes are finished. Two
 * profiles share the config and data roots and queue interleaved saves to the same slot name; one
 * static wait must then cover both.
 */
using Peekhaven.Desktop.Platform;
using Peekhaven.Platform;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Platform;

public class DesktopPendingWritesTests : HeadlessTest
{
    private OrvanaSdkDesktopImpl Device(string profile) =>
        new(new DesktopPlatformOptions { ProfileName = profile }, Path.Combine(Dir, "config"), Path.Combine(Dir, "data"));

    [Fact]
    public void Waiting_for_pending_work_returns_once_every_queued_slot_write_of_every_profile_is_on_disk()
    {
        var ann = Device("ann");
        var bob = Device("bob");
        var writes = new List<Task<OrvanaCloudSave.SaveSlotResult>>();
        // Ann's values run from 1 to 20 and bob's from 101 to 120. Finding 20 and 120 at the end
        // shows that writes kept their order and that the profiles did not overwrite each other.
        for (byte i = 1; i <= 20; i++)
        {
            writes.Add(ann.SaveSlot("Slot0", new OrvanaCloudSave.SlotInfo(new[] { i })));
            writes.Add(bob.SaveSlot("Slot0", new OrvanaCloudSave.SlotInfo(new[] { (byte)(100 + i) })));
        }

        Assert.True(OrvanaSdkDesktopImpl.WaitForPendingWork(TimeSpan.FromSeconds(10)));

        Assert.All(writes, w => Assert.True(w.IsCompleted));
        Assert.Equal(new byte[] { 20 }, ann.Slots.ReadSlot("Slot0").slotInfo!.data);
        Assert.Equal(new byte[] { 120 }, bob.Slots.ReadSlot("Slot0").slotInfo!.data);
        // With nothing left to wait for, even a zero timeout reports success.
        Assert.True(OrvanaSdkDesktopImpl.WaitForPendingWork(TimeSpan.Zero));
    }
}
