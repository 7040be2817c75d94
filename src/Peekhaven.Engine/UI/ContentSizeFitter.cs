/*
 * Resizes a rect to the preferred size that LayoutRebuilder reports, on the axes set to
 * PreferredSize. Enabling registers it with LayoutRebuilder and disabling unregisters it; Fit does
 * the measuring and resizing.
 */
namespace Peekhaven.Engine.UI;

/// <summary>Sizes its rect to its preferred size (a label's text, a layout group's children) on either axis.</summary>
public class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    protected override void OnEnable() => LayoutRebuilder.Register(this);

    protected override void OnDisable() => LayoutRebuilder.Unregister(this);

    internal void Fit()
    {
        var rt = rectTransform;
        if (rt == null)
        {
            return;
        }

        if (horizontalFit == FitMode.PreferredSize)
        {
            var w = LayoutRebuilder.GetPreferredSize(rt, 0);
            // Differences up to 0.001 are ignored, so a width of 100.0005 against a preferred 100
            // leaves the rect untouched.
            if (MathF.Abs(rt.rect.width - w) > 0.001f)
            {
                rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, w);
            }
        }

        // Measured after the width is set, so a height that depends on width can use the new one.
        if (verticalFit == FitMode.PreferredSize)
        {
            var h = LayoutRebuilder.GetPreferredSize(rt, 1);
            if (MathF.Abs(rt.rect.height - h) > 0.001f)
            {
                rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, h);
            }
        }
    }
}
