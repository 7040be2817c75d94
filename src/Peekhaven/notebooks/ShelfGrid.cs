/*
 * Lays the active children out as a grid hung from the parent's top-left corner, with a full row
 * centred across the width. LateUpdate places again only when the child count differs from the
 * last placement, so hiding a child or calling Configure takes effect only through a direct call
 * to Place.
 */
using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Notebooks;

/// <summary>Places the shelf's notebooks in rows, left to right in catalogue order, whenever their number changes.</summary>
public sealed class ShelfGrid : Component
{
    public int columns = 4;
    public Vector2 cell = new(300, 400);
    public Vector2 gap = new(60, 70);
    public float top = 30f;

    /// <summary>
    /// No child count equals -1, so the first LateUpdate lays out even an empty shelf.
    /// </summary>
    private int _placed = -1;

    public void Configure(int columns, Vector2 cell, Vector2 gap)
    {
        this.columns = columns;
        this.cell = cell;
        this.gap = gap;
    }

    protected override void LateUpdate()
    {
        if (transform.childCount != _placed)
        {
            Place();
        }
    }

    public void Place()
    {
        _placed = transform.childCount;
        var rt = transform as RectTransform;
        var width = rt?.rect.width ?? (columns * (cell.X + gap.X));
        var rowWidth = (columns * cell.X) + ((columns - 1) * gap.X);
        // X of the first column's centre: with the defaults a row is 4 * 300 + 3 * 60 = 1380 wide,
        // so a width of 1500 gives 60 + 150 = 210.
        var left = ((width - rowWidth) / 2f) + (cell.X / 2f);
        var n = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform child || !child.sceneObject.activeSelf)
            {
                continue;
            }

            // Counting placed children instead of using i leaves no hole for an inactive one; n =
            // 5 with four columns is column 1, row 1.
            var col = n % columns;
            var row = n / columns;
            child.anchorMin = child.anchorMax = new Vector2(0, 1);
            child.anchoredPosition = new Vector2(left + (col * (cell.X + gap.X)), -top - (cell.Y / 2f) - (row * (cell.Y + gap.Y)));
            n++;
        }
    }
}
