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
/// in-game settings; B goes the same way.
/// </summary>
public sealed class MenuKeys : Component
{
    // Close a full-screen view before the screen under it; then the usual ways out.
    private static readonly string[] BackNames =
    {
        NotebookShelfBuilder.CloseButtonName, CategoryMenuBuilder.CloseButtonName, "Close", "Close Photo",
        SettingsMenuBuilder.BackButtonName, GameSettingsMenuBuilder.BackButtonName,
    };

    public UIMenuController? menus;
    public FocusNavigator? navigator;

    /// <summary>The game scene's router; null in the menu scene.</summary>
    public GameMenuController? game;

    /// <summary>Screens shown outside the menu stack (prompts, cards); the last active one is on top.</summary>
    public List<SceneObject> popups = new();

    /// <summary>The screen keys act on now, or null (play, or a menu still animating).</summary>
    public SceneObject? top { get; private set; }

    protected override void Update()
    {
        var menu = TopMenu();
        top = TopPopup() ?? menu?.sceneObject;
        if (navigator != null)
        {
            navigator.scope = top;
            if (menu != null && ReferenceEquals(top, menu.sceneObject) && menu.initialSelectable != null)
            {
                navigator.preferred ??= menu.initialSelectable;
            }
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

        if (top != null)
        {
            Back(top);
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
