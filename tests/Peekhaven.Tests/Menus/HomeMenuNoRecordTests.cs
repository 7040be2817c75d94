/*
 * Builds the real menus and calls their reload methods directly, with no menu stack, to check that
 * they show a new player's state: gated home buttons disabled, the first level open and the second
 * locked.
 */
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Tests.Widgets;

namespace Peekhaven.Tests.Menus;

public class HomeMenuNoRecordTests : WidgetTest
{
    [Fact]
    public void Menus_shown_before_a_profile_record_loads_treat_it_as_fresh()
    {
        // SetCurrentRecordID is not called on this manager, which is what leaves the menus without
        // a record.
        var managers = new SceneObject("Managers");
        managers.AddComponent<BrimloPlayerModel>();
        managers.AddComponent<SaveManager>();
        var set = MenuScene.BuildMenus(Root, Resources.Load<LevelsData>("levels/levels"));
        Host.Step();

        set.home.Reload();
        Assert.All(set.home.tutorialRequiredElements, b => Assert.Equal(HomeButton.State.Disabled, b!.state));
        set.levels.Preload();
        set.levels.ReloadUnlockedLevels();
        Assert.Equal(LevelButton.State.Unlocked, set.levels.levelButtons[0].state);
        Assert.Equal(LevelButton.State.Locked, set.levels.levelButtons[1].state);
        set.levels.LevelSelected(set.levels.levels[1]); // nothing to store into, nowhere to go: no throw
    }
}
