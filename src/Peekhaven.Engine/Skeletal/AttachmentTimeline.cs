namespace Peekhaven.Engine.Skeletal;

/// <summary>Attachment swaps of one slot: from each key's time on, the slot shows that key's attachment.</summary>
public sealed class AttachmentTimeline
{
    public AttachmentTimeline(SlotData slot, float[] times, string?[] names)
    {
        this.slot = slot;
        this.times = times;
        this.names = names;
    }

    public SlotData slot { get; }

    public float[] times { get; }

    /// <summary>Null hides the slot.</summary>
    public string?[] names { get; }

    /// <summary>The attachment at a time; before the first key the setup attachment.</summary>
    public string? AttachmentAt(float time)
    {
        var found = -1;
        for (var i = 0; i < times.Length && times[i] <= time; i++)
        {
            found = i;
        }

        return found < 0 ? slot.attachmentName : names[found];
    }
}
