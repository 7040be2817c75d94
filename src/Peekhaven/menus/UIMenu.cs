/*
 * Gives a menu what UIMenuController drives: input switched on and off through a FadeGroup on the
 * same object, and enter and leave routines that end at once unless a subclass overrides them. The
 * controller links itself here before AnimateIn and clears the link after AnimateOut.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Menus;

/// <summary>Base of every menu and overlay: its fade group gates input, its routines animate it in and out.</summary>
public class UIMenu : Component
{
    public Selectable? initialSelectable;

    private UIMenuController? _menuController;
    private FadeGroup? _canvasGroup;

    public UIMenuController? menuController => _menuController;

    /// <summary>
    /// Also false while no fade group has been found.
    /// </summary>
    public bool controlsEnabled => _canvasGroup != null && _canvasGroup.interactable;

    protected override void Awake() => _canvasGroup = GetComponent<FadeGroup>();

    public virtual IEnumerator AnimateIn()
    {
        yield break;
    }

    public virtual IEnumerator AnimateOut()
    {
        yield break;
    }

    public void SetMenuController(UIMenuController? controller) => _menuController = controller;

    public void EnableControls()
    {
        // Looks the group up again in case this call comes before Awake or the group was added
        // after it. A menu without a group is left as it is.
        _canvasGroup ??= GetComponent<FadeGroup>();
        if (_canvasGroup != null)
        {
            _canvasGroup.interactable = true;
            _canvasGroup.blocksRaycasts = true;
        }
    }

    public void DisableControls()
    {
        _canvasGroup ??= GetComponent<FadeGroup>();
        if (_canvasGroup != null)
        {
            _canvasGroup.interactable = false;
            _canvasGroup.blocksRaycasts = false;
        }
    }

    public void Select()
    {
        if (initialSelectable != null)
        {
            EventSystem.current?.SetSelectedGameObject(initialSelectable.sceneObject);
        }
    }
}
