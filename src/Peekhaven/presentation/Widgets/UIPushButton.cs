using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Widgets;

/// <summary>A button whose face sinks onto its shadow while pressed.</summary>
public class UIPushButton : Button
{
    public RectTransform? container;
    public Label? text;
    public Localize? localize;
    public UIShadow? shadow;
    public Sprite? normalSprite;
    public Sprite? pressedSprite;
    public Vector2 pressedShadowOffset;
    public Vector2 pressedContainerOffset;

    private Vector2 _shadowOffset;
    private Vector2 _containerPosition;
    private bool _captured;
    private bool _showingPressed;

    protected override void Awake()
    {
        base.Awake();
        transition = Transition.None;
        Capture();
    }

    /// <summary>Takes the current shadow distance and container spot as the resting look (builders call it after wiring).</summary>
    public void Capture()
    {
        if (container == null && shadow == null)
        {
            return;
        }

        _shadowOffset = shadow?.effectDistance ?? Vector2.Zero;
        _containerPosition = container?.anchoredPosition ?? Vector2.Zero;
        _captured = true;
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (!isActiveAndEnabled)
        {
            return;
        }

        if (!_captured)
        {
            Capture();
        }

        var pressed = state == SelectionState.Pressed;
        if (image != null)
        {
            var sprite = pressed ? pressedSprite ?? normalSprite : normalSprite;
            if (sprite != null)
            {
                image.sprite = sprite;
            }
        }

        // Only move when the look really flips, so a resting container can still be animated by menus.
        if (pressed == _showingPressed)
        {
            return;
        }

        _showingPressed = pressed;
        if (shadow != null)
        {
            shadow.effectDistance = pressed ? pressedShadowOffset : _shadowOffset;
        }

        if (container != null)
        {
            container.anchoredPosition = pressed ? _containerPosition + pressedContainerOffset : _containerPosition;
        }
    }
}
