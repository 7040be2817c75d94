/*
 * Adds an on/off value to Selectable and fades a graphic to match it. Clicks, isOn and
 * SetIsOnWithoutNotify all go through Set, which ignores an unchanged value.
 */
using Peekhaven.Engine.Input;

namespace Peekhaven.Engine.UI;

/// <summary>An on/off selectable; a click flips it. <see cref="graphic"/> (a check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public Graphic? graphic;

    [field: NonSerialized]
    public UIEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        isOn = !isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The value may have changed while disabled, so the mark is matched to it without a fade.
        ShowGraphic(true);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // The value and the mark are updated before listeners run, so one that reads isOn gets the
        // new value.
        _isOn = value;
        ShowGraphic(!isActiveAndEnabled);
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>
    /// Fades only the alpha, to 1 or 0, leaving the graphic itself enabled.
    /// </summary>
    private void ShowGraphic(bool instant)
    {
        graphic?.CrossFadeColor(new Color(1f, 1f, 1f, _isOn ? 1f : 0f), instant ? 0f : 0.1f);
    }
}
