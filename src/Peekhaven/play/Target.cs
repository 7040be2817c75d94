using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Skeletal;
using Peekhaven.PowerUps;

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

    /// <summary>Coins paid for the find: doubled (or more) while the coin multiplier is the active power-up.</summary>
    public int goldReward => GoldReward(Shell.GameServices.current.powerUps);

    /// <summary>The coins this find pays with the given power-ups.</summary>
    public int GoldReward(IPowerUps powerUps) => powerUps.activePowerUpType == PowerUpType.CoinMultiplier ? gold * powerUps.coinMultiplier : gold;

    /// <summary>Marks the target found on the map; <paramref name="first"/> is false when a saved flag is restored.</summary>
    public void SetFound(bool first)
    {
        if (first && foundSound?.clip != null)
        {
            foundSound.Play();
        }

        // Play keeps its track entry pooled (the state is made with one): a find makes no garbage.
        animator?.state?.Play(0, "play", true);
    }

    /// <summary>Largest scale, at most <paramref name="scale"/>, at which the target fits a box of interface units.</summary>
    public float ScaleThatFits(float scale, Vector2 size)
    {
        var bounds = RendererSize();
        var result = scale;
        if (bounds.X > 0f)
        {
            result = MathF.Min(result, size.X / (bounds.X * 100f));
        }

        if (bounds.Y > 0f)
        {
            result = MathF.Min(result, size.Y / (bounds.Y * 100f));
        }

        return result;
    }

    /// <summary>Shows the still picture instead of the animated one (while another target is photographed).</summary>
    public void ShowStill(bool still)
    {
        if (animator != null)
        {
            animator.enabled = !still;
        }

        if (renderer != null && !ReferenceEquals(renderer, animator))
        {
            renderer.enabled = !still;
        }

        if (spriteRenderer != null)
        {
            spriteRenderer.enabled = still;
        }
    }

    protected override void Start() => UpdateSprite();

    /// <summary>
    /// Takes the still picture from the skeleton's first attachment so it sits exactly on the animated one;
    /// the still object stays active and only its renderer is switched, which keeps the switch cheap.
    /// </summary>
    public void UpdateSprite()
    {
        if (spriteRenderer == null)
        {
            return;
        }

        var still = animator?.skeleton != null ? animator.GetStillPicture(0, "1") : null;
        if (still != null)
        {
            spriteRenderer.sprite = still.sprite;
            var t = spriteRenderer.transform;
            var local = animator!.transform;
            t.localPosition = local.localPosition + new Vector3(still.localPosition, 0f);
            t.localRotation = local.localRotation + still.localRotation;
            t.localScale = new Vector3(still.localScale * new Vector2(local.localScale.X, local.localScale.Y), 1f);
        }

        spriteRenderer.enabled = false;
        spriteRenderer.sceneObject.SetActive(true);
    }

    private Vector2 RendererSize()
    {
        if (renderer is IWorldRenderable r && r.TryGetWorldBounds(out var b))
        {
            return b.size;
        }

        return Vector2.Zero;
    }
}
