using System.Numerics;

namespace Peekhaven.Engine.Skeletal;

/// <summary>
/// One posed instance of a skeleton: per-bone local values, world matrices (skeleton pixels, y up) and the
/// attachment each slot shows. Posing allocates nothing, so every character can pose every frame.
/// </summary>
public sealed class Skeleton
{
    private readonly float[] _x, _y, _rotation, _scaleX, _scaleY;
    private readonly Matrix3x2[] _world;
    private readonly AttachmentData?[] _attachments;
    private readonly Vector2[] _quadCorners = new Vector2[4];

    public Skeleton(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        var n = data.bones.Count;
        _x = new float[n];
        _y = new float[n];
        _rotation = new float[n];
        _scaleX = new float[n];
        _scaleY = new float[n];
        _world = new Matrix3x2[n];
        _attachments = new AttachmentData?[data.slots.Count];
        SetToSetupPose();
    }

    public SkeletonData data { get; }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        for (var i = 0; i < _attachments.Length; i++)
        {
            _attachments[i] = data.GetAttachment(i, data.slots[i].attachmentName);
        }

        UpdateWorldTransform();
    }

    public void SetBonesToSetupPose()
    {
        for (var i = 0; i < data.bones.Count; i++)
        {
            var b = data.bones[i];
            _x[i] = b.x;
            _y[i] = b.y;
            _rotation[i] = b.rotation;
            _scaleX[i] = b.scaleX;
            _scaleY[i] = b.scaleY;
        }
    }

    /// <summary>Poses the bones and slots at a time of an animation (setup values plus the keyed changes).</summary>
    public void Apply(AnimationData animation, float time)
    {
        foreach (var tl in animation.bones)
        {
            var i = tl.bone.index;
            if (tl.rotate.Length > 0)
            {
                _rotation[i] = tl.bone.rotation + BoneTimeline.Sample(tl.rotate, time).x;
            }

            if (tl.translate.Length > 0)
            {
                var (dx, dy) = BoneTimeline.Sample(tl.translate, time);
                _x[i] = tl.bone.x + dx;
                _y[i] = tl.bone.y + dy;
            }

            if (tl.scale.Length > 0)
            {
                var (sx, sy) = BoneTimeline.Sample(tl.scale, time);
                _scaleX[i] = tl.bone.scaleX * sx;
                _scaleY[i] = tl.bone.scaleY * sy;
            }
        }

        foreach (var at in animation.attachments)
        {
            _attachments[at.slot.index] = data.GetAttachment(at.slot.index, at.AttachmentAt(time));
        }
    }

    public void UpdateWorldTransform()
    {
        for (var i = 0; i < _world.Length; i++)
        {
            var local = Matrix3x2.CreateScale(_scaleX[i], _scaleY[i])
                * Matrix3x2.CreateRotation(_rotation[i] * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(_x[i], _y[i]);
            var parent = data.bones[i].parent;
            _world[i] = parent == null ? local : local * _world[parent.index];
        }
    }

    public float GetBoneRotation(int bone) => _rotation[bone];

    public Vector2 GetBonePosition(int bone) => new(_x[bone], _y[bone]);

    public Vector2 GetBoneScale(int bone) => new(_scaleX[bone], _scaleY[bone]);

    /// <summary>Bone space to skeleton space, in skeleton pixels.</summary>
    public Matrix3x2 GetBoneWorld(int bone) => _world[bone];

    public AttachmentData? GetAttachment(int slot) => _attachments[slot];

    /// <summary>Shows an attachment of the slot by name (null hides it); false when the slot has no such attachment.</summary>
    public bool SetAttachment(int slot, string? attachmentName)
    {
        if (attachmentName == null)
        {
            _attachments[slot] = null;
            return true;
        }

        var a = data.GetAttachment(slot, attachmentName);
        if (a == null)
        {
            return false;
        }

        _attachments[slot] = a;
        return true;
    }

    /// <summary>
    /// The slot's picture as drawn now: corners (bottom-left, top-left, top-right, bottom-right of the trimmed
    /// picture) in skeleton pixels and their texture coordinates. False when the slot shows nothing.
    /// </summary>
    public bool GetSlotQuad(int slot, Span<Vector2> positions, Span<Vector2> uvs)
    {
        var a = _attachments[slot];
        if (a?.region == null)
        {
            return false;
        }

        var m = a.localMatrix * _world[data.slots[slot].bone.index];
        RegionCorners(a.region, _quadCorners);
        for (var k = 0; k < 4; k++)
        {
            var p = _quadCorners[k];
            positions[k] = Vector2.Transform(p - (a.region.size * 0.5f), m);
            uvs[k] = a.region.UVFromPicturePixel(p);
        }

        return true;
    }

    internal static void RegionCorners(Rendering.Sprite region, Span<Vector2> corners)
    {
        var min = region.trimOffset;
        var max = region.trimOffset + region.trimmedSize;
        corners[0] = min;
        corners[1] = new Vector2(min.X, max.Y);
        corners[2] = max;
        corners[3] = new Vector2(max.X, min.Y);
    }
}
