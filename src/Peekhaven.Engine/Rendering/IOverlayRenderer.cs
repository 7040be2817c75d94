namespace Peekhaven.Engine.Rendering;

/// <summary>
/// A screen-space pass drawn after every camera (the interface). The batch is in window pixels,
/// origin bottom-left, y up; lower <see cref="overlayOrder"/> draws first.
/// </summary>
public interface IOverlayRenderer
{
    int overlayOrder { get; }

    void DrawOverlay(DrawBatch batch);
}
