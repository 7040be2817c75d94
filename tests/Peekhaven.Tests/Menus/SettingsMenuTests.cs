/*
 * Works the controls of the settings and languages menus and reads the outcome from Prefs, the
 * mixer, Haptic, Screen and the save record. The constructor sets up the managers, completes the
 * tutorial, opens home and waits until settings is the current menu, so the tests start from
 * there. Switches, volume and window mode are kept in Prefs, while the language, the reminder
 * answer and the progress are in Record. Tests that prove a value was stored wait for the save and
 * then load the record again.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Haptics;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Presentation;
using Peekhaven.Presentation.Widgets;
using Peekhaven.Services;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;

namespace Peekhaven.Tests.Menus;

/// <summary>The settings and languages menus of the menu scene, over the real settings manager and a real mixer.</summary>
public sealed class SettingsMenuTests : HomeMenuTest
{
    private readonly AudioMixer _mixer = AudioMixer.CreateDefault();
    private readonly RecordingAnalytics _analytics = new();

    public SettingsMenuTests()
    {
        var obj = new SceneObject("Settings Managers");
        // Kept inactive until the mixer is assigned, so the managers come up with it in place.
        obj.SetActive(false);
        obj.AddComponent<AudioManager>()!.mixer = _mixer;
        obj.AddComponent<SettingsManager>();
        obj.SetActive(true);
        GameServices.current.analytics = _analytics;
        Host.Step();
        CompleteTutorial();
        Open(MenuState.Home, Home);
        Home.Settings();
        Assert.True(StepUntil(() => Stack.currentMenu == Settings), "settings did not come in");
    }

    private SettingsMenu Settings => Set.settings;

    /// <summary>
    /// Fails when the mixer does not know the parameter, so a wrong name cannot pass as a level of
    /// 0.
    /// </summary>
    private float Db(string parameter)
    {
        Assert.True(_mixer.GetFloat(parameter, out var db));
        return db;
    }

    /// <summary>
    /// A null mixer parameter marks the row that is checked through Haptic.enabled instead.
    /// </summary>
    public static TheoryData<string, string, string?> Switches => new()
    {
        { "sfx", SettingsManager.SFXKey, AudioManager.SFXVolume },
        { "music", SettingsManager.MusicKey, AudioManager.BackgroundVolume },
        { "haptics", SettingsManager.HapticsKey, null },
    };

    /// <summary>
    /// Any unknown name falls through to the haptics switch, so a new row in Switches needs its own
    /// arm here.
    /// </summary>
    private UISwitch SwitchOf(string which) => which switch
    {
        "sfx" => Settings.sfxSwitch!,
        "music" => Settings.musicSwitch!,
        _ => Settings.hapticsSwitch!,
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_stores_its_preference_and_applies_it(string which, string key, string? mixerParameter)
    {
        var sw = SwitchOf(which);
        Assert.True(sw.isOn);

        Tap(sw);
        Assert.False(sw.isOn);
        // The fallback is the opposite of the expected value, so a key that was never written
        // fails the check.
        Assert.Equal(0, Prefs.GetInt(key, 1));
        if (mixerParameter != null)
        {
            // Off is -80 dB and on is 0 dB.
            Assert.Equal(-80f, Db(mixerParameter));
        }
        else
        {
            Assert.False(Haptic.enabled);
        }

        Tap(sw);
        Assert.Equal(1, Prefs.GetInt(key, 0));
        Assert.True(mixerParameter == null ? Haptic.enabled : Db(mixerParameter) == 0f);
    }

    [Fact]
    public void Switches_show_the_stored_flags_on_entry_without_sliding()
    {
        // Set through the manager while the menu is open, so the switch can learn of it by reading
        // the flag when the menu is entered again.
        SettingsManager.instance.SetMusicEnabled(false);
        Settings.Back();
        Assert.True(StepUntil(() => Stack.currentMenu == Home));
        Home.Settings();
        // Waits for the menu to be active, not for its entry to end. One frame later the knob must
        // already rest at the off position, which a slide would not have reached.
        Assert.True(StepUntil(() => Settings.sceneObject.activeSelf));
        Host.Step();
        Assert.False(Settings.musicSwitch!.isOn);
        Assert.Equal(Settings.musicSwitch.toggleOffPosition, Settings.musicSwitch.toggle!.anchoredPosition.X);
    }

    [Fact]
    public void Volume_and_window_mode_are_kept_and_a_transition_fade_keeps_the_chosen_volume()
    {
        // With notify set, the slider's listeners run as they would for a drag.
        Settings.volumeSlider!.SetValue(0.5f, notify: true);
        Assert.Equal(0.5f, Prefs.GetFloat(SettingsManager.MasterVolumeKey, 1f));
        Assert.Equal(AudioManager.ValueToVolume(0.5f), Db(AudioManager.MasterVolume), 3);
        // A fade ends by asking for full volume. That is relative to the player's choice, so the
        // mixer must stay at the level for 0.5.
        AudioManager.instance.SetMasterVolume(1f);
        Assert.Equal(AudioManager.ValueToVolume(0.5f), Db(AudioManager.MasterVolume), 3);

        Settings.fullScreenSwitch!.onClick.Invoke();
        Assert.True(Screen.fullScreen);
        Assert.Equal(1, Prefs.GetInt(SettingsManager.FullScreenKey, 0));

        // F11 goes round the menu; the choice is still kept.
        Screen.SetFullScreen(false);
        // The mode was changed without the switch, so a frame is needed for the change to be
        // noticed and stored.
        Host.Step();
        Assert.Equal(0, Prefs.GetInt(SettingsManager.FullScreenKey, 1));
        Assert.False(Settings.fullScreenSwitch.isOn);
    }

    [Fact]
    public void Choosing_a_language_keeps_it_in_the_record_and_tells_the_platform_and_analytics()
    {
        Set.settings.Languages();
        Assert.True(StepUntil(() => Stack.currentMenu == Set.languages));
        var button = Set.languages.languageButtons.Single(b => b.languageCode == "pt-BR");
        Tap(button.button!);

        Assert.Equal("pt-BR", LocalizationManager.CurrentLanguageCode);
        Assert.Equal("pt-BR", Record.languageOverrideCode);
        Assert.True(button.selected);
        // Exactly one button may be selected, so the previous language must have lost its mark.
        Assert.Single(Set.languages.languageButtons, b => b.selected);
        var locale = Assert.Single(Cloud.Locales);
        // The code is split at the hyphen: "pt-BR" gives language "pt" and country "BR", with an
        // empty variant.
        Assert.Equal(("pt", "BR", ""), (locale.language, locale.country, locale.variant));
        Assert.Contains("SetLanguage(pt-BR)", _analytics.events);

        // Every label on screen follows at once.
        Assert.Equal(LocalizationManager.GetTranslation("Light/Languages"), Set.languages.title!.text);
        LocalizationManager.CurrentLanguageCode = "en";
    }

    [Fact]
    public void The_stored_choice_wins_over_the_profile_locale_after_a_restart()
    {
        Set.languages.SetLanguageCode("ja");
        // A queued save can follow the running one, so both flags must be clear before the record
        // is loaded again.
        Assert.True(StepUntil(() => !Save.isSaving && !Save.saveQueued));
        // Back to English, so that the "ja" at the end can come from the stored record and not
        // from the call above.
        LocalizationManager.CurrentLanguageCode = "en";

        Run(Save, Save.SetCurrentRecordID("menus"));
        Assert.Equal("ja", Record.languageOverrideCode);
        var app = Save.sceneObject.AddComponent<AppController>()!;
        // The profile asks for German while the record holds Japanese; the record has to win.
        Run(app, app.LoadProfile(new Peekhaven.Platform.OrvanaProfile { gamerProfileId = "menus", locale = new Peekhaven.Platform.Locale("de", "DE", "") }));
        Assert.Equal("ja", LocalizationManager.CurrentLanguageCode);
        LocalizationManager.CurrentLanguageCode = "en";
    }

    [Fact]
    public void Reset_needs_the_confirmation_and_is_saved_at_once()
    {
        Record.gold = 900;
        Record.highestUnlockedLevel = 5;
        Record.languageOverrideCode = "de";

        // The dialog is not open yet, so confirming must change nothing.
        Settings.ConfirmResetAllProgress();
        Assert.Equal(900, Record.gold);

        Settings.OpenResetAllProgress();
        Host.RunFor(0.5f);
        Assert.True(Settings.resetDialogOpen);
        Settings.ConfirmResetAllProgress();
        // Falls from 5 to 1, not to 0, because the constructor completed the tutorial.
        Assert.Equal(1, Record.highestUnlockedLevel);
        Assert.Null(Record.languageOverrideCode);
        Assert.True(StepUntil(() => !Save.isSaving && !Save.saveQueued));
        Host.RunFor(0.5f);
        Assert.False(Settings.resetDialogOpen);

        // Loading the same record again shows that the reset was stored and did not just change
        // the copy in memory.
        Run(Save, Save.SetCurrentRecordID("menus"));
        Assert.Equal((1, 1, (string?)null, true), (Record.highestUnlockedLevel, Record.lastPlayedLevel, Record.languageOverrideCode, Record.tutorialCompleted));
    }

    [Fact]
    public void The_reminders_toggle_and_the_first_run_prompt_write_the_answer()
    {
        var notifications = new FakeNotifications();
        GameServices.current.notifications = notifications;
        var toggle = Settings.settingsPushNotificationsButton!;
        Assert.False(Record.allowNotifications);

        toggle.AllowNotifications();
        Assert.True(Record.allowNotifications);
        Assert.Equal(toggle.onColor, toggle.indicator!.color);
        // The same method turns the answer round: the first call allows, the second disallows.
        toggle.AllowNotifications();
        Assert.False(Record.allowNotifications);
        Assert.Equal(toggle.offColor, toggle.indicator.color);
        Assert.Equal(new[] { "allow", "disallow" }, notifications.calls);
        Assert.Equal(new[] { "SetNotificationToggled(True)", "SetNotificationToggled(False)" }, _analytics.events.Where(e => e.StartsWith("SetNotif")));

        // The toggle left the answer at false, so the true below is the prompt's doing.
        var prompt = new SceneObject("Prompt").AddComponent<NotificationsPopupMenu>()!;
        prompt.NotificationButtonClick();
        Assert.True(Record.allowNotifications);
    }
}
