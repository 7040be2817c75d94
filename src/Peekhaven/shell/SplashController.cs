/*
 * Runs the start of the game: checks that the managers are usable, then steps through loading, the
 * logo cards and the move to the menu. Start either reports a failure and stops, or begins
 * SplashRoutine. The routine loads saved records, waits for the daily clock, and plays the fades
 * one after another. Tweens carry this component as their target so that OnDestroy can stop them
 * together.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Persistence;

namespace Peekhaven.Shell;

/// <summary>Loads saved progress, refreshes the daily seed and shows the three logo cards, then asks for the menu.</summary>
public sealed class SplashController : Component
{
    public const float FirstCardSeconds = 1f;
    public const float FadeSeconds = 1f;
    public const float HoldSeconds = 1f;

    public FadeGroup? orvanaCanvasGroup;
    public FadeGroup? tarnwickCanvasGroup;
    public FadeGroup? brimloCanvasGroup;
    public Image? background;

    /// <summary>Shown instead of the cards when the game cannot start.</summary>
    public StartFailureScreen? failureScreen;

    /// <summary>Set once the routine has asked for the menu transition.</summary>
    public bool finished { get; private set; }

    protected override void Start()
    {
        // A failure reported earlier wins over a new check, since it is likely to be the cause of
        // what the check would find.
        var failure = StartFailure.current ?? CheckManagers();
        if (failure != null)
        {
            // Report keeps the first failure and ignores the rest, so passing the current one
            // again neither replaces it nor logs it twice.
            StartFailure.Report(failure);
            if (failureScreen != null)
            {
                failureScreen.Show(failure);
            }
            else
            {
                // With no screen to explain the failure, the game closes instead of staying on a
                // splash that will not advance.
                Application.Quit();
            }

            return;
        }

        StartRoutine(SplashRoutine());
    }

    /// <summary>What the managers' scene lacks for the start to go on, or null when it has everything.</summary>
    public static StartFailure? CheckManagers()
    {
        // The catalogue is checked first, so when several things are missing the player gets the
        // catalogue's advice.
        if (!AppController.instanceExists || AppController.instance.levelsData == null)
        {
            return StartFailure.Catalogue(null);
        }

        // SplashRoutine ends by using the transition controller without checking it, so this test
        // has to pass before the routine starts.
        if (!SaveManager.instanceExists || !TransitionController.instanceExists || Platform.SdkProvider.sdkImpl == null)
        {
            return StartFailure.Managers(null);
        }

        return null;
    }

    public IEnumerator SplashRoutine()
    {
        var start = Time.time;
        if (SaveManager.instanceExists)
        {
            SaveManager.instance.LoadRecords();
        }

        yield return GameServices.current.dailyClock.UpdateRandomSeed();

        // Loading time counts towards the first card: after 0.3 seconds of work the card stays 0.7
        // more, and after 1.4 seconds there is no extra wait.
        var topUp = start + FirstCardSeconds - Time.time;
        if (topUp > 0f)
        {
            yield return new WaitForSeconds(topUp);
        }

        yield return Fade(orvanaCanvasGroup, 0f);
        yield return Fade(tarnwickCanvasGroup, 1f);
        yield return new WaitForSeconds(HoldSeconds);
        yield return Fade(tarnwickCanvasGroup, 0f);

        if (background != null)
        {
            var image = background;
            // Not yielded, so the background turns white while the next card fades in.
            Tween.To(() => image.color, c => image.color = c, Color.white, FadeSeconds).SetTarget(this);
        }

        yield return Fade(brimloCanvasGroup, 1f);
        yield return new WaitForSeconds(HoldSeconds);
        yield return Fade(brimloCanvasGroup, 0f);

        finished = true;
        TransitionController.instance.TransitionToMenu(MenuState.Home, checkUserAuth: true);
    }

    /// <summary>
    /// Stops tweens still running, whose setters would otherwise go on writing to the background
    /// and cards after this component has gone.
    /// </summary>
    protected override void OnDestroy() => Tweens.Kill(this);

    private IEnumerator Fade(FadeGroup? group, float to)
    {
        if (group == null)
        {
            // A card that is not set still takes its fade time, so the sequence keeps its length
            // and order.
            yield return new WaitForSeconds(FadeSeconds);
            yield break;
        }

        yield return Tween.To(() => group.alpha, a => group.alpha = a, to, FadeSeconds).SetTarget(this);
    }
}
