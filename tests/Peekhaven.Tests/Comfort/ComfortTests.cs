/*
 * Covers the comfort choices for interface size, text size, hold time, reduced motion and high
 * visibility. A choice is made on the settings object shared through GameServices, or through the
 * settings panel. The tests then either load a second copy from the preferences, to see that it
 * was stored, or step the host and measure the canvas, a label, a button or the loupe's timing.
 * Visible effects are read only after the host has stepped.
 */
using System.Numerics;
using Peekhaven.Comfort;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Kit;
using Peekhaven.Presentation.Widgets;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Persistence;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.Comfort;

/// <summary>The comfort choices are kept in the preferences and each one changes what the player sees.</summary>
public sealed class ComfortTests : HeadlessTest
{
    private static ComfortSettings Comfort => GameServices.current.comfort;

    [Fact]
    public void Choices_are_kept_in_the_preferences_and_bad_values_fall_back_into_range()
    {
        Comfort.SetInterfaceScale(1.5f);
        Comfort.SetTextScale(1.3f);
        Comfort.SetHoldTime(2f);
        Comfort.SetReducedMotion(true);
        Comfort.SetHighVisibility(true);
        // Load reads the preferences into a new object, so equal values prove that each setter
        // stored its choice and did not only keep it in memory.
        var again = ComfortSettings.Load();
        Assert.Equal((1.5f, 1.3f, 2f, true, true),
            (again.interfaceScale, again.textScale, again.holdTime, again.reducedMotion, again.highVisibility));

        // Writing to the preferences directly gets bad values past the setters. 9 comes back as
        // the maximum. NaN compares false with every bound, so a plain clamp would let it through;
        // it must come back as 1.
        Prefs.SetFloat(ComfortSettings.InterfaceScaleKey, 9f);
        Prefs.SetFloat(ComfortSettings.HoldTimeKey, float.NaN);
        var clamped = ComfortSettings.Load();
        Assert.Equal(ComfortSettings.MaxInterfaceScale, clamped.interfaceScale);
        Assert.Equal(1f, clamped.holdTime);
    }

    [Theory]
    [InlineData(1f, 1.25f)]
    [InlineData(1.75f, 2f)]
    [InlineData(2f, 1f)] // round again after 200 %
    public void Interface_scale_steps_by_a_quarter_from_100_to_200_percent(float from, float to)
    {
        // Quarters are exact in binary floating point, so no tolerance is needed: 1.75 + 0.25 is
        // exactly 2.
        Assert.Equal(to, ComfortSettings.NextScale(from));
    }

    [Fact]
    public void Interface_scale_enlarges_the_menu_canvas_and_play_controls()
    {
        // The override is static and would outlive this test, so the finally block clears it even
        // when an assertion fails.
        Canvas.screenSizeOverride = new Vector2(1920, 1080);
        try
        {
            var canvas = UiKit.Canvas("Menu Canvas", 0, CanvasMatch.Height);
            var controls = UiKit.Stretch(UiKit.Canvas("Game Canvas", 0, CanvasMatch.Fit).rectTransform!, "Controls");
            var portrait = controls.sceneObject.AddComponent<PortraitScale>()!;
            Host.Step();
            // The width in canvas units at scale 1 is the baseline for the halved width below.
            var wide = canvas.rectTransform!.rect.width;
            Assert.Equal(1f, portrait.scale);

            Comfort.SetInterfaceScale(2f);
            Host.Step(2);
            Assert.Equal(wide / 2f, canvas.rectTransform.rect.width, 1f); // half as many canvas units: all twice as big
            Assert.Equal(2f, portrait.scale);
        }
        finally
        {
            Canvas.screenSizeOverride = null;
        }
    }

    [Fact]
    public void Text_size_draws_labels_larger_and_a_label_that_shrinks_to_fit_still_fits()
    {
        var canvas = UiKit.Canvas("Menu Canvas", 0, CanvasMatch.Height);
        // This label has ample room, so it shows the plain effect of the scale: 40 × 1.3 = 52. The
        // next one has a box of only 120 by 50 and must shrink instead.
        var free = UiKit.Label(UiKit.Anchored(canvas.transform, "Free", Vector2.Zero, Vector2.Zero, new Vector2(800, 200)), "Play", 40, Color.white);
        var tight = UiKit.FitToBox(UiKit.Label(UiKit.Anchored(canvas.transform, "Tight", Vector2.Zero, Vector2.Zero, new Vector2(120, 50)),
            "Settings", 40, Color.white));
        Host.Step();
        free.ForceMeshUpdate();
        Assert.Equal(40f, free.shownFontSize);

        Comfort.SetTextScale(1.3f);
        Host.Step();
        // Lays the text out at once, so that the size and bounds read below belong to the new
        // scale.
        free.ForceMeshUpdate();
        tight.ForceMeshUpdate();
        Assert.Equal(52f, free.shownFontSize, 0.01f);
        // Allows one unit over the box's width of 120.
        Assert.True(tight.textBounds.width <= 121f, $"{tight.textBounds.width} past its box");
    }

    [Fact]
    public void Reduced_motion_keeps_a_refused_button_still()
    {
        var canvas = UiKit.Canvas("Menu Canvas", 0, CanvasMatch.Height);
        var target = UiKit.Anchored(canvas.transform, "Button", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        // Returns the farthest sideways distance seen in 30 frames. The peak is taken because the
        // button may be back at rest by the last frame.
        float Travel()
        {
            var most = 0f;
            ErrorShake.Start(target, () => { });
            for (var i = 0; i < 30; i++)
            {
                Host.Step();
                most = MathF.Max(most, MathF.Abs(target.anchoredPosition.X));
            }

            return most;
        }

        // Shows first that the shake does move the button; without this the zero below would prove
        // nothing.
        Assert.True(Travel() > 10f);
        Comfort.SetReducedMotion(true);
        Assert.Equal(0f, Travel());
    }

    [Fact]
    public void The_settings_screen_opens_the_comfort_rows_and_a_choice_is_stored()
    {
        var canvas = UiKit.Canvas("Menu Canvas", 0, CanvasMatch.Height);
        var panel = ComfortPanelBuilder.Build(canvas.rectTransform!);
        panel.Open();
        Host.Step();
        Assert.Equal("100 %", panel.interfaceScaleText!.text);
        panel.NextInterfaceScale();
        panel.NextHoldTime();
        // Raising the switch's own event checks that the builder connected it to the setting.
        panel.reducedMotionSwitch!.onToggle.Invoke(true);
        Assert.Equal("125 %", panel.interfaceScaleText.text);
        // Compares the translation term and not the shown words, so the result does not depend on
        // the language.
        Assert.Equal("Light/HoldSlower", panel.holdTimeText!.term);
        var stored = ComfortSettings.Load();
        Assert.Equal((1.25f, 1.5f, true), (stored.interfaceScale, stored.holdTime, stored.reducedMotion));
    }
}

/// <summary>The hold time reaches play: the loupe must stay over the target for longer (or shorter).</summary>
public sealed class ComfortPlayTests : PlayTest
{
    [Fact]
    public void Hold_time_stretches_the_loupe_fill_even_mid_level()
    {
        StartLevel();
        var comfort = GameServices.current.comfort;
        try
        {
            Assert.Equal(GameScene.TargetMatchTime, Game.targetMatchTime);
            comfort.SetHoldTime(2f);
            // The level is already running when the choice changes, and one step must be enough
            // for the game to take the new times.
            Host.Step();
            Assert.Equal(GameScene.TargetMatchTime * 2f, Game.targetMatchTime, 0.001f);
            Assert.Equal(GameScene.TargetMatchDelay * 2f, Game.targetMatchDelay, 0.001f);
            comfort.SetHoldTime(0.6f);
            Host.Step();
            // The factor applies to the designed time and not to the time in force: going from 2
            // to 0.6 gives 0.6 times the constant, not 1.2 times.
            Assert.Equal(GameScene.TargetMatchTime * 0.6f, Game.targetMatchTime, 0.001f);
        }
        finally
        {
            // The settings are shared, so the hold time goes back to 1 even if an assertion
            // failed.
            comfort.SetHoldTime(1f);
        }
    }
}
