using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Leaderboards;
using Peekhaven.Menus;
using Peekhaven.Modes;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// The daily leaderboard against the game-services server the window test started (--services-url): a real
/// click on the daily button signs a fresh profile in, the leaderboard menu offers a generated name and a real
/// click confirms it; the autoplayer finishes the daily map, the completion screen shows the place; a real click
/// on continue and on the leaderboard button opens the board with the player's row highlighted.
/// </summary>
[AutoTest("leaderboard")]
public sealed class LeaderboardAutoTest : IAutoTest
{
    private readonly RealClicks _clicks = new();

    public IEnumerator Run(AutoTestContext context)
    {
        var scripted = Input.source;
        Input.source = new RaylibInputSource();
        try
        {
            yield return Scenario(context, scripted ?? context.input);
            yield return _clicks.Done(context);
        }
        finally
        {
            Input.source = scripted;
        }
    }

    private IEnumerator Scenario(AutoTestContext context, IInputSource scripted)
    {
        yield return CompletionSteps.OpenMenus(context);
        if (!MenuController.instanceExists || !PlayFabManager.instanceExists)
        {
            context.Fail("the menus or the leaderboard manager are not up");
            yield break;
        }

        context.Check(GameServices.current.online.isRemote, "the leaderboard talks to the server named on the command line");
        var transitions = TransitionController.instance;
        var menus = MenuController.instance;
        var stack = menus.menuController!;
        var manager = PlayFabManager.instance;
        var record = SaveManager.instance.currentRecordData;
        record.tutorialCompleted = true;
        record.collectibleTutorialCompleted = true;

        // Today's present is already collected, so coming back home shows the home menu itself.
        record.dailyRewardTimestamp = Peekhaven.Shell.GameServices.current.dailyClock.currentDayTimestamp;
        var home = (HomeMenu)menus.homeMenu!;
        home.Reload();
        yield return RealClicks.WaitFor(() => stack.currentMenu == home, 10);
        yield return context.Frames(30);

        // The daily button: no name yet, so the leaderboard menu comes up with one.
        yield return _clicks.Click(context, home.sceneObject.GetComponentsInChildren<DailyChallengeButton>(true).FirstOrDefault());
        var board = (LeaderboardMenu)menus.leaderboardMenu!;
        yield return RealClicks.WaitFor(() => stack.currentMenu == board, 15);
        context.Check(stack.currentMenu == board, "the daily button brought up the leaderboard menu for a name");
        yield return new WaitForSecondsRealtime(1.5f);
        yield return RealClicks.WaitFor(() => board.state == LeaderboardMenuState.NameGenerated && board.controlsEnabled, 15);
        context.Check(board.state == LeaderboardMenuState.NameGenerated, "a name was generated");
        yield return new WaitForSecondsRealtime(0.6f);
        var name = board.nameText?.text ?? string.Empty;
        context.Check(name.Length > 0 && name == manager.DisplayName, "the menu shows the generated name");
        context.Record("name", name);
        yield return context.Screenshot("leaderboard-name.png");

        yield return _clicks.Click(context, board.confirmButton);
        yield return RealClicks.WaitFor(() => !transitions.isTransitioning && GameController.instanceExists && GameController.instance.levelState != null, 40);
        if (!GameController.instanceExists || GameController.instance.level?.daily != true)
        {
            context.Fail("confirming the name did not start the daily level");
            yield break;
        }

        // The map itself is played by the autoplayer on scripted pointers.
        Input.source = scripted;
        var game = GameController.instance;
        var player = new AutoPlayer(game, context.input) { timeScale = 3f };
        yield return player.PlayLevel();
        foreach (var failure in player.failures)
        {
            context.Fail(failure);
        }

        Input.source = new RaylibInputSource();
        context.Record("duration", game.levelDuration.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        var gameMenus = GameMenuController.instance;
        var daily = (LevelCompletionMenu)gameMenus.dailyLevelCompletedMenu!;
        yield return RealClicks.WaitFor(() => gameMenus.menuController!.currentMenu == daily, 40);
        context.Check(gameMenus.menuController!.currentMenu == daily, "the daily completion screen finished coming in");
        var place = daily.dailyChallengePlaceText;
        context.Check(place != null && place.sceneObject.activeInHierarchy, "the completion screen shows the place");
        context.Record("place", manager.playerCurrentPlace);
        context.Record("placeText", place?.GetComponentInChildren<Peekhaven.Engine.UI.Label>()?.text ?? string.Empty);
        yield return new WaitForSecondsRealtime(1f);
        yield return context.Screenshot("daily-place.png");

        // Continue goes back to the menus; the leaderboard button shows the board.
        yield return _clicks.Click(context, daily.continueButton);
        yield return RealClicks.WaitFor(() => !transitions.isTransitioning && MenuController.instanceExists && MenuController.instance.isLoaded
                                                && MenuController.instance.menuController?.currentMenu == MenuController.instance.homeMenu, 40);
        menus = MenuController.instance;
        stack = menus.menuController!;
        context.Check(stack.currentMenu == menus.homeMenu, "continue went back to the home menu");
        yield return context.Frames(30);
        var leaderboardsButton = menus.homeMenu!.sceneObject.GetComponentsInChildren<HomeButton>(true).FirstOrDefault(b => b.name == "Leaderboards Button");
        yield return _clicks.Click(context, leaderboardsButton);
        board = (LeaderboardMenu)menus.leaderboardMenu!;
        yield return RealClicks.WaitFor(() => stack.currentMenu == board && board.state == LeaderboardMenuState.TopResults && board.rows[0].shown
                                              && !manager.isLoadingLeaderboard, 20);
        var own = board.rows.FirstOrDefault(r => r.shown && r.usernameText?.text == name);
        context.Check(own != null, "the board lists the player's name");
        context.Check(own?.usernameText?.color == manager.highlightNameColour, "the player's row is highlighted");
        context.Record("rowPlace", own?.defaultPositionText?.text ?? string.Empty);
        context.Record("rowTime", own?.scoreText?.text ?? string.Empty);
        // The board's picture settles a moment after its rows fill on a slow machine: photograph it until the
        // highlighted row shows (the window test checks the same picture), for a few seconds at most.
        yield return new WaitForSecondsRealtime(0.8f);
        var settleUntil = Time.realtimeSinceStartup + 5f;
        var tries = 0;
        do
        {
            tries++;
            yield return context.Screenshot("leaderboard-board.png");
        }
        while (RedInkSamples(context.lastScreenshot!) <= 4 * (name.Length + 1) && Time.realtimeSinceStartup < settleUntil);

        context.Record("boardShots", tries);
    }

    // Samples (every second pixel each way) of red ink, edges included; the window test checks the same count. Nothing
    // else on the board is red, and a thin generated name inks little of the exact colour.
    public static int RedInkSamples(PixelImage image)
    {
        var count = 0;
        for (var y = 0; y < image.height; y += 2)
        {
            for (var x = 0; x < image.width; x += 2)
            {
                var p = image.GetPixel(x, y);
                if (p.r - p.g > 60 && p.r - p.b > 60)
                {
                    count++;
                }
            }
        }

        return count;
    }
}

/// <summary>For scenarios that start the daily map: a first daily start asks for a name, which they simply keep.</summary>
internal static class LeaderboardSteps
{
    public static IEnumerator ConfirmNameIfAsked(AutoTestContext context, int pointer)
    {
        var transitions = TransitionController.instance;
        var menus = MenuController.instance;
        var board = menus.leaderboardMenu as LeaderboardMenu;
        yield return CompletionSteps.WaitFor(() => transitions.isTransitioning || menus.menuController?.currentMenu == board, 10);
        if (board == null || transitions.isTransitioning)
        {
            yield break;
        }

        yield return CompletionSteps.WaitFor(() => board.state == LeaderboardMenuState.NameGenerated && board.controlsEnabled, 15);
        yield return new WaitForSecondsRealtime(1f);
        context.Check(board.state == LeaderboardMenuState.NameGenerated, "the leaderboard menu offered a name for the daily start");
        yield return CompletionSteps.Click(context, pointer, board.confirmButton);
    }
}
