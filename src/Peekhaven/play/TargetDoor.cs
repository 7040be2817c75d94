using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Play;

/// <summary>A picture over a target, on the same object as its collider; the target cannot be matched while it is closed.</summary>
public sealed class TargetDoor : Component
{
    // A hovered door rocks a few degrees and settles, like a lid someone is about to lift.
    public const float WobbleDegrees = 6f;
    public const float WobbleDuration = 0.45f;
    private const float WobbleTurns = 2.5f;

    /// <summary>The door picture, shown only while closed.</summary>
    public Transform? door;

    [Serialized]
    private bool _open;

    [NonSerialized]
    private SpriteRenderer? _picture;
    [NonSerialized]
    private float _wobbleTime = -1f;
    [NonSerialized]
    private float _restRotation;

    public bool open => _open;

    public bool isWobbling => _wobbleTime >= 0f;

    public void SetOpen(bool open)
    {
        if (open == _open)
        {
            return;
        }

        _open = open;
        StopWobble();
        door?.sceneObject.SetActive(!open);
    }

    /// <summary>
    /// Hides the closed door's picture for one photograph of the target behind it (the loupe, a bar cell), so the
    /// player sees who hides inside; the map itself keeps the door drawn.
    /// </summary>
    public void HideForPicture(bool hidden)
    {
        if (_open || door == null)
        {
            return;
        }

        _picture ??= door.GetComponent<SpriteRenderer>();
        if (_picture != null)
        {
            _picture.enabled = !hidden;
        }
    }

    /// <summary>A small rock of the closed door, to show it opens; a wobble already running carries on.</summary>
    public void Wobble()
    {
        if (_open || door == null || isWobbling)
        {
            return;
        }

        _restRotation = door.localRotation;
        _wobbleTime = 0f;
    }

    protected override void Update()
    {
        if (!isWobbling || door == null)
        {
            return;
        }

        _wobbleTime += Time.deltaTime;
        var t = _wobbleTime / WobbleDuration;
        if (t >= 1f)
        {
            StopWobble();
            return;
        }

        door.localRotation = _restRotation + (WobbleDegrees * (1f - t) * MathF.Sin(t * WobbleTurns * 2f * MathF.PI));
    }

    private void StopWobble()
    {
        if (isWobbling && door != null)
        {
            door.localRotation = _restRotation;
        }

        _wobbleTime = -1f;
    }
}
