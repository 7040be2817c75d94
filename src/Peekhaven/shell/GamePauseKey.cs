/*
 * Turns a back press into pause or resume according to the menu on top; with any other menu open
 * the press does nothing here.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Menus;

namespace Peekhaven.Shell;

/// <summary>Esc pauses the game, and closes the pause menu again.</summary>
public sealed class GamePauseKey : Component
{
    public GameMenuController? menus;

    protected override void Update()
    {
        if (menus?.menuController == null || !Input.backPressed)
        {
            return;
        }

        var current = menus.menuController.currentMenu;
        // The null check keeps an unset pauseMenu from matching when no menu is open.
        if (current != null && current == menus.pauseMenu)
        {
            menus.Resume();
        }
        else if (current != null && current == menus.menuController.initialMenu)
        {
            menus.Pause();
        }
    }
}
