/*
 * Checks a label that shortens long texts and a sprite animator that plays its frames once and
 * then pauses or destroys its object. Both components do their work as the host steps, so each
 * test sets them up, advances time and reads the result. Extra steps after the expected end show
 * that nothing is done a second time.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Tests.Widgets;

public class TextWidgetTests : WidgetTest
{
    /// <summary>
    /// The cut keeps 8 letters and adds three dots, 11 characters for a length of 10, so the ending
    /// dots and not the length must stop a second cut. "TenLetters" is exactly at the limit and
    /// stays whole.
    /// </summary>
    [Theory]
    [InlineData("Grandmother!", "Grandmot...")]
    [InlineData("Cat", "Cat")]
    [InlineData("TenLetters", "TenLetters")]
    [InlineData("Already ok...", "Already ok...")]
    public void Truncated_label_cuts_long_texts_once(string text, string expected)
    {
        var label = Box(Root, "Name", new Vector2(200, 200), new Vector2(300, 60)).sceneObject.AddComponent<Label>()!;
        label.sceneObject.AddComponent<TruncatedLabel>()!.length = 10;
        label.text = text;
        Host.Step();
        Assert.Equal(expected, label.text);
        // Further frames would cut the text again if its own result were treated as new input.
        Host.Step(3);
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void Sprite_animator_that_pauses_at_the_end_stops_after_its_frames_and_reports_once()
    {
        var obj = new SceneObject("Sparkle");
        var r = obj.AddComponent<SpriteRenderer>()!;
        var sprites = Enumerable.Range(0, 6).Select(_ => new Sprite(Texture.white, "f", 0, 0, 1, 1)).ToList();
        var a = obj.AddComponent<SpriteAnimator>()!;
        a.spriteRenderer = r;
        a.sprites = sprites;
        a.pauseAfterFinished = true;
        var finished = 0;
        a.onFinish = () => finished++;
        var shown = new List<int>();
        // Six frames in 30 steps is 5 steps each. The 10 steps beyond that would show a restart or
        // a second report.
        for (var i = 0; i < 40; i++)
        {
            Host.Step(1, 1f / 60f);
            var idx = sprites.IndexOf(r.sprite!);
            // Only changes are recorded, so a loop back to the start would add another 0 to the
            // list.
            if (shown.Count == 0 || shown[^1] != idx)
            {
                shown.Add(idx);
            }

            if (i == 29)
            {
                Assert.Equal(1, finished); // 30 frames = 0.5 s
            }
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, shown);
        Assert.False(a.isPlaying);
        Assert.Equal(1, finished);
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void Sprite_animator_destroying_itself_at_the_end_goes_away()
    {
        var obj = new SceneObject("Puff");
        var a = obj.AddComponent<SpriteAnimator>()!;
        a.spriteRenderer = obj.AddComponent<SpriteRenderer>();
        a.sprites = Enumerable.Range(0, 3).Select(_ => new Sprite(Texture.white, "f", 0, 0, 1, 1)).ToList();
        a.destroyAfterFinished = true;
        // At the same default rate three frames take 15 / 60 = 0.25 s, so the object must be gone
        // by 0.4 s.
        Host.RunFor(0.4f);
        Assert.True(obj.IsDestroyed);
    }
}
