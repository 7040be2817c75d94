/*
 * Walks the menus in several languages by real clicks and checks the labels found there. Run swaps
 * in the window's input and starts Scenario, which prepares the record and then, for each entry of
 * Visits, calls ChooseLanguage (except the first time) and VisitMenus. Both of these expect the
 * home menu to be showing and lead back to it, so their order can't be changed freely. CheckLabels
 * stores the English texts in _english on the first visit and compares later visits with them,
 * which is why English has to come first.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Presentation;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// The language chosen from the settings menu, with the window's real mouse (the window test clicks where
/// each "step-N.json" says): English, then Japanese, then German, then English again. In each language the
/// home menu, the levels menu and the pause menu are visited: every term label must show its translation
/// (and so differ from English where the terms differ), no text may leave its box, and each menu is
/// photographed. On the way the music switch is turned off (the mixer's music group at −80 dB) and on.
/// </summary>
[AutoTest("language-switch")]
public sealed class LanguageSwitchAutoTest : IAutoTest
{
    /// <summary>
    /// The first entry supplies the English texts that the others are compared with; the last one
    /// proves that switching back restores them.
    /// </summary>
    private static readonly string[] Visits = { "en", "ja", "de", "en" };

    private readonly RealClicks _clicks = new();
    /// <summary>
    /// Menu name ("home", "levels", "pause"), then label path, to the text shown there on the first
    /// English visit.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> _english = new();

    public IEnumerator Run(AutoTestContext context)
    {
        var scripted = Input.source;
        Input.source = new RaylibInputSource();
        try
        {
            yield return Scenario(context);
            // An early yield break in Scenario ends only that routine, so Done is still reached;
            // an exception skips it, but the finally block still restores the input source.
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
        if (!TransitionController.instanceExists || !SaveManager.instanceExists)
        {
            context.Fail("the managers are not up");
            yield break;
        }

        var transitions = TransitionController.instance;
        transitions.TransitionToMenu(MenuState.Home, checkUserAuth: true);
        yield return RealClicks.WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && !transitions.isTransitioning, 30);
        // The wait can also end by running out of time, so the instance is tested again before it
        // is used.
        if (!MenuController.instanceExists)
        {
            context.Fail("the menu scene did not load");
            yield break;
        }

        AutoTestContext.Find<NotificationsPopupMenu>()?.sceneObject.SetActive(false);
        var record = SaveManager.instance.currentRecordData;
        record.tutorialCompleted = true;
        record.dailyRewardTimestamp = GameServices.current.dailyClock.currentDayTimestamp; // today's calendar present is already collected
        record.collectibleTutorialCompleted = true;
        // VisitMenus opens the level button at index 1, so at least level 1 has to be unlocked.
        // Max keeps higher progress: 0 becomes 1, 5 stays 5.
        record.highestUnlockedLevel = Math.Max(record.highestUnlockedLevel, 1);
        // The first language is set directly, not through the menu, so visit 0 has no choice to
        // check in the record.
        LocalizationManager.CurrentLanguageCode = "en";
        ((HomeMenu)MenuController.instance.homeMenu!).Reload();
        yield return WaitForMenu(m => m.homeMenu);

        for (var visit = 0; visit < Visits.Length; visit++)
        {
            var code = Visits[visit];
            if (visit > 0)
            {
                yield return ChooseLanguage(context, code, toggleMusic: visit == 1);
                context.Check(LocalizationManager.CurrentLanguageCode == code, $"choosing {code} in the languages menu made it the language");
                context.Check(record.languageOverrideCode == code, $"the choice of {code} is kept in the record");
            }

            // True for visits 0, 1 and 2, false for the closing English one, whose pictures would
            // have the same file names as those of the first.
            yield return VisitMenus(context, code, photograph: code != "en" || visit == 0);
            // Checks do not stop the run, so a broken language could pile up failures for every
            // label; past 12 the remaining visits are dropped.
            if (context.failures.Count > 12)
            {
                yield break;
            }
        }
    }

    /// <summary>
    /// Goes from home through settings to the languages menu and back the same way, since each Back
    /// button leads up one level only. The hard casts throw if a menu is missing or of another
    /// type, which fails the scenario.
    /// </summary>
    private IEnumerator ChooseLanguage(AutoTestContext context, string code, bool toggleMusic)
    {
        var menus = MenuController.instance;
        var home = menus.homeMenu!;
        var settings = (SettingsMenu)menus.settingMenu!;
        var languages = (LanguagesMenu)menus.languagesMenu!;

        yield return _clicks.Click(context, Find<Button>(home.sceneObject, "Settings Button"));
        yield return WaitForMenu(m => m.settingMenu);
        if (toggleMusic)
        {
            yield return ToggleMusic(context, settings);
        }

        yield return _clicks.Click(context, Find<Button>(settings.sceneObject, SettingsMenuBuilder.LanguagesButtonName));
        yield return WaitForMenu(m => m.languagesMenu);
        // Empty entries in the list are passed over. If no button carries the code, the check
        // below fails and the click is given null.
        var button = languages.languageButtons.FirstOrDefault(b => b?.languageCode == code);
        context.Check(button != null, $"the languages menu has a button for {code}");
        yield return _clicks.Click(context, button?.button);
        yield return RealClicks.WaitFor(() => LocalizationManager.CurrentLanguageCode == code, 10);
        yield return context.Frames(5);
        context.Check(button?.selected == true, $"the {code} button shows as the chosen one");
        // The expected title is looked up after the switch, so it is already in the new language;
        // a title still in the old one fails unless both share the text.
        context.Check(languages.title?.text == LocalizationManager.GetTranslation("Light/Languages"), "the languages menu's own title follows at once");

        yield return _clicks.Click(context, Find<Button>(languages.sceneObject, LanguagesMenuBuilder.BackButtonName));
        yield return WaitForMenu(m => m.settingMenu);
        yield return _clicks.Click(context, Find<Button>(settings.sceneObject, SettingsMenuBuilder.BackButtonName));
        yield return WaitForMenu(m => m.homeMenu);
    }

    /// <summary>
    /// Expects music to be on and switches it off and on again, so the scenario goes on with the
    /// setting it started with. The mixer is read a few frames after each switch change, because
    /// the switch alone does not show that the sound followed.
    /// </summary>
    private IEnumerator ToggleMusic(AutoTestContext context, SettingsMenu settings)
    {
        var mixer = AudioManager.instanceExists ? AudioManager.instance.mixer : AudioSystem.mixer;
        var music = settings.musicSwitch;
        context.Check(music is { isOn: true }, "music starts on");
        yield return _clicks.Click(context, music);
        yield return RealClicks.WaitFor(() => music is { isOn: false }, 5);
        yield return context.Frames(3);
        mixer.GetFloat(AudioManager.BackgroundVolume, out var off);
        context.Record("musicOffDb", off);
        // Decibels are logarithmic: -80 dB is an amplitude factor of 0.0001, while the -1 dB limit
        // used below for "on" is about 0.89. A missing switch fails the pattern as well.
        context.Check(music is { isOn: false } && off <= -80f, $"the music switch off puts the music group at -80 dB (it is at {off})");

        yield return _clicks.Click(context, music);
        yield return RealClicks.WaitFor(() => music is { isOn: true }, 5);
        yield return context.Frames(3);
        mixer.GetFloat(AudioManager.BackgroundVolume, out var on);
        context.Record("musicOnDb", on);
        context.Check(music is { isOn: true } && on > -1f, $"the music switch on brings the music group back (it is at {on})");
    }

    /// <summary>
    /// Clicks from home to levels, into a level, pauses it, quits to the levels menu and goes back
    /// home, checking labels at three of these stops. If the level, the pause menu or the menu
    /// scene does not appear, it reports that and returns from wherever it stands.
    /// </summary>
    private IEnumerator VisitMenus(AutoTestContext context, string code, bool photograph)
    {
        var menus = MenuController.instance;
        var home = menus.homeMenu!;
        CheckLabels(context, code, "home", home.sceneObject);
        if (photograph)
        {
            yield return context.Screenshot($"home-{code}.png");
        }

        yield return _clicks.Click(context, Find<Button>(home.sceneObject, HomeMenuBuilder.PlayButtonName));
        yield return WaitForMenu(m => m.levelsMenu);
        var levels = (LevelsMenu)menus.levelsMenu!;
        yield return context.Frames(10);
        CheckLabels(context, code, "levels", levels.sceneObject);
        if (photograph)
        {
            yield return context.Screenshot($"levels-{code}.png");
        }

        var transitions = TransitionController.instance;
        // Index 1 is the second button in the list; with fewer than two buttons null is passed
        // instead of indexing out of range.
        yield return _clicks.Click(context, levels.levelButtons.Count > 1 ? levels.levelButtons[1].button : null);
        // Level data alone is not enough: the transition must be over and the game UI enabled
        // before the pause button can be clicked.
        yield return RealClicks.WaitFor(() => GameSession.current?.levelData != null && !transitions.isTransitioning
                                            && GameController.instanceExists && !GameController.instance.gameUIDisabled, 40);
        if (!GameController.instanceExists)
        {
            context.Fail($"{code}: the level did not open");
            yield break;
        }

        var gameMenus = AutoTestContext.Find<GameMenuController>();
        yield return context.Frames(10);
        yield return _clicks.Click(context, GameController.instance.pauseButton);
        yield return RealClicks.WaitFor(() => gameMenus?.pauseMenu != null && gameMenus.menuController?.currentMenu == gameMenus.pauseMenu, 10);
        // WaitForMenu follows MenuController only, while the pause menu belongs to
        // GameMenuController, so the same settling time is spent here by hand.
        yield return new WaitForSecondsRealtime(1.2f);
        if (gameMenus?.pauseMenu == null || gameMenus.menuController?.currentMenu != gameMenus.pauseMenu)
        {
            context.Fail($"{code}: the pause button did not open the pause menu");
            yield break;
        }

        CheckLabels(context, code, "pause", gameMenus.pauseMenu.sceneObject);
        if (photograph)
        {
            yield return context.Screenshot($"pause-{code}.png");
        }

        yield return _clicks.Click(context, Find<Button>(gameMenus.pauseMenu.sceneObject, PauseMenuBuilder.QuitButtonName));
        // Quitting leads to the levels menu, not home, hence the extra Back click below. The
        // instance is read anew each time, because the local menus variable dates from before the
        // level was opened.
        yield return RealClicks.WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && !TransitionController.instance.isTransitioning
                                            && MenuController.instance.menuController?.currentMenu == MenuController.instance.levelsMenu, 40);
        if (!MenuController.instanceExists)
        {
            context.Fail($"{code}: no menu scene after quitting");
            yield break;
        }

        yield return new WaitForSecondsRealtime(0.8f);
        var back = MenuController.instance.levelsMenu!;
        yield return _clicks.Click(context, Find<Button>(back.sceneObject, LevelsMenuBuilder.BackButtonName));
        yield return WaitForMenu(m => m.homeMenu);
    }

    /// <summary>
    /// Every shown label keeps its text inside its box; every term label shows the current translation, and
    /// after English it must differ from what English showed there unless the two languages share the term.
    /// </summary>
    private void CheckLabels(AutoTestContext context, string code, string menu, SceneObject root)
    {
        var english = LocalizationManager.FindLanguage("en")!;
        var current = LocalizationManager.currentLanguageInfo;
        var key = menu;
        // Decided per menu, not per language: whichever language reaches a menu first becomes its
        // baseline, and the order of Visits makes that English.
        var firstVisit = !_english.ContainsKey(key);
        var before = firstVisit ? _english[key] = new Dictionary<string, string>() : _english[key];
        int shown = 0, terms = 0, changed = 0, overflowing = 0;
        foreach (var label in root.GetComponentsInChildren<Label>())
        {
            // Empty or fully transparent labels show nothing, so they are neither measured nor
            // counted.
            if (label.textSpan.IsEmpty || label.color.a <= 0f)
            {
                continue;
            }

            shown++;
            var path = PathOf(label, root);
            var rect = label.rectTransform!.rect;
            var ink = label.textBounds;
            // One unit of overhang is tolerated on each side: in a box from 0 to 100, text ending
            // at 101 passes and text ending at 101.5 fails.
            if (ink.xMin < rect.xMin - 1f || ink.xMax > rect.xMax + 1f || ink.yMin < rect.yMin - 1f || ink.yMax > rect.yMax + 1f)
            {
                overflowing++;
                context.Fail($"{code} {menu}: \"{label.text}\" ({path}) leaves its box: text {ink}, box {rect}");
            }

            var localize = label.GetComponent<Localize>();
            // Labels without a term, such as plain numbers, have no translation to compare; they
            // only get the box check above.
            if (localize == null || string.IsNullOrEmpty(localize.term))
            {
                continue;
            }

            terms++;
            var expected = LocalizationManager.GetTranslation(localize.term, localize.parameters);
            context.Check(label.text == expected, $"{code} {menu}: {path} shows \"{label.text}\", not its translation \"{expected}\"");
            if (firstVisit)
            {
                before[path] = label.text;
                continue;
            }

            // True only if both tables hold the term with equal text. If German and English both
            // have "Start", an unchanged label is accepted; a term absent from either table does
            // not count as shared.
            var shared = current != null && current.terms.TryGetValue(localize.term, out var mine)
                                         && english.terms.TryGetValue(localize.term, out var theirs) && mine == theirs;
            // The order of cases matters: a label without a baseline fails first, English must
            // match its baseline exactly, and only then does another language count as changed, or
            // fail when the text is the same and not shared.
            if (!before.TryGetValue(path, out var was))
            {
                context.Fail($"{code} {menu}: {path} was not shown in English");
            }
            else if (code == "en")
            {
                context.Check(label.text == was, $"{menu}: back in English {path} shows \"{label.text}\", was \"{was}\"");
            }
            else if (label.text != was)
            {
                changed++;
            }
            else if (!shared)
            {
                context.Fail($"{code} {menu}: {path} still shows the English \"{was}\"");
            }
        }

        context.Record($"{menu}-{code}-labels", $"{shown} shown, {terms} terms, {changed} changed, {overflowing} overflowing");
        // Without a minimum of three term labels, a menu that showed nothing would pass each check
        // in the loop.
        context.Check(terms > 2, $"{code} {menu}: only {terms} term labels shown");
    }

    /// <summary>
    /// Joins the names from just below root down to the component, as in "Panel/Row/Text". Root's
    /// own name is left out, and the path serves as the key that matches a label between languages.
    /// </summary>
    private static string PathOf(Component c, SceneObject root)
    {
        var path = c.sceneObject.name;
        for (var t = c.transform.parent; t != null && t.sceneObject != root; t = t.parent)
        {
            path = t.sceneObject.name + "/" + path;
        }

        return path;
    }

    /// <summary>
    /// The selector is run again on each poll against the current instance, so it also works while
    /// the menu scene is being replaced. Running out of time is not reported here; later clicks and
    /// checks have to show it.
    /// </summary>
    private static IEnumerator WaitForMenu(Func<MenuController, UIMenu?> which)
    {
        yield return RealClicks.WaitFor(() => MenuController.instanceExists && MenuController.instance.menuController?.currentMenu is { } current
                                            && current == which(MenuController.instance) && !TransitionController.instance.isTransitioning, 15);

        // Let the entry animation settle before reading positions or clicking.
        yield return new WaitForSecondsRealtime(1.2f);
    }

    /// <summary>
    /// Searches inactive objects too and takes the first match by name. No match gives null, which
    /// callers hand straight to Click.
    /// </summary>
    private static T? Find<T>(SceneObject root, string name) where T : Component
        => root.GetComponentsInChildren<T>(true).FirstOrDefault(c => c.name == name);
}
