using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Play;

namespace Peekhaven.Notebooks;

/// <summary>A page's tab. It only carries its data; nothing reacts to a tap on it.</summary>
public sealed class CategoryTabButton : Component
{
    public Image? tabImage;
    public TargetCategory? category;
    public int index;
    public Label? label;

    /// <summary>Draws the tab over its neighbours (the interface has no per-canvas sorting override: sibling order does it).</summary>
    public void ChangeSortOrder(bool bringToTop)
    {
        if (bringToTop)
        {
            transform.SetAsLastSibling();
        }
    }
}
