namespace Peekhaven.Engine.Skeletal;

/// <summary>A draw slot on a bone; slots draw in their list order, back to front.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        this.index = index;
        this.name = name;
        this.bone = bone;
    }

    public int index { get; }

    public string name { get; }

    public BoneData bone { get; }

    /// <summary>The attachment shown in the setup pose, or null for none.</summary>
    public string? attachmentName { get; init; }

    public Color color { get; init; } = Color.white;
}
