using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// The game driven by the window's own mouse and keyboard, not by scripted pointers: an outside driver
/// (the window test, with xdotool) sends the real events. At each step this writes "step-N.json" into the
/// output folder saying what to do and where, in X screen coordinates, then waits (bounded) for the game
/// to react: a quick click on the home menu's Play opens the level, a drag pans the map, a wheel notch
/// zooms, Esc pauses.
/// </summary>
[AutoTest("real-input", readsTutorialMessages = true)]
public sealed class RealInputAutoTest : IAutoTest
{
    private int _step;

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
        SceneManager.LoadScene(SplashScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);
        context.Check(RaylibInputSource.catchesEveryEvent, "the window's button and key events are caught as they arrive");

        yield return RealClicks.WaitFor(() => TransitionController.instanceExists && MenuController.instanceExists && MenuController.instance.isLoaded
                                   && !TransitionController.instance.isTransitioning
                                   && MenuController.instance.menuController?.currentMenu == MenuController.instance.homeMenu, 40);
        context.Check(MenuController.instanceExists && MenuController.instance.isLoaded, "the home menu came up");
        if (!MenuController.instanceExists || MenuController.instance.homeMenu == null)
        {
            yield break;
        }

        yield return context.Frames(10);
        var prompt = AutoTestContext.Find<NotificationsPopupMenu>();
        if (prompt != null && prompt.sceneObject.activeInHierarchy)
        {
            var close = FindButton(prompt.sceneObject, "Close");
            var watch = new ClickWatch();
            yield return Ask(context, "click", close);
            yield return RealClicks.WaitFor(() => watch.Seen() && !prompt.sceneObject.activeInHierarchy, 15);
            context.Record("promptClickInOneFrame", watch.inOneFrame);
            context.Check(!prompt.sceneObject.activeInHierarchy, "a quick click on the prompt's close button closes it");
            yield return context.Frames(10);
        }

        // A returning player: past the tutorial, so Play opens the levels and the map zooms from the start.
        if (SaveManager.instance.currentRecordData is { } record)
        {
            record.tutorialCompleted = true;
            record.highestUnlockedLevel = Math.Max(record.highestUnlockedLevel, 1);
            record.dailyRewardTimestamp = Peekhaven.Shell.GameServices.current.dailyClock.currentDayTimestamp; // today's calendar present is already collected
            (MenuController.instance.homeMenu as HomeMenu)?.Reload();
        }

        // A quick click: press and release reach the game between two frames.
        var play = FindButton(MenuController.instance.homeMenu.sceneObject, HomeMenuBuilder.PlayButtonName);
        context.Check(play != null, "the home menu has its Play button");
        var playWatch = new ClickWatch();
        yield return Ask(context, "click", play);
        yield return RealClicks.WaitFor(() => playWatch.Seen() && MenuController.instance.menuController?.currentMenu == MenuController.instance.levelsMenu, 15);
        context.Record("playClickInOneFrame", playWatch.inOneFrame);
        context.Check(MenuController.instance.menuController?.currentMenu == MenuController.instance.levelsMenu, "a quick click on Play opens the levels");
        yield return context.Frames(40);
        var row = MenuController.instance.levelsMenu!.sceneObject.GetComponentsInChildren<LevelButton>(true)
            .FirstOrDefault(b => b.name == LevelsMenuBuilder.LevelButtonPrefix + "1");
        var levelButton = row == null ? null : FindButton(row.sceneObject, "Button");
        yield return Ask(context, "click", levelButton);
        yield return RealClicks.WaitFor(() => TransitionController.instance.isTransitioning || GameSession.current != null, 15);
        context.Check(TransitionController.instance.isTransitioning || GameSession.current != null, "a quick click on a level starts the move to it");
        yield return RealClicks.WaitFor(() => GameSession.current?.levelData != null && !TransitionController.instance.isTransitioning
                                   && GameController.instanceExists && GameController.instance.levelState != null && !GameController.instance.isLevelLoading, 40);
        context.Check(GameSession.current?.levelData != null, "the level opened after the click on Play");
        if (!GameController.instanceExists || GameSession.current?.levelData == null)
        {
            yield break;
        }

        var game = GameController.instance;

        // The level opens with a message: a click continues.
        if (game.session.tutorials is Peekhaven.Tutorials.GameTutorials tutorials)
        {
            yield return RealClicks.WaitFor(() => tutorials.waitingForTap, 5);
            if (tutorials.waitingForTap)
            {
                yield return Ask(context, "click", new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
                yield return RealClicks.WaitFor(() => !game.gameUIDisabled, 10);
            }
        }

        yield return context.Frames(20);
        yield return context.Screenshot("level.png");
        var view = AutoTestContext.Find<ScrollView>();

        // A drag on open map, away from the loupe and the bars.
        var w = Screen.width;
        var h = Screen.height;
        var from = new Vector2(w * 0.3f, h * 0.6f);
        var to = from + new Vector2(240f, -120f);
        var centreBefore = game.Center();
        yield return Ask(context, "drag", from, to);
        yield return RealClicks.WaitFor(() => Input.GetMouseButtonUp(0), 15);
        yield return context.Frames(30);
        var moved = game.Center() - centreBefore;
        context.Record("dragMoved", Format(moved));
        context.Record("dragAsked", Format(to - from));
        // The centre is in negated map pixels, so it moves along with the drag.
        context.Check(moved.Length() > (to - from).Length() * 0.5f && Vector2.Dot(moved, to - from) > 0f,
            $"dragging the map with the mouse pans it along (moved {Format(moved)} for {Format(to - from)})");

        // One notch of the wheel: towards the user zooms out (the map opens at its nearest view), away zooms in.
        if (view != null)
        {
            var zoomBefore = view.zoom;
            var zoomIn = zoomBefore < view.maxZoom - 0.01f;
            yield return Ask(context, zoomIn ? "wheel-up" : "wheel-down", new Vector2(w * 0.5f, h * 0.55f));
            yield return RealClicks.WaitFor(() => MathF.Abs(view.zoom - zoomBefore) > 0.01f, 15);
            yield return context.Frames(10);
            context.Record("zoomBefore", zoomBefore.ToString("0.000", CultureInfo.InvariantCulture));
            context.Record("zoomAfter", view.zoom.ToString("0.000", CultureInfo.InvariantCulture));
            context.Check(zoomIn ? view.zoom > zoomBefore : view.zoom < zoomBefore, "a wheel notch zooms the map");
        }
        else
        {
            context.Fail("the level has no map view");
        }

        // Esc pauses, and Esc again resumes.
        var menus = AutoTestContext.Find<GameMenuController>();
        var escSeen = false;
        var escInOneFrame = false;
        yield return Ask(context, "key", "Escape");
        yield return RealClicks.WaitFor(() =>
        {
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                escSeen = true;
                escInOneFrame |= Input.GetKeyUp(KeyCode.Escape);
            }

            return escSeen && Paused(menus);
        }, 15);
        context.Record("escInOneFrame", escInOneFrame);
        context.Record("escPaused", Paused(menus));
        context.Check(escSeen, "the game saw Esc go down");
        context.Check(Paused(menus), "Esc opens the pause menu");
        yield return context.Frames(10);
        yield return context.Screenshot("after-esc.png");

        yield return Ask(context, "key", "Escape");
        yield return RealClicks.WaitFor(() => !Paused(menus), 15);
        context.Check(!Paused(menus), "Esc again resumes play");
        yield return Ask(context, "done");
    }

    private static bool Paused(GameMenuController? menus) =>
        menus is { pauseMenu: not null, IsDestroyed: false } && menus.menuController?.currentMenu == menus.pauseMenu;

    /// <summary>Writes the next step for the outside driver.</summary>
    private IEnumerator Ask(AutoTestContext context, string action, Button? button)
    {
        if (button?.rectTransform == null)
        {
            context.Fail($"no button for step {_step + 1} ({action})");
            return Ask(context, "done");
        }

        var corners = new Vector3[4];
        button.rectTransform.GetWorldCorners(corners);
        return Ask(context, action, new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f));
    }

    private IEnumerator Ask(AutoTestContext context, string action, Vector2 at, Vector2? to = null) =>
        Ask(context, action, null, at, to ?? at);

    private IEnumerator Ask(AutoTestContext context, string action, string? key = null, Vector2 at = default, Vector2 to = default)
    {
        _step++;
        var a = RealClicks.ToXScreen(at);
        var b = RealClicks.ToXScreen(to);
        var step = new Dictionary<string, object>
        {
            ["action"] = action,
            ["x"] = a.x,
            ["y"] = a.y,
            ["x2"] = b.x,
            ["y2"] = b.y,
            ["key"] = key ?? "",
        };
        Directory.CreateDirectory(context.outputFolder);
        var path = Path.Combine(context.outputFolder, $"step-{_step}.json");
        File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(step));
        File.Move(path + ".tmp", path, overwrite: true);
        context.Record($"step{_step}", $"{action} {a.x},{a.y}");
        yield return null;
    }


    private static string Format(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.#},{v.Y:0.#}");

    private static Button? FindButton(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.name == name);


    /// <summary>Watches the left button frame by frame: was the last click's press and release seen in one frame?</summary>
    private sealed class ClickWatch
    {
        private bool _released;

        public bool inOneFrame { get; private set; }

        /// <summary>Call once a frame; true once a release was seen.</summary>
        public bool Seen()
        {
            if (Input.GetMouseButtonUp(0))
            {
                _released = true;
                inOneFrame |= Input.GetMouseButtonDown(0);
            }

            return _released;
        }
    }
}
