namespace Peekhaven.Engine.UI;

/// <summary>Overrides the size a layout group or fitter takes for this element (negative = not set).</summary>
public class LayoutElement : Component
{
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;

    /// <summary>Layout groups leave this element where it is.</summary>
    public bool ignoreLayout;
}
