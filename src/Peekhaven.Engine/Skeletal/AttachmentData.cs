using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Skeletal;

/// <summary>An atlas region placed in its bone's space: (x, y) is where the region's untrimmed centre sits.</summary>
public sealed class AttachmentData
{
    public AttachmentData(string name, string regionName, Sprite? region)
    {
        this.name = name;
        this.regionName = regionName;
        this.region = region;
    }

    public string name { get; }

    public string regionName { get; }

    /// <summary>The atlas picture; null when the atlas lacks the region (nothing is drawn).</summary>
    public Sprite? region { get; }

    public float x { get; init; }

    public float y { get; init; }

    public float rotation { get; init; }

    public float scaleX { get; init; } = 1f;

    public float scaleY { get; init; } = 1f;

    /// <summary>Attachment space to bone space, in skeleton pixels.</summary>
    public Matrix3x2 localMatrix
        => Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(x, y);
}
