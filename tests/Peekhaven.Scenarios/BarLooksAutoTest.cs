using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;
using Peekhaven.Scenes;

namespace Peekhaven.Scenarios;

/// <summary>
/// A story level with some targets already found and the current one hidden in a barrel: the bar shows cells
/// still to find, the current one, found ones and ones hidden inside something; the mouse rests on a closed door.
/// </summary>
[AutoTest("bar-looks")]
public sealed class BarLooksAutoTest : IAutoTest
{
    public const string LevelIdentifier = "level_01";

    public IEnumerator Run(AutoTestContext context)
    {
        var record = Peekhaven.Persistence.SaveManager.NewRecord();
        PlayRecord.UseInMemory(record);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path, LoadSceneMode.Additive);
        yield return null;
        var game = GameController.instance;
        var entry = game?.levelsData?.LevelDataForIdentifier(LevelIdentifier);
        context.Check(game != null && entry != null, "the game scene and the catalogue entry exist");
        if (game == null || entry == null)
        {
            yield break;
        }

        // Three targets found before: their cells stand at the end of the row in colour with a tick.
        var flags = new bool[40];
        flags[0] = flags[3] = flags[5] = true;
        record.levelsData.Add(new Peekhaven.Persistence.LevelSaveData { identifier = LevelIdentifier, unlockCount = 3, targetsFound = flags });

        // Past the door introduction, which would hide the bar until the door is clicked.
        record.doorTutorialCompleted = true;
        yield return game.LoadLevel(entry);
        yield return context.Frames(30);
        var bar = game.targetBarView;
        var current = game.currentTarget;
        context.Check(current?.target.door != null, "the current target hides behind a door");
        context.Check(game.targetLoupe?.hiddenImage?.sceneObject.activeSelf == true, "the loupe shows the hidden-inside sign");
        var signs = 0;
        foreach (var cell in bar!.cells)
        {
            signs += cell.hiddenImage?.sceneObject.activeSelf == true ? 1 : 0;
        }

        context.Record("hiddenSigns", signs);
        context.Check(signs > 0, "cells of targets hidden inside something carry the sign");
        context.Check(bar.scrollRightHint?.sceneObject.activeSelf == true, "the bar says it scrolls on");
        yield return context.Screenshot("bar-start.png");

        // The bar's far end: the found cells.
        bar.ScrollPage(1);
        yield return context.Frames(30);
        bar.ScrollPage(1);
        yield return context.Frames(30);
        context.Check(bar.scrollLeftHint?.sceneObject.activeSelf == true, "scrolled on, the bar says it scrolls back");
        yield return context.Screenshot("bar-end.png");

        // The current target's barrel to the middle of the view, then the mouse onto it: the pointing hand.
        var barrel = current!.target.door!.transform.position;
        game.content!.anchoredPosition = new Vector2(-barrel.X, -barrel.Y) * game.pixelsPerUnit * game.zoom;
        yield return context.Frames(10);
        var cam = game.mapCamera!.camera!;
        var screen = Vector3.Zero;
        foreach (var t in game.levelState!.level.targets)
        {
            var d = t.door;
            if (d == null || d.open)
            {
                continue;
            }

            var p = cam.WorldToScreenPoint(d.transform.position + new Vector3(0, 0.3f, 0));
            if (p.X > 300 && p.X < Screen.width - 300 && p.Y > 400 && p.Y < Screen.height - 200)
            {
                screen = p;
                break;
            }
        }

        context.input.Move(Peekhaven.Engine.Input.Input.MouseLeftId, new Vector2(screen.X, screen.Y));
        yield return context.Frames(4);
        context.Record("doorScreen", $"{screen.X:0},{screen.Y:0}");
        context.Record("mouse", Peekhaven.Engine.Input.Input.mousePosition);
        context.Record("cursor", Cursor.shape);
        context.Check(Cursor.shape == CursorShape.PointingHand, "a closed door under the mouse shows the pointing hand");
        yield return context.Screenshot("door-hover.png");
    }
}
