/*
 * Play restarts the ring in white at zero scale, then fades and grows it side by side; both tweens
 * share this component as target, and the growth tween's end switches the object off.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Presentation.Effects;

/// <summary>A ring picture that grows from nothing to four times its size while it fades out.</summary>
public class Shockwave : Component
{
    public const float Duration = 1f;
    public const float EndScale = 4f;

    public SpriteRenderer? spriteRenderer;

    public void Play()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        // A replay mid-ring would otherwise be cut short when the earlier growth tween completes.
        Tweens.Kill(this);
        sceneObject.SetActive(true);
        transform.localScale = Vector3.Zero;
        var sprite = spriteRenderer;
        if (sprite != null)
        {
            sprite.color = Color.white;
            Tween.To(() => sprite.color.a, a => sprite.color = new Color(1f, 1f, 1f, a), 0f, Duration).SetTarget(this);
        }

        transform.TweenScale(EndScale, Duration).SetTarget(this).OnComplete(() => sceneObject.SetActive(false));
    }
}
