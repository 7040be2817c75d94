/*
 * Turns play's requests to leave into transitions: exits go to the chosen menu with a user check,
 * and a zen map change has its own transition. With no TransitionController loaded, a request is
 * only logged.
 */
using Peekhaven.Engine;
using Peekhaven.Play;

namespace Peekhaven.Shell;

/// <summary>Play leaves through the transition controller of the managers' scene, when one is loaded.</summary>
public sealed class TransitionPlayExits : IPlayExits
{
    public void QuitToMenus(bool home) => ToMenu(home ? MenuState.Home : MenuState.Levels);

    public void QuitToLeaderboards() => ToMenu(MenuState.Leaderboards);

    public void ZenModeChangeMap()
    {
        if (TransitionController.instanceExists)
        {
            TransitionController.instance.TransitionZenModeChangeMap();
        }
        else
        {
            Log.Info("zen map change: no transition controller loaded");
        }
    }

    private static void ToMenu(MenuState menu)
    {
        if (TransitionController.instanceExists)
        {
            // The user check holds the menu load back, under the cover, until it is answered.
            TransitionController.instance.TransitionToMenu(menu, checkUserAuth: true);
        }
        else
        {
            Log.Info("leaving the level: no menus loaded to go to");
        }
    }
}
