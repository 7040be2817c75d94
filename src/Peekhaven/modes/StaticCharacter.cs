using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Modes;

/// <summary>A character picture that stands on its origin, whatever the picture's own pivot.</summary>
public sealed class StaticCharacter : Component
{
    public SpriteRenderer? spriteRenderer;

    public void SetSprite(Sprite? sprite)
    {
        if (spriteRenderer == null)
        {
            return;
        }

        spriteRenderer.sprite = sprite;
        var height = sprite?.bounds.size.Y ?? 0f;
        spriteRenderer.transform.localPosition = new Vector3(0f, height / 2f, 0f);
    }
}
