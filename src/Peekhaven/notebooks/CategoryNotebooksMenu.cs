/*
 * Builds a scrolling shelf of closed notebooks from the level catalogue and runs the animations
 * that bring the shelf in and out and that open or close a single notebook. AnimateIn builds the
 * shelf on first use, refreshes the locks, then pops the entries in. A tap goes through
 * OnCardTapped to OpenRoutine, and ExitFullscreen leads to CloseRoutine, which ends in FlyBack.
 * These steps share two fields: the notebook currently off the shelf and a busy flag that makes
 * taps and close requests do nothing while an animation runs. Each path out of the open and close
 * routines must reset both correctly, or the shelf stops responding.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Play;

namespace Peekhaven.Notebooks;

/// <summary>
/// The notebook shelf of the menu scene: one closed notebook per level in catalogue order, locked ones half
/// transparent; a tap flies the notebook to full screen, loads the level's notebook into it and opens it.
/// </summary>
public sealed class CategoryNotebooksMenu : UIMenu
{
    public Color backgroundColor = Color.white;
    public RectTransform? canvas;
    public RectTransform?[] popElements = Array.Empty<RectTransform?>();
    public float swishOvershoot = 1.70158f;
    /// <summary>
    /// Strength of the overshoot in the back easings, shared by the pop-in and pop-out of entries,
    /// page buttons and close button.
    /// </summary>
    public float popOvershoot = 1.70158f;
    public FadeGroup? titleGroup;
    public ScrollRect? categoryNotebooksScrollRect;
    public CategoryNotebookButton? categoryNotebookButtonTemplate;
    public FadeGroup? fullScreenCanvasGroup;
    public Image? fullScreenBackground;
    public Button? fullScreenCloseButton;
    public RectTransform? fullScreenCloseButtonRect;
    /// <summary>
    /// Slot 0 plays once a notebook is fully open, slot 1 once it is back on the shelf.
    /// </summary>
    public AudioSource?[] cardViewSounds = Array.Empty<AudioSource?>();
    /// <summary>
    /// Resting scale of a closed notebook on the shelf: the end value of the pop-in and of the
    /// flight back.
    /// </summary>
    public Vector3 nonFullScreenScale = Vector3.One;
    public Vector3 fullScreenScale = Vector3.One;

    /// <summary>How big the open notebook is drawn at full screen, against its own size.</summary>
    public float openNotebookScale = 1f;
    public MenuCharacterPopup? characterPopup;

    /// <summary>The catalogue the shelf is built from.</summary>
    public LevelsData? levelsData;

    /// <summary>Dresses a loaded notebook with the shared interface (page buttons, page number); set by the scene's builder.</summary>
    public INotebookDresser? dresser;

    /// <summary>
    /// Holds only levels that got a button, so a position in this list can differ from the
    /// catalogue index; use the button's levelIndex for the latter.
    /// </summary>
    private readonly List<CategoryNotebookButton> _categoryNotebookButtons = new();
    /// <summary>
    /// Set from the start of opening until the flight back has ended; null means that no notebook
    /// is off the shelf.
    /// </summary>
    private CategoryNotebookButton? _fullscreenNotebook;
    private bool _preloaded;
    private bool _busy;

    public IReadOnlyList<CategoryNotebookButton> categoryNotebookButtons => _categoryNotebookButtons;

    public CategoryNotebookButton? fullscreenNotebook => _fullscreenNotebook;

    /// <summary>True from a tap on a notebook until it is fully open, and while it closes.</summary>
    public bool busy => _busy;

    public void Preload()
    {
        // AnimateIn calls this on every entry, so the flag keeps the buttons from being rebuilt
        // each time. A later catalogue change needs a direct call to ReloadCategoryNotebooks.
        if (_preloaded)
        {
            return;
        }

        _preloaded = true;
        ReloadCategoryNotebooks();
    }

    public void ReloadCategoryNotebooks()
    {
        foreach (var b in _categoryNotebookButtons)
        {
            if (b != null)
            {
                SceneObject.Destroy(b.sceneObject);
            }
        }

        // Cleared before the early return below, so a missing catalogue, template or content
        // leaves an empty list instead of references to destroyed buttons.
        _categoryNotebookButtons.Clear();
        var levels = levelsData?.levels;
        var content = categoryNotebooksScrollRect?.content;
        if (levels == null || categoryNotebookButtonTemplate == null || content == null)
        {
            return;
        }

        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            // Skipped levels still advance i. If level 1 is hidden, the second button carries
            // levelIndex 2, which keeps its cover colour and lock check tied to the right level.
            if (level == null || level.hidden || string.IsNullOrEmpty(level.categoryNotebookPath.path))
            {
                continue;
            }

            var button = SceneObject.Instantiate(categoryNotebookButtonTemplate, content);
            button.sceneObject.name = "Notebook " + level.identifier;
            button.sceneObject.SetActive(true);
            button.categoryLabel?.GetComponent<Engine.Localization.Localize>()?.SetTerm(level.title);
            button.color = levelsData!.NotebookCoverColorForLevelIndex(i);
            button.notebookPath = level.categoryNotebookPath;
            button.levelIndex = i;
            var tapped = button;
            button.button?.onClick.AddListener(() => OnCardTapped(tapped));
            _categoryNotebookButtons.Add(button);
        }

        // Placed once, after the loop, when all new buttons are under the content.
        content.GetComponent<ShelfGrid>()?.Place();
    }

    public void ReloadUnlockedCategoryNotebooks()
    {
        if (categoryNotebooksScrollRect?.content is { } content)
        {
            content.anchoredPosition = content.anchoredPosition with { Y = 0f };
            Canvas.UpdateAllCanvases();
        }

        // The highest unlocked level is itself open: with a value of 3, level index 3 is unlocked
        // and index 4 is locked.
        var highest = PlayRecord.current.highestUnlockedLevel;
        foreach (var b in _categoryNotebookButtons)
        {
            b?.SetLocked(highest < b.levelIndex);

            // The content's jump back to the top is not a movement to lean against.
            b?.speed?.ResetDragVelocity();
        }
    }

    public void OnScroll()
    {
        if (titleGroup != null && categoryNotebooksScrollRect?.content is { } content)
        {
            // The title fades with the scroll distance: fully visible at 0, half at 75, and gone
            // from 150 on. The clamp also covers scrolling past the top, where Y is negative.
            titleGroup.alpha = Math.Clamp(1f - (content.anchoredPosition.Y / 150f), 0f, 1f);
        }
    }

    public void OnCardTapped(CategoryNotebookButton button)
    {
        // Besides the lock, this refuses a second tap during an opening and any tap while another
        // notebook is open, so only one routine at a time moves a notebook.
        if (_busy || _fullscreenNotebook != null || button.locked)
        {
            return;
        }

        StartRoutine(OpenRoutine(button));
    }

    public void ExitFullscreen()
    {
        if (_busy || _fullscreenNotebook == null)
        {
            return;
        }

        if (fullScreenCloseButton != null)
        {
            // Stays off until the next OpenRoutine turns it on again.
            fullScreenCloseButton.interactable = false;
        }

        StartRoutine(CloseRoutine());
    }

    public void Back()
    {
        // With a notebook out, Back only closes it, and a further Back goes to the home menu.
        // During an opening or closing ExitFullscreen ignores the request, so Back does nothing.
        if (_fullscreenNotebook != null)
        {
            ExitFullscreen();
            return;
        }

        if (HomeMenu.Menus()?.homeMenu is { } home)
        {
            menuController?.SetCurrentMenu(home, null);
        }
    }

    public override IEnumerator AnimateIn()
    {
        Preload();
        if (titleGroup != null)
        {
            titleGroup.alpha = 1f;
        }

        if (MenuController.instanceExists)
        {
            MenuController.instance.SetBackgroundColor(backgroundColor);
        }

        characterPopup?.SetPaused(true);
        // Must run before the loop below, because it scrolls to the top and updates the layout
        // that IsOnScreen measures.
        ReloadUnlockedCategoryNotebooks();
        var seq = Tween.Sequence();
        var t = 0f;
        foreach (var b in _categoryNotebookButtons)
        {
            if (b?.closedNotebook is not { } closed || !b.sceneObject.activeInHierarchy)
            {
                continue;
            }

            // Only visible entries pop in, starting at 0, 0.05, 0.10 seconds and so on, so a long
            // shelf adds no delay for entries out of view. The others get their full scale
            // directly, which also undoes the zero scale that AnimateOut may have left on them.
            if (IsOnScreen(b))
            {
                closed.localScale = Vector3.Zero;
                seq.Insert(t, closed.TweenScale(nonFullScreenScale, 0.3f).SetEase(Ease.OutBack, popOvershoot));
                t += 0.05f;
            }
            else
            {
                closed.localScale = nonFullScreenScale;
            }
        }

        foreach (var e in popElements)
        {
            if (e == null)
            {
                continue;
            }

            AnimateMenuButtons.InsertPopIn(seq, t, e, 1f, popOvershoot);
            t += AnimateMenuButtons.Stagger;
        }

        yield return seq.WaitForCompletion();
    }

    public override IEnumerator AnimateOut()
    {
        var seq = Tween.Sequence();
        var t = 0f;
        foreach (var b in _categoryNotebookButtons)
        {
            if (b?.closedNotebook is { } closed && b.sceneObject.activeInHierarchy && IsOnScreen(b))
            {
                seq.Insert(t, closed.TweenScale(Vector3.Zero, 0.3f).SetEase(Ease.InBack, popOvershoot));
                t += 0.05f;
            }
        }

        var scales = new List<(RectTransform, Vector3)>();
        // The list goes in empty and collects the elements with the scales to give back once the
        // sequence is over.
        AnimateMenuButtons.InsertPopOutAll(seq, t, popElements, popOvershoot, scales);
        yield return seq.WaitForCompletion();
        AnimateMenuButtons.RestoreAfterOut(scales.Select(s => (s.Item1, s.Item1.localPosition)).ToList(), scales);
    }

    /// <summary>Whether the shelf entry's top or bottom edge lies in the scroll view's visible band.</summary>
    public bool IsOnScreen(CategoryNotebookButton button)
    {
        if (categoryNotebooksScrollRect?.content is not { } content || categoryNotebooksScrollRect.viewport is not { } view
            || button.transform is not RectTransform rt)
        {
            // Without the parts to measure, the entry counts as visible and so is still animated.
            return true;
        }

        var y = content.anchoredPosition.Y;
        var height = view.rect.height;
        // Edges are measured as distances down from the content's top. With the top at 0, an entry
        // at Y -150 reaching 100 up and down has edges at 50 and 250. Scrolled to 200 with a
        // height of 600, the band is 200 to 800, so the bottom edge makes it visible.
        var top = content.rect.yMax;
        var edgeTop = top - (rt.localPosition.Y + rt.rect.yMax);
        var edgeBottom = top - (rt.localPosition.Y + rt.rect.yMin);
        return (edgeTop >= y && edgeTop <= y + height) || (edgeBottom >= y && edgeBottom <= y + height);
    }

    private IEnumerator OpenRoutine(CategoryNotebookButton button)
    {
        // Set before the first yield, so a second tap is already refused while the notebook flies.
        _busy = true;
        _fullscreenNotebook = button;
        var closed = button.closedNotebook;
        var layer = fullScreenCanvasGroup;
        if (closed == null || layer == null)
        {
            _busy = false;
            _fullscreenNotebook = null;
            yield break;
        }

        // Upright while it flies and lies open.
        if (button.speed != null)
        {
            button.speed.ResetDragVelocity();
            button.speed.isDragActive = false;
        }

        layer.sceneObject.SetActive(true);
        // First in the layer, above only its dimming background.
        closed.SetParent(layer.transform, true);
        // Taking the background's index plus one keeps the notebook just above the dimming and
        // below later siblings such as controls; without a background in this layer it goes first.
        closed.SetSiblingIndex(fullScreenBackground != null && fullScreenBackground.transform.parent == layer.transform ? fullScreenBackground.transform.GetSiblingIndex() + 1 : 0);
        var seq = Tween.Sequence();
        if (fullScreenBackground != null)
        {
            fullScreenBackground.color = fullScreenBackground.color.WithAlpha(0f);
            seq.Insert(0f, fullScreenBackground.TweenFade(0.9f, 0.3f));
        }

        seq.Insert(0f, closed.TweenAnchorPos(Vector2.Zero, 0.3f));
        seq.Insert(0f, closed.TweenScale(fullScreenScale, 0.3f));
        yield return seq.WaitForCompletion();

        // CloseRoutine destroys the open notebook and clears this reference, so each opening after
        // a normal close loads it again.
        if (button.notebook == null)
        {
            var request = Resources.LoadAsync<Template>(button.notebookPath.path);
            yield return request;
            var template = request.GetAsset<Template>();
            var copy = template?.Instantiate(closed);
            var menu = copy?.GetComponent<CategoryMenu>();
            // Covers a failed load as well as a template without a CategoryMenu; in the second
            // case a copy exists and has to be destroyed.
            if (menu == null)
            {
                // A notebook that cannot be loaded leaves the shelf as it was.
                Log.Error($"notebook \"{button.notebookPath.path}\" could not be loaded; the shelf stays closed");
                if (copy != null)
                {
                    SceneObject.Destroy(copy);
                }

                yield return FlyBack(button);
                _fullscreenNotebook = null;
                _busy = false;
                yield break;
            }

            copy!.transform.localPosition = Vector3.Zero;
            // The copy is a child of the enlarged closed notebook, so that enlargement is divided
            // out. With openNotebookScale 1 and a full-screen scale of 2, s is 0.5 and the drawn
            // size is 1. A zero scale falls back to 1 to avoid dividing by zero.
            var s = fullScreenScale.X == 0f ? 1f : openNotebookScale / fullScreenScale.X;
            copy.transform.localScale = new Vector3(s, s, 1f);
            // Dressed first, then set up, then activated, the same dress-before-setup order as in
            // LevelNotebook.Prepare. The button receives the menu only after all of this.
            dresser?.Dress(menu);
            menu.SetupCategoryMenuForMenu(canvas ?? closed);
            copy.SetActive(true);
            button.notebook = menu;
        }
        else
        {
            button.notebook.sceneObject.SetActive(true);
        }

        var open = button.notebook;
        var openGroup = open.notebookCanvasGroup ?? open.GetComponent<FadeGroup>();
        var seq2 = Tween.Sequence();
        if (button.notebookCanvasGroup != null)
        {
            // The closed look fades out while the open one fades in over the same 0.2 seconds.
            seq2.Insert(0f, button.notebookCanvasGroup.TweenFade(0f, 0.2f));
        }

        if (openGroup != null)
        {
            openGroup.alpha = 0f;
            seq2.Insert(0f, openGroup.TweenFade(1f, 0.2f));
        }

        if (open.navigationButtons != null)
        {
            open.navigationButtons.sceneObject.SetActive(true);
            open.navigationButtons.localScale = Vector3.Zero;
            seq2.Insert(0f, open.navigationButtons.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack, popOvershoot));
        }

        if (fullScreenCloseButtonRect != null)
        {
            fullScreenCloseButtonRect.sceneObject.SetActive(true);
            fullScreenCloseButtonRect.localScale = Vector3.Zero;
            if (fullScreenCloseButton != null)
            {
                fullScreenCloseButton.interactable = true;
            }

            // Starts when the page buttons have finished growing. It is already interactable, but
            // ExitFullscreen refuses requests until busy is cleared below.
            seq2.Insert(0.3f, fullScreenCloseButtonRect.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack, popOvershoot));
        }

        yield return seq2.WaitForCompletion();
        Play(0);
        _busy = false;
    }

    private IEnumerator CloseRoutine()
    {
        _busy = true;
        var button = _fullscreenNotebook!;
        var open = button.notebook;
        var seq = Tween.Sequence();
        // Running start time of the closing steps. With all parts present, page buttons shrink
        // from 0 to 0.3, the looks cross-fade until 0.5, and the close button shrinks until 0.8; a
        // missing button group lets the later steps move forward.
        var t = 0f;
        if (open?.navigationButtons != null)
        {
            seq.Insert(t, open.navigationButtons.TweenScale(Vector3.Zero, 0.3f).SetEase(Ease.InBack, popOvershoot));
            t += 0.3f;
        }

        if (button.notebookCanvasGroup != null)
        {
            seq.Insert(t, button.notebookCanvasGroup.TweenFade(1f, 0.2f));
        }

        var openGroup = open == null ? null : open.notebookCanvasGroup ?? open.GetComponent<FadeGroup>();
        if (openGroup != null)
        {
            seq.Insert(t, openGroup.TweenFade(0f, 0.2f));
        }

        t += 0.2f;
        if (fullScreenCloseButtonRect != null)
        {
            seq.Insert(t, fullScreenCloseButtonRect.TweenScale(Vector3.Zero, 0.3f).SetEase(Ease.InBack, popOvershoot));
            t += 0.3f;
        }

        yield return seq.WaitForCompletion();
        yield return FlyBack(button);

        // Destroyed only after the flight: it hangs under the closed notebook and has already
        // faded out, so it travels along unseen.
        if (open != null)
        {
            open.sceneObject.SetActive(false);
            SceneObject.Destroy(open.sceneObject);
            button.notebook = null;
        }

        Play(1);
        _fullscreenNotebook = null;
        _busy = false;
    }

    // Background out, the closed notebook back to its place on the shelf and under its pivot.
    private IEnumerator FlyBack(CategoryNotebookButton button)
    {
        // Shared by a normal close and a failed load. It does not touch the busy flag or the
        // full-screen reference; both callers reset those afterwards.
        var closed = button.closedNotebook;
        var seq = Tween.Sequence();
        if (fullScreenBackground != null)
        {
            seq.Insert(0f, fullScreenBackground.TweenFade(0f, 0.3f));
        }

        if (closed != null)
        {
            // The pivot stayed on the shelf, so its position is the target while the notebook
            // itself still belongs to the full-screen layer.
            seq.Insert(0f, closed.TweenMove(button.restPosition, 0.3f));
            seq.Insert(0f, closed.TweenScale(nonFullScreenScale, 0.3f));
        }

        if (button.notebookCanvasGroup != null)
        {
            // Full opacity rather than the dimmed locked look is right here, since OnCardTapped
            // lets only unlocked notebooks open.
            button.notebookCanvasGroup.alpha = 1f;
        }

        yield return seq.WaitForCompletion();
        if (closed != null && button.pivot != null)
        {
            closed.SetParent(button.pivot, true);
            // Snaps the notebook exactly onto its pivot, removing any offset left by the flight.
            closed.anchoredPosition = Vector2.Zero;
        }

        if (button.speed != null)
        {
            button.speed.ResetDragVelocity();
            button.speed.isDragActive = true;
        }

        fullScreenCloseButtonRect?.sceneObject.SetActive(false);
        // Has to follow the reparenting above, otherwise the notebook would be hidden together
        // with the layer.
        fullScreenCanvasGroup?.sceneObject.SetActive(false);
    }

    private void Play(int index)
    {
        // A list too short or an empty slot simply means no sound.
        if (index < cardViewSounds.Length)
        {
            cardViewSounds[index]?.Play();
        }
    }
}
