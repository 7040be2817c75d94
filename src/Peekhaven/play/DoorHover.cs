using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Physics = Peekhaven.Engine.Physics2D.Physics2D;

namespace Peekhaven.Play;

/// <summary>
/// On the map's input surface: a door under the mouse shows the pointing hand, and a closed one rocks as the
/// mouse comes onto it, so a player sees what opens. Nothing while a button is held (a drag) or play input is off.
/// </summary>
public sealed class DoorHover : Component, IPointerEnterHandler, IPointerExitHandler
{
    public GameController? controller;

    private bool _over;
    private TargetDoor? _hovered;

    public TargetDoor? hovered => _hovered;

    public void OnPointerEnter(PointerEventData eventData) => _over = true;

    public void OnPointerExit(PointerEventData eventData) => _over = false;

    protected override void Update()
    {
        var door = _over && controller != null && !controller.gameUIDisabled && !AnyButtonHeld() ? DoorUnder(Input.mousePosition) : null;
        if (ReferenceEquals(door, _hovered))
        {
            return;
        }

        _hovered = door;
        if (door != null && !door.open)
        {
            door.Wobble();
        }

        Cursor.SetShape(door != null ? CursorShape.PointingHand : CursorShape.Default);
    }

    protected override void OnDisable()
    {
        _over = false;
        if (_hovered != null)
        {
            _hovered = null;
            Cursor.SetShape(CursorShape.Default);
        }
    }

    private static bool AnyButtonHeld() => Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2);

    private TargetDoor? DoorUnder(Vector2 screen)
    {
        var cam = controller?.mapCamera?.camera;
        if (cam == null)
        {
            return null;
        }

        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        var hit = Physics.OverlapPoint(new Vector2(w.X, w.Y));
        return hit != null ? hit.GetComponent<TargetDoor>() : null;
    }
}
