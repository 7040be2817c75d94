/*
 * Drives MenuController over simple StepMenu objects to check which menu LoadMenu opens, how the
 * daily reward check treats a streak, and when the notification prompt shows. Each test begins
 * with StartMenuScene, which signs a player in and replaces the loaded menu scene with one put
 * together by hand; _menus is null until then. A test then edits the record and the daily clock,
 * calls LoadMenu, and steps enough frames for the swaps to end. The menus write to one shared
 * journal, which shows afterwards which of them came in.
 */
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.Shell;
using Peekhaven.Tests.Shell;
using Peekhaven.Tests.Fakes;

namespace Peekhaven.Tests.Menus;

public class MenuControllerTests : ShellTest
{
    private readonly List<string> _journal = new();
    private MenuController _menus = null!;

    private void StartMenuScene()
    {
        StartManagers();
        SignIn("p1");
        // Waits for the transition to begin; otherwise StepUntilIdle could return before there is
        // anything to wait for.
        Assert.True(StepUntil(() => Save.currentRecordID == "p1" && Transitions.isTransitioning));
        Assert.True(StepUntilIdle());

        // This test's own menu scene replaces the stand-in the transition loaded.
        var unload = SceneManager.UnloadSceneAsync(Menu);
        Assert.True(StepUntil(() => unload.isDone));
        // Without the key the installation counts as one that has not shown the prompt yet.
        Prefs.DeleteKey(MenuController.shownNotificationPopup);
        var root = new SceneObject("Menu Scene");
        // Kept inactive until the references below are assigned, so the controller first wakes
        // with its menus in place.
        root.SetActive(false);
        var stack = root.AddComponent<UIMenuController>()!;
        _menus = root.AddComponent<MenuController>()!;
        _menus.menuController = stack;
        _menus.homeMenu = MakeMenu(root, "Home");
        _menus.levelsMenu = MakeMenu(root, "Levels");
        _menus.collectiblesMenu = MakeMenu(root, "Collectibles");
        _menus.dailyRewardPopupMenu = MakeMenu(root, "DailyReward");
        var prompt = new SceneObject("Prompt");
        prompt.transform.SetParent(root.transform, false);
        // Starts hidden, so finding it active later proves that the controller showed it.
        prompt.SetActive(false);
        _menus.notificationsPopupMenu = prompt.AddComponent<NotificationsPopupMenu>();
        root.SetActive(true);
        Host.Step();
    }

    private StepMenu MakeMenu(SceneObject root, string name)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(root.transform, false);
        obj.SetActive(false);
        var menu = obj.AddComponent<StepMenu>()!;
        menu.journal = _journal;
        return menu;
    }

    [Fact]
    public void Menus_run_their_set_up_and_load_menu_opens_the_one_asked_for()
    {
        StartMenuScene();
        _menus.LoadMenu(MenuState.Levels);
        Assert.False(_menus.homeMenu!.sceneObject.activeSelf);
        Assert.False(_menus.dailyRewardPopupMenu!.sceneObject.activeSelf);
        Host.Step(10);
        Assert.Same(_menus.levelsMenu, _menus.menuController!.currentMenu);
        Assert.True(_menus.isLoaded);
    }

    [Fact]
    public void A_finished_tutorial_with_the_collectible_tutorial_pending_opens_the_collectibles_and_checks_no_reward()
    {
        StartMenuScene();
        var record = Save.currentRecordData;
        record.tutorialCompleted = true;
        record.collectibleTutorialCompleted = false;
        // A zero timestamp and a clock reporting five days would make a reward due, so its absence
        // shows that the pending collectibles tutorial comes first.
        record.dailyRewardTimestamp = 0;
        GameServices.current.dailyClock = new FakeDailyClock { daysSince = _ => 5 };

        _menus.LoadMenu(MenuState.Home);
        Host.Step(20);
        Assert.Same(_menus.collectiblesMenu, _menus.menuController!.currentMenu);
        Assert.DoesNotContain("in DailyReward", _journal);
    }

    /// <summary>
    /// Starting from day 4: with no day passed the streak stays and no popup comes, after one day
    /// it stays and the popup opens, and from two days on it goes back to 0 before the popup opens.
    /// </summary>
    [Theory]
    [InlineData(0, 4, false)]
    [InlineData(1, 4, true)]
    [InlineData(2, 0, true)]
    [InlineData(30, 0, true)]
    public void The_daily_reward_check_resets_a_broken_streak_before_the_popup(int days, int dayAfter, bool popup)
    {
        StartMenuScene();
        var record = Save.currentRecordData;
        record.tutorialCompleted = true;
        record.collectibleTutorialCompleted = true;
        record.dailyRewardDay = 4;
        // The fake ignores the timestamp it is given and returns the row's day count.
        GameServices.current.dailyClock = new FakeDailyClock { daysSince = _ => days };

        _menus.LoadMenu(MenuState.Home);
        Host.Step(30);
        Assert.Equal(dayAfter, record.dailyRewardDay);
        Assert.Equal(popup, _menus.menuController!.currentMenu == _menus.dailyRewardPopupMenu);
    }

    [Fact]
    public void No_daily_reward_before_the_tutorial_is_done()
    {
        StartMenuScene();
        Save.currentRecordData.tutorialCompleted = false;
        Save.currentRecordData.dailyRewardDay = 3;
        // Nine days would reset the streak if the check ran, so the untouched 3 below shows that
        // it was skipped altogether.
        GameServices.current.dailyClock = new FakeDailyClock { daysSince = _ => 9 };
        _menus.LoadMenu(MenuState.Home);
        Host.Step(30);
        Assert.Same(_menus.homeMenu, _menus.menuController!.currentMenu);
        Assert.Equal(3, Save.currentRecordData.dailyRewardDay);
    }

    [Fact]
    public void The_notification_prompt_shows_once_per_installation()
    {
        StartMenuScene();
        // Waking the scene in StartMenuScene was enough to show the prompt and set the flag;
        // LoadMenu is not called in this test.
        Assert.True(_menus.notificationsPopupMenu!.sceneObject.activeSelf);
        Assert.Equal(1, Prefs.GetInt(MenuController.shownNotificationPopup));

        var notifications = new FakeNotifications();
        // Swapped in while the prompt is already open, so the click has to reach the service that
        // is current at that moment.
        GameServices.current.notifications = notifications;
        _menus.notificationsPopupMenu.NotificationButtonClick();
        Assert.Equal(new[] { "allow" }, notifications.calls);
        Assert.False(_menus.notificationsPopupMenu.sceneObject.activeSelf);

        // The menu scene again, as after a restart.
        SceneObject.DestroyImmediate(_menus.sceneObject);
        Prefs.Save();
        // Saving and then reloading drops what was held only in memory, so the flag has to come
        // back from storage.
        Prefs.Reload();
        var again = new SceneObject("Menu Scene 2");
        again.SetActive(false);
        var menus = again.AddComponent<MenuController>()!;
        var prompt = new SceneObject("Prompt 2");
        prompt.SetActive(false);
        // Only the prompt is assigned, as this controller is woken but not asked to load a menu.
        menus.notificationsPopupMenu = prompt.AddComponent<NotificationsPopupMenu>();
        again.SetActive(true);
        Host.Step();
        Assert.False(prompt.activeSelf);
    }
}
