/*
 * Drives one long session from splash to menu, through a profile switch, into a level and back,
 * clicking buttons through the input system. Run is a single coroutine whose stages depend on each
 * other: the record ID read before the switch is compared after it, and the one read after it is
 * compared again once the level is left. Waits end silently at their time limit, so a Check
 * normally follows to turn a missed state into a failure. Checks do not stop the run; the explicit
 * exits stand where later steps need the object that was missing. Top, FindButton, Centre and
 * Click supply the card sampling and the pointer work.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Desktop.Overlay;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// The game from a fresh data folder: the splash cards in order, the home menu behind the wipe, a switch of
/// profile through the platform overlay that changes the record, and a level started and quit.
/// </summary>
[AutoTest("shell-start")]
public sealed class ShellStartAutoTest : IAutoTest
{
    public IEnumerator Run(AutoTestContext context)
    {
        SceneManager.LoadScene(SplashScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);

        var splash = AutoTestContext.Find<SplashController>();
        context.Check(splash != null, "the splash scene has its controller");
        context.Check(TransitionController.instanceExists && AppController.instanceExists && SaveManager.instanceExists,
            "the splash's bootstrap loaded the managers");
        // Everything below reads the splash controller or the transition controller, so without
        // either the run ends here with its failed checks.
        if (splash == null || !TransitionController.instanceExists)
        {
            yield break;
        }

        // Which card is up, by the fade groups' alpha, sampled every frame.
        var order = new List<string>();
        var started = Time.realtimeSinceStartup;
        var shots = new HashSet<string>();
        // The loop ends when the splash is destroyed or finished, or after 20 seconds, so a stuck
        // splash still reaches the checks below. IsDestroyed is tested first, so finished is not
        // read from a destroyed controller.
        while (!splash.IsDestroyed && !splash.finished && Time.realtimeSinceStartup - started < 20)
        {
            var top = Top(splash);
            // A card is added only when it differs from the last one listed, and samples with no
            // card are skipped. The samples none, orvana, orvana, none, tarnwick therefore give
            // "orvana,tarnwick", while a card returning after another would be listed twice and
            // break the order check.
            if (top != null && (order.Count == 0 || order[^1] != top))
            {
                order.Add(top);
            }

            // HashSet.Add returns true only the first time, so each card is photographed once. The
            // 30 frames let its fade go on before the picture, and continue then samples afresh,
            // because the card may have changed meanwhile.
            if (top != null && shots.Add(top))
            {
                yield return context.Frames(30);
                yield return context.Screenshot("splash-" + top + ".png");
                continue;
            }

            yield return null;
        }

        // Measured from the start of sampling, so the three frames after loading the scene are not
        // counted, but the frames spent on screenshots are.
        var splashSeconds = Time.realtimeSinceStartup - started;
        context.Record("splashCards", string.Join(",", order));
        context.Record("splashSeconds", splashSeconds.ToString("0.0"));
        context.Check(string.Join(",", order) == "orvana,tarnwick,brimlo", "the cards come publisher, porter, developer: " + string.Join(",", order));
        context.Check(splashSeconds >= 7f, "the splash lasts at least 7 s");

        // Half-way through covering the screen.
        var transitions = TransitionController.instance;
        var wipe = transitions.circleWipe!;
        var until = Time.realtimeSinceStartup + 5;
        // Both conditions are needed: a small radius counts only while a transition is running. If
        // that moment is not seen within 5 seconds the picture is taken anyway, and the recorded
        // radius tells which case it was.
        while (!(transitions.isTransitioning && wipe.outerRadius < 0.4f) && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }

        context.Record("wipeRadiusAtShot", wipe.outerRadius.ToString("0.00"));
        yield return context.Screenshot("wipe-half.png");

        // Waits for the wipe as well as the menu, since the clicks that follow need an uncovered,
        // loaded menu.
        yield return WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && !transitions.isTransitioning, 20);
        context.Check(MenuController.instanceExists && MenuController.instance.isLoaded, "the menu scene loaded after the splash");
        context.Check(!transitions.isTransitioning, "the wipe opened over the menu");
        yield return context.Frames(20);
        yield return context.Screenshot("menu-first-run.png");

        var prompt = AutoTestContext.Find<NotificationsPopupMenu>();
        context.Check(prompt != null && prompt.sceneObject.activeSelf, "a fresh installation shows the notification prompt");
        if (prompt != null && prompt.sceneObject.activeSelf)
        {
            yield return Click(context, FindButton(prompt.sceneObject, "Close"));
            context.Check(!prompt.sceneObject.activeSelf, "the prompt's close button closes it");
        }

        // Kept for the comparison after the profile switch, which passes only if the ID has
        // changed and is not empty.
        var firstRecord = SaveManager.instance.currentRecordID;
        context.Record("firstRecord", firstRecord ?? "none");
        context.Check(!string.IsNullOrEmpty(firstRecord), "the profile's record is current");

        var overlay = AutoTestContext.Find<OrvanaOverlay>();
        // The property pattern is false for a null button as well as an inactive one, so a missing
        // overlay simply runs out the 5 seconds.
        yield return WaitFor(() => overlay?.accessButton is { activeSelf: true }, 5);
        yield return context.Frames(5);
        yield return context.Screenshot("menu.png");
        context.Check(overlay?.accessButton is { activeSelf: true }, "the home menu shows the platform's access button");
        if (overlay?.accessButton == null)
        {
            yield break;
        }

        yield return Click(context, overlay.accessButton.GetComponent<Button>());
        yield return context.Frames(5);
        // The same blocker is examined twice: active here under the platform menu, and inactive
        // after the new profile has been chosen.
        var blocker = AppController.instance.orvanaInputBlocker;
        context.Check(overlay.menu is { activeSelf: true }, "the access button opens the platform menu");
        context.Check(blocker is { activeSelf: true }, "the game blocks its input under the platform menu");
        yield return context.Screenshot("platform-menu.png");

        // The new profile's record loads first; then the game moves to the home menu under it.
        yield return Click(context, FindButton(overlay.menu!, "New Profile"));
        // The start of the transition has to be awaited first. The old menu is still loaded and
        // nothing is moving yet, so the next wait alone could succeed at once, before the switch
        // had happened.
        yield return WaitFor(() => transitions.isTransitioning, 20);
        context.Check(transitions.isTransitioning, "a new profile takes the player back to the home menu");
        yield return WaitFor(() => !transitions.isTransitioning && MenuController.instanceExists && MenuController.instance.isLoaded, 20);
        yield return context.Frames(20);
        var secondRecord = SaveManager.instance.currentRecordID;
        context.Record("secondRecord", secondRecord ?? "none");
        context.Check(secondRecord != firstRecord && !string.IsNullOrEmpty(secondRecord), "the new profile switched the record");
        context.Check(blocker is { activeSelf: false }, "closing the platform menu gives input back");
        context.Check(OverlayPlatform.current?.profileName != "default", "the platform signed in as the new profile");
        yield return context.Screenshot("menu-after-switch.png");

        // Play on a fresh record goes into the first level; then back.
        var home = MenuController.instance.homeMenu!;
        // The home menu must be the current one before its Play button is looked up and clicked.
        yield return WaitFor(() => MenuController.instance.menuController?.currentMenu == home, 10);
        var levelButton = home.sceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.name == HomeMenuBuilder.PlayButtonName);
        context.Check(levelButton != null, "the menu lists levels");
        if (levelButton == null)
        {
            yield break;
        }

        // This raycast clicks nothing. It records what lies under the button's centre, with
        // sorting orders, so that a click swallowed by another object can be diagnosed from the
        // results; no check depends on it.
        var probe = new Engine.UI.PointerEventData(7) { position = Centre(levelButton) };
        var hits = new List<RaycastResult>();
        EventSystem.current?.RaycastAll(probe, hits);
        context.Record("levelButtonHits", string.Join(",", hits.Select(h => h.ToString() + "@" + h.sortingOrder)));
        context.Record("levelButtonInteractable", levelButton.IsInteractable());
        context.Record("wipeState", $"canvas={transitions.transitionCanvas?.activeSelf} wipe={wipe.sceneObject.activeInHierarchy} moving={transitions.isTransitioning} canvases={string.Join(",", Canvas.activeCanvases.Select(c => c.name + ":" + c.sceneObject.activeInHierarchy))}");
        yield return Click(context, levelButton);
        // Taken after Click has returned, so the frames spent pressing and releasing are not part
        // of levelSeconds.
        var levelAsked = Time.realtimeSinceStartup;
        // Needs both a session with level data and a finished transition, so the picture below is
        // not taken through the wipe.
        yield return WaitFor(() => GameSession.current?.levelData != null && !transitions.isTransitioning, 30);
        context.Record("levelSeconds", (Time.realtimeSinceStartup - levelAsked).ToString("0.0"));
        context.Record("sceneAfterLevel", transitions.currentScenePath);
        context.Record("levelState", $"r={wipe.outerRadius:0.000} load={transitions.currentLoadScenePath} menu={SceneManager.GetSceneByPath(MenuScene.Path).isLoaded} "
            + $"game={SceneManager.GetSceneByPath(Scenes.GameScene.Path).isLoaded} session={GameSession.current?.levelData?.identifier} master={Presentation.AudioManager.instance.masterVolume:0.00}");
        context.Check(GameSession.current?.levelData != null, "the level loaded in the game scene");
        yield return context.Frames(10);
        yield return context.Screenshot("game.png");

        // Leave through the pause menu, as a player would, once the level's opening message has been continued.
        yield return WaitFor(() => Play.GameController.instanceExists && !Play.GameController.instance.gameUIDisabled, 15);
        var menus = AutoTestContext.Find<GameMenuController>();
        context.Check(menus != null, "the game scene has its menu controller");
        var pauseButton = Play.GameController.instanceExists ? Play.GameController.instance.pauseButton : null;
        // Diagnostics only, as for the Play button. A missing pause button skips them here and is
        // reported later by Click if the pause route is taken.
        if (pauseButton != null)
        {
            var pauseProbe = new Engine.UI.PointerEventData(7) { position = Centre(pauseButton) };
            EventSystem.current?.RaycastAll(pauseProbe, hits);
            context.Record("pauseHits", Centre(pauseButton) + " " + string.Join(",", hits.Select(h => h.ToString() + "@" + h.sortingOrder)) + " levelBtn=" + Centre(levelButton));
            context.Record("pauseState", $"interactable={pauseButton.IsInteractable()} uiOff={Play.GameController.instance.gameUIDisabled} current={menus?.menuController?.currentMenu?.name} listeners={pauseButton.onClick.listenerCount} systems={EventSystem.current?.name}");
        }

        // A fresh record's first level is the tutorial, which offers Skip in the pause button's place.
        if (Play.GameController.instanceExists && Play.GameController.instance.level?.tutorial == true)
        {
            var skip = (Play.GameController.instance.session.tutorials as Tutorials.GameTutorials)?.tutorialSkipButton;
            // Comparing with true makes a missing pause button count as hidden, just like an
            // inactive one.
            context.Check(skip != null && skip.sceneObject.activeInHierarchy && pauseButton?.sceneObject.activeInHierarchy != true,
                "the tutorial level offers Skip where a level offers pause");
            yield return Click(context, skip);
        }
        else
        {
            yield return Click(context, pauseButton);
            yield return WaitFor(() => menus?.menuController?.currentMenu == menus?.pauseMenu, 5);
            context.Check(menus?.pauseMenu != null && menus.menuController!.currentMenu == menus.pauseMenu, "the pause button opens the pause menu");
            yield return context.Screenshot("paused.png");
            // A missing pause menu is passed on as a null button, which Click reports as a failure
            // instead of this line throwing.
            yield return Click(context, menus?.pauseMenu == null ? null : FindButton(menus.pauseMenu.sceneObject, "Quit"));
        }

        yield return WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && !transitions.isTransitioning, 30);
        context.Check(MenuController.instanceExists && GameSession.current == null, "quitting the level returns to the menu scene");
        // Guards against the level's start or exit bringing back the first profile's record.
        context.Check(SaveManager.instance.currentRecordID == secondRecord, "the record stays the switched one after a level");
        yield return context.Frames(10);
        yield return context.Screenshot("menu-after-level.png");
    }

    private static string? Top(SplashController s)
    {
        // Starting at 0.5 means a card counts only when more than half visible; otherwise the
        // result is null. Each accepted alpha raises the bar for the next: with 0.3, 0.7 and 0.6
        // the second card wins, and on a tie the earlier one stays.
        var best = (name: (string?)null, alpha: 0.5f);
        foreach (var (name, group) in new[] { ("orvana", s.orvanaCanvasGroup), ("tarnwick", s.tarnwickCanvasGroup), ("brimlo", s.brimloCanvasGroup) })
        {
            if (group != null && group.alpha > best.alpha)
            {
                best = (name, group.alpha);
            }
        }

        return best.name;
    }

    /// <summary>
    /// Tests the condition before yielding, so one that already holds costs no wait, and then once
    /// per resume. The caller cannot tell success from timeout and has to test the state again.
    /// </summary>
    private static IEnumerator WaitFor(Func<bool> condition, float seconds)
    {
        var until = Time.realtimeSinceStartup + seconds;
        while (!condition() && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Takes the first button whose name matches exactly, or null, which callers may hand straight
    /// to Click.
    /// </summary>
    private static Button? FindButton(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.name == name);

    /// <summary>
    /// Averages two opposite corners: (100, 40) and (300, 100) give (200, 70). The result is used
    /// directly as a pointer position, which relies on the button's world coordinates being screen
    /// points. The button must have a rectTransform.
    /// </summary>
    private static Vector2 Centre(Button button)
    {
        var corners = new Vector3[4];
        button.rectTransform!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>A real click through the input system at the button's centre.</summary>
    private static IEnumerator Click(AutoTestContext context, Button? button)
    {
        // Covers a null button and one without a rectTransform, so callers can pass lookup results
        // unchecked. The failure is recorded and only this click ends; the scenario goes on.
        if (button?.rectTransform == null)
        {
            context.Fail("no button to click");
            yield break;
        }

        var centre = Centre(button);
        // The press is held for two frames, and two more pass after the release, so callers can
        // examine the effect at once, as the check that the prompt has closed does. Press and
        // release must use the same pointer ID.
        context.input.Press(7, centre);
        yield return null;
        yield return null;
        context.input.Release(7);
        yield return null;
        yield return null;
    }
}
