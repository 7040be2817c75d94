/*
 * Plays today's daily map through the window's live input instead of the scripted source. Run
 * swaps the input source, plays Scenario, puts the scripted source back and then signals the end
 * through the same RealClicks object that made the clicks. Scenario goes from the home menu past
 * an optional popup and an optional name prompt into the level, then loops over the targets,
 * counting finds through the game's targetMatched event. Most steps wait for a game state before
 * the next pointer action, since a real click only works on what is on screen at that moment.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Modes;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// Today's daily map played with the window's own mouse: a real click on the home menu's daily button opens
/// it, and for each target in turn this asks the outside driver (the window test, with xdotool) for drags
/// that bring it under the loupe, until the daily completion screen comes up. Steps are "step-N.json" files.
/// </summary>
[AutoTest("daily-real")]
public sealed class DailyRealAutoTest : IAutoTest
{
    private readonly RealClicks _pointer = new();

    public IEnumerator Run(AutoTestContext context)
    {
        // Input.source is shared by the whole program, so the scripted one is kept here and
        // restored in the finally block even if the scenario fails part-way.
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

        // An early exit from Scenario still gets here, so the end is signalled for a run that
        // stopped half-way too.
        yield return _pointer.Done(context);
    }

    private IEnumerator Scenario(AutoTestContext context)
    {
        yield return CompletionSteps.OpenMenus(context);
        if (!MenuController.instanceExists)
        {
            yield break;
        }

        var transitions = TransitionController.instance;
        var menus = MenuController.instance;
        var record = SaveManager.instance.currentRecordData;
        // The record is changed before Reload so that the home menu comes up without the tutorial
        // gates.
        record.tutorialCompleted = true;
        record.collectibleTutorialCompleted = true;
        record.dailyRewardTimestamp = Peekhaven.Shell.GameServices.current.dailyClock.currentDayTimestamp; // today's calendar present is already collected
        var home = (HomeMenu)menus.homeMenu!;
        home.Reload();
        yield return RealClicks.WaitFor(() => menus.menuController!.currentMenu == home, 10);
        yield return context.Frames(30);

        var prompt = AutoTestContext.Find<NotificationsPopupMenu>();
        // The popup is closed first because a real click on the daily button needs that button
        // uncovered.
        if (prompt != null && prompt.sceneObject.activeInHierarchy)
        {
            var close = prompt.sceneObject.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.name == "Close");
            yield return _pointer.Click(context, close);
            yield return RealClicks.WaitFor(() => !prompt.sceneObject.activeInHierarchy, 10);
            yield return context.Frames(10);
        }

        var button = home.sceneObject.GetComponentsInChildren<DailyChallengeButton>(true).FirstOrDefault();
        context.Check(button is { available: true }, "the daily button is on before today's map is played");
        yield return _pointer.Click(context, button);

        // A first daily start asks for a leaderboard name: a real click takes the one offered.
        var board = menus.leaderboardMenu as Leaderboards.LeaderboardMenu;
        // Either the level starts loading at once or the name prompt comes up, and this wait ends
        // on whichever happens first.
        yield return RealClicks.WaitFor(() => transitions.isTransitioning || menus.menuController?.currentMenu == board, 10);
        if (board != null && !transitions.isTransitioning)
        {
            // The confirm button is clicked only when a name has been generated and the controls
            // accept input.
            yield return RealClicks.WaitFor(() => board.state == Leaderboards.LeaderboardMenuState.NameGenerated && board.controlsEnabled, 15);
            yield return new WaitForSecondsRealtime(1f);
            yield return _pointer.Click(context, board.confirmButton);
        }

        // Besides a loaded level this needs the game UI to be enabled, because the next actions
        // are real drags.
        yield return RealClicks.WaitFor(() => !transitions.isTransitioning && GameController.instanceExists
                                              && GameController.instance.levelState != null && !GameController.instance.gameUIDisabled, 40);
        if (!GameController.instanceExists || GameController.instance.level == null)
        {
            context.Fail("a real click on the daily button did not open a level");
            yield break;
        }

        var game = GameController.instance;
        context.Check(game.level!.daily, "the daily button opened the daily level");
        context.Check(game.level.dailySeed == GameServices.current.dailyClock.randomSeed, "the map was built for today");
        var total = game.level.targets.Count;
        context.Record("targets", total);
        yield return context.Frames(20);
        yield return context.Screenshot("daily-real-start.png");

        // Subscribed before the first drag so that no find is missed; the loop compares this count
        // before and after each attempt.
        var matched = 0;
        game.targetMatched += _ => matched++;
        var gameMenus = GameMenuController.instance;
        bool Completed() => gameMenus.menuController!.currentMenu == gameMenus.dailyLevelCompletedMenu;
        // Allows two attempts per target, so 10 targets give at most 20 rounds; a missed target
        // can be tried again, but a stuck one cannot loop for ever.
        for (var attempt = 0; attempt < total * 2 && !Completed() && game.currentTarget != null; attempt++)
        {
            // Kept from before the drag, because currentTarget can already be the next one when
            // the result is recorded.
            var target = game.currentTarget;
            var before = matched;
            var reached = false;
            // The result comes back through a callback, since an iterator cannot have out
            // parameters.
            yield return _pointer.BringUnderLoupe(context, game, r => reached = r);
            // With 3 finds so far, before is 3 and the wait ends as soon as the event raises
            // matched to 4.
            yield return RealClicks.WaitFor(() => matched > before, 6f);
            context.Record($"find{attempt}", $"{target.target.name} reached {reached} matched {matched > before}");
            // The found sequence must be over before the next drag; after the last target the
            // completion screen ends the wait instead.
            yield return RealClicks.WaitFor(() => Completed() || (!game.isTargetFoundRunning && !game.gameUIDisabled), 20f);
            if (!Completed())
            {
                yield return RealClicks.WaitUntilPlayable(game);
            }
        }

        context.Record("found", matched);
        yield return RealClicks.WaitFor(Completed, 20);
        // The events and the completion screen are checked separately, so a screen that came up
        // without all the finds would still fail.
        context.Check(matched >= total, $"every target was found with the real mouse ({matched} of {total})");
        context.Check(Completed(), "the daily completion screen is up");
        yield return new WaitForSecondsRealtime(3f);
        yield return context.Screenshot("daily-real-completed.png");
    }
}
