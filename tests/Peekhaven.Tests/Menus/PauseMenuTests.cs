/*
 * Drives the pause menu in a started level: moving the loupe's spot, keeping that spot over a
 * second level start, and swapping pause with settings. The tests call StartLevel before they
 * touch the menus, and menu changes take time, so Host.RunFor lets them finish before the stack is
 * read.
 */
using Peekhaven.Menus;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.Menus;

/// <summary>The pause menu's loupe chooser and its swap with the in-game settings, in the real game scene.</summary>
public sealed class PauseMenuTests : PlayTest
{
    private GameMenuController Menus => GameMenuController.instance;

    [Fact]
    public void The_move_button_walks_the_spots_in_order_and_the_loupe_follows_at_once()
    {
        // Stored before the level starts, because the pause menu has to pick it up from the
        // record. Moving on from 3 wraps to 0.
        Record.piecePosition = 3;
        StartLevel();
        Menus.Pause();
        Host.RunFor(1.2f);
        var pause = (PauseMenu)Menus.pauseMenu!;
        Assert.Equal(3, pause.currentPiecePosition);
        Assert.Equal(pause.repositionTargetPoints[3]!.anchoredPosition, pause.repositionTarget!.anchoredPosition);

        pause.MovePuzzleSpot();
        Assert.Equal(0, Record.piecePosition);
        Assert.Equal(pause.repositionTargetPoints[0]!.anchoredPosition, pause.repositionTarget.anchoredPosition);
        // No frame runs between the move and this check, so the loupe must have moved within the
        // call; 0.01 absorbs rounding.
        Assert.True(System.Numerics.Vector3.Distance(Game.targetPoints[0].position, Game.targetLoupe!.transform.position) < 0.01f);
    }

    [Fact]
    public void The_chosen_spot_survives_leaving_and_entering_a_level()
    {
        StartLevel();
        ((PauseMenu)Menus.pauseMenu!).SetPiecePosition(2);
        StartLevel();
        Assert.True(System.Numerics.Vector3.Distance(Game.targetPoints[2].position, Game.targetLoupe!.transform.position) < 0.01f);
    }

    [Fact]
    public void Pause_and_settings_swap_in_the_top_slot_without_growing_the_stack()
    {
        StartLevel();
        var stack = Menus.menuController!;
        Menus.Pause();
        Host.RunFor(1.2f);
        // Both numbers are kept as one pair, so a swap that changes either of them fails.
        var depth = (stack.menuStack.Count, stack.pushCount);

        Menus.Settings();
        Host.RunFor(2f);
        Assert.Same(Menus.settingsMenu, stack.currentMenu);
        Assert.Equal(depth, (stack.menuStack.Count, stack.pushCount));

        Menus.SettingsBack();
        Host.RunFor(2f);
        Assert.Same(Menus.pauseMenu, stack.currentMenu);
        Assert.Equal(depth, (stack.menuStack.Count, stack.pushCount));

        Menus.Resume();
        Host.RunFor(2f);
        Assert.Same(stack.initialMenu, stack.currentMenu);
        // The initial menu is current although the stack is empty, so it is not itself an entry.
        Assert.Empty(stack.menuStack);
    }
}
