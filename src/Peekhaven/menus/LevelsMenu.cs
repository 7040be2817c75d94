/*
 * Fills the levels list and animates it in and out. Preload wires titles and clicks once through
 * ReloadLevels, while each AnimateIn calls ReloadUnlockedLevels to refresh progress, locks and
 * selection from the save record. The scroll position then decides, through OnScreenButtons, which
 * rows take part in the swish. A click goes to LevelSelected, which records the level as last
 * played and starts the game. Scrolling calls back into OnScroll, which fades the title.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Helpers;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Shell;

namespace Peekhaven.Menus;

/// <summary>The story levels as a scrolling list; the last one played is drawn selected.</summary>
public class LevelsMenu : UIMenu
{
    /// <summary>
    /// Scroll distance, in content units, after which the title is fully transparent.
    /// </summary>
    public const float TitleFadeDistance = 300f;
    public const float ButtonStagger = 0.05f;

    public Color backgroundColor = Color.white;
    public RectTransform? canvas;
    public RectTransform?[] popElements = Array.Empty<RectTransform?>();
    public float swishOvershoot;
    public float popOvershoot;
    public Label? title;
    public ScrollRect? scrollView;
    public List<LevelButton> levelButtons = new();

    /// <summary>The catalogue; without one the application controller's is used.</summary>
    public LevelsData? levelsData;

    public MenuCharacterPopup? characterPopup;

    /// <summary>
    /// The levels that were wired to a button, in catalogue order without the hidden ones.
    /// ReloadLevels only appends to it.
    /// </summary>
    private readonly List<LevelData> _levels = new();
    private int _selectedLevel;
    /// <summary>
    /// Guards the wiring: a second pass would add another click listener to each button and list
    /// the levels twice.
    /// </summary>
    private bool _preloaded;
    /// <summary>
    /// The scroll view that currently carries the listener, held apart from scrollView so the
    /// listener can be taken off the old one when that field changes.
    /// </summary>
    private ScrollRect? _hooked;

    public IReadOnlyList<LevelData> levels => _levels;

    public int selectedLevel => _selectedLevel;

    protected override void Start() => HookScroll();

    protected override void OnDestroy() => _hooked?.onValueChanged.RemoveListener(OnScrolled);

    private void HookScroll()
    {
        // Start and every AnimateIn come through here, so an unchanged view returns early and
        // never gets a second listener.
        if (_hooked == scrollView)
        {
            return;
        }

        _hooked?.onValueChanged.RemoveListener(OnScrolled);
        _hooked = scrollView;
        _hooked?.onValueChanged.AddListener(OnScrolled);
        if (_hooked != null)
        {
            // A wheel notch moves the list about one row, gliding like a flick rather than jumping.
            _hooked.scrollSensitivity = RowPitch();
            _hooked.wheelInertia = true;
        }
    }

    /// <summary>Distance between neighbouring rows (a row's height when there is only one).</summary>
    public float RowPitch()
    {
        if (levelButtons.Count >= 2 && levelButtons[0].rectTransform is { } a && levelButtons[1].rectTransform is { } b)
        {
            // Rows run downwards, so the difference can be negative: rows at 0 and -120 give 120.
            // Two rows at the same height, as before a layout, fall through to the first row's
            // height and then to 200.
            var pitch = MathF.Abs(a.anchoredPosition.Y - b.anchoredPosition.Y);
            if (pitch > 0f)
            {
                return pitch;
            }
        }

        return levelButtons.Count > 0 && levelButtons[0].rectTransform is { } only && only.rect.height > 0f ? only.rect.height : 200f;
    }

    private void OnScrolled(Vector2 _) => OnScroll();

    private LevelsData? Catalogue => levelsData ?? (AppController.instanceExists ? AppController.instance.levelsData : null);

    /// <summary>Wires the buttons to the catalogue; once per menu-scene load.</summary>
    public void Preload()
    {
        if (_preloaded)
        {
            return;
        }

        _preloaded = true;
        ReloadLevels();
    }

    public void ReloadLevels()
    {
        var catalogue = Catalogue;
        if (catalogue == null)
        {
            Log.Warning("Levels menu: no level catalogue");
            return;
        }

        for (var i = 0; i < catalogue.levels.Length; i++)
        {
            var level = catalogue.levels[i];
            if (level.hidden)
            {
                continue;
            }

            // A level without a button is reported and stays out of the list, and the loop goes
            // on.
            if (i >= levelButtons.Count)
            {
                Log.Warning($"Levels menu: no button for level {level.identifier}");
                continue;
            }

            var push = levelButtons[i].button?.button;
            push?.localize?.SetTerm(level.title);
            // The level variable is declared inside the loop, so each listener keeps its own
            // level.
            push?.onClick.AddListener(() => LevelSelected(level));
            _levels.Add(level);
        }
    }

    public void ReloadUnlockedLevels()
    {
        var record = HomeMenu.CurrentRecord();
        _selectedLevel = record?.lastPlayedLevel ?? 0;
        for (var k = 0; k < _levels.Count && k < levelButtons.Count; k++)
        {
            var level = _levels[k];
            int found;
            // A completed tutorial shows a full bar whatever its stored count; other levels show
            // their saved count, or 0 without a record.
            if (level.tutorial && record is { tutorialCompleted: true })
            {
                found = level.targetCount;
            }
            else
            {
                found = record?.LevelDataForIdentifier(level.identifier)?.unlockCount ?? 0;
            }

            // Coming soon wins over unlocked. Otherwise rows up to and including the highest
            // unlocked one are open: a value of 2 opens rows 0, 1 and 2, and without a record only
            // row 0 is open.
            var state = level.comingSoon ? LevelButton.State.ComingSoon
                : (record?.highestUnlockedLevel ?? 0) >= k ? LevelButton.State.Unlocked
                : LevelButton.State.Locked;
            var button = levelButtons[k];
            button.progressBar?.SetProgress(found, level.targetCount);
            button.SetState(state, k == _selectedLevel);
        }
    }

    public void LevelSelected(LevelData level)
    {
        // Playing the tutorial leaves the last played level as it was. The position is saved
        // before the transition, and a level missing from the catalogue is started without being
        // recorded.
        if (!level.tutorial && HomeMenu.CurrentRecord() is { } record)
        {
            var catalogue = Catalogue;
            var position = catalogue != null ? Array.IndexOf(catalogue.levels, level) : -1;
            if (position >= 0)
            {
                record.lastPlayedLevel = position;
                SaveManager.instance.Save();
            }
        }

        HomeMenu.TransitionToGame(level);
    }

    public void OnScroll()
    {
        if (title == null || scrollView?.content is not { } content)
        {
            return;
        }

        // Fully opaque at the top, half at 150, gone from 300 on. The clamp keeps the title opaque
        // when the list is pulled past its top.
        var a = Math.Clamp(1f - (content.anchoredPosition.Y / TitleFadeDistance), 0f, 1f);
        title.color = title.color with { a = a };
    }

    public void Back()
    {
        if (HomeMenu.Menus()?.homeMenu is { } home)
        {
            menuController?.SetCurrentMenu(home, null);
        }
    }

    public override IEnumerator AnimateIn()
    {
        HookScroll();
        Preload();
        // Clears the old scroll offset and any leftover glide, so the list does not drift while
        // the rows come in.
        if (scrollView?.content is { } content)
        {
            content.anchoredPosition = content.anchoredPosition with { Y = 0f };
            scrollView.StopMovement();
        }

        if (title != null)
        {
            title.color = title.color with { a = 1f };
        }

        // Sets the selection that the scroll below jumps to, so it has to run first.
        ReloadUnlockedLevels();
        if (scrollView != null)
        {
            // Brings the layout up to date before scrolling, since the target depends on row sizes
            // and places. The jump is immediate because OnScreenButtons reads the resulting
            // offset.
            Canvas.UpdateAllCanvases();
            scrollView.ScrollToIndex(_selectedLevel, animated: false);
        }

        if (MenuController.instanceExists)
        {
            MenuController.instance.SetBackgroundColor(backgroundColor);
        }

        characterPopup?.SetPaused(false);
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        var seq = Tween.Sequence();
        var t = 0f;
        // Only rows in view are animated. With four of them they start at 0, 0.05, 0.10 and 0.15
        // s, and the pop elements follow from 0.20 s.
        foreach (var b in OnScreenButtons())
        {
            AnimateMenuButtons.InsertSwishIn(seq, t, b.container!, w, swishOvershoot);
            t += ButtonStagger;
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
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        // Resting places are noted for all rows before any tween runs, so RestoreAfterOut can put
        // them back once the exit has finished.
        var positions = new List<(RectTransform, Vector3)>();
        foreach (var b in levelButtons)
        {
            if (b.container != null)
            {
                positions.Add((b.container, b.container.localPosition));
            }
        }

        var scales = new List<(RectTransform, Vector3)>();
        var seq = Tween.Sequence();
        var t = 0f;
        foreach (var b in OnScreenButtons())
        {
            AnimateMenuButtons.InsertSwishOut(seq, t, b.container!, w, swishOvershoot);
            t += ButtonStagger;
        }

        AnimateMenuButtons.InsertPopOutAll(seq, t, popElements, popOvershoot, scales);
        yield return seq.WaitForCompletion();
        AnimateMenuButtons.RestoreAfterOut(positions, scales);
    }

    /// <summary>Buttons whose top or bottom edge, measured down from the content's top, lies in the visible band.</summary>
    public List<LevelButton> OnScreenButtons()
    {
        var list = new List<LevelButton>();
        if (scrollView?.content is not { } content || scrollView.viewRect is not { } view)
        {
            // Without a scroll view, content or view area no row counts as visible, and the
            // animations leave the rows where they are.
            return list;
        }

        var y = content.anchoredPosition.Y;
        var height = view.rect.height;
        var top = content.rect.yMax;
        foreach (var b in levelButtons)
        {
            // Rows without a container are left out here, which is why the callers can use it
            // without a null check.
            if (b.container == null || !b.sceneObject.activeInHierarchy || b.rectTransform is not { } rt)
            {
                continue;
            }

            // Turns upward-growing local heights into distances down from the content's top. With
            // the top at 0, a row at -300 reaching 50 either way spans 250 to 350; scrolled to 300
            // its upper edge is out of view but its lower edge is in, so it counts.
            var edgeTop = top - (rt.localPosition.Y + rt.rect.yMax);
            var edgeBottom = top - (rt.localPosition.Y + rt.rect.yMin);
            if ((edgeTop >= y && edgeTop <= y + height) || (edgeBottom >= y && edgeBottom <= y + height))
            {
                list.Add(b);
            }
        }

        return list;
    }
}
