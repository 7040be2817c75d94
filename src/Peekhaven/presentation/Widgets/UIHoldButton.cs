/*
 * Fires onClick from a timed routine instead of from a click. A left press on an interactable
 * button starts HoldRoutine, which fills the image as time passes and invokes onClick at the end.
 * Releasing the pointer or disabling the button goes through Release, which stops the routine and
 * empties the fill.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Widgets;

/// <summary>A button that fires only once it has been held for <see cref="holdTime"/>; the fill shows how far.</summary>
public class UIHoldButton : Button
{
    public Image? fillImage;
    public float holdTime = 1f;

    private bool _pointerDown;
    private Routine? _holdRoutine;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // _pointerDown stays true after the hold has fired, so one press fires once at most until
        // Release clears it.
        if (eventData.button != Engine.Input.PointerButton.Left || !IsInteractable() || _pointerDown)
        {
            return;
        }

        _pointerDown = true;
        _holdRoutine = StartRoutine(HoldRoutine());
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        Release();
    }

    // A tap is not a hold.
    public override void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <summary>
    /// Left empty so that calling Press does not get round the hold.
    /// </summary>
    public override void Press()
    {
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Release();
    }

    private void Release()
    {
        _pointerDown = false;
        if (_holdRoutine != null)
        {
            StopRoutine(_holdRoutine);
            _holdRoutine = null;
        }

        if (fillImage != null)
        {
            fillImage.fillAmount = 0f;
        }
    }

    private IEnumerator HoldRoutine()
    {
        var t = 0f;
        while (t < holdTime)
        {
            if (fillImage != null)
            {
                fillImage.fillAmount = t / holdTime;
            }

            t += Time.deltaTime;
            yield return null;
        }

        if (fillImage != null)
        {
            fillImage.fillAmount = 1f;
        }

        // Cleared before the listeners run, so one that disables this button does not make Release
        // stop the routine it is being called from.
        _holdRoutine = null;
        onClick.Invoke();
    }
}
