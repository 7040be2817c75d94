using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Skeletal;

namespace Peekhaven.Play;

/// <summary>One hidden target in a map.</summary>
public sealed class Target : Component
{
    public TargetSize size;
    public TargetShape shape;
    public int gold = 10;

    /// <summary>The point that counts as the target's position.</summary>
    public Transform? pivot;

    public SortingGroup? sortingGroup;

    /// <summary>Still picture used while another target is being photographed.</summary>
    public SpriteRenderer? spriteRenderer;

    public SkeletonAnimation? animator;

    /// <summary>The animated picture's renderer; its bounds give the target's size on the map.</summary>
    public Component? renderer;

    public TargetShadow? shadow;
    public AudioSource? foundSound;
    public TargetDoor? door;
    public TargetCategory? category;

    public int powerUpCurrencyReward => 5;
}
