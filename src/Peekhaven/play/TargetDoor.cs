using Peekhaven.Engine;

namespace Peekhaven.Play;

/// <summary>A picture over a target, on the same object as its collider; the target cannot be matched while it is closed.</summary>
public sealed class TargetDoor : Component
{
    /// <summary>The door picture, shown only while closed.</summary>
    public Transform? door;

    [Serialized]
    private bool _open;

    public bool open => _open;

    public void SetOpen(bool open)
    {
        if (open == _open)
        {
            return;
        }

        _open = open;
        door?.sceneObject.SetActive(!open);
    }
}
