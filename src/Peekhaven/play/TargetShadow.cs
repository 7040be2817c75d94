using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Play;

/// <summary>Drop shadow under a found target while it is shown enlarged.</summary>
public sealed class TargetShadow : Component
{
    public Component? meshFilter;
    public Component? meshRenderer;
    public Component? targetFilter;
    public Component? targetRenderer;

    [Serialized]
    private float _alpha = 0f;

    public float alpha => _alpha;

    /// <summary>
    /// Fades the shadow's darkness; a newer fade replaces a running one. The fade runs on every find, so its
    /// tween is recycled once it ends: wait on it, don't keep it.
    /// </summary>
    public Tween Fade(float alpha, float duration)
    {
        Tweens.Kill(this);
        return Tween.To<float>(this, static o => ((TargetShadow)o)._alpha, static (o, a) => ((TargetShadow)o)._alpha = a, alpha, duration).SetRecyclable();
    }

    /// <summary>After every update: follow the target's current picture and draw it black at the shadow's alpha.</summary>
    protected override void LateUpdate()
    {
        if (meshRenderer is not SpriteRenderer own)
        {
            return;
        }

        if (targetRenderer is SpriteRenderer source && source.sprite != null)
        {
            own.sprite = source.sprite;
            own.flipX = source.flipX;
        }

        own.color = new Color(0f, 0f, 0f, _alpha);
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
