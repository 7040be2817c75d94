/*
 * Shows a small panel of level buttons for development, with the id of the save record in use.
 * Build creates the panel inactive and returns it; AnimateIn and AnimateOut are coroutines that
 * fade its group, with the platform's access button shown after the fade in and hidden before the
 * fade out. While building and animating, an absent MenuController, SaveManager or AppController
 * only drops the step that needs it.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Shell;

namespace Peekhaven.Scenes;

/// <summary>
/// Developer stand-in for the home menu: every visible catalogue level as a button, and the record in use.
/// Like the home menu it shows the platform's access button once it has come in and hides it as it goes.
/// </summary>
public sealed class MenuDevLevelsMenu : UIMenu
{
    public static readonly Color Backdrop = Color.FromHex("D9C9A3");

    public FadeGroup? group;
    public Label? recordLabel;

    public override IEnumerator AnimateIn()
    {
        if (MenuController.instanceExists)
        {
            MenuController.instance.SetBackgroundColor(Backdrop);
        }

        // Read again on each entry, so a record changed while the menu was away shows up. Without
        // a save manager or a current record the text ends in "none".
        if (recordLabel != null)
        {
            var id = SaveManager.instanceExists ? SaveManager.instance.currentRecordID : null;
            recordLabel.text = "Record: " + (id ?? "none");
        }

        if (group != null)
        {
            // Alpha drops to 0 before the first yield, so the panel does not flash at full
            // strength before the fade.
            group.alpha = 0f;
            yield return Tween.To(() => group.alpha, a => group.alpha = a, 1f, 0.3f);
        }

        if (AppController.instanceExists)
        {
            AppController.instance.ShowOrvanaMenu();
        }
    }

    public override IEnumerator AnimateOut()
    {
        if (AppController.instanceExists)
        {
            AppController.instance.HideOrvanaMenu();
        }

        if (group != null)
        {
            yield return Tween.To(() => group.alpha, a => group.alpha = a, 0f, 0.2f);
        }
    }

    public static MenuDevLevelsMenu Build(Transform parent)
    {
        var rt = ShellUi.Stretch(parent, "Dev Levels Menu");
        var group = rt.sceneObject.AddComponent<FadeGroup>()!;
        var menu = rt.sceneObject.AddComponent<MenuDevLevelsMenu>()!;
        menu.group = group;

        var panel = ShellUi.Box(rt, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 600));
        ShellUi.Image(panel, Color.white, "ui/skin#panel");
        var title = ShellUi.Box(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0, -52), new Vector2(700, 60));
        ShellUi.Label(title, "Levels (developer list)", 40, ShellUi.Ink);
        var record = ShellUi.Box(panel, "Record", new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(700, 36));
        menu.recordLabel = ShellUi.Label(record, "Record: none", 22, ShellUi.Ink);

        // No AppController, no catalogue and no levels all lead to a panel without buttons,
        // through the empty array in the loop.
        var levels = AppController.instanceExists ? AppController.instance.levelsData?.levels : null;
        var shown = 0;
        foreach (var level in levels ?? Array.Empty<Play.LevelData>())
        {
            if (level.hidden || level.comingSoon)
            {
                continue;
            }

            // Only levels that got a button are counted in shown, so skipped ones leave no holes.
            // The fourth button, with shown = 3, falls in column 1 and row 1, at (170, 66).
            var column = shown % 2;
            var row = shown / 2;
            var at = new Vector2(column == 0 ? -170 : 170, 150 - (row * 84));
            // Each pass has its own variable for the click handler, so a button opens its own
            // level. The transition controller is looked up at the click and need not exist while
            // the menu is built.
            var chosen = level;
            ShellUi.Button(panel, "Level " + level.identifier, new Vector2(0.5f, 0.5f), at, new Vector2(320, 72), level.title,
                () => TransitionController.instance.TransitionToGame(chosen), captionIsTerm: true);
            shown++;
            // Ten buttons fill five rows, the last at 150 - 4 * 84 = -186. A sixth row at -270
            // would run into the record line near the panel's bottom edge.
            if (shown == 10)
            {
                break;
            }
        }

        rt.sceneObject.SetActive(false);
        return menu;
    }
}
