/*
 * Drives a loaded test level through the game controller and its scroll view, and checks target
 * choice, taps, pinches, the wheel, doors, the match timer and pausing. The constructor starts a
 * level for each test, so Game, Map and Scroll are ready when its body begins. Most tests hand
 * pointer events straight to the handlers and then advance Host, because zooms and timers move on
 * with frames. Positions rest on 100 map pixels to a world unit, with the content moved by minus
 * the point that is to be at the view centre.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Play;

namespace Peekhaven.Tests.Play;

public sealed class GameControllerTests : PlayTest
{
    public GameControllerTests() => StartLevel();

    private ScrollView Scroll => Game.scrollView!;

    /// <summary>
    /// Steps one frame after the press and one after the release, with no drag begun between them.
    /// Two calls in a row are close enough in time to make a double tap.
    /// </summary>
    private void Tap(Vector2 screen)
    {
        var p = Pointer(-1, screen);
        Game.OnPointerDown(p);
        Host.Step();
        Game.OnPointerUp(p);
        Host.Step();
    }

    /// <summary>
    /// Agreement of the two zooms is not enough, as they may also agree in the middle of a tween.
    /// One more step must leave the zoom unchanged, and that step is run only once they agree.
    /// </summary>
    private void SettleZoom() => Host.RunUntil(() => MathF.Abs(Scroll.zoom - Game.zoom) < 1e-6f && !Tweening(), 3f);

    /// <summary>
    /// Has a side effect: it advances the game by a frame to see whether the zoom still moves.
    /// </summary>
    private bool Tweening()
    {
        var before = Game.zoom;
        Host.Step();
        return Game.zoom != before;
    }

    [Fact]
    public void Loading_chooses_the_first_unfound_target_and_places_the_loupe_on_the_saved_point()
    {
        Assert.Same(Map.targets[0], Game.currentTarget!.target);
        // Moving the content by minus the pivot brings the target to the view centre; a pivot at
        // (1, 2) would give (-100, -200).
        Assert.Equal(-PivotOf(Map.targets[0]) * 100f, Game.currentTargetPosition);
        Assert.True(Vector3.Distance(Game.targetPoints[0].position, Game.targetLoupe!.transform.position) < 1e-3f);
        Assert.Equal(new Vector2(4000f, 3000f) + Game.TargetBounds(), Game.content!.sizeDelta);
    }

    [Fact]
    public void Zen_map_numbers_cycle_through_ten_from_the_random_start()
    {
        // Static state, so the test sets its own start. From 57 the first number is 8, not 7: one
        // is added before the last digit is taken, and 58, 59, 60 give 8, 9, 0.
        GameController.zenModeMapIDToLoad = 57;

        Assert.Equal(new[] { 8, 9, 0 }, new[] { GameController.GetMapIDForZenMode(), GameController.GetMapIDForZenMode(), GameController.GetMapIDForZenMode() });
        GameController.RandomizeZenMode();
        Assert.InRange(GameController.zenModeMapIDToLoad, 0, 99);
    }

    [Fact]
    public void Resume_keeps_input_off_when_a_sequence_had_switched_it_off_and_the_clock_stops_meanwhile()
    {
        Host.RunFor(1f);
        var played = Game.levelDuration;
        Assert.Equal(1f, played, 1);

        Game.DisableGameUI(); // a sequence takes input
        Game.Pause();
        // Resume has to bring back the state from before the pause, not simply switch input on.
        Game.Resume();
        Assert.True(Game.gameUIDisabled);
        Assert.False(Scroll.enabled);
        Host.RunFor(1f);
        // The game is no longer paused here, so it is the disabled UI that holds the clock.
        Assert.Equal(played, Game.levelDuration);

        // From here the other case runs: input is on beforehand, so Pause takes it away and Resume
        // gives it back.
        Game.EnableGameUI();
        Game.Pause();
        Assert.True(Game.gameUIDisabled);
        Game.Resume();
        Assert.False(Game.gameUIDisabled);
        Assert.True(Scroll.enabled);
        Assert.True(Game.gameCanvasGroup!.interactable);
    }

    // Where in the zoom range the view starts (0 farthest, 1 nearest) and which end a double tap goes to.
    [Theory]
    [InlineData(0.6f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.45f, 1f)]
    public void A_double_tap_jumps_to_the_far_or_near_view_about_the_threshold(float from, float expected)
    {
        var min = Scroll.minZoom;
        var max = Scroll.maxZoom;
        // Turns the fraction into a zoom. A start at exactly half the range goes out and one at
        // 0.45 goes in, so the threshold lies above 0.45 and no higher than 0.5.
        Scroll.SetZoom(min + ((max - min) * from));
        Host.Step();
        var spot = new Vector2(300, 300);

        Tap(spot);
        Tap(spot);
        SettleZoom();

        Assert.Equal(min + ((max - min) * expected), Game.zoom, 3);
        // The pair is used up, so a third quick tap would begin a new count.
        Assert.Equal(0, Game.numberOfTaps);
    }

    [Fact]
    public void A_double_tap_zooms_in_toward_the_tapped_spot_and_out_to_the_centred_map()
    {
        Scroll.SetZoom(Scroll.minZoom);
        Host.Step();
        var spot = new Vector2(300, 500);
        var cam = Game.mapCamera!.camera!;
        // World point under the finger, kept to compare with the one found there after the zoom.
        var before = cam.ScreenToWorldPoint(new Vector3(spot, 0));

        Tap(spot);
        Tap(spot);
        SettleZoom();
        Assert.Equal(Scroll.maxZoom, Game.zoom, 3);
        var after = cam.ScreenToWorldPoint(new Vector3(spot, 0));
        Assert.True(Vector2.Distance(new Vector2(before.X, before.Y), new Vector2(after.X, after.Y)) < 0.05f, "the tapped spot stays under the finger");

        // Outlasts the double-tap timeout, so the next two taps form a pair of their own.
        Host.RunFor(0.6f);
        Tap(spot);
        Tap(spot);
        SettleZoom();
        Assert.Equal(Scroll.minZoom, Game.zoom, 3);
        Assert.True(Game.content!.anchoredPosition.Length() < 1f, $"the farthest view shows the map centred, not at {Game.content.anchoredPosition}");
    }

    [Fact]
    public void Taps_further_apart_than_the_timeout_are_not_a_double_tap()
    {
        Tap(new Vector2(300, 300));
        Host.RunFor(0.6f);
        Tap(new Vector2(300, 300));
        // Gives a zoom that was started by mistake the time to show.
        Host.RunFor(0.5f);

        Assert.Equal(1f, Game.zoom);
        // The late tap begins a new count, so this is 1 and not 2.
        Assert.Equal(1, Game.numberOfTaps);
    }

    [Theory]
    [InlineData(0.4f, 0.8f)]
    [InlineData(0.6f, 1f)]
    public void A_pinch_that_doubles_the_finger_distance_doubles_the_zoom_up_to_the_limit(float from, float expected)
    {
        Scroll.SetZoom(from);
        Host.Step();
        var a = Pointer(0, new Vector2(600, 360));
        var b = Pointer(1, new Vector2(700, 360));
        Scroll.OnBeginDrag(a);
        Scroll.OnBeginDrag(b);
        var mid = new Vector2(650, 360);
        // Taken in the content's own coordinates before the drag, so the same map point can be
        // recognised after the scale has changed.
        var under = Game.content!.InverseTransformPoint(new Vector3(mid, 0));

        // The gap grows from 100 pixels (600 to 700) to 200 (550 to 750) about the same midpoint.
        // That turns 0.4 into 0.8, while 0.6 would become 1.2 and is held at 1.
        Scroll.OnDrag(Pointer(0, new Vector2(550, 360)));
        Scroll.OnDrag(Pointer(1, new Vector2(750, 360)));

        Assert.Equal(expected, Game.zoom, 3);
        Assert.Equal(expected, Game.content.localScale.X, 4);
        var stays = Game.content.InverseTransformPoint(new Vector3(mid, 0));
        Assert.True(Vector2.Distance(new Vector2(under.X, under.Y), new Vector2(stays.X, stays.Y)) < 0.5f, "the map point under the fingers' midpoint stays under it");
    }

    [Fact]
    public void A_third_finger_is_ignored_and_a_second_one_too_while_zoom_is_off()
    {
        Scroll.OnBeginDrag(Pointer(0, new Vector2(600, 360)));
        Scroll.OnBeginDrag(Pointer(1, new Vector2(700, 360)));
        Scroll.OnBeginDrag(Pointer(2, new Vector2(800, 360)));
        Assert.Equal(2, Scroll.fingerCount);

        Scroll.OnEndDrag(Pointer(1, new Vector2(700, 360)));
        // One finger is still down at this point, so a count of 1 below means that the new finger
        // was refused.
        Scroll.canZoom = false;
        Scroll.OnBeginDrag(Pointer(3, new Vector2(700, 360)));
        Assert.Equal(1, Scroll.fingerCount);
    }

    /// <summary>
    /// The pull to the nearest view must therefore set in somewhere above 0.85 and no later than
    /// 0.95.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 1f)]
    [InlineData(0.85f, 0.85f)]
    public void Letting_go_just_short_of_the_nearest_view_finishes_it(float at, float expected)
    {
        Scroll.SetZoom(at);
        Host.Step();
        var p = Pointer(0, new Vector2(300, 300));
        Game.OnPointerDown(p);
        // The begun drag keeps this press from counting as a tap, which leaves the release alone
        // to change the zoom.
        Game.OnBeginDrag(p);
        Game.OnPointerUp(p);
        SettleZoom();

        Assert.Equal(expected, Game.zoom, 3);
    }

    [Fact]
    public void Tapping_door_A_then_B_swaps_them_and_tapping_B_again_closes_it()
    {
        var doorA = Map.targets[2].door!;
        // Single throws unless the map has exactly one door besides doorA.
        var doorB = Map.GetComponentsInChildren<TargetDoor>().Single(d => d != doorA);
        // Works out the place on each call, so it fits the view at the moment of the tap.
        Vector2 Screen(TargetDoor d) => ScreenOf(new Vector2(d.transform.position.X, d.transform.position.Y));
        PutUnderLoupe(Vector2.Zero);
        Host.Step();

        Tap(Screen(doorA));
        Assert.True(doorA.open);
        // An open door is shown by hiding its door object.
        Assert.False(doorA.door!.sceneObject.activeSelf);

        Tap(Screen(doorB));
        // Only one tapped door stays open: opening B closes A, and Game.openDoor moves on to B.
        Assert.False(doorA.open);
        Assert.True(doorB.open);
        Assert.Same(doorB, Game.openDoor);

        Tap(Screen(doorB));
        Assert.False(doorB.open);
        Assert.Null(Game.openDoor);
        Assert.Equal(0, Game.numberOfTaps); // door taps never count toward a double tap
    }

    [Fact]
    public void A_tap_that_becomes_a_drag_neither_opens_a_door_nor_counts_as_a_tap()
    {
        var doorA = Map.targets[2].door!;
        var at = ScreenOf(new Vector2(doorA.transform.position.X, doorA.transform.position.Y));
        var p = Pointer(-1, at);

        Game.OnPointerDown(p);
        // Beginning the drag is what rules out the tap; the pointer itself has not moved, so no
        // distance is involved.
        Game.OnBeginDrag(p);
        Game.OnPointerUp(p);
        Tap(at + new Vector2(0, 200)); // a quick tap after the drag is a first tap, not a second

        Assert.False(doorA.open);
        Assert.Equal(1f, Game.zoom);
        Assert.Equal(1, Game.numberOfTaps);
    }

    [Fact]
    public void The_fill_starts_after_the_delay_resets_when_the_map_moves_away_and_matches_once()
    {
        Game.targetMatchDelay = 0.5f;
        Game.targetMatchTime = 1.5f;
        var matches = new List<TargetState>();
        Game.targetMatched += matches.Add;
        var progress = Game.targetLoupe!.progress!;

        // The loupe need not sit exactly on the pivot: 0.3 units off still counts as near, 3 units
        // does not.
        PutUnderLoupe(PivotOf(Map.targets[0]) + new Vector2(0.3f, 0));
        Assert.True(Game.targetNearby);
        Host.RunFor(1f);
        // The match time includes the delay. After 1 s the fill has run for 0.5 s of the 1.0 s
        // between 0.5 and 1.5, which gives 0.5.
        Assert.Equal(0.5f, progress.fillAmount, 2);

        PutUnderLoupe(PivotOf(Map.targets[0]) + new Vector2(3f, 0));
        Assert.False(Game.targetNearby);
        Assert.Equal(0f, progress.fillAmount);
        // Moving away sets the timer back to zero, so the delay has to pass again on return.
        Assert.Equal(0f, Game.targetFoundTimer);

        PutUnderLoupe(PivotOf(Map.targets[0]));
        Host.RunFor(0.4f);
        // Still within the 0.5 s delay, so the ring is empty although the target is near.
        Assert.Equal(0f, progress.fillAmount);
        Game.Pause(); // a paused game freezes the fill
        Host.RunFor(2f);
        Assert.Empty(matches);
        Game.Resume();
        // 0.4 s before the pause and 1.2 s now make 1.6 s, just past the 1.5 s needed; the 2 s of
        // pause do not count.
        Host.RunFor(1.2f);

        // The match starts the find, whose first step empties the ring again.
        Assert.Same(Game.currentTarget, Assert.Single(matches));
        Assert.True(Game.isTargetFoundRunning);
        Assert.Equal(0f, progress.fillAmount);
    }

    [Fact]
    public void A_closed_door_keeps_its_target_from_being_near_until_it_opens()
    {
        var target = Map.targets[2];
        Game.SetCurrentTarget(Game.levelState!.targetStates[2], false);

        // The loupe is right on the pivot, so distance cannot be the reason that the target is not
        // near.
        PutUnderLoupe(PivotOf(target));
        Assert.False(Game.targetNearby);

        Tap(ScreenOf(new Vector2(target.door!.transform.position.X, target.door.transform.position.Y)));
        Assert.True(target.door.open);
        // The map has not moved since the last check, so opening the door alone must make the
        // target near.
        Assert.True(Game.targetNearby);
    }

    [Theory]
    [InlineData(TargetSize.Normal, 300f)]
    [InlineData(TargetSize.Medium, 200f)]
    [InlineData(TargetSize.Small, 150f)]
    public void The_loupe_is_sized_for_the_target_and_its_ring_keeps_its_width_on_screen(TargetSize size, float diameter)
    {
        var loupe = Game.targetLoupe!;
        // Set before the target becomes current, since that is when the loupe takes its size.
        Map.targets[1].size = size;

        Game.SetCurrentTarget(Game.levelState!.targetStates[1], false);

        Assert.Equal(new Vector2(diameter, diameter), loupe.rectTransform!.sizeDelta);
        var m = loupe.outlineMaterial!;
        // The material's values are fractions of the loupe's diameter, so they grow as it shrinks.
        // At 150 the thickness must be twice the default to give the same width as at 300.
        Assert.Equal(loupe.defaultOutlineThickness * 300f, m.GetFloat("_Thickness") * diameter, 3);
        // The radius gives up exactly what the thickness gains, so thickness and radius together
        // stay at 0.5.
        Assert.Equal(0.5f - (m.GetFloat("_Thickness")), m.GetFloat("_Radius"), 5);
        Assert.Equal(loupe.defaultOutlineAntialiasing * 300f, m.GetFloat("_Antialiasing") * diameter, 3);
        Assert.Equal(-PivotOf(Map.targets[1]) * 100f, Game.currentTargetPosition);
        Assert.Equal(PivotOf(Map.targets[1]), new Vector2(Game.targetCamera!.transform.position.X, Game.targetCamera.transform.position.Y));
    }

    [Fact]
    public void The_map_camera_follows_the_content_and_the_view_centre_matches_the_loupe()
    {
        Scroll.SetZoom(0.5f);
        PutUnderLoupe(new Vector2(3f, -2f));

        var o = Game.content!.anchoredPosition;
        var cam = Game.mapCamera!.transform.localPosition;
        // At zoom 0.5 a world unit covers 50 content pixels, so dividing the offset by 50 gives
        // the camera's place in world units, with the sign turned.
        Assert.Equal(-o.X / 50f, cam.X, 3);
        Assert.Equal(-o.Y / 50f, cam.Y, 3);
        // Center() leaves the zoom out: the point (3, -2) gives (-300, 200) at 100 pixels a unit,
        // though the view is at half size.
        Assert.Equal(new Vector2(-300f, 200f), Game.Center());
    }

    [Fact]
    public void A_wheel_notch_eases_toward_its_zoom_about_the_cursor()
    {
        Scroll.SetZoom(Scroll.minZoom);
        var cursor = new Vector2(400, 500);
        var cam = Game.mapCamera!.camera!;
        Host.Step();
        var before = cam.ScreenToWorldPoint(new Vector3(cursor, 0));
        // Notches multiply rather than add, so a scroll of 2 is the step squared.
        var wanted = Scroll.minZoom * Scroll.wheelStep * Scroll.wheelStep;

        Scroll.OnScroll(new PointerEventData(-1) { position = cursor, scrollDelta = new Vector2(0, 2) });
        Host.Step();
        Assert.InRange(Game.zoom, Scroll.minZoom + 0.001f, wanted - 0.001f); // on its way, not there at once
        Host.RunFor(0.5f);

        Assert.Equal(wanted, Game.zoom, 4);
        var after = cam.ScreenToWorldPoint(new Vector3(cursor, 0));
        Assert.True(Vector2.Distance(new Vector2(before.X, before.Y), new Vector2(after.X, after.Y)) < 0.01f, "the map point under the cursor stays under it");
    }

    [Fact]
    public void Trackpad_steps_add_up_like_notches_and_the_whole_range_takes_the_set_number_of_notches()
    {
        var notches = (int)Scroll.wheelNotchesForRange;
        Assert.InRange(notches, 10, 20);
        Scroll.SetZoom(Scroll.minZoom);
        Host.Step();
        var at = new Vector2(640, 360);
        // Ten scrolls of 0.1 must come to one whole notch. Each arrives while the one before is
        // still easing, so it has to build on the zoom aimed for, not on the one shown.
        for (var i = 0; i < 10; i++)
        {
            Scroll.OnScroll(new PointerEventData(-1) { position = at, scrollDelta = new Vector2(0, 0.1f) });
            Host.Step();
        }

        Host.RunFor(0.5f);
        Assert.Equal(Scroll.minZoom * Scroll.wheelStep, Game.zoom, 4);

        // Starts at 1 because the ten small steps above have already used up the first notch.
        for (var i = 1; i < notches; i++)
        {
            Scroll.OnScroll(new PointerEventData(-1) { position = at, scrollDelta = new Vector2(0, 1) });
            Host.Step();
        }

        Host.RunFor(0.5f);
        Assert.Equal(Scroll.maxZoom, Game.zoom, 3);
    }

    [Fact]
    public void Winding_the_wheel_out_ends_on_the_whole_map_centred()
    {
        PutUnderLoupe(PivotOf(Map.targets[2]));
        Host.Step();
        // Thirty notches are more than the range takes, so the last ones arrive when the view is
        // already at its farthest. The cursor is off centre too, and must not pull the map with
        // it.
        for (var i = 0; i < 30; i++)
        {
            Scroll.OnScroll(new PointerEventData(-1) { position = new Vector2(100, 600), scrollDelta = new Vector2(0, -1) });
            Host.Step();
        }

        Host.RunFor(1f);
        Assert.Equal(Scroll.minZoom, Game.zoom, 4);
        Assert.True(Game.content!.anchoredPosition.Length() < 1f, $"centred, not at {Game.content.anchoredPosition}");
    }

    [Fact]
    public void A_mouse_pinch_needs_a_drag_of_the_views_short_side_for_the_whole_range()
    {
        Scroll.SetZoom(Scroll.minZoom);
        Host.Step();
        var min = Scroll.minZoom;
        var max = Scroll.maxZoom;

        // The right-drag: the cursor and its mirror about the press point, starting a few pixels apart.
        var press = new Vector2(640, 360);
        var shortSide = 720f; // the headless window's height, in screen pixels
        // d is measured from the press point to either side, so the pair starts 20 pixels apart.
        PointerEventData Cursor(float d) => new(Engine.Input.Input.MouseRightId) { position = press + new Vector2(d, 0) };
        PointerEventData Mirror(float d) => new(Engine.Input.Input.MirrorFingerId) { position = press - new Vector2(d, 0) };
        Scroll.OnBeginDrag(Cursor(10));
        Scroll.OnBeginDrag(Mirror(10));

        // The mouse pair goes by the length dragged, not by the ratio of the gaps, which here
        // would be 740 to 20. Half the short side gives the geometric mean: limits of 0.25 and 1
        // would give 0.5.
        Scroll.OnDrag(Cursor(10 + (shortSide * 0.5f)));
        Scroll.OnDrag(Mirror(10 + (shortSide * 0.5f)));
        Assert.Equal(MathF.Sqrt(min * max), Game.zoom, 3); // half the drag, half the range (by ratio)

        Scroll.OnDrag(Cursor(10 + shortSide));
        Scroll.OnDrag(Mirror(10 + shortSide));
        Assert.Equal(max, Game.zoom, 3);
    }

    [Fact]
    public void Lifting_one_finger_then_the_other_at_once_leaves_no_coasting()
    {
        var a = Pointer(0, new Vector2(600, 360));
        var b = Pointer(1, new Vector2(700, 360));
        Scroll.OnBeginDrag(a);
        Scroll.OnBeginDrag(b);
        Scroll.OnDrag(Pointer(1, new Vector2(760, 360)));
        Host.Step();
        Scroll.OnEndDrag(b);
        Host.Step(3);
        Scroll.OnDrag(Pointer(0, new Vector2(640, 360)));
        // Follows the last drag without a step between, so movement and lift fall in the same
        // frame.
        Scroll.OnEndDrag(Pointer(0, new Vector2(640, 360)));
        var at = Game.content!.anchoredPosition;

        Host.RunFor(0.5f);

        Assert.Equal(Vector2.Zero, Scroll.velocity);
        Assert.True(Vector2.Distance(at, Game.content.anchoredPosition) < 1f);
        // The map must stand still with inertia still on, so the stop may not be had by switching
        // it off.
        Assert.True(Scroll.inertia);
    }

    [Fact]
    public void Losing_focus_releases_the_fingers_on_the_map()
    {
        var script = new Peekhaven.Engine.Input.ScriptedInput();
        // Input goes through the engine's input source here, unlike in the tests that call the
        // handlers, because the loss of focus is noticed there.
        Peekhaven.Engine.Input.Input.source = script;
        script.Press(0, new Vector2(500, 400));
        Host.Step();
        for (var i = 1; i <= 5; i++)
        {
            script.Move(0, new Vector2(500 + (i * 20), 400));
            Host.Step();
        }

        Assert.Equal(1, Game.pointerCount);
        Assert.Equal(1, Scroll.fingerCount);
        Assert.True(Game.content!.anchoredPosition.X > 40f, "the finger panned the map");

        // The script never lifts its finger, so the counts can only fall to zero through the loss
        // of focus.
        script.SetFocus(false);
        Host.Step(2);

        Assert.Equal(0, Game.pointerCount);
        Assert.Equal(0, Scroll.fingerCount);
        Host.RunFor(0.3f);
        Assert.Equal(1f, Game.targetCamera!.backgroundAlpha, 3); // the loupe is opaque again
    }

    [Fact]
    public void The_tutorial_arrow_shows_the_way_to_drag_and_fades_out_near_the_target()
    {
        Game.tutorialRunning = true;
        var pivot = PivotOf(Map.targets[0]);
        PutUnderLoupe(pivot + new Vector2(-10f, 0f)); // the target lies 1000 map pixels to the right: drag left
        // Leaves time for the arrow to fade in before its alpha is read.
        Host.RunFor(0.3f);
        // 180 and -180 degrees are the same direction, hence the absolute value.
        Assert.Equal(180f, MathF.Abs(Game.targetArrow!.localRotation), 1);
        Assert.Equal(1f, Game.targetArrowIndicator!.alpha, 3);

        PutUnderLoupe(pivot + new Vector2(0f, 10f)); // now below: drag up
        Host.Step();
        // The arrow shows the drag and not the target: a target below asks for a drag upward, 90
        // degrees.
        Assert.Equal(90f, Game.targetArrow.localRotation, 1);

        // Two units, 200 map pixels, already count as near, while the ten units above did not.
        PutUnderLoupe(pivot + new Vector2(0f, 2f));
        Host.RunFor(0.3f);
        Assert.Equal(0f, Game.targetArrowIndicator.alpha, 3);
    }

    [Fact]
    public void With_play_input_off_taps_neither_open_doors_nor_zoom()
    {
        var doorA = Map.targets[2].door!;
        var at = ScreenOf(new Vector2(doorA.transform.position.X, doorA.transform.position.Y));
        Game.DisableGameUI();

        // One tap on a door and a quick pair elsewhere cover both things that a tap can do.
        Tap(at);
        Tap(new Vector2(300, 300));
        Tap(new Vector2(300, 300));
        Host.RunFor(0.5f);

        Assert.False(doorA.open);
        Assert.Equal(1f, Game.zoom);
    }
}
