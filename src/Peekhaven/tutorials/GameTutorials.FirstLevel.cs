/*
 * Runs the first level's lesson as a chain of coroutines. SetupTutorial clears the screen, resets
 * the state and starts the pan step; ContentMoved then starts the match step,
 * FirstTutorialNextStep hands out the zoom-out step, and ZoomApplied starts the zoom-in and
 * collect steps. _currentTutorialStep records the place in the chain, and those handlers check it
 * before moving on. A step calls DisableGameUI, changes hands, popup or scroll limits, then calls
 * EnableGameUI, because ContentMoved and ZoomApplied make no progress while Game.inputOff is set.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Step = Peekhaven.Play.GameController.TutorialStep;

namespace Peekhaven.Tutorials;

// The tutorial level: pan, match, zoom out, zoom in, collect. Each step switches input off while its
// instructions appear, so its goal cannot be met before the player has read them.
public sealed partial class GameTutorials
{
    public const string Tutorial1Term = "Heavy/Tutorial1";
    public const string Tutorial2Term = "Heavy/Tutorial2";
    public const string Tutorial4Term = "Heavy/Tutorial4-1";
    public const string Tutorial5Term = "Heavy/Tutorial5";

    /// <summary>Prepares the screen for the tutorial level and starts the pan step.</summary>
    public void SetupTutorial()
    {
        var g = Game;
        GameController.SetShown(g.pauseButton?.sceneObject, false);
        GameController.SetShown(g.stickerBookButton?.sceneObject, false);
        GameController.SetShown(g.targetLoupe?.sceneObject, false);
        GameController.SetShown(g.targetBar, false);
        GameController.SetShown(g.progressBar, false);
        GameController.SetShown(g.goldIndicatorContainer?.sceneObject, false);
        GameController.SetShown(g.powerupMenuButton?.sceneObject, false);
        GameController.SetShown(tutorialSkipButton?.sceneObject, true);
        GameController.SetShown(tutorialHandContainer?.sceneObject, true);
        g.tutorialRunning = true;
        if (g.scrollView != null)
        {
            g.scrollView.canZoom = false;
            g.scrollView.zoomLock = Play.ZoomLock.None;
        }

        g.disableDoubleTap = true;
        _tutorial = true;
        // Read once here, so step one can leave out the headphones card for a player who has
        // finished the tutorial before.
        _tutorialCompleted = PlayRecord.current.tutorialCompleted;
        _currentTutorialStep = Step.None;
        _tutorialPanDistance = 0f;
        // Removing first leaves a single subscription however often the set-up runs; removing a
        // handler that is not there does nothing.
        g.currentTargetChanged -= OnCurrentTargetChanged;
        g.currentTargetChanged += OnCurrentTargetChanged;
        StartRoutine(TutorialStepOneRoutine());
    }

    // The last find: nothing left to skip.
    private void OnCurrentTargetChanged(TargetState? target, bool animated)
    {
        // A missing target alone is not enough: the level must also be completed, or the skip
        // button could vanish in the middle of the lesson.
        if (target == null && _tutorial && Game.levelState?.isCompleted == true)
        {
            GameController.SetShown(tutorialSkipButton?.sceneObject, false);
            GameController.SetShown(tutorialHandContainer?.sceneObject, false);
        }
    }

    /// <summary>The skip button: the tutorial counts as done and the levels menu opens.</summary>
    public void SkipTutorial()
    {
        var g = Game;
        g.DisableGameUI();
        g.FinishTutorial(true);
        g.session.exits.QuitToMenus(false);
    }

    public IEnumerator TutorialStepOneRoutine()
    {
        var g = Game;
        g.DisableGameUI();
        _currentTutorialStep = Step.Pan;
        // With both groups present the card takes about 3.6 seconds: 0.5 wait, 0.3 fade-in of the
        // second group, 2.5 to read, 0.3 fade-out. A replay waits only 0.5.
        if (!_tutorialCompleted && headphonesCanvasGroup != null)
        {
            headphonesCanvasGroup.sceneObject.SetActive(true);
            headphonesCanvasGroup.alpha = 1f;
            if (headphonesFadeCanvasGroup != null)
            {
                headphonesFadeCanvasGroup.alpha = 0f;
            }

            yield return Wait.Seconds(0.5f);
            if (headphonesFadeCanvasGroup != null)
            {
                yield return headphonesFadeCanvasGroup.TweenFade(1f, Fade).SetRecyclable().WaitForCompletion();
            }

            yield return Wait.Seconds(2.5f);
            yield return headphonesCanvasGroup.TweenFade(0f, Fade).SetRecyclable().WaitForCompletion();
            headphonesCanvasGroup.sceneObject.SetActive(false);
        }
        else
        {
            yield return Wait.Seconds(0.5f);
        }

        yield return Say(Tutorial1Term);
        FadeTo(tutorialHandRightGroup, 0f, 1f);
        Turn(tutorialHandRight, 0f);
        // Yoyo swings the hand both ways, since a pan may go in either direction. The loop has no
        // end, so the next step has to stop it.
        Travel(tutorialHandRight, tutorialHandPanAnchor1, tutorialHandPanAnchor2, LoopType.Yoyo);
        g.EnableGameUI();
    }

    public IEnumerator TutorialStepTwoRoutine()
    {
        var g = Game;
        g.DisableGameUI();
        _currentTutorialStep = Step.Match;
        // Starting from the current alpha avoids a jump if the fade-in is still running. The 1
        // only fills in for a missing group, which FadeTo ignores.
        FadeTo(tutorialHandRightGroup, tutorialHandRightGroup?.alpha ?? 1f, 0f);
        yield return Unsay();
        StopTravel(tutorialHandRight);
        yield return Say(Tutorial2Term);
        yield return PopLoupe(wait: true);
        g.EnableGameUI();
        g.CheckIfTargetNearby();
    }

    /// <summary>The found sequence runs this after the first match, instead of popping the loupe in.</summary>
    public IEnumerator? FirstTutorialNextStep()
        => _tutorial && _currentTutorialStep == Step.Match ? TutorialStepThreePartOneRoutine() : null;

    /// <summary>
    /// FirstTutorialNextStep returns this routine only during Match. Setting ZoomOut here makes it
    /// return null for later finds.
    /// </summary>
    public IEnumerator TutorialStepThreePartOneRoutine()
    {
        var g = Game;
        g.DisableGameUI();
        _currentTutorialStep = Step.ZoomOut;
        yield return Unsay();
        Turn(tutorialHandLeft, 45f);
        Turn(tutorialHandRight, 45f);
        FadeTo(tutorialHandLeftGroup, 0f, 1f);
        FadeTo(tutorialHandRightGroup, 0f, 1f);
        // Anchors 2 to 1 show the pinch for zooming out; the zoom-in step swaps them. Restart
        // jumps back to the first anchor, because a Yoyo would show the opposite gesture half of
        // the time.
        Travel(tutorialHandLeft, tutorialHandZoomAnchorLeft2, tutorialHandZoomAnchorLeft1, LoopType.Restart);
        Travel(tutorialHandRight, tutorialHandZoomAnchorRight2, tutorialHandZoomAnchorRight1, LoopType.Restart);
        ShowMouse(zoomIn: false);
        StartRoutine(PopLoupe(wait: false));
        yield return Say(Tutorial4Term);
        if (g.scrollView != null)
        {
            // Panning is off and the lock is NoNearer, which leaves zooming out as the move to
            // make. Panning returns in the collect step.
            g.scrollView.canZoom = true;
            g.scrollView.horizontal = false;
            g.scrollView.vertical = false;
            g.scrollView.zoomLock = Play.ZoomLock.NoNearer;
        }

        g.disableDoubleTap = false;
        g.EnableGameUI();

        // Already as far out as the map goes (a small map in a big window): nothing to wait for.
        if (g.scrollView != null && g.zoom <= g.scrollView.minZoom + 1e-4f)
        {
            // Has to follow EnableGameUI, since ZoomApplied returns at once while input is off.
            ZoomApplied(g.zoom);
        }
    }

    public IEnumerator TutorialStepThreePartTwoRoutine()
    {
        var g = Game;
        g.DisableGameUI();
        _currentTutorialStep = Step.ZoomIn;
        if (g.scrollView != null)
        {
            g.scrollView.zoomLock = Play.ZoomLock.NoFarther;
        }

        FadeTo(tutorialHandLeftGroup, tutorialHandLeftGroup?.alpha ?? 1f, 0f);
        FadeTo(tutorialHandRightGroup, tutorialHandRightGroup?.alpha ?? 1f, 0f);
        HideMouse();
        // The hands fade out before they are moved, so their jump to the new starting anchors is
        // not seen. The zoom-out message stays up, as this step has none of its own.
        yield return Wait.Seconds(Fade);
        StopTravel(tutorialHandLeft);
        StopTravel(tutorialHandRight);
        FadeTo(tutorialHandLeftGroup, 0f, 1f);
        FadeTo(tutorialHandRightGroup, 0f, 1f);
        Travel(tutorialHandLeft, tutorialHandZoomAnchorLeft1, tutorialHandZoomAnchorLeft2, LoopType.Restart);
        Travel(tutorialHandRight, tutorialHandZoomAnchorRight1, tutorialHandZoomAnchorRight2, LoopType.Restart);
        ShowMouse(zoomIn: true);
        yield return Wait.Seconds(Fade);
        g.EnableGameUI();
        // The same shortcut at the near limit: a map whose minZoom equals its maxZoom runs through
        // both zoom steps without a zoom from the player.
        if (g.scrollView != null && g.zoom >= g.scrollView.maxZoom - 1e-4f)
        {
            ZoomApplied(g.zoom);
        }
    }

    public IEnumerator TutorialStepFourRoutine()
    {
        var g = Game;
        g.DisableGameUI();
        _currentTutorialStep = Step.Collect;
        if (g.scrollView != null)
        {
            g.scrollView.zoomLock = Play.ZoomLock.None;
        }

        FadeTo(tutorialHandLeftGroup, tutorialHandLeftGroup?.alpha ?? 1f, 0f);
        FadeTo(tutorialHandRightGroup, tutorialHandRightGroup?.alpha ?? 1f, 0f);
        HideMouse();
        yield return Unsay();
        StopTravel(tutorialHandRight);
        StopTravel(tutorialHandLeft);
        yield return Say(Tutorial5Term);
        if (g.scrollView != null)
        {
            g.scrollView.horizontal = true;
            g.scrollView.vertical = true;
        }

        GameController.SetShown(g.targetBar, true);
        g.targetBarView?.RefreshSelection();
        GameController.SetShown(g.progressBar, true);
        GameController.SetShown(g.goldIndicatorContainer?.sceneObject, true);
        GameController.SetShown(g.photoTakingButton?.sceneObject, true);
        var bar = Group(g.targetBar);
        var progress = Group(g.progressBar);
        var counter = g.goldIndicatorCanvasGroup;
        // No yield separates showing the bars from setting their alpha to 0, so they do not flash
        // at full strength first.
        FadeTo(bar, 0f, 1f);
        FadeTo(progress, 0f, 1f);
        FadeTo(counter, 0f, 1f);
        yield return Wait.Seconds(Fade);
        g.EnableGameUI();
        g.CheckIfTargetNearby();
    }

    /// <summary>
    /// Grows the loupe from nothing to the map's zoom, read once at the start: at zoom 0.8 it ends
    /// at scale 0.8 on each axis. With wait false the routine ends while the tween still runs.
    /// </summary>
    private IEnumerator PopLoupe(bool wait)
    {
        var loupe = Game.targetLoupe;
        if (loupe == null)
        {
            yield break;
        }

        loupe.sceneObject.SetActive(true);
        if (loupe.canvasGroup != null)
        {
            loupe.canvasGroup.alpha = 1f;
        }

        var z = Game.zoom;
        loupe.transform.localScale = Vector3.Zero;
        var tween = loupe.transform.TweenScale(new Vector3(z, z, z), Fade).SetEase(Ease.OutBack, 3f).SetRecyclable();
        if (wait)
        {
            yield return tween.WaitForCompletion();
        }
    }

    /// <summary>
    /// Adds a fade group the first time and finds the same one later; null passes through, and
    /// FadeTo ignores it.
    /// </summary>
    private static FadeGroup? Group(SceneObject? obj)
        => obj == null ? null : obj.GetComponent<FadeGroup>() ?? obj.AddComponent<FadeGroup>();
}
