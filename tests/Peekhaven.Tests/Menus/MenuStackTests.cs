/*
 * Checks the rules of UIMenuController: SetCurrentMenu swaps the top menu, PushMenu lays one over
 * it, and PopMenu removes the top and brings back the next pending push or the menu beneath. The
 * constructor makes Game current and clears the journal, so a test starts from one settled menu
 * and an empty list. StepMenu notes "in", "shown", "out" and "gone", which lets the tests check
 * order as well as end state. A change takes several frames, so Settle comes before checks of its
 * result, while checks placed ahead of it cover what must change at once.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Menus;

public class MenuStackTests : HeadlessTest
{
    private readonly List<string> _journal = new();
    private readonly UIMenuController _stack;
    private readonly StepMenu _game;

    public MenuStackTests()
    {
        _stack = new SceneObject("Menus").AddComponent<UIMenuController>()!;
        _game = Menu("Game");
        _stack.SetCurrentMenu(_game, null);
        Settle();
        _journal.Clear();
    }

    private StepMenu Menu(string name)
    {
        var obj = new SceneObject(name, true);
        obj.AddComponent<FadeGroup>();
        var menu = obj.AddComponent<StepMenu>()!;
        menu.journal = _journal;
        // Left inactive, so a menu that is later found active was brought in by the stack.
        obj.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Enough frames for one menu's exit and the next one's entry. A longer StepMenu animation
    /// would need a larger number.
    /// </summary>
    private void Settle() => Host.Step(20);

    [Fact]
    public void A_swap_animates_the_old_menu_out_before_the_new_one_comes_in()
    {
        var pause = Menu("Pause");
        var calls = 0;
        _stack.SetCurrentMenu(pause, () => calls++);
        // Cleared by the call itself: until the new menu has come in, the stack has no current
        // menu.
        Assert.Null(_stack.currentMenu);
        Settle();

        Assert.Equal(new[] { "out Game", "gone Game", "in Pause", "shown Pause" }, _journal);
        Assert.Same(pause, _stack.currentMenu);
        Assert.False(_game.sceneObject.activeSelf);
        Assert.True(pause.controlsEnabled);
        Assert.Same(_stack, pause.menuController);
        // The stack's reference moves with the swap: the incoming menu receives it and the
        // outgoing one loses it.
        Assert.Null(_game.menuController);
        Assert.Equal(1, calls);

        // Asking for the menu that is already current does nothing and does not run the callback
        // either, so the count stays at 1.
        _stack.SetCurrentMenu(pause, () => calls++);
        Settle();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_push_keeps_the_menu_beneath_visible_without_controls_and_a_pop_gives_them_back()
    {
        var pause = Menu("Pause");
        _stack.PushMenu(pause, null, addToPending: false);
        // Controls go at the push itself, before a frame passes, so the covered menu takes no
        // input during the animation.
        Assert.False(_game.controlsEnabled);
        Settle();
        Assert.Same(pause, _stack.currentMenu);
        Assert.True(_game.sceneObject.activeSelf);
        Assert.False(_game.controlsEnabled);
        // menuStack holds only what lies beneath the current menu; the pushed menu itself is not
        // in it.
        Assert.Equal(new[] { _game }, _stack.menuStack);

        using var log = Log.Capture();
        var popped = 0;
        _stack.PopMenu(() => popped++);
        // The count drops at once, before the exit animation has run.
        Assert.Equal(0, _stack.pushCount);
        Settle();

        Assert.Equal(new[] { "Pop Menu Pause", "Menu Stack Count 1", "Menu Stack Count Game" }, log.Messages);
        Assert.Same(_game, _stack.currentMenu);
        Assert.True(_game.controlsEnabled);
        Assert.False(pause.sceneObject.activeSelf);
        Assert.Equal(1, popped);
        // Game stayed active underneath, so it gets its controls back without a second entry
        // animation.
        Assert.DoesNotContain("in Game", _journal);
    }

    [Fact]
    public void A_completion_screen_waits_behind_an_open_overlay_and_comes_up_when_it_is_popped()
    {
        var category = Menu("CategoryCompleted");
        var unlocked = Menu("LevelUnlocked");
        var completed = Menu("LevelCompleted");
        // With no other push open, a menu meant for the queue still shows straight away; the two
        // pushed after it have to wait.
        _stack.PushMenu(category, null, addToPending: true);
        Settle();
        _stack.PushMenu(unlocked, null, addToPending: true);
        _stack.PushMenu(completed, null, addToPending: true);
        Settle();
        Assert.Same(category, _stack.currentMenu);
        // Despite the name, the pending stack is served in order of arrival: LevelUnlocked was
        // pushed first and comes up first.
        Assert.Equal(new[] { unlocked, completed }, _stack.pendingPushStack.Select(p => p.menu));
        Assert.False(unlocked.sceneObject.activeSelf);

        _stack.PopMenu(null);
        Settle();
        Assert.Same(unlocked, _stack.currentMenu);
        Assert.True(unlocked.controlsEnabled);
        // The pop goes straight on to the next pending menu, so Game stays covered and without
        // controls in between.
        Assert.False(_game.controlsEnabled);
        Assert.Equal(new[] { _game }, _stack.menuStack);

        _stack.PopMenu(null);
        Settle();
        Assert.Same(completed, _stack.currentMenu);
        Assert.True(completed.controlsEnabled);

        _stack.PopMenu(null);
        Settle();
        Assert.Same(_game, _stack.currentMenu);
        Assert.True(_game.controlsEnabled);
        Assert.Empty(_stack.pendingPushStack);
        Assert.Equal(0, _stack.pushCount);
        // Each overlay is gone before the next one comes in, and Game has no entry because it was
        // only covered.
        Assert.Equal(
            new[] { "in CategoryCompleted", "shown CategoryCompleted", "out CategoryCompleted", "gone CategoryCompleted", "in LevelUnlocked", "shown LevelUnlocked",
                "out LevelUnlocked", "gone LevelUnlocked", "in LevelCompleted", "shown LevelCompleted", "out LevelCompleted", "gone LevelCompleted" },
            _journal);
    }

    [Fact]
    public void A_push_not_for_the_queue_shows_at_once_over_another_push()
    {
        var category = Menu("CategoryCompleted");
        var daily = Menu("DailyLevelCompleted");
        _stack.PushMenu(category, null, addToPending: true);
        Settle();
        _stack.PushMenu(daily, null, addToPending: false);
        Settle();
        Assert.Same(daily, _stack.currentMenu);
        // Listed from the bottom up: the menu pushed over most recently is last.
        Assert.Equal(new UIMenu[] { _game, category }, _stack.menuStack);
        Assert.Equal(2, _stack.pushCount);
        Assert.True(category.sceneObject.activeSelf);
        Assert.False(category.controlsEnabled);
    }

    [Fact]
    public void Pushing_the_current_menu_is_ignored_without_its_completion()
    {
        var calls = 0;
        // A caller cannot count on its callback here, because a push of the menu already on top is
        // dropped without calling it.
        _stack.PushMenu(_game, () => calls++, addToPending: false);
        Settle();
        Assert.Equal(0, _stack.pushCount);
        Assert.Empty(_stack.menuStack);
        Assert.Equal(0, calls);
        Assert.Same(_game, _stack.currentMenu);
    }

    [Fact]
    public void Popping_with_an_empty_stack_animates_the_top_out_and_leaves_no_menu()
    {
        using var log = Log.Capture();
        // Game was set and not pushed, so there is nothing beneath it to return to.
        _stack.PopMenu(null);
        Settle();
        Assert.Null(_stack.currentMenu);
        Assert.False(_game.sceneObject.activeSelf);
        Assert.Equal(new[] { "Pop Menu Game", "Menu Stack Count 0" }, log.Messages);

        // With no menu left, a pop still logs, using Null in place of a name, and returns without
        // throwing.
        _stack.PopMenu(null);
        Settle();
        Assert.Contains("Pop Menu Null", log.Messages);
    }
}
