/*
 * Loads the game scene directly, without going through the menus, on a record kept in memory, and
 * feeds scripted mouse and pad input to it. Each stage uses one device, waits some frames and
 * checks which hint group is showing, so the order matters: the mouse moves before the stick, and
 * the pause menu opens before the D-pad is tried.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Inputs;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Scenes;

namespace Peekhaven.Scenarios;

/// <summary>
/// A story level played with a (scripted) pad in the real window: the mouse hints first, the pad's hints once
/// the stick moves, then Start pauses and the D-pad puts the focus ring on the pause menu with its pad hints.
/// </summary>
[AutoTest("pad-hints")]
public sealed class PadHintsAutoTest : IAutoTest
{
    public IEnumerator Run(AutoTestContext context)
    {
        var record = Peekhaven.Persistence.SaveManager.NewRecord();
        // Marks these tutorials as done so they do not interrupt the level.
        record.doorTutorialCompleted = record.dailyTutorialCompleted = record.zenTutorialCompleted = record.powerupStoreTutorialCompleted = true;
        record.tutorialCompleted = true;
        // Installed before the scene loads, so the game starts from this record.
        PlayRecord.UseInMemory(record);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path, LoadSceneMode.Additive);
        yield return null;
        var game = GameController.instance;
        var entry = game?.levelsData?.LevelDataForIdentifier("level_02");
        if (game == null || entry == null)
        {
            context.Fail("the game scene or level 2 is missing");
            yield break;
        }

        yield return game.LoadLevel(entry);
        yield return context.Frames(30);
        // Matches only when the session has these tutorials and one is waiting for a tap;
        // otherwise nothing is dismissed.
        if (game.session.tutorials is Peekhaven.Tutorials.GameTutorials { waitingForTap: true } tutorials)
        {
            tutorials.WaitingForTapHandler();
        }

        var until = Time.realtimeSinceStartup + 10f;
        while (game.gameUIDisabled && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }

        var hints = AutoTestContext.Find<InputHints>();
        context.input.Move(Input.MouseLeftId, new System.Numerics.Vector2(200, 200));
        yield return null;
        // The first move only places the pointer; this one, a frame later, gives a movement of
        // (40, 20) that counts as using the mouse.
        context.input.Move(Input.MouseLeftId, new System.Numerics.Vector2(240, 220));
        yield return context.Frames(20);
        context.Check(hints?.mousePlay?.activeInHierarchy == true && hints.padPlay?.activeSelf == false, "with the mouse used last, play shows the mouse hints");
        yield return context.Screenshot("mouse-hints.png");

        var pad = context.input;
        pad.SetPadAxis(PadAxis.LeftX, 0.8f);
        yield return context.Frames(30);
        // The stick returns to centre so it is not still pushing when the pause menu opens.
        pad.SetPadAxis(PadAxis.LeftX, 0f);
        yield return context.Frames(10);
        context.Check(hints?.padPlay?.activeInHierarchy == true && hints.mousePlay?.activeSelf == false, "once the pad is used, play shows the pad hints");
        yield return context.Screenshot("pad-hints-play.png");

        var menus = AutoTestContext.Find<GameMenuController>();
        pad.TapPadButton(PadButton.Start);
        // Leaves time for the menu change to finish before the current menu is compared.
        yield return context.Frames(90);
        context.Check(menus?.menuController?.currentMenu == menus?.pauseMenu, "Start pauses");
        pad.TapPadButton(PadButton.DpadDown);
        yield return context.Frames(30);
        context.Check(FocusNavigator.current?.ringShown == true, "the D-pad puts the ring on a pause menu button");
        context.Check(hints?.padMenu?.activeInHierarchy == true, "the pause menu shows the pad's select and back hints");
        yield return context.Screenshot("pad-hints-pause.png");

        pad.TapPadButton(PadButton.B);
        // The same wait for the way back, where play counts as the controller's initial menu.
        yield return context.Frames(90);
        context.Check(menus?.menuController?.currentMenu == menus?.menuController?.initialMenu, "B goes back to play");
    }
}
