/*
 * Covers the daily wheel, from its angle arithmetic to a full spin started at the home menu. The
 * theories check the static helpers on their own; the other tests open the wheel through the home
 * menu's spin button, spin it and wait for the tap-to-continue control, which marks the end of a
 * spin. Moving the device clock then shows how the button and countdown follow the UTC day.
 */
using Peekhaven.Menus;
using Peekhaven.Modes;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Wheel;

namespace Peekhaven.Tests.DailyRewards;

public class DailyWheelTests : DailyRewardsTest
{
    private DailyWheelMenu Wheel => Set.wheel!;

    /// <summary>
    /// Inactive objects are included so the button is found while the home menu is hidden; Single
    /// throws unless there is exactly one.
    /// </summary>
    private SpinButton Button => Home.sceneObject.GetComponentsInChildren<SpinButton>(includeInactive: true).Single();

    [Theory]
    [InlineData(0f, 0, 3615f, 11)]
    [InlineData(345f, 3, 4035f, 9)]
    [InlineData(15f, 11, 3945f, 0)]
    [InlineData(100f, 2, 3765f, 6)]
    public void The_spin_turns_ten_times_to_the_middle_of_the_drawn_segment(float a, int b, float c, int index)
    {
        // The rows fit ten turns, plus the start rounded down to a segment, plus b segments, plus
        // half a segment: from 100 with b of 2 that is 3600 + 90 + 60 + 15 = 3765.
        Assert.Equal(c, DailyWheelMenu.SpinTarget(a, b));
        // The index counts 30-degree segments in the negated angle: -3765 clamps to 195, and 195 /
        // 30 gives 6.
        Assert.Equal(index, DailyWheelMenu.SegmentIndex(c));
        // A remainder of 15 within a 30-degree segment means the wheel stops in its middle, never
        // on a border.
        Assert.Equal(15f, DailyWheelMenu.Clamp0360(-c) % 30f, 3);
    }

    [Theory]
    [InlineData(-3615f, 345f)]
    [InlineData(360f, 0f)]
    [InlineData(720.5f, 0.5f)]
    [InlineData(-15f, 345f)]
    [InlineData(0f, 0f)]
    public void Angles_clamp_into_one_turn(float angle, float expected) => Assert.Equal(expected, DailyWheelMenu.Clamp0360(angle), 3);

    [Fact]
    public void One_spin_per_utc_day_shows_the_phrase_under_the_pointer_and_leaves_the_countdown()
    {
        CompleteTutorial();
        Open(MenuState.Home, Home);
        Assert.True(Button.available);
        Tap(Button);
        Assert.True(StepUntil(() => Stack.currentMenu == Wheel), "the wheel did not come in");
        Assert.False(Wheel.spinTimer!.sceneObject.activeSelf);

        Tap(Wheel.spinButton!);
        Assert.True(Wheel.isSpinning);
        Assert.True(StepUntil(() => Wheel.tapToContinue!.sceneObject.activeInHierarchy), "the phrase did not show");

        // The label the pointer on top shows is the one picked, and it is the pop-up's phrase.
        var picked = Wheel.labels[Wheel.currentLabelIndex]!;
        // The pointer sits at 90 degrees. Twelve labels stand 30 degrees apart, so only one can be
        // within 15 degrees of it, which the next assertion confirms.
        Assert.Equal(90f, DailyWheelMenu.Clamp0360(picked.transform.rotation), 1);
        Assert.Single(Wheel.labels, l => MathF.Abs(DailyWheelMenu.Clamp0360(l!.transform.rotation) - 90f) < 15f);
        Assert.Equal(picked.term, Wheel.popup!.message!.term);
        Assert.StartsWith("Light/WheelPhrase", picked.term);

        Assert.Equal(Clock.currentDayTimestamp, Record.dailySpinTimestamp);
        // A multiple of 86,400 seconds is midnight UTC, so the record keeps the day of the spin
        // and not its moment.
        Assert.Equal(0, Record.dailySpinTimestamp % 86400);
        Assert.Equal(new[] { "DailySpin()" }, Analytics.events.Where(e => e.StartsWith("Daily")));
        Assert.True(Wheel.spinTimer.sceneObject.activeInHierarchy);
        Assert.False(Wheel.spinButton!.interactable);

        // A second spin the same day is refused, even asked for directly.
        var rest = Wheel.wheel!.localRotation;
        // Calling Spin directly goes round the disabled button, so this tests the method's own
        // check; the unchanged rotation shows that nothing moved.
        Wheel.Spin();
        Assert.False(Wheel.isSpinning);
        Assert.Equal(rest, Wheel.wheel.localRotation);

        Tap(Wheel.tapToContinue!);
        Assert.True(StepUntil(() => Stack.currentMenu == Home), "tap to continue did not go home");
        Host.Step();
        Assert.False(Button.available);
        Assert.False(Button.button!.IsInteractable());
        // The test clock starts at 21:00 UTC, which leaves three hours to midnight.
        Assert.Equal("<mspace=18>03:00:00</mspace>", Button.timer!.GetComponent<DailyRunTimer>()!.countdownText!.text);

        Device.Set(new DateTime(2026, 12, 24, 23, 59, 0, DateTimeKind.Utc));
        Host.Step();
        Assert.False(Button.available);
        Assert.Equal("<mspace=18>00:01:00</mspace>", Button.timer.GetComponent<DailyRunTimer>()!.countdownText!.text);

        // Only two minutes after the previous reading, but past midnight UTC, so the spin is
        // available again without 24 hours having passed.
        Device.Set(new DateTime(2026, 12, 25, 0, 1, 0, DateTimeKind.Utc));
        Host.Step();
        Assert.True(Button.available);
        Assert.True(Button.button.IsInteractable());
    }

    [Fact]
    public void A_second_spin_starts_from_where_the_first_one_stopped()
    {
        CompleteTutorial();
        Open(MenuState.Home, Home);
        Tap(Button);
        Assert.True(StepUntil(() => Stack.currentMenu == Wheel));
        Tap(Wheel.spinButton!);
        Assert.True(StepUntil(() => Wheel.tapToContinue!.sceneObject.activeInHierarchy));
        var first = DailyWheelMenu.Clamp0360(Wheel.wheel!.localRotation);
        // The label index is the resting angle divided by 30 and truncated, so an angle of 195
        // belongs to label 6.
        Assert.Equal(Wheel.currentLabelIndex, (int)(first / 30f));

        Tap(Wheel.tapToContinue!);
        Assert.True(StepUntil(() => Stack.currentMenu == Home));
        Device.Set(Evening.AddDays(1));
        Host.Step();
        Tap(Button);
        Assert.True(StepUntil(() => Stack.currentMenu == Wheel));
        // Opening the wheel again must keep the old angle, because the next spin is worked out
        // from it.
        Assert.Equal(first, DailyWheelMenu.Clamp0360(Wheel.wheel.localRotation), 2);
        Tap(Wheel.spinButton!);
        Assert.True(StepUntil(() => Wheel.tapToContinue!.sceneObject.activeInHierarchy));
        Assert.Equal(Clock.currentDayTimestamp, Record.dailySpinTimestamp);
        Assert.Equal(Wheel.currentLabelIndex, (int)(DailyWheelMenu.Clamp0360(Wheel.wheel.localRotation) / 30f));
    }

    [Fact]
    public void Every_phrase_is_on_the_wheel_once()
    {
        CompleteTutorial();
        Open(MenuState.Home, Home);
        Tap(Button);
        Assert.True(StepUntil(() => Stack.currentMenu == Wheel));
        // Both lists are sorted the same way, so positions on the wheel do not matter, but a
        // repeated or missing phrase makes them differ.
        var terms = Wheel.labels.Select(l => l!.term).OrderBy(t => t, StringComparer.Ordinal).ToArray();
        Assert.Equal(Enumerable.Range(1, 12).Select(DailyWheelMenu.PhraseTerm).OrderBy(t => t, StringComparer.Ordinal), terms);
        Assert.All(Wheel.labels, l => Assert.NotEqual(string.Empty, l!.translation));
    }
}
