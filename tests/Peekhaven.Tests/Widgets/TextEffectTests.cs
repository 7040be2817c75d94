/*
 * Checks two effects that move the characters of a label and two helpers that resize a label to
 * its text. The effects are measured by comparing vertices with a second label that has the same
 * text, font and box but no effect, so the difference is the effect alone. Shifts makes that
 * comparison and also proves that characters move as rigid quads. The sizing test needs no twin,
 * as it compares the rect with the label's preferred size.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Tests.Widgets;

public class TextEffectTests : WidgetTest
{
    private readonly Font _font = Font.Load("fonts/NotoSans-Regular");

    /// <summary>
    /// Position, box and font size are the same for each label, because any difference would show
    /// up as a shift between a label and its twin.
    /// </summary>
    private Label Label(string name, string text)
    {
        var label = Box(Root, name, new Vector2(400, 300), new Vector2(400, 80)).sceneObject.AddComponent<Label>()!;
        label.font = _font;
        label.fontSize = 40;
        label.text = text;
        return label;
    }

    /// <summary>Each character's shift against an identical label without the effect; all four corners must agree.</summary>
    private static List<Vector2> Shifts(Label moved, Label rest)
    {
        var shifts = new List<Vector2>();
        var mv = moved.vertices;
        var rv = rest.vertices;
        for (var i = 0; i < moved.characterCount; i++)
        {
            var v = moved.GetCharacterVertexIndex(i);
            // A negative index means the character has no quad, so it adds no entry and the result
            // can be shorter than the text.
            if (v < 0)
            {
                continue;
            }

            var d = mv[v].position - rv[v].position;
            // The four corners of a character are consecutive vertices, so corners 1 to 3 must
            // have moved just as corner 0 did.
            for (var k = 1; k < 4; k++)
            {
                Assert.Equal(d.X, mv[v + k].position.X - rv[v + k].position.X, 3);
                Assert.Equal(d.Y, mv[v + k].position.Y - rv[v + k].position.Y, 3);
            }

            shifts.Add(d);
        }

        return shifts;
    }

    [Fact]
    public void Shake_moves_every_character_by_its_strength_in_its_own_direction_and_redraws_them_on_schedule()
    {
        var label = Label("Shaky", "Boo!");
        var twin = Label("Still", "Boo!");
        var shake = label.sceneObject.AddComponent<TextShake>()!;
        shake.shakeStrength = 3f;
        shake.intensity = 2f;
        shake.shakeDelay = 0.1f;
        Host.Step();
        var first = Shifts(label, twin);
        Assert.Equal(4, first.Count);
        // Strength times intensity, 3 * 2 = 6, is the length of each shift; only the direction
        // varies.
        Assert.All(first, d => Assert.Equal(6f, d.Length(), 2));
        Assert.True(first.Distinct().Count() > 1);
        // Two delays of 0.1 s, enough for new directions to be drawn.
        Host.RunFor(0.2f);
        Assert.NotEqual(first, Shifts(label, twin));
    }

    [Fact]
    public void Wiggle_follows_new_text_from_its_new_resting_place()
    {
        var label = Label("Wiggly", "Hi");
        var wiggle = label.sceneObject.AddComponent<TextWiggle>()!;
        wiggle.amplitude = 4f;
        // The wiggle must already be moving the old text, so that resting positions kept from "Hi"
        // would spoil the result for "Hello".
        Host.RunFor(0.3f);
        label.text = "Hello";
        Host.Step();
        Host.RunFor(0.2f);
        var twin = Label("Still", "Hello");
        var shifts = Shifts(label, twin);
        Assert.Equal(5, shifts.Count);
        // No shift may exceed the amplitude of 4; the extra 0.001 allows for rounding.
        Assert.All(shifts, d => Assert.InRange(d.Length(), 0f, 4.001f));
        // Without this, a label that had stopped moving would pass the range check too.
        Assert.Contains(shifts, d => d.Length() > 0.5f);
    }

    [Fact]
    public void Sizing_helpers_fit_one_side_to_the_text_and_keep_the_other()
    {
        var label = Label("Coins", "1");
        TextLabelHelpers.SetTextSizingWidth(label, "12 345");
        Assert.Equal("12 345", label.text);
        Assert.Equal(label.preferredWidth, label.rectTransform!.rect.width, 1);
        // Fitting the width leaves the height of 80 that the box was built with.
        Assert.Equal(80f, label.rectTransform.rect.height);
        Assert.True(label.rectTransform.rect.width > 60f);

        label.enableWordWrapping = true;
        // The width is fixed before the text is set, since the wrapped height depends on it.
        label.rectTransform.SetSizeWithCurrentAnchors(Peekhaven.Engine.RectAxis.Horizontal, 120f);
        TextLabelHelpers.SetTextSizingHeight(label, "a long line that has to wrap");
        Assert.Equal(120f, label.rectTransform.rect.width);
        Assert.True(label.rectTransform.rect.height > 80f);
        Assert.Equal(label.preferredHeight, label.rectTransform.rect.height, 1);
    }
}
