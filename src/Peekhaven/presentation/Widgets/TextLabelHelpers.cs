/*
 * Sets a label's text and then resizes its rect to the size that text prefers, on one axis only; a
 * label without a rect still gets the text.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Widgets;

/// <summary>Sizes a label to fit its text along one axis.</summary>
public static class TextLabelHelpers
{
    public static void SetTextSizingWidth(Label label, string text)
    {
        label.text = text;
        if (label.rectTransform is not { } rt)
        {
            return;
        }

        // Unlimited width lets the text measure without wrapping to the current width.
        var width = label.GetPreferredValues(text, float.PositiveInfinity, rt.rect.height).X;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
    }

    public static void SetTextSizingHeight(Label label, string text)
    {
        label.text = text;
        if (label.rectTransform is not { } rt)
        {
            return;
        }

        // The current width is the wrapping limit, so set the width before calling this.
        var height = label.GetPreferredValues(text, rt.rect.width, 0f).Y;
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }
}
