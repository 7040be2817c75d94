/*
 * Runs the lessons for doors, daily and zen levels, power-ups, the notebook and the photo button
 * on top of the level in play. Short lessons are a single routine: disable the game UI, show a
 * message, wait for a tap, remove it, enable the UI. Longer ones are chains on the real buttons,
 * where a step adds a click listener and the handler removes it and starts the next step.
 * _powerUpStep records how far the power-up chain has come. Button lessons share one pulse id, so
 * starting a pulse ends the one before.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.PowerUps;
using Peekhaven.Presentation.Widgets;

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

    /// <summary>
    /// True from the start of the power-up lesson until its closing message is up, or until the
    /// gift-only message is tapped away; it blocks a second start.
    /// </summary>
    private bool _powerupMenuTutorial;

    public bool powerUpMenuTutorialRunning => _powerupMenuTutorial;

    public const string CategoryTutorial1Term = "Heavy/CategoryTutorial1";
    public const string CategoryTutorial2Term = "Heavy/CategoryTutorial2";
    public const string PhotoTutorialTerm = "Heavy/PhotoTutorial";
    /// <summary>
    /// Shared by the power-up, notebook and photo lessons, so killing it stops whichever button is
    /// pulsing.
    /// </summary>
    public const string ButtonPulseId = "tutorial.button-pulse";

    private bool _categoryTutorial;
    private bool _photoTutorial;
    /// <summary>
    /// The menu whose close button carries the lesson's listener, kept so the listener is removed
    /// from that same menu; null at other times.
    /// </summary>
    private Notebooks.CategoryMenu? _tutorialCategoryMenu;

    public bool categoryTutorialRunning => _categoryTutorial;

    public bool photoTutorialRunning => _photoTutorial;

    // Doors.

    /// <summary>The level's first target hides behind a door: only a tap on that door is possible until it opens.</summary>
    public void SetupDoorTutorial()
    {
        var g = Game;
        HidePlayControls(g);
        GameController.SetShown(tutorialHandContainer?.sceneObject, true);
        if (g.scrollView != null)
        {
            // Zoom and scrolling stay locked until step three, so the view remains where the snap
            // below puts it, on the target.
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
        // Left on screen while the player looks for the door; step three takes it away.
        yield return Say(DoorTutorial2Term);
        if (tutorialHandRight != null && tutorialHandDoorAnchor1 != null)
        {
            // Ends any earlier travel and turn first, so the hand stays at the door anchor set
            // below.
            StopTravel(tutorialHandRight);
            Turn(tutorialHandRight, 0f);
            tutorialHandRight.anchoredPosition = tutorialHandDoorAnchor1.anchoredPosition;
            FadeTo(tutorialHandRightGroup, 0f, 1f);
            var hand = tutorialHandRight;
            hand.localScale = Vector3.One;
            // Two quick beats and a pause, 0.5 + 4 × 0.1 + 1 = 1.9 a round, repeated until step
            // three kills HandPulseId.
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
        // The door lesson is recorded here, in its last part, so a player who leaves during step
        // one still has the flag unset.
        record.doorTutorialCompleted = true;
        PlayRecord.Save();
        g.DisableGameUI();
        // Fades from the hand's present alpha, so a half-faded hand does not jump to full first.
        FadeTo(tutorialHandRightGroup, tutorialHandRightGroup?.alpha ?? 1f, 0f);
        Tweens.Kill(HandPulseId);
        yield return Unsay();
        g.disableDoubleTap = false;
        _doorTutorial = false;
        // Undoes what SetupDoorTutorial locked; the two lists must stay in step.
        if (g.scrollView != null)
        {
            g.scrollView.canZoom = true;
            g.scrollView.horizontal = true;
            g.scrollView.vertical = true;
        }

        // The controls are back before the UI is enabled and the find is reported.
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
        // Hidden here and brought back by RevealPlayControls once the message has been tapped
        // away.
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
        // Unlike the daily lesson this hides no controls, so there is nothing to reveal at the
        // end.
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

    // Power-ups: the first story find after the tutorial level walks through the row and the store on the real
    // buttons. A hot/cold is lent for one search, then the store hands over one of each to keep.

    public const string PowerUpTutorial1Term = "Heavy/PowerUpTutorial1";
    public const string PowerUpTutorial2Term = "Heavy/PowerUpTutorial2";
    public const string PowerUpTutorial3Term = "Heavy/PowerUpTutorial3";

    /// <summary>
    /// The steps run in this order and return to None at the end. CloseStore is skipped when the
    /// store has no close button.
    /// </summary>
    private enum PowerUpStep { None, OpenRow, PickHotCold, Searching, OpenRowAgain, PickStore, InStore, CloseStore }

    private PowerUpStep _powerUpStep;

    public void StartPowerUpMenuTutorial()
    {
        if (_powerupMenuTutorial)
        {
            return;
        }

        PlayRecord.current.powerupStoreTutorialCompleted = true;
        PlayRecord.Save();
        _powerupMenuTutorial = true;
        // Checked before the routine starts, since it uses both the row and the button without a
        // null check.
        if (Row() == null || Game.powerupMenuButton == null)
        {
            // A scene without the row (a test, a cut-down build): the gift alone, so the power-ups are not lost.
            StartRoutine(PowerUpGiftOnly());
            return;
        }

        StartRoutine(SetupPowerupMenuTutorial());
    }

    private IEnumerator SetupPowerupMenuTutorial()
    {
        var g = Game;
        var row = Row()!;
        yield return Wait.Seconds(0.25f);
        var button = g.powerupMenuButton!;
        // PowerUpType.None stands for the store's button: it is off for the first visit to the
        // row, which is meant for the hot/cold.
        row.SetButtonStateForType(ShakeButton.State.Disabled, PowerUpType.None);
        // Undone in OnPowerupPressedStep2, when the lent hot/cold is used.
        ForceShow(PowerUpType.HotCold, true);
        // Set before the listener is added, because OnPowerupMenuPressed does nothing unless the
        // step is OpenRow or OpenRowAgain.
        _powerUpStep = PowerUpStep.OpenRow;
        button.onClick.AddListener(OnPowerupMenuPressed);
        button.sceneObject.SetActive(true);
        Pulse(button.transform);
        yield return Say(PowerUpTutorial1Term);
    }

    /// <summary>The power-up button while the tutorial waits for it: first for the hot/cold, then for the store.</summary>
    public void OnPowerupMenuPressed()
    {
        var row = Row();
        if (row == null)
        {
            return;
        }

        StopPulse(Game.powerupMenuButton?.transform);
        if (_powerUpStep == PowerUpStep.OpenRow)
        {
            _powerUpStep = PowerUpStep.PickHotCold;
            row.SetButtonGlowShowingForType(true, PowerUpType.HotCold);
            RowButton(PowerUpType.HotCold)?.powerUpButton?.onClick.AddListener(OnPowerupPressedStep2);
        }
        else if (_powerUpStep == PowerUpStep.OpenRowAgain)
        {
            _powerUpStep = PowerUpStep.PickStore;
            // The second visit is for the store, so the hot/cold goes off and the store button on.
            row.SetButtonStateForType(ShakeButton.State.Disabled, PowerUpType.HotCold);
            row.SetButtonStateForType(ShakeButton.State.Enabled, PowerUpType.None);
            row.SetFlowerButtonGlowShowing(true);
            StoreRowButton()?.powerUpButton?.onClick.AddListener(OnPowerupTutorialStoreButtonPressed);
        }
        else
        {
            return;
        }

        // Reached only when a step was taken; a press at any other step returns above and leaves
        // the listener in place.
        Game.powerupMenuButton?.onClick.RemoveListener(OnPowerupMenuPressed);
    }

    public void OnPowerupPressedStep2()
    {
        var row = Row();
        // Removed at once, so later uses of the hot/cold do not run this step again.
        RowButton(PowerUpType.HotCold)?.powerUpButton?.onClick.RemoveListener(OnPowerupPressedStep2);
        ForceShow(PowerUpType.HotCold, false);
        row?.SetButtonGlowShowingForType(false, PowerUpType.HotCold);
        row?.ShowPopupMenu(false);
        // Set before the power-up is used, so a find from here on counts as the end of the lent
        // search.
        _powerUpStep = PowerUpStep.Searching;
        Popup(SwapMessage(PowerUpTutorial2Term));
        if (PowerUpManager.instanceExists)
        {
            // Forced as part of the loan: GivePowerUps adds the player's own hot/cold only later,
            // in the store.
            PowerUpManager.instance.UsePowerUp(PowerUpType.HotCold, force: true);
        }

        PlayRecord.Save();
    }

    /// <summary>The lent hot/cold's search ended in a find: the message goes before the coins.</summary>
    public IEnumerator? PowerUpMenuTutorialFoundMessage() => _powerUpStep == PowerUpStep.Searching ? Unsay() : null;

    public void PowerUpMenuTutorialTargetFound()
    {
        // Finds outside the lent search are ignored, so this can be called for a find at any time.
        if (_powerUpStep != PowerUpStep.Searching || Row() is not { } row)
        {
            return;
        }

        _powerUpStep = PowerUpStep.OpenRowAgain;
        ShowTutorialPopup(PowerUpTutorial3Term);
        row.SetButtonStateForType(ShakeButton.State.Disabled, PowerUpType.HotCold);
        row.SetButtonStateForType(ShakeButton.State.Enabled, PowerUpType.None);
        Pulse(Game.powerupMenuButton!.transform);
        // The first press removed this listener. Added again at OpenRowAgain, the same handler now
        // takes its second branch, towards the store.
        Game.powerupMenuButton.onClick.AddListener(OnPowerupMenuPressed);
    }

    public void OnPowerupTutorialStoreButtonPressed()
    {
        StoreRowButton()?.powerUpButton?.onClick.RemoveListener(OnPowerupTutorialStoreButtonPressed);
        Row()?.SetFlowerButtonGlowShowing(false);
        _powerUpStep = PowerUpStep.InStore;
        StartRoutine(ShowPowerupStoreMessage());
    }

    private IEnumerator ShowPowerupStoreMessage()
    {
        yield return Unsay();
        yield return Wait.Seconds(0.75f);
        yield return Say(PowerUpGiftTerm);
        yield return WaitForTap();
        // Given and saved before the store has to be closed, so leaving during the remaining steps
        // does not lose the gift.
        GivePowerUps();
        yield return Unsay();
        var store = Store();
        // Without a close button there is no click to wait for, so the lesson goes straight to its
        // last message.
        if (store?.closeButton == null)
        {
            yield return ShowPowerupFlowerButton();
            yield break;
        }

        _powerUpStep = PowerUpStep.CloseStore;
        store.closeButtonGlow?.sceneObject.SetActive(true);
        store.closeButton.onClick.AddListener(OnPowerupPressedStep4);
    }

    public void OnPowerupPressedStep4()
    {
        var store = Store();
        store?.closeButton?.onClick.RemoveListener(OnPowerupPressedStep4);
        store?.closeButtonGlow?.sceneObject.SetActive(false);
        StartRoutine(ShowPowerupFlowerButton());
    }

    private IEnumerator ShowPowerupFlowerButton()
    {
        yield return Unsay();
        yield return Wait.Seconds(0.5f);
        yield return Say(PowerUpTutorial5Term);
        // The lesson counts as over while its last message is still up; only the message itself
        // waits for the tap.
        _powerupMenuTutorial = false;
        _powerUpStep = PowerUpStep.None;
        // Gives back the hot/cold button, which was disabled for the visit to the store.
        Row()?.SetButtonStates(ShakeButton.State.Enabled, powerUpsOnly: false);
        yield return WaitForTap();
        yield return Unsay();
    }

    private IEnumerator PowerUpGiftOnly()
    {
        var g = Game;
        g.DisableGameUI();
        yield return Wait.Seconds(0.25f);
        // Comes before the message, so the gift is already saved if the player leaves while
        // reading.
        GivePowerUps();
        if (g.powerupMenuButton is { } button && g.ShouldShowPowerupMenuButton())
        {
            button.sceneObject.SetActive(true);
        }

        yield return Say(PowerUpGiftTerm);
        yield return WaitForTap();
        yield return Unsay();
        _powerupMenuTutorial = false;
        g.EnableGameUI();
    }

    private void GivePowerUps()
    {
        // One of each of the three kinds, with a single save after the last.
        var powerUps = Game.session.powerUps;
        powerUps.AddPowerUp(PowerUpType.Arrow);
        powerUps.AddPowerUp(PowerUpType.HotCold);
        powerUps.AddPowerUp(PowerUpType.CoinMultiplier);
        PlayRecord.Save();
    }

    private IEnumerator SwapMessage(string term)
    {
        // The old message is hidden with a zero duration, so the new one follows without a fade
        // between them.
        yield return HidePopup(0f);
        yield return ShowPopup(term);
    }

    private static PowerUpMenu? Row() => PowerUpManager.instanceExists ? PowerUpManager.instance.powerUpMenu : null;

    private static PowerUpMenuButton? RowButton(PowerUpType type) => Row()?.buttons.FirstOrDefault(b => b.type == type);

    // The row's store button is the first of its buttons that are not a power-up.
    private static PowerUpMenuButton? StoreRowButton() => Row()?.buttons.FirstOrDefault(b => b.type == PowerUpType.None);

    /// <summary>
    /// Null without a menu controller, and also when its store menu is of another type.
    /// </summary>
    private static PowerUpStoreMenu? Store()
        => GameMenuController.instanceExists ? GameMenuController.instance.powerUpStoreMenu as PowerUpStoreMenu : null;

    private static void ForceShow(PowerUpType type, bool shown)
    {
        if (RowButton(type) is { } b)
        {
            b.forceShowInMenu = shown;
        }
    }

    private static void StopPulse(Transform? t)
    {
        // The loop may stop in mid-beat, with the scale anywhere between 1 and 1.18, so it is set
        // back to 1.
        Tweens.Kill(ButtonPulseId);
        if (t != null)
        {
            t.localScale = Vector3.One;
        }
    }

    // The notebook: the first category find after the power-ups points at the notebook button; the hint stays up
    // while the find goes on, and closing the notebook gives the last word.

    public IEnumerator? CategoryTutorial(TargetState target)
    {
        var g = Game;
        // Null tells the caller there is no lesson to run: one is already running, there is no
        // notebook button, or the target has no category. Otherwise the record is written only
        // once the returned routine is run.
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
        // RevealPlayControls leaves this button hidden until the category lesson is recorded, so
        // the lesson brings it out itself.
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
        // Removed on the first press, so opening the notebook later does not repeat this step.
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
            // With no close button there is no second step to wait for, so the lesson ends here
            // without its last message.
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
        // Cleared only after the last tap, so categoryTutorialRunning covers the closing message
        // too.
        _categoryTutorial = false;
    }

    private static Notebooks.CategoryMenu? AutoNotebookMenu()
        => GameMenuController.instanceExists ? GameMenuController.instance.categoryMenu as Notebooks.CategoryMenu : null;

    // The photo button: after a few finds the camera is pointed out; the photo itself ends the hint.

    public void StartPhotoTutorial()
    {
        var g = Game;
        // A missing or hidden button returns before the record is written, so the hint is not used
        // up and can start later.
        if (_photoTutorial || g.photoTakingButton == null || !g.photoTakingButton.sceneObject.activeInHierarchy)
        {
            return;
        }

        PlayRecord.current.photoTutorialCompleted = true;
        PlayRecord.Save();
        _photoTutorial = true;
        Pulse(g.photoTakingButton.transform);
        // The hint has no tap of its own to wait for; pressing the photo button ends it.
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
        // Ends any earlier pulse and starts from scale 1. One round lasts 0.4 + 4 × 0.12 + 0.8 =
        // 1.68 and repeats until ButtonPulseId is killed.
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
        GameController.SetShown(g.pauseButton?.sceneObject, false);
        GameController.SetShown(g.stickerBookButton?.sceneObject, false);
        GameController.SetShown(g.targetLoupe?.sceneObject, false);
        GameController.SetShown(g.targetBar, false);
        GameController.SetShown(g.progressBar, false);
        GameController.SetShown(g.goldIndicatorContainer?.sceneObject, false);
        GameController.SetShown(g.powerupMenuButton?.sceneObject, false);
    }

    /// <summary>Brings the play controls back together, faded and popped in.</summary>
    private IEnumerator RevealPlayControls(GameController g)
    {
        var record = PlayRecord.current;
        var level = g.level;
        // Zen levels go without bars, coins and power-ups. With no level, null != true holds, so
        // these are shown as in an ordinary level.
        GameController.SetShown(g.targetBar, level?.zen != true);
        GameController.SetShown(g.progressBar, level?.zen != true);
        GameController.SetShown(g.goldIndicatorContainer?.sceneObject, level?.zen != true);
        GameController.SetShown(g.pauseButton?.sceneObject, true);
        GameController.SetShown(g.targetLoupe?.sceneObject, true);
        GameController.SetShown(tutorialHandContainer?.sceneObject, false);
        // Needs both the recorded lesson and a notebook in the level; with no level it stays
        // hidden.
        GameController.SetShown(g.stickerBookButton?.sceneObject, record.categoryTutorialCompleted && level?.categoryNotebook != null);
        GameController.SetShown(g.powerupMenuButton?.sceneObject, record.powerupStoreTutorialCompleted && level?.zen != true);
        FadeTo(Group(g.targetBar), 0f, 1f);
        FadeTo(Group(g.progressBar), 0f, 1f);
        FadeTo(g.goldIndicatorCanvasGroup, 0f, 1f);
        FadeTo(g.stickerBookButtonCanvasGroup, 0f, 1f);
        // Runs alongside and is not waited for; callers go on after the Fade wait below.
        StartRoutine(PopLoupe(wait: false));
        yield return Wait.Seconds(Fade);
    }
}
