using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>A cell's button: the cell's face sinks a little while it is held down.</summary>
public class TargetCellButton : Button
{
    public RectTransform? container;

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (container != null)
        {
            container.anchoredPosition = state == SelectionState.Pressed ? new Vector2(0f, -6f) : Vector2.Zero;
        }
    }
}
