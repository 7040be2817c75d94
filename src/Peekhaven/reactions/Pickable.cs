using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;

namespace Peekhaven.Reactions;

/// <summary>One thing of a map that answers a poke: the picture that is hit, the transform that moves, and how it reacts.</summary>
public sealed class Pickable
{
    public Pickable(SpriteRenderer shape, Transform moved, Target? target)
    {
        this.shape = shape;
        this.moved = moved;
        this.target = target;
    }

    /// <summary>The picture whose drawn texels take the poke (a target's still frame, which stays where it is).</summary>
    public SpriteRenderer shape { get; }

    /// <summary>What the reaction animates: the picture itself, or a target's skeleton.</summary>
    public Transform moved { get; }

    public Target? target { get; }

    public bool isCharacter { get; init; }

    /// <summary>The picture's design: a character's look ("d067") or a prop's kind ("barrel").</summary>
    public string design { get; init; } = "";

    public ReactionKind reaction { get; set; }

    /// <summary>Index into the voices (characters) or the prop sounds.</summary>
    public int sound { get; set; }

    public int sortLayer { get; init; }

    public int sortOrder { get; init; }

    public ShapeMask? mask { get; init; }

    /// <summary>Whether a reaction plays on it now (one at a time).</summary>
    public bool playing { get; set; }

    public Vector3 basePosition { get; set; }

    public float baseRotation { get; set; }

    public Vector3 baseScale { get; set; }

    /// <summary>Whether the map point (units) lands on a drawn texel of the picture.</summary>
    public bool Hits(Vector2 mapPoint)
    {
        var sprite = shape.sprite;
        if (sprite == null)
        {
            return false;
        }

        var local = shape.transform.InverseTransformPoint(new Vector3(mapPoint, 0f));
        var x = shape.flipX ? -local.X : local.X;
        var y = shape.flipY ? -local.Y : local.Y;
        var p = (new Vector2(x, y) * sprite.pixelsPerUnit) + sprite.pivotPixels;
        var tx = p.X - sprite.trimOffset.X;
        var ty = p.Y - sprite.trimOffset.Y;
        if (tx < 0f || ty < 0f || tx >= sprite.trimmedSize.X || ty >= sprite.trimmedSize.Y)
        {
            return false;
        }

        if (mask == null)
        {
            return true;
        }

        int ix, iy;
        if (sprite.packingRotated)
        {
            ix = sprite.packedX + (int)ty;
            iy = sprite.packedY + (int)tx;
        }
        else
        {
            ix = sprite.packedX + (int)tx;
            iy = sprite.packedY + (int)(sprite.trimmedSize.Y - ty);
        }

        return mask.IsDrawn(ix, iy);
    }
}
