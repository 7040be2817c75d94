/*
 * Tests where a DraggableTarget comes to rest among five points once it is let go. A release
 * faster than minimumVelocity follows the direction of the fling, while a slow or paused one goes
 * to the nearest point. MakePicker builds the points and records each change of position in
 * _changes. Drag begins and moves but does not release, so a test can pause, send another pointer
 * or disable the picker before the drag ends.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using DragPosition = Peekhaven.Play.DraggableTarget.DragPosition;

namespace Peekhaven.Tests.Bar;

public sealed class DraggableTargetTests : BarTest
{
    private readonly List<(DragPosition from, DragPosition to)> _changes = new();

    /// <summary>Five points: centre at the origin, corners 400 across and 300 up or down.</summary>
    private DraggableTarget MakePicker()
    {
        var root = new SceneObject("Root", true).rectTransform!;
        root.sizeDelta = new Vector2(1000, 800);
        var points = new RectTransform[5];
        // The order must match the DragPosition values, because entry i becomes the point for
        // (DragPosition)i.
        var at = new[] { Vector2.Zero, new Vector2(-400, 300), new Vector2(400, 300), new Vector2(-400, -300), new Vector2(400, -300) };
        for (var i = 0; i < 5; i++)
        {
            points[i] = new SceneObject(((DragPosition)i).ToString(), true).rectTransform!;
            points[i].SetParent(root, false);
            points[i].anchoredPosition = at[i];
        }

        var obj = new SceneObject("Picker", true);
        // The picker is inactive while it is set up, so its points, speed limit and listener are
        // in place when it first becomes active.
        obj.SetActive(false);
        obj.rectTransform!.SetParent(root, false);
        var picker = obj.AddComponent<DraggableTarget>()!;
        picker.dragPoints = points;
        picker.minimumVelocity = 500f;
        picker.onDragPositionChanged += (a, b) => _changes.Add((a, b));
        obj.SetActive(true);
        return picker;
    }

    /// <summary>
    /// A frame passes before each move, because speed needs time to be measured against. One event
    /// object is reused with a new delta, as one finger would send it.
    /// </summary>
    private void Drag(DraggableTarget picker, Vector2 step, int frames, int id = 0)
    {
        var e = new PointerEventData(id);
        picker.OnBeginDrag(e);
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            e.delta = step;
            picker.OnDrag(e);
        }
    }

    [Fact]
    public void It_starts_at_the_centre()
    {
        var picker = MakePicker();
        Assert.Equal(DragPosition.Center, picker.currentDragPosition);
        Assert.Equal(Vector2.Zero, picker.rectTransform!.anchoredPosition);
    }

    [Fact]
    public void A_fling_up_left_lands_on_the_upper_left_even_when_the_centre_is_nearer()
    {
        var picker = MakePicker();

        // 60 units up-left in 6 frames: 600 units/s, still far nearer the centre than the corner.
        Drag(picker, new Vector2(-8, 6), 6);
        // The picker is 60 units from the centre and 440 from the corner, so landing on the corner
        // shows that direction decided. The release event carries no delta; the speed comes from
        // the earlier moves.
        picker.OnEndDrag(new PointerEventData(0));
        Assert.Equal(DragPosition.UpperLeft, picker.currentDragPosition);
        Assert.Equal(new[] { (DragPosition.Center, DragPosition.UpperLeft) }, _changes);
        // The new position is reported at the release, but the picker glides there, so its place
        // is read after the glide.
        Host.RunFor(0.4f);
        Assert.Equal(new Vector3(-400, 300, 0), picker.transform.localPosition);
        Assert.False(picker.isDragging);
    }

    [Fact]
    public void A_slow_drag_or_a_pause_before_letting_go_snaps_to_the_nearest()
    {
        var picker = MakePicker();
        // A step of 1.25 units a frame is about 75 units/s, far below the limit of 500.
        Drag(picker, new Vector2(-1, 0.75f), 6);
        picker.OnEndDrag(new PointerEventData(0));
        Assert.Equal(DragPosition.Center, picker.currentDragPosition);
        Assert.Empty(_changes);

        Drag(picker, new Vector2(-8, 6), 6);
        // The drag was fast enough for a fling, but 0.2 s without movement lets the measured speed
        // run out before the release.
        Host.RunFor(0.2f);
        picker.OnEndDrag(new PointerEventData(0));
        Assert.Equal(DragPosition.Center, picker.currentDragPosition);
    }

    [Fact]
    public void A_fling_never_crosses_to_the_opposite_corner()
    {
        var picker = MakePicker();
        picker.SetCurrentDragPosition(DragPosition.UpperLeft);

        // Thrown straight at the lower right from the upper left: the diagonal is skipped.
        Drag(picker, new Vector2(8, -6), 6);
        picker.OnEndDrag(new PointerEventData(0));
        // Only the opposite corner is ruled out; which other point wins is left open.
        Assert.NotEqual(DragPosition.LowerRight, picker.currentDragPosition);
    }

    [Fact]
    public void Only_the_finger_that_began_the_drag_moves_it_and_disabling_ends_the_drag()
    {
        var picker = MakePicker();
        Drag(picker, new Vector2(-100, 0), 3);
        var other = new PointerEventData(7) { delta = new Vector2(1000, 0) };
        picker.OnBeginDrag(other);
        picker.OnDrag(other);
        // Three moves of -100 by pointer 0 count, and the 1000 from pointer 7 is ignored although
        // it tried to begin a drag of its own.
        Assert.Equal(-300f, picker.rectTransform!.anchoredPosition.X, 2);
        // No OnEndDrag comes here. Deactivating has to finish the drag like a release, and at 100
        // units a frame that is a fling.
        picker.sceneObject.SetActive(false);
        Assert.False(picker.isDragging);

        // Flung left: the two left corners are equally close in angle; the earlier one wins.
        Assert.Equal(DragPosition.UpperLeft, picker.currentDragPosition);
    }
}
