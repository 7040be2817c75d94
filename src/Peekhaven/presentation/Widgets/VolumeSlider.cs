/*
 * Turns pointer positions on the track into a value from 0 to 1 and draws it. Presses and drags go
 * through Follow, which converts the point and calls SetValue with notification. SetValue clamps,
 * stores and redraws, and raises the event only if asked to and the value really moved.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Widgets;

/// <summary>A horizontal 0–1 slider: press or drag anywhere on the track; the fill and the knob follow.</summary>
public sealed class VolumeSlider : Component, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? track;
    public Image? fill;
    public RectTransform? knob;

    public UIEvent<float> onValueChanged { get; } = new();

    public float value { get; private set; } = 1f;

    public void SetValue(float v, bool notify)
    {
        v = Math.Clamp(v, 0f, 1f);
        // Compared before the value is overwritten; steps of 0.0001 or less are stored and drawn
        // but not announced.
        var changed = MathF.Abs(v - value) > 0.0001f;
        value = v;
        Show();
        if (notify && changed)
        {
            onValueChanged.Invoke(value);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData.position);

    // No drag threshold: the knob moves with the first pixel.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => Follow(eventData.position);

    private void Follow(Vector2 screenPoint)
    {
        var rt = track ?? rectTransform;
        if (rt == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, null, out var local))
        {
            return;
        }

        var r = rt.rect;
        // With xMin = -100 and width 200, a local X of 50 gives 150 / 200 = 0.75. A track without
        // width keeps the current value, avoiding a division by zero.
        SetValue(r.width <= 0f ? value : (local.X - r.xMin) / r.width, notify: true);
    }

    private void Show()
    {
        if (fill != null)
        {
            fill.fillAmount = value;
        }

        var rt = track ?? rectTransform;
        if (knob != null && rt != null)
        {
            var r = rt.rect;
            // The reverse of the mapping in Follow: 0.75 gives -100 + 150 = 50.
            knob.anchoredPosition = knob.anchoredPosition with { X = r.xMin + (value * r.width) };
        }
    }
}
