/*
 * Shows one state of the daily leaderboard at a time by hiding every state element and then
 * switching on those the new state needs. The menu registers itself with PlayFabManager on Awake;
 * button methods pass clicks to the manager, which answers through the ILeaderboardView methods.
 * AnimateIn picks the first state, plays the entry and only then starts the login. Confirming a
 * name runs a short timed routine before the manager is told, and any state change cancels it.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;

namespace Peekhaven.Leaderboards;

/// <summary>
/// The daily leaderboard's menu: connecting, the connection failure, the board with its two result buttons,
/// and the steps of choosing a display name. The leaderboard manager drives its states.
/// </summary>
public sealed class LeaderboardMenu : UIMenu, ILeaderboardView
{
    /// <summary>
    /// PlayNameAnimation compares against this name; any other value plays the confirm jump.
    /// </summary>
    public const string NameAnimationNew = "Generate Name New";
    public const string NameAnimationConfirm = "Generate Name Confirm";
    public const float ConfirmSoundDelay = 0.25f;
    /// <summary>
    /// Counted from the confirm sound, so the manager hears of the name 1.25 seconds after the
    /// press.
    /// </summary>
    public const float ConfirmDelay = 1f;
    public const string GeneratingTerm = "Light/GeneratingName";
    public const string GeneratedTerm = "Light/YourName";

    public Color backgroundColor = Color.white;
    public RectTransform? canvas;
    public RectTransform?[] swishElements = Array.Empty<RectTransform?>();
    public RectTransform?[] popElements = Array.Empty<RectTransform?>();
    public float swishOvershoot = 1.70158f;
    public float popOvershoot = 1.70158f;
    public MenuCharacterPopup? characterPopup;

    public SceneObject? connectingText;
    public LoaderDots? loaderDots;
    public SceneObject? playOfflineButton;
    public SceneObject? failedText;
    public SceneObject? retryButton;
    public SceneObject? backButton;
    public LeaderboardButton? topResultsButton;
    public LeaderboardButton? yourResultsButton;
    public SceneObject? rowList;
    public ScrollRect? scrollView;
    public Localize? generatingText;
    public Label? nameText;
    public RectTransform? namePlate;
    public HomeButton? generateButton;
    public HomeButton? confirmButton;
    public SceneObject? nameFailedText;
    public SceneObject? continueButton;
    public SceneObject? retryNameButton;

    public AudioSource? failureSound;
    public AudioSource? generateSound;
    public AudioSource? confirmSound;

    public LeaderboardPosition[] rows = Array.Empty<LeaderboardPosition>();

    /// <summary>Distance from one row's top to the next one's, for scrolling to a row.</summary>
    public float rowStep = 80f;

    private LeaderboardMenuState _state = LeaderboardMenuState.Connecting;
    private Tween? _nameTween;
    /// <summary>
    /// The pending confirmation; ResetStates stops it, so a state change in the meantime keeps the
    /// manager from being told.
    /// </summary>
    private Routine? _confirm;

    public LeaderboardMenuState state => _state;

    /// <summary>The name animation played last, for tests and screenshots.</summary>
    public string? lastNameAnimation { get; private set; }

    public IReadOnlyList<LeaderboardPosition> positions => rows;

    /// <summary>
    /// Looked up on each use, and null when no manager exists, in which case the button methods do
    /// nothing with it.
    /// </summary>
    private static PlayFabManager? Manager => PlayFabManager.instanceExists ? PlayFabManager.instance : null;

    protected override void Awake()
    {
        base.Awake();
        if (Manager is { } manager)
        {
            manager.leaderboardMenu = this;
        }
    }

    protected override void OnDestroy()
    {
        _nameTween?.Kill();
        // Clears only its own registration, so another menu that has registered since keeps its
        // place.
        if (Manager is { } manager && ReferenceEquals(manager.leaderboardMenu, this))
        {
            manager.leaderboardMenu = null;
        }
    }

    // ---------------------------------------------------------------- states

    public void ShowState(LeaderboardMenuState state)
    {
        // Hiding everything first means each case lists only what it shows. This also empties the
        // name label, so SetName has to come after ShowState for the name to stay.
        ResetStates();
        // Each state starts with controls on; a caller that wants them locked must disable them
        // after this call, as AnimateIn does.
        EnableControls();
        _state = state;
        var offline = Manager?.cantConnectToLeaderboardsForDailyMode == true;
        switch (state)
        {
            case LeaderboardMenuState.Connecting:
                Show(connectingText, loaderDots?.sceneObject);
                // Playing offline is offered only while the manager reports that the daily mode
                // cannot connect.
                Show(offline ? playOfflineButton : null);
                break;
            case LeaderboardMenuState.ConnectionFailed:
                failureSound?.Play();
                Show(failedText, offline ? playOfflineButton : null, retryButton, backButton);
                break;
            case LeaderboardMenuState.TopResults:
                Show(topResultsButton?.sceneObject, yourResultsButton?.sceneObject, rowList, backButton);
                ScrollToTop();
                break;
            case LeaderboardMenuState.GeneratingName:
                generatingText?.SetTerm(GeneratingTerm);
                Show(generatingText?.sceneObject, loaderDots?.sceneObject, namePlate?.sceneObject, generateButton?.sceneObject, confirmButton?.sceneObject);
                // Both buttons stay visible but disabled until NameGenerated enables them, so no
                // name can be confirmed while one is being made.
                generateButton?.SetState(HomeButton.State.Disabled);
                confirmButton?.SetState(HomeButton.State.Disabled);
                break;
            case LeaderboardMenuState.NameGenerated:
                generatingText?.SetTerm(GeneratedTerm);
                Show(backButton, generatingText?.sceneObject, namePlate?.sceneObject, generateButton?.sceneObject, confirmButton?.sceneObject);
                generateButton?.SetState(HomeButton.State.Enabled);
                confirmButton?.SetState(HomeButton.State.Enabled);
                PlayNameAnimation(NameAnimationNew);
                generateSound?.Play();
                break;
            case LeaderboardMenuState.NameFailed:
                Show(nameFailedText, continueButton, retryNameButton);
                break;
        }
    }

    public void SetName(string displayName)
    {
        if (nameText != null)
        {
            nameText.text = displayName;
        }
    }

    public void SetYourResultsEnabled(bool enabled) => yourResultsButton?.SetState(enabled ? HomeButton.State.Enabled : HomeButton.State.Disabled);

    public void ScrollToRow(int index)
    {
        if (scrollView?.content is not { } content || scrollView.viewRect is not { } view)
        {
            return;
        }

        // The heights read below depend on layout, which may still be pending if the rows were
        // just filled.
        Canvas.UpdateAllCanvases();
        var viewHeight = view.rect.height;
        var max = MathF.Max(0f, content.rect.height - viewHeight);
        // Centres the row in the view, then keeps the offset inside the content. With a step of 80
        // and a view of 400, row 10 gives 800 − 160 = 640, while row 1 gives −80 and is held at 0.
        // Content shorter than the view has a maximum of 0 and does not scroll.
        var y = Math.Clamp((index * rowStep) - ((viewHeight - rowStep) / 2f), 0f, max);
        // Leftover scroll movement would otherwise carry the list away from the row.
        scrollView.StopMovement();
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
    }

    public void Open()
    {
        if (MenuController.instanceExists && MenuController.instance.menuController is { } stack)
        {
            stack.SetCurrentMenu(this, null);
        }
    }

    public void ReturnHome()
    {
        if (MenuController.instanceExists && MenuController.instance.menuController is { } stack)
        {
            stack.SetCurrentMenu(MenuController.instance.homeMenu, null);
        }
    }

    // ---------------------------------------------------------------- buttons

    public void Back()
    {
        // Controls go off before the swap starts, so a second press cannot start another one.
        DisableControls();
        ReturnHome();
        Manager?.OnBackButtonClick();
    }

    public void RetryLogin() => Manager?.OnRetryLoginButtonClick();

    public void PlayOffline() => Manager?.OnContinueWithoutLoginButtonClick();

    public void GenerateAnotherName() => Manager?.OnRetryNameButtonClick();

    public void ContinueWithoutName() => Manager?.OnContinueWithoutNameButtonClick();

    public void TopResults() => Manager?.OnTopResultsButtonClick();

    public void YourResults() => Manager?.OnYourResultsButtonClick();

    /// <summary>The name is kept: the menu stops taking input, the name settles with its sound, then play goes on.</summary>
    public void ConfirmName()
    {
        // Repeated presses are ignored while the first confirmation runs, so the manager is told
        // once.
        if (_confirm is { isRunning: true })
        {
            return;
        }

        DisableControls();
        PlayNameAnimation(NameAnimationConfirm);
        _confirm = StartRoutine(ConfirmRoutine());
    }

    private IEnumerator ConfirmRoutine()
    {
        yield return new WaitForSeconds(ConfirmSoundDelay);
        confirmSound?.Play();
        yield return new WaitForSeconds(ConfirmDelay);
        Manager?.OnConfirmNameButtonClick();
    }

    // ---------------------------------------------------------------- entry and exit

    public override IEnumerator AnimateIn()
    {
        // Greyed on each entry; it stays so until SetYourResultsEnabled turns it on.
        yourResultsButton?.SetState(HomeButton.State.Disabled);
        var offline = Manager?.cantConnectToLeaderboardsForDailyMode == true;
        ShowState(offline ? LeaderboardMenuState.ConnectionFailed : LeaderboardMenuState.Connecting);
        // Must follow ShowState, which turns the controls on; here they have to stay off during
        // the entry animation.
        DisableControls();
        if (MenuController.instanceExists)
        {
            MenuController.instance.SetBackgroundColor(backgroundColor);
        }

        characterPopup?.SetPaused(true);
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        yield return MenuSwish.In(swishElements, popElements, w, MenuSwish.CanvasEdge, swishOvershoot, popOvershoot);
        // Login waits until the entry has finished. Comparing with false also skips it when there
        // is no manager, and in the offline case the failure state stays up with its retry button.
        if (Manager?.cantConnectToLeaderboardsForDailyMode == false)
        {
            Manager.Login(null);
        }
    }

    public override IEnumerator AnimateOut()
    {
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        yield return MenuSwish.Out(swishElements, popElements, w, MenuSwish.CanvasEdge, swishOvershoot, popOvershoot);
        // Runs after the exit animation, so the elements do not vanish while still sliding out.
        ResetStates();
    }

    // ---------------------------------------------------------------- parts

    private void ResetStates()
    {
        _confirm?.Stop();
        _confirm = null;
        foreach (var element in StateElements())
        {
            element?.SetActive(false);
        }

        SetName(string.Empty);
    }

    /// <summary>
    /// Every element that ShowState can switch on must be listed here, or it would remain visible
    /// in later states. Entries may be null when a part was not assigned.
    /// </summary>
    private IEnumerable<SceneObject?> StateElements()
    {
        yield return connectingText;
        yield return loaderDots?.sceneObject;
        yield return playOfflineButton;
        yield return failedText;
        yield return retryButton;
        yield return backButton;
        yield return topResultsButton?.sceneObject;
        yield return yourResultsButton?.sceneObject;
        yield return rowList;
        yield return generatingText?.sceneObject;
        yield return namePlate?.sceneObject;
        yield return generateButton?.sceneObject;
        yield return confirmButton?.sceneObject;
        yield return nameFailedText;
        yield return continueButton;
        yield return retryNameButton;
    }

    private static void Show(params SceneObject?[] elements)
    {
        foreach (var e in elements)
        {
            e?.SetActive(true);
        }
    }

    private void ScrollToTop()
    {
        if (scrollView?.content is { } content)
        {
            scrollView.StopMovement();
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, 0f);
        }
    }

    /// <summary>A new name springs up on its plate; a confirmed one gives a little jump.</summary>
    private void PlayNameAnimation(string animation)
    {
        // Recorded before the null check, so it is set even when there is no plate to animate.
        lastNameAnimation = animation;
        if (namePlate == null)
        {
            return;
        }

        // Both animations drive the plate's scale, so an unfinished one must stop before the scale
        // is reset.
        _nameTween?.Kill();
        // A new name grows from 0.6 to full size with an overshoot; a confirmed one starts at full
        // size, because the punch swings around the scale it finds.
        namePlate.localScale = new Vector3(animation == NameAnimationNew ? 0.6f : 1f, animation == NameAnimationNew ? 0.6f : 1f, 1f);
        _nameTween = animation == NameAnimationNew
            ? namePlate.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack, 2.5f).SetUpdate(true)
            : namePlate.PunchScale(new Vector3(0.18f, 0.18f, 0f), 0.5f, 6, 0.6f).SetUpdate(true);
    }
}
