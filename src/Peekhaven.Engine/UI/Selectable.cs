/*
 * Reduces the press, hover and selection flags and the interactable check to one state, and shows
 * it on the target graphic. The pointer and selection handlers update a flag and call Evaluate,
 * which compares currentSelectionState with the state last shown and calls DoStateTransition only
 * when they differ. Update calls Evaluate too, for changes that no handler reports. Disabling
 * clears the flags and the look; enabling forgets the last shown state, so the look is applied
 * afresh.
 */
using Peekhaven.Engine.Input;

namespace Peekhaven.Engine.UI;

/// <summary>
/// A control with visual states (normal, highlighted, pressed, selected, disabled) shown by tinting its
/// target graphic or swapping its sprite. It is interactable only while it and every fade group above allow it.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    [NonSerialized]
    private bool _pointerInside;
    [NonSerialized]
    private bool _pointerDown;
    [NonSerialized]
    private bool _selected;
    /// <summary>
    /// The value -1 matches no member of the enum, so the next Evaluate is bound to find a
    /// difference.
    /// </summary>
    [NonSerialized]
    private SelectionState _shown = (SelectionState)(-1);

    public enum Transition
    {
        /// <summary>
        /// Changes nothing on the graphic, but DoStateTransition is still called, so a subclass's
        /// own look keeps working.
        /// </summary>
        None,
        ColorTint,
        SpriteSwap,
    }

    protected enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    /// <summary>
    /// Evaluate compares states, not these settings, so a new value here shows at the next state
    /// change or when the control is enabled again.
    /// </summary>
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Graphic? targetGraphic;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            // The field is already false here, so any Evaluate that runs during the deselection
            // finds Disabled. The selection is cleared only if this object holds it.
            if (!value && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, sceneObject))
            {
                es.SetSelectedGameObject(null);
            }

            Evaluate(false);
        }
    }

    /// <summary>
    /// Null when the target graphic is of another kind; setting it replaces the target graphic.
    /// </summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>
    /// The order of the checks is the priority: Disabled, Pressed, Selected, Highlighted, Normal. A
    /// selected control under the pointer thus shows Selected, and a held one stays Pressed after
    /// the pointer leaves, until the button is released.
    /// </summary>
    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (_pointerDown)
            {
                return SelectionState.Pressed;
            }

            if (_selected)
            {
                return SelectionState.Selected;
            }

            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected bool isPointerInside => _pointerInside;

    protected bool isPointerDown => _pointerDown;

    public virtual bool IsInteractable() => _interactable && FadeGroup.IsInteractable(transform);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left)
        {
            return;
        }

        if (IsInteractable() && EventSystem.current is { } es)
        {
            es.SetSelectedGameObject(sceneObject, eventData);
        }

        // Set even when the control is not interactable; Disabled hides it, and if the control
        // becomes interactable while still held it shows Pressed.
        _pointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left)
        {
            return;
        }

        _pointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Evaluate(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        Evaluate(false);
    }

    public virtual void OnSelect(PointerEventData? eventData)
    {
        _selected = true;
        Evaluate(false);
    }

    public virtual void OnDeselect(PointerEventData? eventData)
    {
        _selected = false;
        Evaluate(false);
    }

    protected override void Awake()
    {
        // A graphic that is already assigned is kept; otherwise the one on this object is used.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        // OnDisable took the look off, so the remembered state no longer matches the screen. The
        // new one is shown without a fade.
        _shown = (SelectionState)(-1);
        Evaluate(true);
    }

    /// <summary>
    /// Clears the flags so that an old press or hover does not return on enabling, and removes both
    /// the tint and the swapped sprite, whichever transition is set.
    /// </summary>
    protected override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        _selected = false;
        if (targetGraphic != null)
        {
            targetGraphic.CrossFadeColor(Color.white, 0f);
        }

        if (image != null)
        {
            image.overrideSprite = null;
        }
    }

    /// <summary>Fade groups can change without telling us; look once a frame.</summary>
    protected override void Update() => Evaluate(false);

    /// <summary>Shows a state. Subclasses that add their own look call the base first.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // Setting interactable on a disabled control gets this far; its look waits for OnEnable,
        // which evaluates again from scratch.
        if (!isActiveAndEnabled)
        {
            return;
        }

        switch (transition)
        {
            case Transition.ColorTint when targetGraphic != null:
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                targetGraphic.CrossFadeColor(c * colors.colorMultiplier, instant ? 0f : colors.fadeDuration);
                break;
            case Transition.SpriteSwap when image != null:
                // Normal has no sprite in the set: it clears the override, which brings back the
                // image's own.
                image.overrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    private void Evaluate(bool instant)
    {
        var state = currentSelectionState;
        if (state == _shown)
        {
            return;
        }

        // Stored before the transition runs, so an override that leads back into Evaluate with the
        // same state stops there instead of recursing.
        _shown = state;
        DoStateTransition(state, instant);
    }
}
