using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Menus;
using Peekhaven.Play;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Inputs;

/// <summary>
/// Playing without a mouse. Arrows or WASD (or the left stick) pan, gathering speed while held; + / − and
/// Page Up / Page Down (or the triggers, or the right stick) zoom about the loupe; Tab / Shift+Tab (or the
/// shoulder buttons) choose the next or previous target still to find; P or Start pause and resume.
/// Nothing while the level loads, a menu is over play or a sequence has play input off.
/// </summary>
public sealed class PlayKeys : Component
{
    public const float StickDeadZone = 0.2f;

    public GameController? game;
    public GameMenuController? menus;

    /// <summary>Pan speed in canvas units per second when a key goes down, and after <see cref="panRampSeconds"/> held.</summary>
    public float panStartSpeed = 500f;
    public float panTopSpeed = 2200f;
    public float panRampSeconds = 0.9f;

    /// <summary>Wheel notches per second while a zoom key is held or a trigger is pulled all the way.</summary>
    public float zoomNotchesPerSecond = 7f;

    /// <summary>A zoom key held this long starts zooming on; a shorter press is one notch.</summary>
    public float zoomRepeatDelay = 0.25f;

    private float _panHeld;
    private float _zoomHeld;

    protected override void Update()
    {
        if (game == null || menus?.menuController == null)
        {
            return;
        }

        var current = menus.menuController.currentMenu;
        if (InputState.GetKeyDown(KeyCode.P) || InputState.GetPadButtonDown(PadButton.Start))
        {
            if (current == menus.pauseMenu)
            {
                menus.Resume();
            }
            else
            {
                menus.Back();
            }

            return;
        }

        if (!CanPlay(current))
        {
            _panHeld = 0f;
            _zoomHeld = 0f;
            return;
        }

        var dt = Time.unscaledDeltaTime;
        ChooseTarget();
        Pan(dt);
        Zoom(dt);
    }

    private bool CanPlay(UIMenu? current) =>
        game is { levelState: not null, isLevelLoading: false, isGameUIDisabled: false, isTargetFoundRunning: false }
        && current != null && current == menus!.menuController!.initialMenu && current.controlsEnabled
        && menus.keys is not { popupShown: true }; // a card over play takes the keys until it goes

    private void ChooseTarget()
    {
        var shift = InputState.GetKey(KeyCode.LeftShift) || InputState.GetKey(KeyCode.RightShift);
        var step = 0;
        if (InputState.GetKeyDown(KeyCode.Tab))
        {
            step = shift ? -1 : 1;
        }
        else if (InputState.GetPadButtonDown(PadButton.RightShoulder))
        {
            step = 1;
        }
        else if (InputState.GetPadButtonDown(PadButton.LeftShoulder))
        {
            step = -1;
        }

        if (step != 0 && NextTarget(game!.levelState!, game.currentTarget, step) is { } next && next != game.currentTarget)
        {
            game.ChangeTarget(next);
        }
    }

    /// <summary>The unfound target <paramref name="step"/> places on from the current one in bar order, wrapping.</summary>
    public static TargetState? NextTarget(LevelState level, TargetState? current, int step)
    {
        var list = level.targetStates;
        var n = list.Count;
        var at = current == null ? (step > 0 ? -1 : 0) : list.IndexOf(current);
        for (var k = 1; k <= n; k++)
        {
            var i = (((at + (k * Math.Sign(step))) % n) + n) % n;
            if (list[i].state == TargetState.State.Unlocked)
            {
                return list[i];
            }
        }

        return null;
    }

    private void Pan(float dt)
    {
        var dir = Vector2.Zero;
        if (InputState.GetKey(KeyCode.LeftArrow) || InputState.GetKey(KeyCode.A))
        {
            dir.X -= 1f;
        }

        if (InputState.GetKey(KeyCode.RightArrow) || InputState.GetKey(KeyCode.D))
        {
            dir.X += 1f;
        }

        if (InputState.GetKey(KeyCode.UpArrow) || InputState.GetKey(KeyCode.W))
        {
            dir.Y += 1f;
        }

        if (InputState.GetKey(KeyCode.DownArrow) || InputState.GetKey(KeyCode.S))
        {
            dir.Y -= 1f;
        }

        if (dir != Vector2.Zero)
        {
            dir = Vector2.Normalize(dir);
        }

        // The stick's tilt sets the speed; the keys are all or nothing.
        var stick = Stick(InputState.GetPadAxis(PadAxis.LeftX), InputState.GetPadAxis(PadAxis.LeftY));
        if (stick != Vector2.Zero)
        {
            dir = stick;
        }

        if (dir == Vector2.Zero || game!.content == null)
        {
            _panHeld = 0f;
            return;
        }

        _panHeld += dt;
        var ramp = panRampSeconds <= 0f ? 1f : MathF.Min(_panHeld / panRampSeconds, 1f);
        var speed = panStartSpeed + ((panTopSpeed - panStartSpeed) * ramp * ramp);

        // The view moves the way the key points, so the map under it moves the other way.
        game.scrollView?.StopMovement();
        var offset = game.content.anchoredPosition - (dir * speed * dt);
        game.SnapToPosition(game.ClampToBounds(offset));
    }

    private void Zoom(float dt)
    {
        var keyIn = InputState.GetKey(KeyCode.Plus) || InputState.GetKey(KeyCode.KeypadPlus) || InputState.GetKey(KeyCode.PageUp);
        var keyOut = InputState.GetKey(KeyCode.Minus) || InputState.GetKey(KeyCode.KeypadMinus) || InputState.GetKey(KeyCode.PageDown);
        var pressed = InputState.GetKeyDown(KeyCode.Plus) || InputState.GetKeyDown(KeyCode.KeypadPlus) || InputState.GetKeyDown(KeyCode.PageUp)
            ? 1f
            : InputState.GetKeyDown(KeyCode.Minus) || InputState.GetKeyDown(KeyCode.KeypadMinus) || InputState.GetKeyDown(KeyCode.PageDown) ? -1f : 0f;

        var notches = pressed;
        var held = keyIn != keyOut ? (keyIn ? 1f : -1f) : 0f;
        if (held != 0f)
        {
            _zoomHeld += dt;
            if (pressed == 0f && _zoomHeld > zoomRepeatDelay)
            {
                notches += held * zoomNotchesPerSecond * dt;
            }
        }
        else
        {
            _zoomHeld = 0f;
        }

        var pad = InputState.GetPadAxis(PadAxis.RightTrigger) - InputState.GetPadAxis(PadAxis.LeftTrigger);
        if (MathF.Abs(pad) < StickDeadZone)
        {
            pad = Stick(0f, InputState.GetPadAxis(PadAxis.RightY)).Y;
        }

        if (MathF.Abs(pad) >= StickDeadZone)
        {
            notches += pad * zoomNotchesPerSecond * dt;
        }

        if (notches != 0f && game!.scrollView != null)
        {
            game.scrollView.ZoomNotches(notches, LoupeScreenPoint());
        }
    }

    private Vector2 LoupeScreenPoint()
    {
        var loupe = game!.targetLoupe?.transform.position ?? Vector3.Zero;
        return new Vector2(loupe.X, loupe.Y);
    }

    /// <summary>A stick's tilt past the dead zone, rescaled so it starts from nothing at the zone's edge.</summary>
    public static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, y);
        var length = v.Length();
        if (length < StickDeadZone)
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min((length - StickDeadZone) / (1f - StickDeadZone), 1f);
        return v / length * scaled;
    }
}
