using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;

namespace Peekhaven.Notebooks;

/// <summary>
/// The menu a notebook is always shown in: its page buttons and, in the game scene, the close button. One sits
/// at the root of every level's notebook template; the game scene opens it over play, the shelf full screen.
/// </summary>
public sealed class CategoryMenu : UIMenu
{
    [Serialized]
    private AnimateMenuButtons? _buttonAnimator;

    public CategoryNotebook? categoryNotebook;
    public Button? closeButton;
    public SceneObject? closeButtonGlow;
    public RectTransform? navigationButtons;
    public FadeGroup? notebookCanvasGroup;

    /// <summary>Parts that exist only in the game scene (hidden on the shelf).</summary>
    public List<RectTransform> uiList = new();

    public AnimateMenuButtons? buttonAnimator
    {
        get => _buttonAnimator;
        set => _buttonAnimator = value;
    }

    public override IEnumerator AnimateIn()
    {
        categoryNotebook?.OnShow();
        if (_buttonAnimator != null)
        {
            yield return _buttonAnimator.AnimateIn();
        }
    }

    public override IEnumerator AnimateOut()
    {
        if (_buttonAnimator != null)
        {
            yield return _buttonAnimator.AnimateOut();
        }
    }

    /// <summary>The level's menu in the game scene: set up once, known to the game's menus, closed by resuming play.</summary>
    public void SetupCategoryMenuForGameScene(RectTransform parent, GameMenuController? menus)
    {
        sceneObject.SetActive(true);
        sceneObject.SetActive(false);
        if (_buttonAnimator != null)
        {
            _buttonAnimator.canvas = parent;
        }

        if (menus != null)
        {
            menus.categoryMenu = this;
            closeButton?.onClick.AddListener(menus.Resume);
        }

        SetUIActive(true);
    }

    /// <summary>The menu inside a shelf notebook: no game-only parts.</summary>
    public void SetupCategoryMenuForMenu(RectTransform parent)
    {
        if (_buttonAnimator != null)
        {
            _buttonAnimator.canvas = parent;
        }

        SetUIActive(false);
    }

    public void SetUIActive(bool active)
    {
        foreach (var rt in uiList)
        {
            rt?.sceneObject.SetActive(active);
        }
    }
}
