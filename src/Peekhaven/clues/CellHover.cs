/*
 * Passes pointer enter and exit on one bar cell to the tooltip, which starts its rest timer on
 * Hover; with either field null, nothing happens.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Play;

namespace Peekhaven.Clues;

/// <summary>Tells the clue tooltip when the pointer comes onto and leaves a bar cell.</summary>
public sealed class CellHover : Component, IPointerEnterHandler, IPointerExitHandler
{
    public TargetCell? cell;
    public ClueTooltip? tooltip;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (cell != null)
        {
            tooltip?.Hover(cell);
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (cell != null)
        {
            tooltip?.Leave(cell);
        }
    }

    /// <summary>
    /// A cell disabled under the pointer must not stay hovered; Leave ignores any other cell.
    /// </summary>
    protected override void OnDisable()
    {
        if (cell != null)
        {
            tooltip?.Leave(cell);
        }
    }
}
