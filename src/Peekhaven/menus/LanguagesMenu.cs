/*
 * Lets the player pick a language and plays the menu's entry and exit. A click runs
 * SetLanguageCode, which stores the choice in the record, changes the current language, re-marks
 * the buttons and passes the language on to the SDK and analytics. Scrolling fades the title. The
 * animations move just the buttons that OnScreenButtons finds inside the scroll view, measured
 * anew for entry and exit because the player may have scrolled in between.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.UI;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Peekhaven.Shell;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Menus;

/// <summary>One button per shipped language; the choice overrides the profile's locale and is kept in the record.</summary>
public sealed class LanguagesMenu : UIMenu
{
    public const float TitleFadeDistance = 300f;
    public const float ButtonStagger = 0.05f;

    public Color backgroundColor = Color.white;
    public RectTransform? canvas;
    public RectTransform?[] popElements = Array.Empty<RectTransform?>();
    public float swishOvershoot;
    public float popOvershoot;
    public Label? title;
    public ScrollRect? scrollView;
    public LanguageButton[] languageButtons = Array.Empty<LanguageButton>();

    /// <summary>
    /// Working list of OnScreenButtons, cleared on each call; callers get an array copy, so a later
    /// call cannot change what a running animation holds.
    /// </summary>
    private readonly List<RectTransform?> _onScreen = new();

    private bool _hooked;

    // Builders fill the fields after the component exists, so the listeners go on at first start, not in Awake.
    protected override void Start() => Hook();

    /// <summary>
    /// Reached from Start and AnimateIn; the flag stops a second pass, which would make one click
    /// set the language twice.
    /// </summary>
    private void Hook()
    {
        if (_hooked)
        {
            return;
        }

        _hooked = true;
        foreach (var b in languageButtons)
        {
            var code = b.languageCode;
            b.button?.onClick.AddListener(() => SetLanguageCode(code));
        }

        scrollView?.onValueChanged.AddListener(_ => OnScroll());
    }

    public void SetLanguageCode(string languageCode)
    {
        // Without a save manager or a loaded record the language still changes below, but the
        // choice is not stored.
        if (SaveManager.instanceExists && PlayerModel<SaveData>.instanceExists)
        {
            SaveManager.instance.currentRecordData.languageOverrideCode = languageCode;
            SaveManager.instance.Save();
        }

        LocalizationManager.CurrentLanguageCode = languageCode;
        // Must follow the assignment above, because the selection is worked out from
        // LocalizationManager and not from the argument.
        UpdateSelectedLanguage();

        if (OrvanaSdk.IsInitialized)
        {
            OrvanaSdk.SetLocale(new Locale(AppController.ConvertToOrvanaLanguageCode(languageCode), LocalizationManager.CurrentRegionCode, string.Empty));
        }

        GameServices.current.analytics.SetLanguage(languageCode);
    }

    public void UpdateSelectedLanguage()
    {
        var current = LocalizationManager.CurrentLanguageCode;
        foreach (var b in languageButtons)
        {
            b.SetSelected(string.Equals(b.languageCode, current, StringComparison.Ordinal));
        }
    }

    public void OnScroll()
    {
        if (title == null || scrollView?.content == null)
        {
            return;
        }

        var y = scrollView.content.anchoredPosition.Y;
        // Opacity falls in a straight line with the scroll offset: 1 at 0, 0.5 at 150 and 0 from
        // 300 on. The clamp keeps it at 1 when the content is pulled to a negative offset.
        title.color = title.color with { a = Math.Clamp(1f - (y / TitleFadeDistance), 0f, 1f) };
    }

    public void Back()
    {
        if (MenuController.instanceExists && MenuController.instance.settingMenu is { } settings)
        {
            menuController?.SetCurrentMenu(settings, null);
        }
    }

    public override IEnumerator AnimateIn()
    {
        Hook();
        if (MenuController.instanceExists)
        {
            MenuController.instance.SetBackgroundColor(backgroundColor);
        }

        UpdateSelectedLanguage();
        OnScroll();
        // OnScreenButtons compares world corners, so the canvases are brought up to date before it
        // measures.
        Canvas.UpdateAllCanvases();
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        yield return MenuSwish.In(OnScreenButtons(), popElements, w, MenuSwish.Standard, swishOvershoot, popOvershoot, ButtonStagger);
    }

    public override IEnumerator AnimateOut()
    {
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        yield return MenuSwish.Out(OnScreenButtons(), popElements, w, MenuSwish.Standard, swishOvershoot, popOvershoot, ButtonStagger);
    }

    /// <summary>The push buttons of languages whose button shows in the scroll view now.</summary>
    public RectTransform?[] OnScreenButtons()
    {
        _onScreen.Clear();
        var view = scrollView?.viewRect;
        // With no view to measure against, all the languages count as on screen.
        if (view == null)
        {
            foreach (var b in languageButtons)
            {
                _onScreen.Add(b.button?.container);
            }

            return _onScreen.ToArray();
        }

        Span<System.Numerics.Vector3> v = stackalloc System.Numerics.Vector3[4];
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        view.GetWorldCorners(v);
        foreach (var b in languageButtons)
        {
            if (b.rectTransform == null)
            {
                continue;
            }

            b.rectTransform.GetWorldCorners(c);
            var top = c[1].Y;
            var bottom = c[0].Y;
            // Any vertical overlap counts. For a view from 0 to 400, a button from 380 to 440 is
            // included, while one from 400 to 460 merely touches the edge and is left out.
            if (bottom < v[1].Y && top > v[0].Y)
            {
                _onScreen.Add(b.button?.container);
            }
        }

        return _onScreen.ToArray();
    }
}
