using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.PowerUps;

namespace Peekhaven.Tutorials;

// The one-time introductions of later features. Each saves its record flag as it starts, so leaving the
// level half-way through never brings it back.
public sealed partial class GameTutorials
{
    public const string DoorTutorial1Term = "Heavy/DoorTutorial1";
    public const string DoorTutorial2Term = "Heavy/DoorTutorial2";
    public const string DoorReminderTerm = "Heavy/DoorReminder";
    public const string DailyTutorialTerm = "Heavy/DailyChallengeReward1";
    public const string ZenTutorialTerm = "Heavy/ZenTutorial";
    public const string PowerUpGiftTerm = "Heavy/PowerUpStoreGift";
    public const string PowerUpTutorial5Term = "Heavy/PowerUpTutorial5";

    private bool _powerupMenuTutorial;

    public bool powerUpMenuTutorialRunning => _powerupMenuTutorial;

    public const string CategoryTutorial1Term = "Heavy/CategoryTutorial1";
    public const string CategoryTutorial2Term = "Heavy/CategoryTutorial2";
    public const string PhotoTutorialTerm = "Heavy/PhotoTutorial";
    public const string ButtonPulseId = "tutorial.button-pulse";

    private bool _categoryTutorial;
    private bool _photoTutorial;
    private Notebooks.CategoryMenu? _tutorialCategoryMenu;

    public bool categoryTutorialRunning => _categoryTutorial;

    public bool photoTutorialRunning => _photoTutorial;

    // Doors.

    /// <summary>The level's first target hides behind a door: only a tap on that door is possible until it opens.</summary>
    public void SetupDoorTutorial()
    {
        var g = Game;
        HidePlayControls(g);
        Show(tutorialHandContainer?.sceneObject, true);
        if (g.scrollView != null)
        {
            g.scrollView.canZoom = false;
            g.scrollView.horizontal = false;
            g.scrollView.vertical = false;
        }

        g.disableDoubleTap = true;
        _doorTutorial = true;
        g.SnapToPosition(g.currentTargetPosition);
        StartRoutine(TutorialDoorStepOneRoutine());
    }

    public IEnumerator TutorialDoorStepOneRoutine()
    {
        var g = Game;
        g.DisableGameUI();
        yield return Wait.Seconds(0.5f);
        yield return Say(DoorTutorial1Term);
        yield return WaitForTap();
        yield return Unsay();
        yield return Say(DoorTutorial2Term);
        if (tutorialHandRight != null && tutorialHandDoorAnchor1 != null)
        {
            StopTravel(tutorialHandRight);
            Turn(tutorialHandRight, 0f);
            tutorialHandRight.anchoredPosition = tutorialHandDoorAnchor1.anchoredPosition;
            FadeTo(tutorialHandRightGroup, 0f, 1f);
            var hand = tutorialHandRight;
            hand.localScale = Vector3.One;
            Tween.Sequence()
                .AppendInterval(0.5f)
                .Append(hand.TweenScale(1.2f, 0.1f)).Append(hand.TweenScale(1f, 0.1f))
                .Append(hand.TweenScale(1.2f, 0.1f)).Append(hand.TweenScale(1f, 0.1f))
                .AppendInterval(1f)
                .SetLoops(-1)
                .SetId(HandPulseId);
        }

        g.EnableGameUI();
    }

    public IEnumerator TutorialDoorStepThreeRoutine()
    {
        var g = Game;
        var record = PlayRecord.current;
        record.doorTutorialCompleted = true;
        PlayRecord.Save();
        g.DisableGameUI();
        FadeTo(tutorialHandRightGroup, tutorialHandRightGroup?.alpha ?? 1f, 0f);
        Tweens.Kill(HandPulseId);
        yield return Unsay();
        g.disableDoubleTap = false;
        _doorTutorial = false;
        if (g.scrollView != null)
        {
            g.scrollView.canZoom = true;
            g.scrollView.horizontal = true;
            g.scrollView.vertical = true;
        }

        yield return RevealPlayControls(g);
        g.EnableGameUI();

        // Opening the door counts as finding the one behind it.
        g.TargetFound();
    }

    /// <summary>Shown on every load of a level that asks for it.</summary>
    public IEnumerator TutorialDoorReminder()
    {
        var g = Game;
        g.DisableGameUI();
        yield return Wait.Seconds(0.5f);
        yield return Say(DoorReminderTerm);
        yield return WaitForTap();
        yield return Unsay();
        g.EnableGameUI();
    }

    // Daily and zen.

    public void SetupDailyTutorial()
    {
        HidePlayControls(Game);
        StartRoutine(TutorialDailyStepOneRoutine());
    }

    public IEnumerator TutorialDailyStepOneRoutine()
    {
        var g = Game;
        PlayRecord.current.dailyTutorialCompleted = true;
        PlayRecord.Save();
        g.DisableGameUI();
        yield return Wait.Seconds(0.5f);
        yield return Say(DailyTutorialTerm);
        yield return WaitForTap();
        yield return Unsay();
        yield return RevealPlayControls(g);
        g.EnableGameUI();
    }

    public IEnumerator TutorialZenStepOneRoutine()
    {
        var g = Game;
        PlayRecord.current.zenTutorialCompleted = true;
        PlayRecord.Save();
        g.DisableGameUI();
        yield return Wait.Seconds(0.5f);
        yield return Say(ZenTutorialTerm);
        yield return WaitForTap();
        yield return Unsay();
        g.EnableGameUI();
    }

    // Power-ups: the first story find after the tutorial level hands over three power-ups and shows where they live.

    public void StartPowerUpMenuTutorial()
    {
        if (_powerupMenuTutorial)
        {
            return;
        }

        var record = PlayRecord.current;
        record.powerupStoreTutorialCompleted = true;
        PlayRecord.Save();
        _powerupMenuTutorial = true;
        StartRoutine(PowerUpMenuTutorialRoutine());
    }

    private IEnumerator PowerUpMenuTutorialRoutine()
    {
        var g = Game;
        g.DisableGameUI();
        yield return Wait.Seconds(0.25f);
        var powerUps = g.session.powerUps;
        powerUps.AddPowerUp(PowerUpType.Arrow);
        powerUps.AddPowerUp(PowerUpType.HotCold);
        powerUps.AddPowerUp(PowerUpType.CoinMultiplier);
        PlayRecord.Save();
        if (g.powerupMenuButton is { } button && g.ShouldShowPowerupMenuButton())
        {
            button.sceneObject.SetActive(true);
            var t = button.transform;
            t.localScale = Vector3.Zero;
            yield return t.TweenScale(1f, Fade).SetEase(Ease.OutBack, 3f).SetRecyclable().WaitForCompletion();
        }

        yield return Say(PowerUpGiftTerm);
        yield return WaitForTap();
        yield return Unsay();
        yield return Say(PowerUpTutorial5Term);
        yield return WaitForTap();
        yield return Unsay();
        _powerupMenuTutorial = false;
        g.EnableGameUI();
    }

    public IEnumerator? PowerUpMenuTutorialFoundMessage() => null;

    public void PowerUpMenuTutorialTargetFound() { }

    // The notebook: the first category find after the power-ups points at the notebook button; the hint stays up
    // while the find goes on, and closing the notebook gives the last word.

    public IEnumerator? CategoryTutorial(TargetState target)
    {
        var g = Game;
        if (_categoryTutorial || g.stickerBookButton == null || target.target.category == null)
        {
            return null;
        }

        return SetupCategoryTutorial(target);
    }

    private IEnumerator SetupCategoryTutorial(TargetState target)
    {
        var g = Game;
        PlayRecord.current.categoryTutorialCompleted = true;
        PlayRecord.Save();
        _categoryTutorial = true;
        yield return Wait.Seconds(0.1f);
        yield return Say(CategoryTutorial1Term);
        var button = g.stickerBookButton!;
        button.sceneObject.SetActive(true);
        button.interactable = true;
        FadeTo(g.stickerBookButtonCanvasGroup, 0f, 1f);
        Pulse(button.transform);
        button.onClick.AddListener(CategoryTutorialNotebookOnClick);

        // The notebook opens on the page of the category just met.
        if (AutoNotebookMenu() is { categoryNotebook: { } notebook } && notebook.GetPage(target.target.category) is { } page)
        {
            notebook.SwitchToPage(notebook.categoryNotebookPages.IndexOf(page));
        }
    }

    public void CategoryTutorialNotebookOnClick()
    {
        var g = Game;
        g.stickerBookButton?.onClick.RemoveListener(CategoryTutorialNotebookOnClick);
        Tweens.Kill(ButtonPulseId);
        if (g.stickerBookButton != null)
        {
            g.stickerBookButton.transform.localScale = Vector3.One;
        }

        Popup(Unsay());
        _tutorialCategoryMenu = AutoNotebookMenu();
        if (_tutorialCategoryMenu?.closeButton is { } close)
        {
            close.onClick.AddListener(CategoryTutorialCloseNotebook);
            _tutorialCategoryMenu.closeButtonGlow?.SetActive(true);
        }
        else
        {
            _categoryTutorial = false;
        }
    }

    public void CategoryTutorialCloseNotebook()
    {
        if (_tutorialCategoryMenu != null)
        {
            _tutorialCategoryMenu.closeButton?.onClick.RemoveListener(CategoryTutorialCloseNotebook);
            _tutorialCategoryMenu.closeButtonGlow?.SetActive(false);
            _tutorialCategoryMenu = null;
        }

        StartRoutine(CategoryTutorialStep2());
    }

    private IEnumerator CategoryTutorialStep2()
    {
        yield return Unsay();
        yield return Say(CategoryTutorial2Term);
        yield return WaitForTap();
        yield return Unsay();
        _categoryTutorial = false;
    }

    private static Notebooks.CategoryMenu? AutoNotebookMenu()
        => GameMenuController.instanceExists ? GameMenuController.instance.categoryMenu as Notebooks.CategoryMenu : null;

    // The photo button: after a few finds the camera is pointed out; the photo itself ends the hint.

    public void StartPhotoTutorial()
    {
        var g = Game;
        if (_photoTutorial || g.photoTakingButton == null || !g.photoTakingButton.sceneObject.activeInHierarchy)
        {
            return;
        }

        PlayRecord.current.photoTutorialCompleted = true;
        PlayRecord.Save();
        _photoTutorial = true;
        Pulse(g.photoTakingButton.transform);
        g.photoTakingButton.onClick.AddListener(EndPhotoTakingTutorial);
        ShowTutorialPopup(PhotoTutorialTerm);
    }

    public void EndPhotoTakingTutorial()
    {
        var g = Game;
        g.photoTakingButton?.onClick.RemoveListener(EndPhotoTakingTutorial);
        Tweens.Kill(ButtonPulseId);
        if (g.photoTakingButton != null)
        {
            g.photoTakingButton.transform.localScale = Vector3.One;
        }

        HideTutorialPopup(0f);
        _photoTutorial = false;
    }

    private static void Pulse(Transform t)
    {
        Tweens.Kill(ButtonPulseId);
        t.localScale = Vector3.One;
        Tween.Sequence()
            .AppendInterval(0.4f)
            .Append(t.TweenScale(1.18f, 0.12f)).Append(t.TweenScale(1f, 0.12f))
            .Append(t.TweenScale(1.18f, 0.12f)).Append(t.TweenScale(1f, 0.12f))
            .AppendInterval(0.8f)
            .SetLoops(-1)
            .SetId(ButtonPulseId);
    }

    // Shared reveal.

    private static void HidePlayControls(GameController g)
    {
        Show(g.pauseButton?.sceneObject, false);
        Show(g.stickerBookButton?.sceneObject, false);
        Show(g.targetLoupe?.sceneObject, false);
        Show(g.targetBar, false);
        Show(g.progressBar, false);
        Show(g.goldIndicatorContainer?.sceneObject, false);
        Show(g.powerupMenuButton?.sceneObject, false);
    }

    /// <summary>Brings the play controls back together, faded and popped in.</summary>
    private IEnumerator RevealPlayControls(GameController g)
    {
        var record = PlayRecord.current;
        var level = g.level;
        Show(g.targetBar, level?.zen != true);
        Show(g.progressBar, level?.zen != true);
        Show(g.goldIndicatorContainer?.sceneObject, level?.zen != true);
        Show(g.pauseButton?.sceneObject, true);
        Show(g.targetLoupe?.sceneObject, true);
        Show(tutorialHandContainer?.sceneObject, false);
        Show(g.stickerBookButton?.sceneObject, record.categoryTutorialCompleted && level?.categoryNotebook != null);
        Show(g.powerupMenuButton?.sceneObject, record.powerupStoreTutorialCompleted && level?.zen != true);
        FadeTo(Group(g.targetBar), 0f, 1f);
        FadeTo(Group(g.progressBar), 0f, 1f);
        FadeTo(g.goldIndicatorCanvasGroup, 0f, 1f);
        FadeTo(g.stickerBookButtonCanvasGroup, 0f, 1f);
        StartRoutine(PopLoupe(wait: false));
        yield return Wait.Seconds(Fade);
    }
}
