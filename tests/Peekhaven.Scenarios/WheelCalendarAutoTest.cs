/*
 * Plays two days of the daily wheel and the rewards calendar in one run, with clicks from the real
 * mouse. Run swaps the input source, plays Scenario to its end, finishes the click exchange and
 * puts the scripted source back. Scenario prepares the save record, reloads the menus so they read
 * it, spins the wheel, then shifts the record's timestamps back a day and reloads for the
 * calendar. Waits are followed by checks of the state they waited for, so a step that never
 * arrives shows up as a failed check.
 */
using System.Collections;
using Peekhaven.DailyRewards;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.PowerUps;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Wheel;

namespace Peekhaven.Scenarios;

/// <summary>
/// The day's wheel and the rewards calendar under the window's real mouse (the window test clicks where each
/// "step-N.json" says). With today's present already collected, the home menu's wheel button opens the wheel,
/// Spin turns it to a phrase and tap to continue goes home, where the button now counts down. Then the record's
/// days are set back one (as if the last visit was yesterday) and the menus load again: the calendar opens on
/// that first home visit and Collect pays the next present of the streak.
/// </summary>
[AutoTest("wheel-calendar")]
public sealed class WheelCalendarAutoTest : IAutoTest
{
    private readonly RealClicks _clicks = new();

    public IEnumerator Run(AutoTestContext context)
    {
        var scripted = Input.source;
        // The scripted source would not see the window's real mouse, so it is set aside for the
        // run. The finally block hands it back even when the scenario stops early, since
        // Input.source is shared with whatever runs next.
        Input.source = new RaylibInputSource();
        try
        {
            yield return Scenario(context);
            yield return _clicks.Done(context);
        }
        finally
        {
            Input.source = scripted;
        }
    }

    private IEnumerator Scenario(AutoTestContext context)
    {
        SceneManager.LoadScene(ManagersScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);
        // The scenario needs both singletons below, so it fails here with a clear message instead
        // of breaking on a missing instance.
        if (!TransitionController.instanceExists || !SaveManager.instanceExists)
        {
            context.Fail("the managers are not up");
            yield break;
        }

        var transitions = TransitionController.instance;
        transitions.TransitionToMenu(MenuState.Home, checkUserAuth: true);
        yield return RealClicks.WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && !transitions.isTransitioning, 30);
        var clock = GameServices.current.dailyClock;
        var record = SaveManager.instance.currentRecordData;
        record.tutorialCompleted = true;
        record.collectibleTutorialCompleted = true;
        // Raises the level to at least 1 but keeps higher progress: 0 becomes 1, 12 stays 12.
        record.highestUnlockedLevel = Math.Max(record.highestUnlockedLevel, 1);
        // Stamping the present with today's day keeps the calendar closed on the coming home
        // visit, while the zero spin stamp below leaves today's spin open.
        record.dailyRewardTimestamp = clock.currentDayTimestamp;
        record.dailyRewardDay = 2;
        record.dailySpinTimestamp = 0;
        SaveManager.instance.Save();

        // Loaded again with that record: the first home visit of a day whose present is already collected.
        yield return Reload(context, transitions);
        // Fetched after the reload, as the menus are loaded anew and earlier references could
        // point at the previous ones.
        var menus = MenuController.instance;
        var wheel = (DailyWheelMenu)menus.wheelMenu!;
        var home = menus.homeMenu!;
        context.Check(menus.menuController?.currentMenu == home, "the home menu shows, with no calendar over it today");
        var button = home.sceneObject.GetComponentsInChildren<SpinButton>(true).FirstOrDefault();
        // The property pattern is false for null too, so a missing button fails this check instead
        // of throwing.
        context.Check(button is { available: true }, "the wheel button is open before today's spin");
        yield return _clicks.Click(context, button);
        yield return RealClicks.WaitFor(() => menus.menuController?.currentMenu == wheel, 10);
        context.Check(menus.menuController?.currentMenu == wheel, "a click on the wheel button opens the wheel");
        yield return context.Frames(10);
        yield return context.Screenshot("wheel.png");

        yield return _clicks.Click(context, wheel.spinButton);
        yield return RealClicks.WaitFor(() => wheel.isSpinning, 5);
        context.Check(wheel.isSpinning, "a click on Spin turns the wheel");
        // The tap prompt becoming active marks the end of the spin; only then is the label under
        // the pointer read.
        yield return RealClicks.WaitFor(() => wheel.tapToContinue!.sceneObject.activeInHierarchy, 20);
        context.Check(wheel.tapToContinue!.sceneObject.activeInHierarchy, "the spin ends on a phrase");
        var phrase = wheel.labels[wheel.currentLabelIndex]!;
        context.Record("phraseTerm", phrase.term);
        context.Record("phrase", phrase.translation);
        context.Record("popupPhrase", wheel.popup?.message?.translation ?? "");
        // Compares terms rather than translations, so the result does not hang on the language in
        // use.
        context.Check(wheel.popup?.message?.term == phrase.term, "the pop-up shows the phrase under the pointer");
        context.Check(record.dailySpinTimestamp == clock.currentDayTimestamp, "the spin is today's spin in the record");
        yield return context.Frames(20);
        yield return context.Screenshot("wheel-phrase.png");

        yield return _clicks.Click(context, wheel.tapToContinue);
        yield return RealClicks.WaitFor(() => menus.menuController?.currentMenu == home, 10);
        context.Check(menus.menuController?.currentMenu == home, "tap to continue goes back home");
        yield return context.Frames(10);
        // This is the button found before the spin: the menus have not been reloaded since, so the
        // same object must have changed its state.
        context.Check(button is { available: false }, "after the spin the wheel button waits for the next UTC day");
        context.Record("countdown", button?.timer?.GetComponent<Peekhaven.Modes.DailyRunTimer>()?.countdownText?.text ?? "");
        yield return context.Screenshot("home-after-spin.png");

        // The day moves on: yesterday's collection, yesterday's spin.
        record.dailyRewardTimestamp -= 86400;
        // 86400 seconds make one day, so both stamps now read as yesterday's. The reward day stays
        // at 2, which lets the streak continue instead of starting over.
        record.dailySpinTimestamp -= 86400;
        // Taken before the reload and compared as a whole after collecting. A change in one part
        // is enough: (100, 5, 2) against (100, 5, 3) counts as paid.
        var before = (record.gold, record.powerUpCurrency, Powers(record));
        yield return Reload(context, transitions);
        menus = MenuController.instance;
        var calendar = (DailyRewardPopupMenu)menus.dailyRewardPopupMenu!;
        yield return RealClicks.WaitFor(() => menus.menuController?.currentMenu == calendar, 15);
        context.Check(menus.menuController?.currentMenu == calendar, "the first home visit of a new day opens the calendar");
        // The day counts from zero, so 2 is the third present; collecting it must bring the record
        // to 3.
        context.Check(calendar.dailyRewardDay == 2, "the streak goes on at the third present");
        context.Check(AppController.instanceExists && !AppController.instance.orvanaMenuVisible, "the platform's access button hides under the calendar");
        yield return context.Frames(10);
        yield return context.Screenshot("calendar.png");

        yield return _clicks.Click(context, calendar.collectButton);
        // The present may appear in the single image or in one of several, so either being active
        // ends the wait.
        yield return RealClicks.WaitFor(() => calendar.rewardImage!.sceneObject.activeSelf || calendar.rewardImages.Any(i => i!.sceneObject.activeSelf), 5);
        // Held up with its amount counted up.
        yield return RealClicks.WaitFor(() => calendar.rewardImage!.label!.text.StartsWith('+'), 5);
        yield return context.Frames(60);
        yield return context.Screenshot("calendar-reward.png");
        // No click is sent here: after the reward has been shown, the calendar has to close by
        // itself.
        yield return RealClicks.WaitFor(() => menus.menuController?.currentMenu == menus.homeMenu, 15);
        context.Check(menus.menuController?.currentMenu == menus.homeMenu, "the calendar closes onto the home menu");
        context.Check(record.dailyRewardDay == 3, "the streak moved on a day");
        context.Check(record.dailyRewardTimestamp == clock.currentDayTimestamp, "today's present is collected");
        var after = (record.gold, record.powerUpCurrency, Powers(record));
        context.Record("reward", $"{calendar.lastReward?.type} {calendar.lastReward?.count}");
        context.Check(after != before, "the present paid coins, flowers or power-ups");
        context.Check(AppController.instanceExists && AppController.instance.orvanaMenuVisible, "the access button is back with the home menu");
        // Looked up again, because the reload replaced the menus that the first button belonged
        // to.
        var spin = menus.homeMenu!.sceneObject.GetComponentsInChildren<SpinButton>(true).FirstOrDefault();
        context.Check(spin is { available: true }, "a new day opens the wheel again");
        yield return context.Frames(10);
        yield return context.Screenshot("home-next-day.png");
    }

    /// <summary>
    /// Adds up the counts of the real power-up types, so gaining one of whichever kind raises the
    /// total by one.
    /// </summary>
    private static int Powers(SaveData record) => record.powerUpData.Where(p => p.type != PowerUpType.None).Sum(p => p.count);

    private static IEnumerator Reload(AutoTestContext context, TransitionController transitions)
    {
        // Lets a running transition finish first, so that the new request does not collide with
        // it.
        yield return RealClicks.WaitFor(() => !transitions.isTransitioning, 10);
        transitions.TransitionToMenu(MenuState.Home, checkUserAuth: false);
        // Gives the transition time to begin. Checked at once, the wait below could pass on the
        // old menus, which are still loaded and not yet in transition.
        yield return context.Frames(2);
        yield return RealClicks.WaitFor(() => !transitions.isTransitioning && MenuController.instanceExists && MenuController.instance.isLoaded, 30);
        // Hides the notifications pop-up, if there is one, so it does not cover the home menu or
        // take the clicks.
        AutoTestContext.Find<NotificationsPopupMenu>()?.sceneObject.SetActive(false);
        yield return context.Frames(40);
    }
}
