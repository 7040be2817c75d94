using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Step = Peekhaven.Play.GameController.TutorialStep;

namespace Peekhaven.Tutorials;

/// <summary>
/// The game scene's tutorials: the first level's five steps and the introductions of doors, the daily
/// challenge, zen mode and the power-up menu. The scene builder hands over the popup, the hands, the
/// headphones card and the tap catcher; the map handlers report pans, zooms and door taps here.
/// </summary>
public sealed partial class GameTutorials : Component, ITutorials
{
    public const float Fade = 0.3f;
    public const float HandTravel = 1.5f;
    public const string HandPulseId = "HandPulse";

    /// <summary>The direction arrow shows while the target is at least this far (map pixels) from the loupe.</summary>
    public const float ArrowDistance = 400f;

    public GameController? game;
    public Popup? tutorialPopup;
    public RectTransform? tutorialHandContainer;
    public RectTransform? tutorialHandRight;
    public RectTransform? tutorialHandLeft;
    public FadeGroup? tutorialHandRightGroup;
    public FadeGroup? tutorialHandLeftGroup;
    public RectTransform? tutorialHandPanAnchor1;
    public RectTransform? tutorialHandPanAnchor2;
    public RectTransform? tutorialHandZoomAnchorLeft1;
    public RectTransform? tutorialHandZoomAnchorLeft2;
    public RectTransform? tutorialHandZoomAnchorRight1;
    public RectTransform? tutorialHandZoomAnchorRight2;
    public RectTransform? tutorialHandDoorAnchor1;

    /// <summary>The mouse with its wheel, shown beside the pinching hands: on the desktop the wheel zooms.</summary>
    public RectTransform? tutorialMouse;
    public FadeGroup? tutorialMouseGroup;
    public RectTransform? tutorialMouseWheelArrow;

    public FadeGroup? headphonesCanvasGroup;
    public FadeGroup? headphonesFadeCanvasGroup;
    public FadeGroup? waitingForTapCanvasGroup;
    public Button? tutorialSkipButton;

    private Step _currentTutorialStep;
    private bool _tutorial;
    private bool _tutorialCompleted;
    private float _tutorialPanDistance;
    private bool _waitingForTap;
    private bool _doorTutorial;
    private Routine? _popupRoutine;

    public Step currentStep => _tutorial ? _currentTutorialStep : Step.None;

    public string? firstTutorialStep => _tutorial && _currentTutorialStep != Step.None ? StepName(_currentTutorialStep) : null;

    public bool waitingForTap => _waitingForTap;

    public bool doorTutorialRunning => _doorTutorial;

    /// <summary>Map-camera travel the pan step has counted so far.</summary>
    public float tutorialPanDistance => _tutorialPanDistance;

    private GameController Game => game ?? throw new InvalidOperationException("tutorials: no game controller");

    public void LevelLoaded()
    {
        var g = Game;
        var level = g.level;
        if (level == null || g.levelState == null)
        {
            return;
        }

        var record = PlayRecord.current;
        if (level.tutorial)
        {
            SetupTutorial();
        }
        else if (level.daily)
        {
            if (!record.dailyTutorialCompleted)
            {
                SetupDailyTutorial();
            }
        }
        else if (level.zen)
        {
            if (!record.zenTutorialCompleted)
            {
                StartRoutine(TutorialZenStepOneRoutine());
            }
        }
        else if (!record.doorTutorialCompleted && g.currentTarget?.target.door != null)
        {
            SetupDoorTutorial();
        }
        else if (level.showDoorReminder)
        {
            StartRoutine(TutorialDoorReminder());
        }
    }

    // Map handlers.

    public bool ContentMoved(float travel)
    {
        if (!_tutorial || _currentTutorialStep != Step.Pan)
        {
            return false;
        }

        if (Game.inputOff)
        {
            return true;
        }

        _tutorialPanDistance += travel;
        if (_tutorialPanDistance >= Game.tutorialPanDistanceRequired)
        {
            // Steps only move forward: the next content move already sees step Match.
            _currentTutorialStep = Step.Match;
            StartRoutine(TutorialStepTwoRoutine());
        }

        return true;
    }

    public void ZoomApplied(float zoom)
    {
        if (!_tutorial || Game.scrollView is not { } scroll || Game.inputOff)
        {
            return;
        }

        if (_currentTutorialStep == Step.ZoomOut && zoom <= scroll.minZoom + 1e-4f)
        {
            _currentTutorialStep = Step.ZoomIn;
            StartRoutine(TutorialStepThreePartTwoRoutine());
        }
        else if (_currentTutorialStep == Step.ZoomIn && zoom >= scroll.maxZoom - 1e-4f)
        {
            _currentTutorialStep = Step.Collect;
            StartRoutine(TutorialStepFourRoutine());
        }
    }

    public void DoorOpened()
    {
        if (_doorTutorial)
        {
            StartRoutine(TutorialDoorStepThreeRoutine());
        }
    }

    // Popup.

    public void ShowTutorialPopup(string term) => Popup(ShowPopup(term));

    public void HideTutorialPopup(float delay) => Popup(HidePopup(delay));

    private void Popup(IEnumerator routine)
    {
        if (_popupRoutine != null)
        {
            StopRoutine(_popupRoutine);
        }

        _popupRoutine = StartRoutine(routine);
    }

    private IEnumerator ShowPopup(string term)
    {
        if (tutorialPopup == null)
        {
            yield break;
        }

        yield return tutorialPopup.ShowRoutine(term);
    }

    private IEnumerator HidePopup(float delay)
    {
        if (tutorialPopup == null || !tutorialPopup.sceneObject.activeSelf)
        {
            yield break;
        }

        if (delay <= 0f)
        {
            // "Duration 0": gone at once, so the next message never overlaps this one.
            tutorialPopup.sceneObject.SetActive(false);
            yield break;
        }

        yield return tutorialPopup.HideRoutine(delay);
    }

    /// <summary>Shows a message and waits (a second at most, in real time) for its popup to open.</summary>
    private IEnumerator Say(string term)
    {
        if (_popupRoutine != null)
        {
            StopRoutine(_popupRoutine);
        }

        var opening = StartRoutine(ShowPopup(term));
        _popupRoutine = opening;
        var until = Time.unscaledTime + 1f;
        while (opening.isRunning && Time.unscaledTime < until)
        {
            yield return null;
        }
    }

    private IEnumerator Unsay()
    {
        if (_popupRoutine != null)
        {
            StopRoutine(_popupRoutine);
            _popupRoutine = null;
        }

        yield return HidePopup(0f);
    }

    // Tap to continue.

    /// <summary>Waits for a tap anywhere: the catcher covers the screen until then.</summary>
    public IEnumerator WaitForTap()
    {
        var catcher = waitingForTapCanvasGroup?.sceneObject;
        catcher?.SetActive(true);
        if (waitingForTapCanvasGroup != null)
        {
            waitingForTapCanvasGroup.alpha = 0f;
            waitingForTapCanvasGroup.TweenFade(1f, Fade).SetRecyclable();
        }

        _waitingForTap = true;
        while (_waitingForTap)
        {
            // On the desktop a key, or the pad's A or B, does as well as a click.
            if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape)
                || Input.GetPadButtonDown(PadButton.A) || Input.GetPadButtonDown(PadButton.B))
            {
                WaitingForTapHandler();
                break;
            }

            yield return null;
        }

        catcher?.SetActive(false);
    }

    public void ContinueAfterTap()
    {
        if (_waitingForTap)
        {
            WaitingForTapHandler();
        }
    }

    /// <summary>The tap catcher's tap.</summary>
    public void WaitingForTapHandler()
    {
        _waitingForTap = false;
        Game.session.powerUps.HidePopupMenu();
    }

    // Hands.

    private static void FadeTo(FadeGroup? group, float from, float to)
    {
        if (group == null)
        {
            return;
        }

        Tweens.Kill(group);
        group.alpha = from;
        group.TweenFade(to, Fade).SetRecyclable();
    }

    /// <summary>Moves a hand between two anchors for ever, back and forth or restarting.</summary>
    private static void Travel(RectTransform? hand, RectTransform? from, RectTransform? to, LoopType loop)
    {
        if (hand == null || from == null || to == null)
        {
            return;
        }

        Tweens.Kill(hand);
        hand.anchoredPosition = from.anchoredPosition;
        hand.TweenAnchorPos(to.anchoredPosition, HandTravel).SetEase(Ease.InOutQuad).SetLoops(-1, loop);
    }

    private static void StopTravel(RectTransform? hand)
    {
        if (hand != null)
        {
            Tweens.Kill(hand);
        }
    }

    private static void Turn(RectTransform? hand, float degrees)
    {
        if (hand != null)
        {
            hand.localRotation = degrees;
        }
    }

    private void ShowMouse(bool zoomIn)
    {
        if (tutorialMouse == null)
        {
            return;
        }

        tutorialMouse.sceneObject.SetActive(true);
        FadeTo(tutorialMouseGroup, 0f, 1f);
        if (tutorialMouseWheelArrow is { } arrow)
        {
            // Wheel forward (away from the player) zooms in.
            arrow.localRotation = zoomIn ? 0f : 180f;
            Tweens.Kill(arrow);
            var y = zoomIn ? 46f : 26f;
            arrow.anchoredPosition = new Vector2(0f, y);
            arrow.TweenAnchorPosY(y + (zoomIn ? 14f : -14f), 0.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private void HideMouse()
    {
        if (tutorialMouse != null && tutorialMouse.sceneObject.activeSelf)
        {
            FadeTo(tutorialMouseGroup, tutorialMouseGroup?.alpha ?? 1f, 0f);
        }
    }

    private static string StepName(Step step) => step switch
    {
        Step.Pan => "Pan",
        Step.Match => "Match",
        Step.ZoomOut => "ZoomOut",
        Step.ZoomIn => "ZoomIn",
        Step.Collect => "Collect",
        _ => "None",
    };

    protected override void OnDestroy()
    {
        if (game != null)
        {
            game.currentTargetChanged -= OnCurrentTargetChanged;
        }

        StopTravel(tutorialHandLeft);
        StopTravel(tutorialHandRight);
        if (tutorialMouseWheelArrow != null)
        {
            Tweens.Kill(tutorialMouseWheelArrow);
        }

        Tweens.Kill(HandPulseId);
        Tweens.Kill(ButtonPulseId);
    }
}
