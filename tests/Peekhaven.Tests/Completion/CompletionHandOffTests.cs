/*
 * Plays one level from its first find to its last and follows the hand-off from the found sequence
 * to the unlock and completed screens. FindCurrent brings the target under the loupe and waits the
 * sequence out, after which the test waits for the menu stack to reach the expected screen. The
 * steps build on one another: the unlock screen is dismissed before the next find, and the gold
 * adds up over the whole run.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Tests.Progression;

namespace Peekhaven.Tests.Completion;

/// <summary>Real found sequences on a three-target map at catalogue index 1, unlocking at the first find.</summary>
public sealed class CompletionHandOffTests : ProgressionTest
{
    protected override bool usesRealScreens => true;

    private void FindCurrent()
    {
        var target = Ctl.currentTarget!.target;
        var loupe = Ctl.targetLoupe!.transform.localPosition;
        // Works out where the map content must lie for the target's pivot to fall under the loupe,
        // and moves it there without a drag.
        Ctl.content!.anchoredPosition = Ctl.view.ContentOffsetUnderLoupe(Ctl.view.MapPoint(new Vector3(PivotOf(target), 0f)), new Vector2(loupe.X, loupe.Y));
        Ctl.OnScroll(Vector2.Zero);
        // The start is awaited first; otherwise the wait for the end would succeed at once, before
        // the sequence had begun.
        Assert.True(Host.RunUntil(() => Ctl.isTargetFoundRunning, 3f), "the match did not start the found sequence");
        Assert.True(Host.RunUntil(() => !Ctl.isTargetFoundRunning, 15f), "the found sequence did not finish");
    }

    [Fact]
    public void Finds_raise_the_unlock_screen_over_play_then_the_completed_screen_pays_and_offers_the_next_level()
    {
        Record.highestUnlockedLevel = 1;
        Record.gold = 0;
        Open(Catalogue(4), "l1", targets: 3, nextLevelUnlock: 1, configure: l => l.targets.ForEach(t => t.gold = 10));
        var menus = GameMenuController.instance;
        var stack = menus.menuController!;

        FindCurrent();
        Assert.Equal(2, Record.highestUnlockedLevel);
        Assert.True(Host.RunUntil(() => stack.currentMenu == menus.levelUnlockedMenu, 10f));
        // One find at 10 coins plus the 300 of the unlock screen.
        Assert.Equal(310, Record.gold);
        Assert.False(Ctl.gameUIDisabled);

        menus.levelUnlockedMenu!.GetComponent<LevelCompletionMenu>()!.continueButton!.GetComponent<Button>()!.Press();
        Assert.True(Host.RunUntil(() => stack.currentMenu == stack.initialMenu && !menus.levelUnlockedMenu.sceneObject.activeSelf, 5f));

        FindCurrent();
        FindCurrent();
        Assert.True(Host.RunUntil(() => stack.currentMenu == menus.levelCompletedMenu, 10f));
        var completed = (LevelCompletionMenu)menus.levelCompletedMenu!;
        // The 310 from before and two more finds at 10 make 330; the completed screen adds its 700
        // once.
        Assert.Equal(330 + 700, Record.gold);
        // The next level was opened by the first find, so completing the level must not raise the
        // mark again or send a second unlock event.
        Assert.Equal(2, Record.highestUnlockedLevel);
        Assert.True(completed.playUnlockedLevelButton!.sceneObject.activeSelf);
        Assert.Contains(Events, e => e.StartsWith("LevelCompleted(l1, ", StringComparison.Ordinal));
        Assert.Single(Events, e => e.StartsWith("LevelUnlocked(", StringComparison.Ordinal));

        // With no shell to travel to the next level, play-next closes the screen instead of leaving it stuck.
        completed.playUnlockedLevelButton.GetComponent<Button>()!.Press();
        Assert.True(Host.RunUntil(() => !completed.sceneObject.activeSelf, 5f));
    }
}
