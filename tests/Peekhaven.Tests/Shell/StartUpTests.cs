/*
 * Checks start-up through its visible results: language codes, the scene bootstrap, sign-in, the
 * platform overlay and the timing of the splash. The sign-in tests start the managers first, then
 * call SignIn and step frames until the save record or the transition shows the outcome. The fake
 * cloud logs its calls and can hold saves back, which lets a test put a change of profile between
 * two saves. The language list is static, so the constructor fills it and Dispose empties it
 * again.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.UI;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Peekhaven.Play;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;

namespace Peekhaven.Tests.Shell;

public class StartUpTests : ShellTest
{
    public StartUpTests()
    {
        // Cleared first so that exactly these five languages are known. Their dictionaries are
        // empty because the tests look only at codes and names.
        LocalizationManager.Reset();
        foreach (var (code, name) in new[] { ("en", "English"), ("fr", "French"), ("pt-BR", "Portuguese (Brazil)"), ("pt-PT", "Portuguese"), ("de", "German") })
        {
            LocalizationManager.AddLanguage(new Language(code, name, null, new Dictionary<string, string>()));
        }
    }

    public override void Dispose()
    {
        LocalizationManager.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Chinese regions become scripts, and Spanish and Portuguese lose their region. Other codes
    /// pass through unchanged, as does null. The "zh-cn" row shows that matching is case-sensitive:
    /// in lower case it is not recognised and comes back as it was.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "zh-Hans")]
    [InlineData("zh-TW", "zh-Hant")]
    [InlineData("es-US", "es")]
    [InlineData("es-ES", "es")]
    [InlineData("pt-BR", "pt")]
    [InlineData("pt-PT", "pt")]
    [InlineData("fr", "fr")]
    [InlineData("zh-cn", "zh-cn")]
    [InlineData(null, null)]
    public void Game_codes_to_platform_codes(string? game, string? platform) =>
        Assert.Equal(platform, AppController.ConvertToOrvanaLanguageCode(game));

    /// <summary>
    /// For Chinese the script decides and the country is ignored, so "zh-Hans" with "TW" still
    /// gives "zh-CN". Spanish gives "es-ES" for Spain or no country and "es-US" for Mexico.
    /// Portuguese gives "pt-BR" for Brazil and "pt-PT" for the other countries tried. "hi" falls
    /// back to "en", while "fr" and the upper-case "PT" pass through.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans", "TW", "zh-CN")]
    [InlineData("zh-Hant", "CN", "zh-TW")]
    [InlineData("es", "MX", "es-US")]
    [InlineData("es", "ES", "es-ES")]
    [InlineData("es", null, "es-ES")]
    [InlineData("pt", "BR", "pt-BR")]
    [InlineData("pt", "PT", "pt-PT")]
    [InlineData("pt", "AO", "pt-PT")]
    [InlineData("hi", "IN", "en")]
    [InlineData("fr", "CA", "fr")]
    [InlineData("PT", "BR", "PT")]
    [InlineData(null, "BR", null)]
    public void Platform_locales_to_game_codes(string? language, string? country, string? game) =>
        Assert.Equal(game, AppController.ConvertFromOrvanaLanguageCode(language, country));

    [Fact]
    public void Bootstrap_loads_the_named_scene_only_when_it_is_missing()
    {
        var builds = 0;
        // The builder only counts its runs, so a second load of the scene would show up as 2.
        SceneManager.RegisterBuilder("test/needed", _ => builds++);
        var first = new SceneObject("Boot A");
        // Held inactive until the scene path is set, so that Bootstrap wakes with its path known.
        // The count is checked with no frame stepped, so the load has to happen inside
        // SetActive(true).
        first.SetActive(false);
        first.AddComponent<Bootstrap>()!.scene = new AssetPath("test/needed");
        first.SetActive(true);
        Assert.Equal(1, builds);

        // A second Bootstrap naming the same scene must leave both the build count and the number
        // of loaded copies at one.
        var second = new SceneObject("Boot B");
        second.SetActive(false);
        second.AddComponent<Bootstrap>()!.scene = new AssetPath("test/needed");
        second.SetActive(true);
        Assert.Equal(1, builds);
        Assert.Equal(1, Enumerable.Range(0, SceneManager.sceneCount).Count(i => SceneManager.GetSceneAt(i).path == "test/needed"));
    }

    [Fact]
    public void The_managers_scene_loaded_twice_keeps_the_first_managers()
    {
        StartManagers();
        // These references are taken before the second load, so that Assert.Same can tell the
        // first managers from their copies.
        var app = AppController.instance;
        var transitions = TransitionController.instance;
        var save = SaveManager.instance;

        SceneManager.LoadScene("test/managers", LoadSceneMode.Additive);
        Host.Step();
        Assert.Same(app, AppController.instance);
        Assert.Same(transitions, TransitionController.instance);
        Assert.Same(save, SaveManager.instance);
        // The scene loaded last sits at the highest index. Its roots may still list destroyed
        // objects, so the check below skips those marked IsDestroyed.
        var copies = SceneManager.GetSceneAt(SceneManager.sceneCount - 1).GetRootObjects();
        Assert.DoesNotContain(copies, o => o.name == "Managers" && !o.IsDestroyed);
    }

    [Fact]
    public void A_locale_picks_the_display_language_and_logs_how()
    {
        StartManagers();
        using var log = Log.Capture();
        SignIn("p1", language: "pt", country: "BR");
        // The language is settled on the way from sign-in to the transition, so the test waits for
        // both the record and the transition before reading it.
        Assert.True(StepUntil(() => Save.currentRecordID == "p1" && Transitions.isTransitioning));
        Assert.Equal("pt-BR", LocalizationManager.CurrentLanguageCode);
        // The text must match exactly, including the two spaces before the colon where one part is
        // empty.
        Assert.Contains("BR - pt -  : pt-BR - Portuguese (Brazil)", log.Messages);
    }

    [Fact]
    public void A_record_with_a_language_override_keeps_it_whatever_the_locale_and_logs_nothing()
    {
        // The stored record has to be in its slot before sign-in reads it. Its "de" then competes
        // with the French locale given below.
        var stored = new SaveData { saveVersion = 1, languageOverrideCode = "de" };
        Cloud.Slots["Slot0"] = Tarnwick.TarnwickCode.Serialization.PlayerDataJson.ToBytes(stored);
        StartManagers();
        using var log = Log.Capture();
        SignIn("p1", language: "fr", country: "FR");
        Assert.True(StepUntil(() => Transitions.isTransitioning));
        Assert.Equal("de", LocalizationManager.CurrentLanguageCode);
        // The " : " separator marks the line logged when a locale picks the language, so its
        // absence shows that the locale was not used.
        Assert.DoesNotContain(log.Messages, m => m.Contains(" : ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_profile_again_with_the_access_button_shown_does_nothing()
    {
        StartManagers(Menu);
        SignIn("p1");
        Assert.True(StepUntilIdle());
        Assert.True(StepUntil(() => Transitions.currentScenePath == Menu && !Transitions.isTransitioning));
        // The visible button is what separates this case from the next test, where the same
        // sign-in leads back to the menu.
        App.ShowOrvanaMenu();

        SignIn("p1");
        Host.Step(5);
        Assert.False(Transitions.isTransitioning);
        Assert.True(App.orvanaMenuVisible);
        Assert.Equal(0, Cloud.CheckUserAuthCalls);
    }

    [Fact]
    public void The_same_profile_again_without_the_button_goes_home()
    {
        StartManagers(Game);
        SignIn("p1");
        Assert.True(StepUntilIdle());
        // Leaving the menu first makes the return to it observable.
        Transitions.TransitionToGame(Levels.levels[0]);
        Assert.True(StepUntilIdle());

        SignIn("p1");
        // No frame is stepped in between, so the transition must start within the sign-in call
        // itself.
        Assert.True(Transitions.isTransitioning);
        Assert.True(StepUntilIdle());
        Assert.Equal(Menu, Transitions.currentScenePath);
    }

    [Fact]
    public void Another_profile_cancels_the_queued_save_and_switches_records()
    {
        StartManagers(Menu);
        SignIn("p1");
        Assert.True(StepUntilIdle());
        Assert.True(StepUntil(() => Save.currentRecordID == "p1" && !Transitions.isTransitioning));
        // With saves held, the first Save stays pending in the cloud and the second has to queue
        // behind it.
        Cloud.HoldSaves = true;
        Save.Save();
        Save.Save();
        Assert.True(StepUntil(() => Cloud.HeldSaves.Count == 1));
        Assert.True(Save.saveQueued);
        // Marks the place in the call log from which the order of later calls is judged.
        var heldAt = Cloud.Calls.Count;

        // The old profile is passed along so that this counts as a switch from p1 to p2. The
        // queued save must be gone at once, before the held one is released.
        SignIn("p2", previous: App.previousProfile);
        Assert.False(Save.saveQueued);
        // Releasing the held save is the moment at which a queued one would follow it.
        while (Cloud.HeldSaves.Count > 0)
        {
            Cloud.ReleaseSave();
        }

        Cloud.HoldSaves = false;
        Assert.True(StepUntil(() => Save.currentRecordID == "p2" && Transitions.isTransitioning));
        Assert.True(StepUntilIdle());
        Assert.Equal("p2", App.previousProfile!.gamerProfileId);

        // The queued save would have gone right after the held one, before the new record was read.
        var switchedAt = Cloud.Calls.FindIndex(heldAt, c => c == "GetSlotIds");
        // FindIndex gives -1 when the slots were never read again, and the failure message then
        // lists the calls that were made.
        Assert.True(switchedAt >= heldAt, string.Join(", ", Cloud.Calls));
        // Only the calls before the new record is read count here; a later save to Slot0 would
        // belong to p2.
        Assert.DoesNotContain("SaveSlot Slot0", Cloud.Calls.Skip(heldAt).Take(switchedAt - heldAt));
    }

    [Fact]
    public void No_profile_asks_the_platform_again_and_the_transition_keeps_waiting()
    {
        StartManagers();
        Transitions.TransitionToMenu(MenuState.Home, checkUserAuth: true);
        Assert.True(StepUntil(() => Cloud.CheckUserAuthCalls == 1));
        // A sign-in without a profile must ask again straight away, taking the count from 1 to 2,
        // and must not release the waiting transition.
        SignIn(null);
        Assert.Equal(2, Cloud.CheckUserAuthCalls);
        Host.Step(30);
        Assert.True(Transitions.waitingForUserAuth);
        Assert.Null(App.previousProfile);
    }

    [Fact]
    public void The_platform_overlay_blocks_game_input_while_it_is_up()
    {
        StartManagers();
        App.OnOrvanaUIVisible();
        Assert.True(App.orvanaInputBlocker!.activeSelf);
        App.OnOrvanaUIHidden();
        Assert.False(App.orvanaInputBlocker.activeSelf);
    }

    /// <summary>
    /// The 30 seed frames take half a second at 60 frames a second, so the first card waits another
    /// half to reach one second. Seven seconds of cards follow, which makes 8 in all. The second
    /// card must be fully visible at about 3 seconds.
    /// </summary>
    [Fact]
    public void The_splash_tops_the_first_card_up_to_a_second_then_plays_seven_seconds_of_cards()
    {
        StartManagers();
        var seedFrames = 0;
        GameServices.current.dailyClock = new FakeDailyClock { updateRandomSeed = () => SlowSeed(n => seedFrames = n, 30) };
        var splash = MakeSplash();
        var start = Time.time;
        var tarnwickUpAt = -1f;
        Assert.True(StepUntil(() =>
        {
            // Only the first frame at full alpha is recorded; the -1 means it has not been seen
            // yet.
            if (tarnwickUpAt < 0f && splash.tarnwickCanvasGroup!.alpha >= 1f)
            {
                tarnwickUpAt = Time.time - start;
            }

            return splash.finished;
        }, 30));

        var took = Time.time - start;
        // A count of 30 shows that the splash ran the seed update to its end.
        Assert.Equal(30, seedFrames);
        Assert.InRange(took, 8f - 0.1f, 8f + 0.2f);
        Assert.InRange(tarnwickUpAt, 3f - 0.1f, 3f + 0.1f);
        Assert.Equal(Color.white, splash.background!.color);
        Assert.Equal(0f, splash.orvanaCanvasGroup!.alpha);
        Assert.Equal(0f, splash.brimloCanvasGroup!.alpha);
        Assert.True(Transitions.isTransitioning);
    }

    /// <summary>
    /// Here the seed update takes 120 frames, or 2 seconds. That is already more than the
    /// one-second minimum, so only the 7 seconds of cards are added, making 9.
    /// </summary>
    [Fact]
    public void A_slow_seed_update_adds_no_top_up_wait()
    {
        StartManagers();
        GameServices.current.dailyClock = new FakeDailyClock { updateRandomSeed = () => SlowSeed(_ => { }, 120) };
        var splash = MakeSplash();
        var start = Time.time;
        Assert.True(StepUntil(() => splash.finished, 30));
        Assert.InRange(Time.time - start, 9f - 0.1f, 9f + 0.2f);
    }

    /// <summary>
    /// Builds the splash on an inactive object and activates it once its groups and background are
    /// set, because the controller needs them as it starts. The first card begins visible and the
    /// other two hidden.
    /// </summary>
    private static SplashController MakeSplash()
    {
        var obj = new SceneObject("Splash");
        obj.SetActive(false);
        var splash = obj.AddComponent<SplashController>()!;
        splash.orvanaCanvasGroup = Group("Orvana", 1f);
        splash.tarnwickCanvasGroup = Group("Tarnwick", 0f);
        splash.brimloCanvasGroup = Group("Brimlo", 0f);
        splash.background = new SceneObject("Background", true).AddComponent<Image>();
        // Any colour but white will do, so that the white background at the end is known to come
        // from the splash.
        splash.background!.color = Color.FromHex("EFE3C8");
        obj.SetActive(true);
        return splash;
    }

    private static FadeGroup Group(string name, float alpha)
    {
        var group = new SceneObject(name).AddComponent<FadeGroup>()!;
        group.alpha = alpha;
        return group;
    }

    /// <summary>
    /// Waits one frame before each report, so the number passed on equals the frames spent so far
    /// and the last one equals count.
    /// </summary>
    private static System.Collections.IEnumerator SlowSeed(Action<int> frames, int count)
    {
        for (var i = 1; i <= count; i++)
        {
            yield return null;
            frames(i);
        }
    }
}
