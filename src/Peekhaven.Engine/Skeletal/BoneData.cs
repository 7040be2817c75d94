namespace Peekhaven.Engine.Skeletal;

/// <summary>A bone's setup pose, in skeleton pixels and degrees, relative to its parent.</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        this.index = index;
        this.name = name;
        this.parent = parent;
    }

    public int index { get; }

    public string name { get; }

    public BoneData? parent { get; }

    public float x { get; init; }

    public float y { get; init; }

    public float rotation { get; init; }

    public float scaleX { get; init; } = 1f;

    public float scaleY { get; init; } = 1f;

    public float length { get; init; }
}
