/*
 * Carries one animation's name, length and timelines, which AnimationState finds by name and
 * plays.
 */
namespace Peekhaven.Engine.Skeletal;

/// <summary>A named animation of a skeleton.</summary>
public sealed class AnimationData
{
    public AnimationData(string name, float duration, BoneTimeline[] bones, AttachmentTimeline[] attachments)
    {
        this.name = name;
        this.duration = duration;
        // Kept by reference, so later changes to the caller's array show here.
        this.bones = bones;
        this.attachments = attachments;
    }

    public string name { get; }

    /// <summary>Seconds.</summary>
    public float duration { get; }

    public BoneTimeline[] bones { get; }

    public AttachmentTimeline[] attachments { get; }
}
