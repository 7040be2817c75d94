/*
 * Tests the whole TargetBar: layout, selection, scrolling, camera pooling and the found animation.
 * The usual path is MakeBar, Setup with a LevelState, SetSelectedTarget, then state.TargetFound
 * followed by one of the bar's own find methods. Those take no target, so the cell must be
 * selected and the find recorded in the state beforehand. With padding 20, spacing 10 and cells
 * 100 wide, the centre of place i is at 70 + 110 × i, from which most expected positions follow.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Play;

namespace Peekhaven.Tests.Bar;

public sealed class TargetBarTests : BarTest
{
    [Fact]
    public void Cells_are_laid_out_from_the_padding_with_the_spacing_between_them()
    {
        var bar = MakeBar(20, 10, 100, 1000);
        bar.Setup(new LevelState(MakeLevel(3)));
        // The first centre is 20 + 50 = 70, and each next one lies a width and a spacing further,
        // 110.
        Assert.Equal(new[] { 70f, 180f, 290f }, CellXs(bar));
        Assert.All(bar.cells, c => Assert.Equal(-50f, c.rectTransform!.anchoredPosition.Y));
        // 20 + 3 × 100 + 2 × 10 + 20 = 360. The height is the one MakeBar gave, which layout
        // leaves alone.
        Assert.Equal(360f, bar.cellsContainer!.sizeDelta.X);
        Assert.Equal(200f, bar.cellsContainer.sizeDelta.Y);
    }

    [Fact]
    public void A_found_cell_slides_to_the_end_and_the_others_move_left()
    {
        var bar = MakeBar(20, 10, 100, 1000);
        var state = new LevelState(MakeLevel(3));
        bar.Setup(state);
        bar.SetSelectedTarget(state.targetStates[0], false);
        // The find is recorded first, because the bar takes the new order of the cells from the
        // state.
        state.TargetFound(state.targetStates[0], 1f);
        bar.TargetFound();

        // On screen the move is animated, not a jump.
        Host.Step();
        Assert.NotEqual(290f, CellXs(bar)[0]);
        Host.RunFor(0.6f);
        // Cell 0 now has the last place, and cells 1 and 2 have each moved up by one.
        Assert.Equal(new[] { 290f, 70f, 180f }, CellXs(bar));

        // Level order is kept among the children, whatever the places.
        Assert.Equal(0, bar.cells[0].transform.GetSiblingIndex());
    }

    [Fact]
    public void Moves_off_screen_are_not_animated()
    {
        // Window [0, 150]: the fourth cell's old and new places (350..450, 240..340) are both out of view,
        // while the third one slides into view.
        var bar = MakeBar(20, 10, 100, 150);
        var state = new LevelState(MakeLevel(4));
        bar.Setup(state);
        state.TargetFound(state.targetStates[0], 1f);
        // No cell is selected here; the layout alone is asked to animate to the new order.
        bar.UpdateLayout(true);
        Host.Step();
        var xs = CellXs(bar);
        // After a single frame the fourth cell is already at its final 290, so it jumped. The
        // third is still short of 180, where it will span 130..230 and so be partly in view.
        Assert.Equal(290f, xs[3]);
        Assert.NotEqual(180f, xs[2]);
    }

    [Fact]
    public void Only_cells_on_screen_hold_a_camera_and_cameras_come_back_from_the_pool()
    {
        var bar = MakeBar(20, 10, 100, 200);
        bar.Setup(new LevelState(MakeLevel(3)));
        Host.Step();
        // The window [0, 200] holds cell 0 (20..120) and part of cell 1 (130..230). Cell 2 begins
        // at 240 and gets no camera.
        Assert.Equal(200f, bar.scrollRect!.viewRect!.rect.width);
        Assert.NotNull(bar.cells[0].targetCamera);
        Assert.NotNull(bar.cells[1].targetCamera);
        Assert.Null(bar.cells[2].targetCamera);
        Assert.Equal(2, bar.camerasCreated);
        Assert.True(bar.cells[0].targetCamera!.sceneObject.activeSelf);
        Assert.Same(bar.cells[0].targetCamera!.renderTexture, bar.cells[0].targetImage!.texture);

        // Window [300, 500]: only the third cell's right edge is in view.
        bar.cellsContainer!.anchoredPosition = new Vector2(-300, 0);
        // Cameras change hands during a frame and not when the row is moved, so a step is needed
        // before the checks.
        Host.Step();
        Assert.Null(bar.cells[0].targetCamera);
        Assert.Null(bar.cells[0].targetImage!.texture);
        Assert.NotNull(bar.cells[2].targetCamera);
        // Both cameras were released and one went to cell 2, which leaves one waiting in the pool.
        Assert.Equal(1, bar.pooledCameraCount);

        bar.cellsContainer.anchoredPosition = Vector2.Zero;
        Host.Step();
        Assert.NotNull(bar.cells[0].targetCamera);
        // Two cells are in view again and the count is still 2, so the cameras were reused and not
        // made anew.
        Assert.Equal(2, bar.camerasCreated);
    }

    [Fact]
    public void Cell_cameras_show_found_targets_in_colour_and_unfound_ones_grey()
    {
        var bar = MakeBar(20, 10, 100, 1000);
        var state = new LevelState(MakeLevel(2));
        // Set before Setup, so the cell has its found look from the start without a find being
        // played.
        state.targetStates[1].state = TargetState.State.Found;
        bar.Setup(state);
        Host.Step();
        // A power of 1 is fully grey and 0 is full colour.
        Assert.Equal(1f, bar.cells[0].targetCamera!.backgroundGrayscalePower);
        Assert.Equal(0f, bar.cells[1].targetCamera!.backgroundGrayscalePower);
        Assert.Same(state.targetStates[1].target, bar.cells[1].targetCamera!.target);
        Assert.Same(state.level, bar.cells[1].targetCamera!.level);
    }

    [Fact]
    public void Selecting_raises_the_cell_and_the_selected_cell_cannot_be_tapped()
    {
        var bar = MakeBar(20, 10, 100, 1000);
        var state = new LevelState(MakeLevel(3));
        bar.Setup(state);
        bar.SetSelectedTarget(state.targetStates[1], false);
        // Raising is animated, and 0.4 s is enough for the cell to reach its final height and
        // scale.
        Host.RunFor(0.4f);
        var selected = bar.cells[1];
        Assert.False(selected.button!.interactable);
        Assert.Equal(TargetCell.SelectedPivotY, selected.pivot!.anchoredPosition.Y, 2);
        Assert.Equal(TargetCell.SelectedScale, selected.transform.localScale.X, 2);

        // Choosing another target has to lower the earlier cell and make it tappable again,
        // without a separate call to deselect it.
        bar.SetSelectedTarget(state.targetStates[2], false);
        Host.RunFor(0.4f);
        Assert.True(selected.button.interactable);
        Assert.Equal(0f, selected.pivot.anchoredPosition.Y, 2);
        Assert.Equal(1f, selected.transform.localScale.X, 2);
        Assert.Equal(2, bar.selectedIndex);

        // Null is allowed and means no selection, reported as index -1.
        bar.SetSelectedTarget(null, false);
        Assert.Equal(-1, bar.selectedIndex);
    }

    [Fact]
    public void Selecting_scrolls_the_cell_into_view_with_a_margin()
    {
        var bar = MakeBar(20, 10, 100, 300);
        var state = new LevelState(MakeLevel(6));
        bar.Setup(state);
        // Passing false moves the row at once: the position is checked without running a frame.
        bar.SetSelectedTarget(state.targetStates[4], false);

        // Cell 4 spans 460..560; with its 50 margin the view must end at 610.
        Assert.Equal(-310f, bar.cellsContainer!.anchoredPosition.X, 1);
    }

    [Fact]
    public void The_found_animation_swaps_the_looks_then_relays_out()
    {
        var bar = MakeBar(20, 10, 100, 1000);
        var state = new LevelState(MakeLevel(2));
        bar.Setup(state);
        bar.SetSelectedTarget(state.targetStates[0], false);
        var cell = bar.cells[0];
        Assert.True(cell.lockImage!.sceneObject.activeSelf);
        Assert.False(cell.foundImage!.sceneObject.activeSelf);

        state.TargetFound(state.targetStates[0], 1f);
        var routine = bar.StartRoutine(bar.TargetFoundRoutine());
        // The steps have an order: at 0.3 s the found image is already on, yet the cell still
        // stands in its old place at 70.
        Host.RunFor(0.3f);
        Assert.True(cell.foundImage.sceneObject.activeSelf);
        Assert.Equal(70f, CellXs(bar)[0]);
        // After 1.5 s in all the routine is over, the lock images are off, and the cell has moved
        // to the second place at 180.
        Host.RunFor(1.2f);
        Assert.False(routine.isRunning);
        Assert.False(cell.lockImage.sceneObject.activeSelf);
        Assert.False(cell.outlineLockImage!.sceneObject.activeSelf);
        Assert.Equal(1f, cell.foundImage.transform.localScale.X, 3);
        Assert.Equal(1f, cell.outlineFoundImage!.color.a, 3);
        Assert.Equal(180f, CellXs(bar)[0]);
    }

    [Fact]
    public void A_bar_hidden_mid_find_lets_its_waiter_go_and_ends_in_the_found_look()
    {
        var bar = MakeBar(20, 10, 100, 1000);
        var state = new LevelState(MakeLevel(3));
        bar.Setup(state);
        bar.SetSelectedTarget(state.targetStates[0], false);
        state.TargetFound(state.targetStates[0], 1f);
        // PlayTargetFound returns something to wait on, whose KeepWaiting stays true while the
        // animation plays.
        var wait = bar.PlayTargetFound();
        Host.RunFor(0.2f);
        Assert.True(wait.KeepWaiting);

        // A hidden bar cannot go on animating, so it must release its waiter at once, or a routine
        // waiting on it would hang. The cell jumps to the state the animation would have ended in,
        // its place at 290 included.
        bar.sceneObject.SetActive(false);
        Assert.False(wait.KeepWaiting);
        var cell = bar.cells[0];
        Assert.False(cell.lockImage!.sceneObject.activeSelf);
        Assert.True(cell.foundImage!.sceneObject.activeSelf);
        Assert.Equal(1f, cell.foundImage.transform.localScale.X, 3);
        Assert.Equal(1f, cell.outlineFoundImage!.color.a, 3);
        Assert.Equal(290f, CellXs(bar)[0]);

        // While hidden a find shows its end at once; shown again, finds animate as before.
        state.TargetFound(state.targetStates[1], 1f);
        bar.SetSelectedTarget(state.targetStates[1], false);
        // With nothing to animate, the returned wait is already over.
        Assert.False(bar.PlayTargetFound().KeepWaiting);
        Assert.False(bar.cells[1].lockImage!.sceneObject.activeSelf);

        bar.sceneObject.SetActive(true);
        state.TargetFound(state.targetStates[2], 1f);
        bar.SetSelectedTarget(state.targetStates[2], false);
        wait = bar.PlayTargetFound();
        Assert.True(wait.KeepWaiting);
        // The limit of 3 s makes a wait that never ends fail the test and not block it.
        Assert.True(Host.RunUntil(() => !wait.KeepWaiting, 3f));
        Assert.False(bar.cells[2].lockImage!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_new_level_mid_find_drops_the_old_find_and_the_next_one_plays()
    {
        var bar = MakeBar(20, 10, 100, 1000);
        var state = new LevelState(MakeLevel(3));
        bar.Setup(state);
        bar.SetSelectedTarget(state.targetStates[0], false);
        state.TargetFound(state.targetStates[0], 1f);
        var wait = bar.PlayTargetFound();
        Host.RunFor(0.7f);

        var next = new LevelState(MakeLevel(2, "level_other"));
        // Setup replaces the cells that the running find was animating, so it has to drop that
        // find and free its waiter in the same call.
        bar.Setup(next);
        Assert.False(wait.KeepWaiting);
        Host.RunFor(1f);
        // After a further second, nothing left over from the old find may have moved the new
        // cells.
        Assert.Equal(new[] { 70f, 180f }, CellXs(bar));

        bar.SetSelectedTarget(next.targetStates[0], false);
        next.TargetFound(next.targetStates[0], 1f);
        wait = bar.PlayTargetFound();
        Assert.True(Host.RunUntil(() => !wait.KeepWaiting, 3f));
        // Gives the row time to finish sliding before the places are read.
        Host.RunFor(0.3f);
        Assert.Equal(new[] { 180f, 70f }, CellXs(bar));
    }

    [Fact]
    public void A_warm_selection_change_and_find_allocate_nothing()
    {
        // A narrow view, so each selection also scrolls the row.
        var bar = MakeBar(20, 10, 100, 300);
        // Eight cells make 20 + 800 + 70 + 20 = 910 units of content for a view of 300.
        var state = new LevelState(MakeLevel(8));
        bar.Setup(state);
        Host.Step();

        // Returns the bytes allocated on this thread while one target is selected, searched for
        // and found, without those spent on recording the find. With asRoutine it steps
        // TargetFoundRoutine by hand in place of calling PlayTargetFound. An index must not be
        // used twice, as its target is found afterwards.
        long FindBytes(int index, bool asRoutine = false)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();

            // As in play: the next target is selected, searched for a while (the row scrolls to it), then found.
            bar.SetSelectedTarget(state.targetStates[index], true);
            Host.Step(30);
            var recording = GC.GetAllocatedBytesForCurrentThread();
            state.TargetFound(state.targetStates[index], 1f);
            var recorded = GC.GetAllocatedBytesForCurrentThread();
            var routine = asRoutine ? bar.TargetFoundRoutine() : null;
            // The first MoveNext yields the wait itself. The second, made once the wait is over,
            // must return false, so the routine has that one pause.
            var wait = routine == null ? bar.PlayTargetFound() : routine.MoveNext() ? (IYieldInstruction)routine.Current! : null!;
            var frames = 0;
            // The cap of 300 frames turns an endless wait into a failed assertion below.
            while (wait.KeepWaiting && frames++ < 300)
            {
                Host.Step();
            }

            // Recycled tweens come back two frames after they end.
            Host.Step(3);
            Assert.False(wait.KeepWaiting);
            Assert.False(routine?.MoveNext() ?? false);

            // Recording the find is the level's work, not the bar's.
            return GC.GetAllocatedBytesForCurrentThread() - start - (recorded - recording);
        }

        // The first finds fill the engine's free lists and the bar's own.
        FindBytes(0);
        FindBytes(5);
        // The routine path is run once uncounted as well, so that whatever it sets up on first use
        // is not charged to the measured run.
        FindBytes(2, asRoutine: true);
        // The measured runs use targets not yet found, so a full find is played and not skipped.
        Assert.Equal(0, FindBytes(6));
        Assert.Equal(0, FindBytes(3, asRoutine: true));
        Assert.False(bar.cells[3].lockImage!.sceneObject.activeSelf);
        Assert.Equal(1f, bar.cells[3].foundImage!.transform.localScale.X, 3);
    }

    [Fact]
    public void Setup_again_replaces_the_cells_and_keeps_the_cameras()
    {
        var bar = MakeBar(20, 10, 100, 1000);
        bar.Setup(new LevelState(MakeLevel(3)));
        Host.Step();
        var first = bar.cells[0];
        bar.Setup(new LevelState(MakeLevel(2, "level_other")));
        Host.Step();
        // The old cells are really destroyed and not reused, which the child count below confirms
        // for the container.
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, bar.cells.Count);
        Assert.Equal(2, bar.cellsContainer!.childCount);
        // The first level made three cameras. The second level's two cells take two of them and
        // the third waits in the pool, so the total stays at 3.
        Assert.Equal(3, bar.camerasCreated);
        Assert.Equal(1, bar.pooledCameraCount);
    }

    [Fact]
    public void A_hidden_bar_gives_every_camera_back()
    {
        var bar = MakeBar(20, 10, 100, 1000);
        bar.Setup(new LevelState(MakeLevel(3)));
        Host.Step();
        // Kept aside, because the cell lets go of its camera when the bar is hidden.
        var camera = bar.cells[0].targetCamera!;
        bar.sceneObject.SetActive(false);
        // No frame runs after hiding, so the cameras must go back during the deactivation itself,
        // switched off and ready for reuse.
        Assert.All(bar.cells, c => Assert.Null(c.targetCamera));
        Assert.False(camera.sceneObject.activeSelf);
        Assert.Equal(3, bar.pooledCameraCount);
    }
}
