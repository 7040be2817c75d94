using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>The map's input surface: hands pointer presses, releases, drag starts and wheel turns to the game controller.</summary>
public sealed class MapInputSurface : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IScrollHandler
{
    public GameController? controller;

    public void OnPointerDown(PointerEventData eventData) => controller?.OnPointerDown(eventData);

    public void OnPointerUp(PointerEventData eventData) => controller?.OnPointerUp(eventData);

    public void OnBeginDrag(PointerEventData eventData) => controller?.OnBeginDrag(eventData);

    // The wheel takes the zoom over from a running animated zoom, as a pinch does.
    public void OnScroll(PointerEventData eventData) => controller?.CancelZoom();
}
