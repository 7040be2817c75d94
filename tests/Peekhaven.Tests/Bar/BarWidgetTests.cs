/*
 * Tests the small widgets around the bar one at a time: the timer's text, the progress bar with
 * its unlock marker, and the press of a cell button. Each widget is built by hand with bare
 * children and driven through its own methods. The expected numbers follow from the sizes set in
 * MakeProgressBar. Results are read straight after the call, so these widgets must update at once
 * and not over several frames.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Timer = Peekhaven.Play.Timer;

namespace Peekhaven.Tests.Bar;

public sealed class BarWidgetTests : BarTest
{
    /// <summary>
    /// Fractions are cut and not rounded, so 59.9 shows 00:59. The hour part appears from 3600 on.
    /// 90000 seconds are 25 hours, of which the full day is dropped. Negative and NaN input shows
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(3599.99f, "59:59")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(3725f, "01:02:05")]
    [InlineData(90000f, "01:00:00")] // hours within a day
    [InlineData(-5f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void Timer_formats(float seconds, string shown)
    {
        var timer = new SceneObject("Timer").AddComponent<Timer>()!;
        timer.text = new SceneObject("Text", true).AddComponent<Label>();
        timer.SetTime(seconds);
        Assert.Equal(shown, timer.text!.text);
        // The label and the static Format must agree, since both give the time as text.
        Assert.Equal(shown, Timer.Format(seconds));
    }

    [Fact]
    public void An_endless_clock_shows_a_time_instead_of_throwing()
    {
        // Only the shape of the text is checked, because infinity has no right time to show.
        var shown = Timer.Format(float.PositiveInfinity);
        Assert.Matches(@"^\d\d:\d\d:\d\d$", shown);
    }

    /// <summary>
    /// The 400-wide track less the minimum fill of 40 leaves 360 units to stand for progress; the
    /// tests' widths and marker places are worked out from this.
    /// </summary>
    private static ProgressBar MakeProgressBar()
    {
        var root = new SceneObject("Progress", true).rectTransform!;
        root.sizeDelta = new Vector2(600, 100);
        var bar = root.sceneObject.AddComponent<ProgressBar>()!;
        var track = new SceneObject("Track", true).rectTransform!;
        track.SetParent(root, false);
        track.sizeDelta = new Vector2(400, 40);
        var fill = new SceneObject("Fill", true).rectTransform!;
        fill.SetParent(track, false);
        var marker = new SceneObject("Marker", true);
        marker.transform.SetParent(track, false);
        // The height differs from zero so that a test can see SetMarker change X and leave Y
        // alone.
        marker.rectTransform!.anchoredPosition = new Vector2(0, 34);
        bar.barContainer = track;
        bar.bar = fill;
        bar.marker = marker.AddComponent<Image>();
        bar.currentText = new SceneObject("Current", true).AddComponent<Label>();
        bar.targetText = new SceneObject("Target", true).AddComponent<Label>();
        bar.minBarWidth = 40f;
        // Tests tell the two sprites apart by name, as both use the same white texture.
        bar.markerLockedSprite = new Sprite(Texture.white, "locked", 0, 0, 1, 1);
        bar.markerUnlockedSprite = new Sprite(Texture.white, "unlocked", 0, 0, 1, 1);
        return bar;
    }

    /// <summary>
    /// Width is 40 + 360 × current / target: 1 of 10 gives 76 and 5 of 10 gives 220. Going over the
    /// target stops at the full 400, a target of zero counts as full, and no progress hides the
    /// fill altogether.
    /// </summary>
    [Theory]
    [InlineData(0, 10, false, 0f)]
    [InlineData(1, 10, true, 76f)]
    [InlineData(5, 10, true, 220f)]
    [InlineData(12, 10, true, 400f)]
    [InlineData(3, 0, true, 400f)]
    public void Progress_fills_from_the_minimum_width(int current, int target, bool shown, float width)
    {
        var bar = MakeProgressBar();
        bar.SetProgress(current, target);
        Assert.Equal(current.ToString(), bar.currentText!.text);
        Assert.Equal(target.ToString(), bar.targetText!.text);
        Assert.Equal(shown, bar.bar!.sceneObject.activeSelf);
        if (shown)
        {
            Assert.Equal(width, bar.bar.sizeDelta.X, 3);
            Assert.Equal(40f, bar.bar.sizeDelta.Y);
        }
    }

    [Fact]
    public void The_marker_stands_at_the_unlock_count_and_opens_when_it_is_reached()
    {
        var bar = MakeProgressBar();
        bar.SetMarker(3, 16, 24);
        Assert.Equal("locked", bar.marker!.sprite!.name);
        // 16 of 24 is two thirds of the 360 free units, so the marker stands at 40 + 240 = 280,
        // whatever the current count of 3.
        Assert.Equal(40f + (16f / 24f * 360f), bar.marker.rectTransform!.anchoredPosition.X, 3);
        Assert.Equal(34f, bar.marker.rectTransform.anchoredPosition.Y);
        Assert.True(bar.marker.sceneObject.activeSelf);
        // Reaching the count exactly is enough to unlock.
        bar.SetMarker(16, 16, 24);
        Assert.Equal("unlocked", bar.marker.sprite!.name);

        // SetMarker asks this function when it is called, so the marker disappears with the next
        // call although the count alone would show it locked.
        bar.atLastLevel = () => true;
        bar.SetMarker(3, 16, 24);
        Assert.False(bar.marker.sceneObject.activeSelf);
    }

    [Fact]
    public void A_held_cell_sinks_and_comes_back_up()
    {
        var cell = new SceneObject("Cell", true);
        cell.rectTransform!.sizeDelta = new Vector2(100, 100);
        var button = cell.AddComponent<TargetCellButton>()!;
        var face = new SceneObject("Face", true).rectTransform!;
        face.SetParent(cell.rectTransform, false);
        button.container = face;
        Host.Step();
        var e = new PointerEventData(0);
        button.OnPointerEnter(e);
        button.OnPointerDown(e);
        // The face drops 6 units while the cell itself stays put. No frame runs between press and
        // check, so the move is immediate in both directions.
        Assert.Equal(new Vector2(0, -6), face.anchoredPosition);
        button.OnPointerUp(e);
        Assert.Equal(Vector2.Zero, face.anchoredPosition);
    }
}
