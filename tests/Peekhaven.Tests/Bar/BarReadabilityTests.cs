/*
 * Checks that the bar and the controls around it can be read and reached: end hints, paging, the
 * wheel, door signs and wobble, portrait scaling and dialogs that shrink to fit. Tests of moving
 * things change a widget and then run the Host for some time before reading positions. The scaling
 * tests compare plain numbers from PortraitScale and need no scene. Expected values follow from
 * the small layouts built in each test.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Tests.Bar;

public sealed class BarReadabilityTests : BarTest
{
    /// <summary>
    /// The hint starts inactive, so finding it active later proves that the bar switched it on.
    /// </summary>
    private static RectTransform Hint(TargetBar bar, string name)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(bar.transform, false);
        rt.sceneObject.SetActive(false);
        return rt;
    }

    [Fact]
    public void End_tabs_show_while_cells_lie_beyond_and_a_page_stops_at_the_ends()
    {
        // Six 100-wide cells, padding 20, spacing 10: 690 of content in a 300-wide view.
        var bar = MakeBar(20, 10, 100, 300);
        bar.scrollLeftHint = Hint(bar, "Left");
        bar.scrollRightHint = Hint(bar, "Right");
        bar.Setup(new LevelState(MakeLevel(6)));
        Host.Step(2);
        // At the start nothing lies to the left, while 690 - 300 = 390 units are still hidden to
        // the right.
        Assert.False(bar.scrollLeftHint.sceneObject.activeSelf);
        Assert.True(bar.scrollRightHint.sceneObject.activeSelf);

        bar.ScrollPage(1);
        Host.RunFor(0.5f);
        // A page moves 190 here, which equals the 300 view less one cell and its spacing (110), so
        // a cell stays in sight as a landmark.
        Assert.Equal(-190f, bar.cellsContainer!.anchoredPosition.X, 1);
        Assert.True(bar.scrollLeftHint.sceneObject.activeSelf);

        bar.ScrollPage(1);
        Host.RunFor(0.5f);
        bar.ScrollPage(1);
        Host.RunFor(0.5f);
        // Two pages would reach -380 and a third -570, but the row stops at 300 - 690 = -390,
        // where the view ends with the content.
        Assert.Equal(-390f, bar.cellsContainer.anchoredPosition.X, 1);
        Assert.False(bar.scrollRightHint.sceneObject.activeSelf);

        // Three pages back from -390 would pass the start, so this also checks the stop at zero.
        for (var i = 0; i < 3; i++)
        {
            bar.ScrollPage(-1);
            Host.RunFor(0.5f);
        }

        Assert.Equal(0f, bar.cellsContainer.anchoredPosition.X, 1);
        Assert.False(bar.scrollLeftHint.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(0f, -1f, -150f)] // a notch down brings later cells in
    [InlineData(0f, -2f, -300f)]
    [InlineData(1f, 0f, -150f)] // a sideways swipe to the right too
    [InlineData(0f, 1f, 0f)] // up at the start stays at the start
    public void The_wheel_scrolls_the_bar_a_cell_a_notch(float x, float y, float expected)
    {
        var view = new SceneObject("Bar", true).rectTransform!;
        view.sizeDelta = new Vector2(300, 200);
        var content = new SceneObject("Cells", true).rectTransform!;
        content.SetParent(view, false);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        // With 1000 of content in a 300 view the row can move to -700, so the -300 case is not cut
        // short by clamping.
        content.sizeDelta = new Vector2(1000, 200);
        var scroll = view.sceneObject.AddComponent<TargetBarScroll>()!;
        scroll.viewport = view;
        scroll.content = content;
        // Vertical scrolling is off, yet a vertical notch must still move the row sideways.
        scroll.vertical = false;
        scroll.movementType = ScrollMovementType.Clamped;
        scroll.wheelStep = 150f;
        Host.Step();

        var wheel = new Vector2(x, y);
        var data = new PointerEventData(-1) { scrollDelta = wheel };
        scroll.OnScroll(data);
        Host.Step();
        Assert.Equal(expected, content.anchoredPosition.X, 1);
        // OnScroll must leave the event's own delta as it came, even though it turns a vertical
        // notch into a sideways move.
        Assert.Equal(wheel, data.scrollDelta);
    }

    [Fact]
    public void Cells_of_targets_behind_doors_carry_the_sign_until_found()
    {
        var level = MakeLevel(3);
        var doorObject = new SceneObject("Door");
        // Only the middle target gets a door, before the LevelState is built, so the neighbours
        // show that the sign is not given to every cell.
        level.targets[1].door = doorObject.AddComponent<TargetDoor>();
        var bar = MakeBar(20, 10, 100, 600);
        var sign = new SceneObject("Hidden", true);
        sign.transform.SetParent(bar.cellTemplate!.transform, false);
        // The sign goes on the template before Setup, because the cells are made from it.
        bar.cellTemplate.hiddenImage = sign.AddComponent<Image>();
        var state = new LevelState(level);
        bar.Setup(state);

        Assert.Equal(new[] { false, true, false }, bar.cells.Select(c => c.hiddenImage!.sceneObject.activeSelf).ToArray());
        state.targetStates[1].state = TargetState.State.Found;
        // The cell is handed its state again after the change, and the sign goes at that call
        // without a frame being run.
        bar.cells[1].SetTargetState(state.targetStates[1]);
        Assert.False(bar.cells[1].hiddenImage!.sceneObject.activeSelf);
    }

    /// <summary>
    /// Hiding for a photograph switches the renderer, whereas opening the door deactivates the
    /// picture object. The last step checks that ending a photograph does not bring an opened
    /// door's picture back.
    /// </summary>
    [Fact]
    public void A_closed_door_hides_its_picture_only_for_a_photograph_and_an_open_one_is_left_alone()
    {
        var obj = new SceneObject("Door");
        var picture = new SceneObject("Picture");
        picture.transform.SetParent(obj.transform, false);
        var renderer = picture.AddComponent<SpriteRenderer>()!;
        var door = obj.AddComponent<TargetDoor>()!;
        door.door = picture.transform;

        door.HideForPicture(true);
        Assert.False(renderer.enabled);
        door.HideForPicture(false);
        Assert.True(renderer.enabled);

        door.SetOpen(true);
        door.HideForPicture(false);
        Assert.False(picture.activeSelf);
    }

    [Fact]
    public void A_hovered_door_rocks_and_settles_where_it_was()
    {
        var obj = new SceneObject("Door");
        var picture = new SceneObject("Picture");
        picture.transform.SetParent(obj.transform, false);
        // A resting angle other than zero shows that the wobble returns to the door's own angle
        // and not to 0.
        picture.transform.localRotation = 3f;
        var door = obj.AddComponent<TargetDoor>()!;
        door.door = picture.transform;
        Host.Step();

        door.Wobble();
        Host.RunFor(TargetDoor.WobbleDuration * 0.1f);
        Assert.True(door.isWobbling);
        Assert.NotEqual(3f, picture.transform.localRotation, 2);
        // Together with the tenth already run this makes 1.1 durations, safely past the end of the
        // wobble.
        Host.RunFor(TargetDoor.WobbleDuration);
        Assert.False(door.isWobbling);
        Assert.Equal(3f, picture.transform.localRotation, 4);
    }

    /// <summary>
    /// The factor is the 16:9 width for the short side divided by the real width, and at least 1.
    /// For 1024 × 768 that is 1365.3 / 1024 = 1.333; for 720 × 1280 it is 1280 / 720 = 1.778. The
    /// 2560 × 1080 window is wider than 16:9 and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 1f)]
    [InlineData(1280f, 720f, 1f)]
    [InlineData(2560f, 1080f, 1f)]
    [InlineData(1024f, 768f, 1.333f)]
    [InlineData(720f, 1280f, 1.778f)]
    public void Controls_are_drawn_as_big_as_in_a_wide_window_with_the_same_short_side(float w, float h, float expected)
    {
        Assert.Equal(expected, PortraitScale.ScaleFor(w, h), 3);
    }

    [Fact]
    public void At_720_wide_the_bar_cells_and_its_text_meet_the_readable_sizes()
    {
        // The fitted canvas is 1920 units wide here: 0.375 px a unit, scaled back up by the portrait scale.
        var px = 720f / Theme.ReferenceSize.X * PortraitScale.ScaleFor(720f, 1280f);
        // 0.375 × 1.778 is about 0.667 px a unit, so a cell must be at least 120 units wide to
        // reach 80 px, and 40-unit text comes to about 27 px.
        Assert.True(Scenes.TargetBarBuilder.CellWidth * px >= 80f, $"cells {Scenes.TargetBarBuilder.CellWidth * px:0} px");
        Assert.True(40f * px >= 16f, $"counts {40f * px:0} px");
    }

    [Fact]
    public void A_dialog_wider_than_its_parent_shrinks_evenly_to_fit()
    {
        var parent = new SceneObject("Canvas", true).rectTransform!;
        parent.sizeDelta = new Vector2(607, 1080);
        var panel = new SceneObject("Panel", true).rectTransform!;
        panel.SetParent(parent, false);
        panel.sizeDelta = new Vector2(930, 480);
        var fit = panel.sceneObject.AddComponent<FitInside>()!;
        fit.Fit();
        // Width decides: 930 must fit in 607 less 48 of margin, a scale of about 0.601, while the
        // height of 480 would fit unscaled.
        Assert.Equal((607f - 48f) / 930f, panel.localScale.X, 3);
        Assert.Equal(panel.localScale.X, panel.localScale.Y, 5);

        // Now (1920 - 48) / 930 is about 2, but the dialog returns to its full size and is not
        // enlarged.
        parent.sizeDelta = new Vector2(1920, 1080);
        fit.Fit();
        Assert.Equal(1f, panel.localScale.X, 5);
    }
}
