using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Tests.Progression;

namespace Peekhaven.Tests.Leaderboards;

/// <summary>The daily completion screen waits for the leaderboard, then shows the player's place when it is known.</summary>
public sealed class DailyPlaceTests : ProgressionTest
{
    private GameMenuController Menus => GameMenuController.instance;

    [Theory]
    [InlineData(true, 7, true)]
    [InlineData(false, 7, false)]
    [InlineData(true, -1, false)]
    public void The_place_shows_after_loading_only_when_signed_in_and_known(bool authorised, int place, bool shown)
    {
        Open(Catalogue(3), "l1", configure: l => l.daily = true);
        Leaderboards.isLoadingLeaderboard = true;
        Menus.DailyLevelCompleted();
        var menu = (LevelCompletionMenu)Menus.dailyLevelCompletedMenu!;
        var label = menu.dailyChallengePlaceText!;

        // The reward box is up, but the screen holds its continue button until the place has loaded.
        Host.RunFor(6f);
        Assert.NotEqual(menu, Menus.menuController!.currentMenu);
        Assert.True(menu.dailyRewardContainer!.sceneObject.activeSelf);
        Assert.False(label.sceneObject.activeSelf);

        Leaderboards.authorised = authorised;
        Leaderboards.playerCurrentPlace = place;
        Leaderboards.isLoadingLeaderboard = false;
        Assert.True(Host.RunUntil(() => Menus.menuController!.currentMenu == menu, 10f));
        Assert.Equal(shown, label.sceneObject.activeSelf);
        if (shown)
        {
            var localize = label.dailyChallengePlaceParamsManager!;
            Assert.Equal("7", localize.parameters["PLACE"]);
            Assert.Contains("7", localize.GetComponent<Label>()!.text);
        }
    }
}
