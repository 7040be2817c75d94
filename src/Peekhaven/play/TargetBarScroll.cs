using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>
/// The bar's horizontal scroller. The wheel (or a trackpad's sideways swipe) moves it by <see cref="wheelStep"/>
/// per notch: down or right brings later cells in, up or left earlier ones.
/// </summary>
public sealed class TargetBarScroll : ScrollRect
{
    /// <summary>Interface units per wheel notch; one cell and its gap.</summary>
    public float wheelStep = 150f;

    public override void OnScroll(PointerEventData eventData)
    {
        var wheel = eventData.scrollDelta;
        var notches = MathF.Abs(wheel.Y) >= MathF.Abs(wheel.X) ? wheel.Y : -wheel.X;
        if (notches == 0f)
        {
            return;
        }

        // The base moves the content by the horizontal delta times the sensitivity; hand it ours and put the event back.
        scrollSensitivity = wheelStep;
        eventData.scrollDelta = new Vector2(notches, 0f);
        base.OnScroll(eventData);
        eventData.scrollDelta = wheel;
    }
}
