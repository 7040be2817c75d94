using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Skeletal;

/// <summary>
/// A slot's attachment turned into a plain sprite plus where to put it under the skeleton's object, so a
/// still picture lands exactly on the animated one in the setup pose. The sprite keeps the region's trim and
/// packing rotation (it un-turns and re-pads itself), and its pivot is the untrimmed centre the attachment
/// is placed by; so the placement is only the attachment's own offset, rotation and scale through its bone.
/// </summary>
public sealed class StillPicture
{
    private StillPicture(Sprite sprite, Matrix3x2 localMatrix)
    {
        this.sprite = sprite;
        this.localMatrix = localMatrix;
        localPosition = localMatrix.Translation;
        localRotation = MathF.Atan2(localMatrix.M12, localMatrix.M11) * (180f / MathF.PI);
        var sx = MathF.Sqrt((localMatrix.M11 * localMatrix.M11) + (localMatrix.M12 * localMatrix.M12));
        var det = localMatrix.GetDeterminant();
        localScale = new Vector2(sx, sx == 0f ? 0f : det / sx);
    }

    /// <summary>The region at 100 pixels per unit, pivot at its untrimmed centre.</summary>
    public Sprite sprite { get; }

    /// <summary>Sprite space to the skeleton object's space, in units.</summary>
    public Matrix3x2 localMatrix { get; }

    public Vector2 localPosition { get; }

    /// <summary>Degrees about z.</summary>
    public float localRotation { get; }

    public Vector2 localScale { get; }

    public const float PixelsPerUnit = 100f;

    /// <summary>The named attachment of a slot in the setup pose; null when the slot has no such attachment or region.</summary>
    public static StillPicture? FromAttachment(SkeletonData data, int slotIndex, string attachmentName)
    {
        var attachment = data.GetAttachment(slotIndex, attachmentName);
        var region = attachment?.region;
        if (attachment == null || region == null)
        {
            return null;
        }

        var pose = new Skeleton(data);
        var m = attachment.localMatrix * pose.GetBoneWorld(data.slots[slotIndex].bone.index);
        m.Translation /= PixelsPerUnit;

        var centred = new Vector2(0.5f, 0.5f);
        var sprite = region.pivot == centred && region.pixelsPerUnit == PixelsPerUnit
            ? region
            : new Sprite(region.texture, region.name, region.packedX, region.packedY, (int)region.trimmedSize.X, (int)region.trimmedSize.Y,
                region.packingRotated, region.trimOffset, region.size, centred, PixelsPerUnit, region.border);
        return new StillPicture(sprite, m);
    }
}
