using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// The game played with the keyboard only, through the window's own key events: an outside driver (the
/// window test, with xdotool) presses and holds the keys this asks for in "step-N.json". Esc closes the
/// first-run prompt, Tab and Enter go from the home menu through the levels into level 1, Space continues
/// past its message, Tab chooses a target, held arrow keys bring it under the loupe until it is found, and
/// Esc pauses and resumes.
/// </summary>
[AutoTest("keys-play")]
public sealed class KeysPlayAutoTest : IAutoTest
{
    private readonly RealKeys _keys = new();

    public IEnumerator Run(AutoTestContext context)
    {
        var scripted = Input.source;
        Input.source = new RaylibInputSource();
        try
        {
            yield return Scenario(context);
        }
        finally
        {
            Input.source = scripted;
        }
    }

    private IEnumerator Scenario(AutoTestContext context)
    {
        var home = false;
        yield return _keys.OpenHome(context, r => home = r);
        if (!home)
        {
            yield break;
        }


        // A returning player: past the tutorial, so Play opens the levels.
        if (SaveManager.instance.currentRecordData is { } record)
        {
            record.tutorialCompleted = true;
            record.highestUnlockedLevel = Math.Max(record.highestUnlockedLevel, 1);
            record.dailyRewardTimestamp = Peekhaven.Shell.GameServices.current.dailyClock.currentDayTimestamp; // today's calendar present is already collected
            (MenuController.instance.homeMenu as HomeMenu)?.Reload();
        }

        yield return context.Frames(10);
        var menus = MenuController.instance;
        yield return _keys.TabTo(context, b => b.name == HomeMenuBuilder.PlayButtonName, "the Play button");
        context.Check(FocusNavigator.current?.ringShown == true, "the focus ring shows on the Play button");
        yield return context.Screenshot("focus-home.png");
        yield return _keys.Ask(context, "key", "Return");
        yield return RealClicks.WaitFor(() => menus.menuController?.currentMenu == menus.levelsMenu, 15);
        context.Check(menus.menuController?.currentMenu == menus.levelsMenu, "Enter on Play opens the levels");
        yield return context.Frames(40);

        yield return _keys.TabTo(context, b => b.name == "Button" && b.transform.parent?.sceneObject.name == LevelsMenuBuilder.LevelButtonPrefix + "1", "level 1");
        context.Check(FocusNavigator.current?.ringShown == true, "the focus ring shows on level 1");
        yield return context.Screenshot("focus-levels.png");
        yield return _keys.Ask(context, "key", "space");
        yield return RealClicks.WaitFor(() => GameSession.current?.levelData != null && !TransitionController.instance.isTransitioning
                                   && GameController.instanceExists && GameController.instance.levelState != null && !GameController.instance.isLevelLoading, 40);
        if (!GameController.instanceExists || GameController.instance.levelState == null)
        {
            context.Fail("Space on level 1 did not open it");
            yield break;
        }

        var game = GameController.instance;
        if (game.session.tutorials is Peekhaven.Tutorials.GameTutorials tutorials)
        {
            yield return RealClicks.WaitFor(() => tutorials.waitingForTap, 5);
            if (tutorials.waitingForTap)
            {
                yield return _keys.Ask(context, "key", "space");
                yield return RealClicks.WaitFor(() => !game.gameUIDisabled, 10);
            }
        }

        yield return RealClicks.WaitFor(() => !game.gameUIDisabled, 10);
        context.Check(!game.gameUIDisabled, "Space continues past the level's message");
        yield return context.Frames(20);

        // Tab chooses the next target; keep going until one stands in the open (a door needs the mouse).
        var first = game.currentTarget;
        for (var i = 0; i < 8; i++)
        {
            var before = game.currentTarget;
            yield return _keys.Ask(context, "key", "Tab");
            yield return RealClicks.WaitFor(() => game.currentTarget != before && !game.gameUIDisabled, 5);
            yield return context.Frames(5);
            if (game.currentTarget?.target.door is not { open: false })
            {
                break;
            }
        }

        context.Check(game.currentTarget != first, "Tab chooses another target");
        yield return context.Screenshot("keys-level.png");

        // Held arrow keys, the longest error first, until the target sits under the loupe and is found.
        var found = game.targetFoundCount;
        var looking = game.currentTarget;
        for (var i = 0; i < 40 && game.targetFoundCount == found && !game.isTargetFoundRunning; i++)
        {
            var error = Error(game);
            if (error.Length() < 25f)
            {
                yield return RealClicks.WaitFor(() => game.isTargetFoundRunning || game.targetFoundCount != found, 3);
                if (game.isTargetFoundRunning || game.targetFoundCount != found)
                {
                    break;
                }
            }

            // The view moves the way the key points: the content goes the other way.
            var horizontal = MathF.Abs(error.X) >= MathF.Abs(error.Y);
            var amount = horizontal ? error.X : error.Y;
            var key = horizontal ? (amount < 0 ? "Right" : "Left") : (amount < 0 ? "Up" : "Down");
            var seconds = Math.Clamp(MathF.Abs(amount) / 700f, 0.04f, 0.7f);
            var stepAt = Time.realtimeSinceStartup;
            yield return _keys.Ask(context, "hold", key, seconds);
            yield return RealClicks.WaitFor(() => Time.realtimeSinceStartup > stepAt + seconds + 0.25f && !Input.GetKey(KeyFor(key)), seconds + 5f);
            yield return context.Frames(3);
        }

        yield return RealClicks.WaitFor(() => game.targetFoundCount != found, 10);
        context.Record("errorAtEnd", Format(Error(game)));
        context.Check(game.targetFoundCount == found + 1 && looking?.state == TargetState.State.Found, "panning with the arrow keys found the target");
        yield return RealClicks.WaitFor(() => !game.isTargetFoundRunning && !game.gameUIDisabled, 15);
        yield return context.Frames(20);

        // Esc pauses, Esc again resumes.
        var gameMenus = AutoTestContext.Find<GameMenuController>();
        yield return _keys.Ask(context, "key", "Escape");
        yield return RealClicks.WaitFor(() => Paused(gameMenus), 15);
        context.Check(Paused(gameMenus), "Esc opens the pause menu");
        yield return context.Frames(30);
        yield return _keys.Ask(context, "key", "Down");
        yield return context.Frames(20);
        context.Check(FocusNavigator.current?.focused != null && FocusNavigator.current.ringShown, "an arrow key puts the ring on a pause menu button");
        yield return context.Screenshot("focus-pause.png");
        yield return _keys.Ask(context, "key", "Escape");
        yield return RealClicks.WaitFor(() => !Paused(gameMenus) && !game.gameUIDisabled, 15);
        context.Check(!Paused(gameMenus) && !game.gameUIDisabled, "Esc again resumes play");
        yield return _keys.Ask(context, "done");
    }

    // How far the content is from putting the current target under the loupe, in canvas units.
    private static Vector2 Error(GameController game)
    {
        var loupe = game.targetLoupe!.transform.localPosition;
        var wanted = game.ClampToBounds(game.view.ContentOffsetUnderLoupe(game.currentTargetPosition, new Vector2(loupe.X, loupe.Y)));
        return wanted - game.content!.anchoredPosition;
    }

    private static KeyCode KeyFor(string key) => key switch
    {
        "Left" => KeyCode.LeftArrow,
        "Right" => KeyCode.RightArrow,
        "Up" => KeyCode.UpArrow,
        _ => KeyCode.DownArrow,
    };

    private static bool Paused(GameMenuController? menus) =>
        menus is { pauseMenu: not null, IsDestroyed: false } && menus.menuController?.currentMenu == menus.pauseMenu;

    private static string Format(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.#},{v.Y:0.#}");
}
