using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Menus;

/// <summary>A level button's found/total bar: the fill grows from a minimum width to the track's width.</summary>
public class LevelButtonProgressBar : Component
{
    public RectTransform? container;
    public RectTransform? bar;
    public Label? foundText;
    public Label? totalText;
    public float minimumWidth = 30f;

    public void SetProgress(int found, int total)
    {
        if (foundText != null)
        {
            foundText.text = found.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (totalText != null)
        {
            totalText.text = total.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (bar == null)
        {
            return;
        }

        bar.sceneObject.SetActive(found > 0);
        if (found <= 0)
        {
            return;
        }

        // A level without unlock targets counts as full rather than dividing by zero.
        var share = total > 0 ? Math.Min((float)found / total, 1f) : 1f;
        var full = container?.rect.width ?? bar.rect.width;
        bar.SetSizeWithCurrentAnchors(RectAxis.Horizontal, minimumWidth + (share * (full - minimumWidth)));
    }
}
