/*
 * Builds the pause panel in code and fades it in and out through one FadeGroup. Build wires the
 * buttons to the menu controller and the game controller, which do the actual resuming and
 * quitting.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;

namespace Peekhaven.Shell;

/// <summary>A plain pause menu until the full one arrives: back to the game, or back to the menus.</summary>
public sealed class GamePauseMenu : UIMenu
{
    public FadeGroup? group;

    public override IEnumerator AnimateIn()
    {
        if (group != null)
        {
            // Starts from transparent so that reopening the menu fades in from nothing; without a
            // group the menu appears with no animation.
            group.alpha = 0f;
            yield return Tween.To(() => group.alpha, a => group.alpha = a, 1f, 0.25f).SetUpdate(true);
        }
    }

    public override IEnumerator AnimateOut()
    {
        if (group != null)
        {
            yield return Tween.To(() => group.alpha, a => group.alpha = a, 0f, 0.2f).SetUpdate(true);
        }
    }

    public static GamePauseMenu Build(Transform parent, GameMenuController menus, GameController controller)
    {
        var rt = ShellUi.Stretch(parent, "Pause Menu");
        var menu = rt.sceneObject.AddComponent<GamePauseMenu>()!;
        menu.group = rt.sceneObject.AddComponent<FadeGroup>();
        var panel = ShellUi.Box(rt, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 420));
        ShellUi.Image(panel, Color.white, "ui/skin#panel");
        var title = ShellUi.Box(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(560, 70));
        ShellUi.Label(title, "Paused", 48, ShellUi.Ink);
        // The button captions are passed as terms, unlike the literal title above, so "Light/Back"
        // is a key and not the displayed text.
        ShellUi.Button(panel, "Resume", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(380, 84), "Light/Back", menus.Resume,
            "ui/skin#button_green", captionIsTerm: true);
        // Quitting goes straight to the game controller, whereas resuming goes through the menu
        // controller.
        ShellUi.Button(panel, "Quit", new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(380, 84), "Light/QuitLevel", controller.Quit,
            "ui/skin#button_red", captionIsTerm: true);
        // Deactivated only once fully built, so the menu starts hidden when the game scene opens.
        rt.sceneObject.SetActive(false);
        return menu;
    }
}
