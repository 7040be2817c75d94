/*
 * Walks a fresh profile from the splash scene through the tutorial, the first story level and the
 * welcome menus back to home, using the window's live input. Each pointer or key action goes
 * through Ask, which writes a numbered step file and waits until the outside driver removes it;
 * AskClick and AskDrag build on it. Scenario runs from one game state to the next: it asks for an
 * action, waits for the tutorial step or menu that should follow, checks it and takes a picture.
 * Positions are worked out from the live layout just before each request, so the order of waiting,
 * measuring and asking matters.
 */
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
using Peekhaven.Tutorials;
using Step = Peekhaven.Play.GameController.TutorialStep;

namespace Peekhaven.Scenarios;

/// <summary>
/// A new player's first minutes, through the window's own mouse: Play on a fresh profile opens the tutorial, which
/// is played through with real drags, wheel notches and clicks (pan, match, zoom out, zoom in, the remaining finds);
/// the completion screen leads on to the first story level, and back home Play opens the levels menu with the
/// home buttons the tutorial gates switched on. The outside driver (a window test with xdotool) sends the events
/// this asks for in "step-N.json".
/// </summary>
[AutoTest("first-minutes", readsTutorialMessages = true)]
public sealed class FirstMinutesAutoTest : IAutoTest
{
    /// <summary>
    /// Number of the last step asked for; it is raised only in Ask, so the files run from
    /// step-1.json without gaps.
    /// </summary>
    private int _step;
    /// <summary>
    /// Counts the targets BringUnderLoupe has worked on, to keep the records of their attempts
    /// apart.
    /// </summary>
    private int _finds;

    public IEnumerator Run(AutoTestContext context)
    {
        // The scripted source is kept and put back in the finally block, because Input.source is
        // shared with whatever runs next.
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

        // Sent after an early exit from Scenario too, so the driver learns of the end in either
        // case.
        yield return Ask(context, "done", Vector2.Zero);
    }

    private IEnumerator Scenario(AutoTestContext context)
    {
        SceneManager.LoadScene(SplashScene.Path, LoadSceneMode.Additive);
        // HomeShowing is false during a transition, so this waits for a menu that has settled and
        // not just for one that exists.
        yield return RealClicks.WaitFor(() => HomeShowing(), 40);
        context.Check(HomeShowing(), "the home menu came up");
        if (!HomeShowing())
        {
            yield break;
        }

        yield return context.Frames(10);
        var prompt = AutoTestContext.Find<NotificationsPopupMenu>();
        // The popup does not come up in every run; when it does, it has to go before Play can be
        // clicked.
        if (prompt != null && prompt.sceneObject.activeInHierarchy)
        {
            yield return AskClick(context, FindButton(prompt.sceneObject, "Close"));
            yield return RealClicks.WaitFor(() => !prompt.sceneObject.activeInHierarchy, 15);
            yield return context.Frames(10);
        }

        var home = MenuController.instance.homeMenu!;
        yield return context.Screenshot("home-new-player.png");
        yield return AskClick(context, FindButton(home.sceneObject, HomeMenuBuilder.PlayButtonName));
        // The existence test comes first, because there is no game controller until the scene has
        // loaded.
        yield return RealClicks.WaitFor(() => GameController.instanceExists && GameController.instance.level != null
                                   && !TransitionController.instance.isTransitioning, 40);
        var game = GameController.instanceExists ? GameController.instance : null;
        context.Check(game?.level?.tutorial == true, "Play on a fresh profile opens the tutorial level");
        // The scenario needs both the tutorial level and its GameTutorials object, so it stops
        // here without them, after the check above has recorded the failure.
        if (game?.level?.tutorial != true || game.session.tutorials is not GameTutorials tutorials)
        {
            yield break;
        }

        // The headphones card, then the first message.
        yield return RealClicks.WaitFor(() => tutorials.headphonesCanvasGroup!.sceneObject.activeSelf, 5);
        yield return context.Frames(20);
        yield return context.Screenshot("tutorial-0-headphones.png");
        // The scenario waits for inputOff to clear before each tutorial gesture, since the game is
        // not taking the player's input until then.
        yield return RealClicks.WaitFor(() => !game.inputOff, 15);
        context.Check(game.currentTutorialStep == Step.Pan, "the tutorial starts with the pan step");
        yield return context.Frames(10);
        yield return context.Screenshot("tutorial-1-pan.png");

        // Pan: a few drags across the map.
        var w = Screen.width;
        var h = Screen.height;
        // The drags alternate: even rounds go from 75% to 25% of the width and odd ones back
        // again. The loop ends as soon as the step changes, so no further drag spills into the
        // match step.
        for (var i = 0; i < 6 && game.currentTutorialStep == Step.Pan; i++)
        {
            var sign = i % 2 == 0 ? -1f : 1f;
            yield return AskDrag(context, new Vector2(w * (0.5f - (sign * 0.25f)), h * 0.55f), new Vector2(w * (0.5f + (sign * 0.25f)), h * 0.5f));
        }

        context.Check(game.currentTutorialStep == Step.Match, "dragging the map far enough moves on to the first match");
        yield return RealClicks.WaitFor(() => !game.inputOff, 10);
        yield return context.Frames(10);
        yield return context.Screenshot("tutorial-2-match.png");

        // Match: drag the target under the loupe and hold still.
        yield return BringUnderLoupe(context, game);
        // The find sequence plays between the match and the next step, so both the new step and
        // the return of input are awaited.
        yield return RealClicks.WaitFor(() => game.currentTutorialStep == Step.ZoomOut && !game.inputOff, 20);
        context.Check(game.currentTutorialStep == Step.ZoomOut, "the first match moves on to zooming out");
        yield return context.Frames(20);
        yield return context.Screenshot("tutorial-3-zoom-out.png");

        // Zoom out with the wheel, then in.
        var scroll = game.scrollView!;
        // Up to 6 requests of 8 notches, 48 in all; the short wait after each gives the zoom time
        // to reach its limit before more are asked for.
        for (var i = 0; i < 6 && game.currentTutorialStep == Step.ZoomOut; i++)
        {
            yield return Ask(context, "wheel-down", new Vector2(w * 0.5f, h * 0.55f), count: 8);
            yield return RealClicks.WaitFor(() => game.currentTutorialStep != Step.ZoomOut, 3);
        }

        context.Check(game.currentTutorialStep == Step.ZoomIn, "the wheel zooms out to the whole map and the step moves on");
        yield return RealClicks.WaitFor(() => !game.inputOff, 10);
        yield return context.Frames(20);
        yield return context.Screenshot("tutorial-4-zoom-in.png");
        // Read before two notches the wrong way, which must leave the zoom within 0.001 of this
        // value.
        var before = game.zoom;
        yield return Ask(context, "wheel-down", new Vector2(w * 0.5f, h * 0.55f), count: 2);
        yield return context.Frames(20);
        context.Check(MathF.Abs(game.zoom - before) < 1e-3f, "while zooming in is asked, the wheel cannot zoom farther out");
        // The same scheme as for zooming out, in the other direction.
        for (var i = 0; i < 6 && game.currentTutorialStep == Step.ZoomIn; i++)
        {
            yield return Ask(context, "wheel-up", new Vector2(w * 0.5f, h * 0.55f), count: 8);
            yield return RealClicks.WaitFor(() => game.currentTutorialStep != Step.ZoomIn, 3);
        }

        context.Check(game.currentTutorialStep == Step.Collect, "zooming in to the nearest view moves on to collecting");
        yield return RealClicks.WaitFor(() => !game.inputOff, 10);
        yield return context.Frames(20);
        yield return context.Screenshot("tutorial-5-collect.png");
        context.Check(scroll.horizontal && scroll.vertical && game.targetBar!.activeInHierarchy, "the bar shows and the map pans again");

        // The remaining finds.
        var gameMenus = AutoTestContext.Find<GameMenuController>();
        // At most 20 rounds, so a target that cannot be found ends in the failed check below and
        // not in an endless loop. A missing levelState ends it as well.
        for (var guard = 0; guard < 20 && game.levelState is { isCompleted: false }; guard++)
        {
            // The next level's unlock screen comes up over play part-way: its Continue goes back to the map.
            if (gameMenus?.menuController?.currentMenu is LevelCompletionMenu screen && screen == gameMenus.levelUnlockedMenu)
            {
                yield return context.Frames(40);
                yield return context.Screenshot("tutorial-5b-unlocked.png");
                yield return AskClick(context, screen.continueButton?.GetComponent<Button>());
                // Play has resumed only when the initial menu is current again and input is back
                // on.
                yield return RealClicks.WaitFor(() => gameMenus.menuController?.currentMenu == gameMenus.menuController?.initialMenu && !game.inputOff, 10);
            }

            yield return BringUnderLoupe(context, game);
            // The unlock screen counts as an end of the wait too, since the next round has to
            // click it away before play can go on.
            yield return RealClicks.WaitFor(() => (!game.isTargetFoundRunning && !game.inputOff)
                                       || (gameMenus != null && gameMenus.menuController?.currentMenu == gameMenus.levelUnlockedMenu), 20);
            yield return context.Frames(10);
        }

        context.Check(game.levelState?.isCompleted == true, "every target of the tutorial was found with the mouse");
        var record = SaveManager.instance.currentRecordData;
        context.Check(record?.tutorialCompleted == true, "finishing the tutorial level records the tutorial as done");
        var menus = AutoTestContext.Find<GameMenuController>();
        // With no menu controller both sides are null and the wait ends at once; next is then null
        // and the check below reports it.
        yield return RealClicks.WaitFor(() => menus?.menuController?.currentMenu == menus?.levelCompletedMenu, 20);
        yield return context.Frames(40);
        yield return context.Screenshot("tutorial-6-completed.png");
        var next = (menus?.levelCompletedMenu as LevelCompletionMenu)?.playUnlockedLevelButton?.GetComponent<Button>();
        context.Check(next != null, "the completion screen offers the next level");
        yield return AskClick(context, next);
        // The level must be one that is not the tutorial, because the tutorial's controller can
        // still be there right after the click.
        yield return RealClicks.WaitFor(() => GameController.instanceExists && GameController.instance.level is { tutorial: false }
                                   && !TransitionController.instance.isTransitioning, 40);
        game = GameController.instanceExists ? GameController.instance : null;
        context.Check(game?.levelData?.identifier == "level_01", "the completion leads on to the first story level");
        if (game == null)
        {
            yield break;
        }

        // The first story level opens with its door reminder: a click continues.
        tutorials = (GameTutorials)game.session.tutorials;
        // The level opens either with a reminder that waits for a tap or with input already on, so
        // both end the wait.
        yield return RealClicks.WaitFor(() => tutorials.waitingForTap || !game.inputOff, 10);
        yield return context.Frames(20);
        yield return context.Screenshot("level-1-opening.png");
        if (tutorials.waitingForTap)
        {
            yield return Ask(context, "click", new Vector2(w * 0.5f, h * 0.5f));
            yield return RealClicks.WaitFor(() => !game.inputOff, 10);
        }

        context.Check(!game.inputOff, "a click lets the player start on level 1");

        // Leaving the story level goes to the levels menu; back from there is home, where Play now opens the levels.
        yield return Ask(context, "key", Vector2.Zero, key: "Escape");
        yield return RealClicks.WaitFor(() => AutoTestContext.Find<GameMenuController>() is { } m && m.menuController?.currentMenu == m.pauseMenu, 10);
        var pause = AutoTestContext.Find<GameMenuController>()?.pauseMenu;
        // Without a pause menu a null button is passed on, which AskClick records as a failure
        // without throwing.
        yield return AskClick(context, pause == null ? null : FindButton(pause.sceneObject, PauseMenuBuilder.QuitButtonName));

        // Back in the menus a new player meets, in turn, the card the tutorial's coins buy and today's present.
        yield return ThroughTheWelcomes(context);
        // Quitting can leave the player on the levels menu or on home; only the levels menu needs
        // its Back button. The welcomes are gone through again afterwards, because arriving at
        // home can bring up another one.
        if (LevelsShowing())
        {
            yield return AskClick(context, FindButton(MenuController.instance.levelsMenu!.sceneObject, LevelsMenuBuilder.BackButtonName));
            yield return RealClicks.WaitFor(() => HomeShowing(), 15);
            yield return ThroughTheWelcomes(context);
        }

        context.Check(HomeShowing(), "after the welcomes the player is on the home menu");
        yield return context.Frames(30);
        var homeMenu = MenuController.instance.homeMenu as HomeMenu;
        // Empty slots are dropped, and a missing home menu gives an empty array.
        var gated = homeMenu?.tutorialRequiredElements.Where(b => b != null).ToArray() ?? Array.Empty<HomeButton?>();
        // The length is tested because All is true for an empty array, which would let the check
        // pass with no buttons at all.
        context.Check(gated.Length > 0 && gated.All(b => b!.state == HomeButton.State.Enabled), "the home buttons the tutorial gates are on");
        yield return context.Screenshot("home-after-tutorial.png");
        yield return AskClick(context, FindButton(MenuController.instance.homeMenu.sceneObject, HomeMenuBuilder.PlayButtonName));
        yield return RealClicks.WaitFor(() => MenuController.instance.menuController?.currentMenu == MenuController.instance.levelsMenu, 15);
        context.Check(MenuController.instance.menuController?.currentMenu == MenuController.instance.levelsMenu, "Play now opens the levels menu");
        yield return context.Frames(30);
        yield return context.Screenshot("levels-menu.png");
    }

    /// <summary>Clicks through the menus that greet a player after the tutorial until the home or levels menu is up.</summary>
    private IEnumerator ThroughTheWelcomes(AutoTestContext context)
    {
        // These two are only recorded at the end and not checked, so a run without the card or the
        // present does not fail here.
        var cardSeen = false;
        var presentSeen = false;
        // Each round deals with one menu and then looks again, since closing one can lead to
        // another; 12 rounds bound the walk.
        for (var round = 0; round < 12; round++)
        {
            yield return RealClicks.WaitFor(() => TransitionController.instanceExists && !TransitionController.instance.isTransitioning
                                       && MenuController.instanceExists && MenuController.instance.isLoaded, 40);
            yield return context.Frames(45);
            var menus = MenuController.instance;
            var current = menus.menuController?.currentMenu;
            var prompt = AutoTestContext.Find<NotificationsPopupMenu>();
            // Tested first, because the popup is judged by its own object being active and can lie
            // over a home menu that already counts as showing.
            if (prompt != null && prompt.sceneObject.activeInHierarchy)
            {
                yield return AskClick(context, FindButton(prompt.sceneObject, "Close"));
            }
            else if (current is Collectibles.CollectiblesMenu album && album.tutorial && !album.unlocking)
            {
                cardSeen = true;
                yield return context.Screenshot("welcome-card.png");
                yield return AskClick(context, album.unlockButton?.button);
                // The unlock runs in a fixed order: unlocking turns on, the card is clicked, the
                // album waits for a tap, and the tap turns unlocking off again.
                yield return RealClicks.WaitFor(() => album.unlocking, 5);
                yield return context.Frames(40);
                var carousel = album.carousel!;
                // A negative page counts as the first card, and an empty carousel gives null,
                // which AskClick records as a failure.
                yield return AskClick(context, carousel.cards.Count == 0 ? null : carousel.cards[Math.Max(0, carousel.currentPage)].button);
                yield return RealClicks.WaitFor(() => album.waitingForTap, 8);
                yield return context.Frames(20);
                yield return context.Screenshot("welcome-card-revealed.png");
                yield return AskClick(context, album.tapToContinue?.GetComponent<Button>());
                yield return RealClicks.WaitFor(() => !album.unlocking, 8);
            }
            else if (current is DailyRewards.DailyRewardPopupMenu calendar)
            {
                presentSeen = true;
                yield return context.Screenshot("welcome-calendar.png");
                yield return AskClick(context, calendar.collectButton?.button);
                yield return RealClicks.WaitFor(() => menus.menuController?.currentMenu != calendar, 10);
            }
            else if (HomeShowing() || LevelsShowing())
            {
                break;
            }
        }

        context.Record("welcomeCard", cardSeen);
        context.Record("welcomePresent", presentSeen);
    }

    /// <summary>Real drags that carry the current target to the loupe, then a still moment for the ring to fill.</summary>
    private IEnumerator BringUnderLoupe(AutoTestContext context, GameController game)
    {
        // Kept for the whole method: once currentTarget is a different object, this one has been
        // found and the dragging stops.
        var target = game.currentTarget;
        if (target == null)
        {
            yield break;
        }

        _finds++;

        var w = Screen.width;
        var h = Screen.height;
        // The distance is measured anew before each of up to 8 drags, so whatever one drag leaves
        // over is made up by the next.
        for (var attempt = 0; attempt < 8 && ReferenceEquals(game.currentTarget, target) && !game.isTargetFoundRunning; attempt++)
        {
            // The pivot marks the spot to aim at; a target without one uses its own transform.
            var pivot = target.target.pivot ?? target.target.transform;
            var s = game.mapCamera!.camera!.WorldToScreenPoint(pivot.position);
            var loupe = LoupeCentre(game);
            // The map moves with the pointer, so dragging by the vector from target to loupe puts
            // the target under the loupe.
            var d = loupe - new Vector2(s.X, s.Y);
            context.Record($"find{_finds}-{attempt}", string.Create(CultureInfo.InvariantCulture, $"{d.X:0},{d.Y:0} zoom {game.zoom:0.00} input {(game.inputOff ? "off" : "on")}"));
            // Within 12 pixels the target counts as under the loupe and the map is left still.
            if (d.Length() < 12f)
            {
                break;
            }

            // One drag at most a third of the window each way, through the middle of the map.
            var step = new Vector2(Math.Clamp(d.X, -w * 0.4f, w * 0.4f), Math.Clamp(d.Y, -h * 0.3f, h * 0.3f));
            // Half the step is taken off so that the drag is centred on its anchor point: in that
            // example it runs from x 300 to x 700.
            var from = new Vector2(w * 0.5f, h * 0.55f) - (step * 0.5f);
            yield return AskDrag(context, from, from + step);
        }

        // A target with a closed door needs a click on the door as well; the pattern skips targets
        // that have no door or an open one.
        if (target.target.door is { open: false } door)
        {
            var at = game.mapCamera!.camera!.WorldToScreenPoint(door.transform.position);
            yield return Ask(context, "click", new Vector2(at.X, at.Y));
        }

        // The pointer stays idle here until the find starts or the game moves on to another
        // target.
        yield return RealClicks.WaitFor(() => game.isTargetFoundRunning || !ReferenceEquals(game.currentTarget, target), 6);
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their average is the centre. The loupe's corners
    /// are used as screen pixels directly, while the target has to go through the map camera.
    /// </summary>
    private static Vector2 LoupeCentre(GameController game)
    {
        var corners = new Vector3[4];
        game.targetLoupe!.rectTransform!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>
    /// The existence tests come before the instances are read, and the menu counts only once it is
    /// loaded and no transition is running.
    /// </summary>
    private static bool LevelsShowing() =>
        TransitionController.instanceExists && MenuController.instanceExists && MenuController.instance.isLoaded
        && !TransitionController.instance.isTransitioning && MenuController.instance.menuController?.currentMenu == MenuController.instance.levelsMenu;

    /// <summary>
    /// The same tests as LevelsShowing, for the home menu.
    /// </summary>
    private static bool HomeShowing() =>
        TransitionController.instanceExists && MenuController.instanceExists && MenuController.instance.isLoaded
        && !TransitionController.instance.isTransitioning && MenuController.instance.menuController?.currentMenu == MenuController.instance.homeMenu;

    /// <summary>
    /// Clicks the centre of a button. A null button is recorded as a failure under the number the
    /// step would have had, and no file is written, so the scenario goes on and later checks show
    /// what follows.
    /// </summary>
    private IEnumerator AskClick(AutoTestContext context, Button? button)
    {
        if (button?.rectTransform == null)
        {
            context.Fail($"no button to click at step {_step + 1}");
            yield break;
        }

        var corners = new Vector3[4];
        button.rectTransform.GetWorldCorners(corners);
        yield return Ask(context, "click", new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f));
        yield return context.Frames(5);
    }

    /// <summary>
    /// Waits longer after a drag than AskClick does after a click, so that the map can settle
    /// before the caller measures positions again.
    /// </summary>
    private IEnumerator AskDrag(AutoTestContext context, Vector2 from, Vector2 to)
    {
        yield return Ask(context, "drag", from, to);
        yield return context.Frames(15);
    }

    /// <summary>Writes the next step for the outside driver and waits until it has been taken.</summary>
    private IEnumerator Ask(AutoTestContext context, string action, Vector2 at, Vector2? to = null, string key = "", int count = 1)
    {
        _step++;
        // The driver works in screen coordinates, so window points are converted first. Without a
        // second point both pairs are the same, and the file has the same fields for each action.
        var a = RealClicks.ToXScreen(at);
        var b = RealClicks.ToXScreen(to ?? at);
        var step = new Dictionary<string, object>
        {
            ["action"] = action, ["x"] = a.x, ["y"] = a.y, ["x2"] = b.x, ["y2"] = b.y, ["key"] = key, ["count"] = count,
        };
        Directory.CreateDirectory(context.outputFolder);
        var path = Path.Combine(context.outputFolder, $"step-{_step}.json");
        // Written under a temporary name and then renamed, so the driver cannot pick up a
        // half-written step; a file left under the same name is replaced.
        File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(step));
        File.Move(path + ".tmp", path, overwrite: true);
        context.Record($"step{_step}", string.Create(CultureInfo.InvariantCulture, $"{action} {a.x},{a.y}"));

        // The driver answers by removing the file once the events are sent.
        yield return RealClicks.WaitFor(() => !File.Exists(path), 30);
        // The events have been sent but not yet handled, so two frames pass before the caller
        // looks at the game.
        yield return context.Frames(2);
    }


    /// <summary>
    /// Searches inactive objects too and returns the first button of that name, or null, which
    /// AskClick turns into a failure.
    /// </summary>
    private static Button? FindButton(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.name == name);

}
