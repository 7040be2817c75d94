using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>The map's input surface: hands pointer presses, releases and drag starts to the game controller.</summary>
public sealed class MapInputSurface : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler
{
    public GameController? controller;

    public void OnPointerDown(PointerEventData eventData) => controller?.OnPointerDown(eventData);

    public void OnPointerUp(PointerEventData eventData) => controller?.OnPointerUp(eventData);

    public void OnBeginDrag(PointerEventData eventData) => controller?.OnBeginDrag(eventData);
}
