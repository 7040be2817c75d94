using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Scenes;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Inputs;

/// <summary>
/// Keys and pad over one scene's menus: the focus moves within the screen on top (a popup outside the
/// stack first, else the stack's current menu), and Esc or the pad's B closes that screen through its own
/// back or close button. In the game scene the game's menu controller keeps Esc for play, pause and the
/// in-game settings; B goes the same way. A dialog open over the screen (<see cref="ModalDialog"/>) holds the
/// focus and takes Esc first. Held arrows, D-pad and Tab repeat after <see cref="RepeatDelay"/>.
/// </summary>
public sealed class MenuKeys : Component
{
    // Close a full-screen view before the screen under it; then the usual ways out.
    private static readonly string[] BackNames =
    {
        NotebookShelfBuilder.CloseButtonName, CategoryMenuBuilder.CloseButtonName, "Close", "Close Photo",
        SettingsMenuBuilder.BackButtonName, GameSettingsMenuBuilder.BackButtonName,
    };

    /// <summary>A held navigation key moves again after this long, then every <see cref="RepeatInterval"/>.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.1f;

    public UIMenuController? menus;
    public FocusNavigator? navigator;

    /// <summary>The game scene's router; null in the menu scene.</summary>
    public GameMenuController? game;

    /// <summary>Screens shown outside the menu stack (prompts, cards); the last active one is on top.</summary>
    public List<SceneObject> popups = new();

    /// <summary>The screen keys act on now, or null (play, or a menu still animating).</summary>
    public SceneObject? top { get; private set; }

    /// <summary>True while a popup outside the stack (the share card, the platform overlay) is up: Esc is for it, not for play.</summary>
    public bool popupShown => TopPopup() != null;

    private int _heldKey = -1;
    private float _heldFor;
    private float _nextRepeat;

    protected override void Update()
    {
        var menu = TopMenu();
        top = TopPopup() ?? menu?.sceneObject;
        var dialog = ModalDialog.Top(top);
        if (navigator != null)
        {
            navigator.scope = dialog?.sceneObject ?? top;
            if (dialog == null && menu != null && ReferenceEquals(top, menu.sceneObject) && menu.initialSelectable != null)
            {
                navigator.preferred ??= menu.initialSelectable;
            }

            Repeat(navigator);
        }

        var escape = InputState.GetKeyDown(KeyCode.Escape);
        var padBack = InputState.GetPadButtonDown(PadButton.B);
        if (!escape && !padBack)
        {
            return;
        }

        var current = menus?.currentMenu;
        if (game != null && top == null || game != null && current != null && HandledByGame(current) && TopPopup() == null)
        {
            // Esc reaches the game's router by itself.
            if (padBack)
            {
                game.Back();
            }

            return;
        }

        if (dialog != null)
        {
            ModalDialog.CloseTop(top);
        }
        else if (top != null)
        {
            Back(top);
        }
    }

    // Directions first, then Tab; the index tells a new key from one still held.
    private static readonly KeyCode[] RepeatKeys = { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Tab };
    private static readonly PadButton[] RepeatPad = { PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight };
    private static readonly Vector2[] RepeatMoves = { Vector2.UnitY, -Vector2.UnitY, -Vector2.UnitX, Vector2.UnitX };

    /// <summary>The press itself moves the focus (the navigator sees it); holding on repeats the move.</summary>
    private void Repeat(FocusNavigator nav)
    {
        var held = -1;
        for (var i = 0; i < RepeatKeys.Length && held < 0; i++)
        {
            if (InputState.GetKey(RepeatKeys[i]) || i < RepeatPad.Length && InputState.GetPadButton(RepeatPad[i]))
            {
                held = i;
            }
        }

        if (held < 0 || held != _heldKey || nav.scope == null)
        {
            _heldKey = held;
            _heldFor = 0f;
            _nextRepeat = RepeatDelay;
            return;
        }

        _heldFor += Time.unscaledDeltaTime;
        if (_heldFor < _nextRepeat)
        {
            return;
        }

        _nextRepeat += RepeatInterval;
        if (held < RepeatMoves.Length)
        {
            nav.Move(RepeatMoves[held]);
        }
        else
        {
            nav.Next(InputState.GetKey(KeyCode.LeftShift) || InputState.GetKey(KeyCode.RightShift) ? -1 : 1);
        }
    }

    /// <summary>Presses the screen's way out; false when it has none (the home menu).</summary>
    public static bool Back(SceneObject screen)
    {
        var buttons = screen.GetComponentsInChildren<Button>();
        foreach (var name in BackNames)
        {
            foreach (var b in buttons)
            {
                if (b.name == name && b.isActiveAndEnabled && b.IsInteractable())
                {
                    b.Press();
                    return true;
                }
            }
        }

        return false;
    }

    private bool HandledByGame(UIMenu menu) =>
        game != null && (menu == game.pauseMenu || menu == game.settingsMenu || menu == menus?.initialMenu);

    private UIMenu? TopMenu()
    {
        var m = menus?.currentMenu;
        if (m == null || !m.controlsEnabled || !m.sceneObject.activeInHierarchy)
        {
            return null;
        }

        // The play interface is not a menu to walk: there the keys pan, zoom and choose targets.
        return game != null && m == menus!.initialMenu ? null : m;
    }

    private SceneObject? TopPopup()
    {
        // The platform's overlay is drawn above every scene.
        if (Desktop.Overlay.OrvanaOverlay.current?.menu is { activeInHierarchy: true } overlay)
        {
            return overlay;
        }

        for (var i = popups.Count - 1; i >= 0; i--)
        {
            if (popups[i] is { activeInHierarchy: true } p)
            {
                return p;
            }
        }

        return null;
    }
}
