/*
 * Runs the desktop OverlayPlatform against the managers that ShellTest builds, starting with
 * profile "ann" and folders inside the test directory. Tests act on the platform by opening its
 * menu or switching profiles, then step the host so that its events reach the app, and look at the
 * save record, the transitions and the input blocker.
 */
using Peekhaven.Desktop.Overlay;
using Peekhaven.Desktop.Platform;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Peekhaven.Shell;

namespace Peekhaven.Tests.Shell;

/// <summary>The desktop platform's own overlay driving the real managers: a profile switch changes the record.</summary>
public class OverlayPlatformTests : ShellTest
{
    private readonly OverlayPlatform _platform;

    public OverlayPlatformTests()
    {
        _platform = new OverlayPlatform(new DesktopPlatformOptions { ProfileName = "ann" }, Path.Combine(Dir, "config"), Path.Combine(Dir, "data"));
        // The base constructor has already installed the scripted cloud; this replaces it, and
        // must happen before StartManagers builds the managers.
        SdkProvider.sdkImpl = _platform;
    }

    private void Home()
    {
        Transitions.TransitionToMenu(MenuState.Home, checkUserAuth: true);
        // Being idle is not enough, since the splash scene can be idle too; the menu must also be
        // the current scene.
        Assert.True(StepUntil(() => !Transitions.isTransitioning && Transitions.currentScenePath == Menu));
    }

    [Fact]
    public void Signing_in_as_another_profile_switches_the_record_and_returns_home()
    {
        StartManagers();
        Home();
        var ann = Save.currentRecordID;
        Assert.Equal(_platform.profile.gamerProfileId, ann);
        Save.currentRecordData.gold = 120;
        Save.Save();
        // The switch must wait for the save to finish, because the 120 gold is expected back from
        // ann's slot later.
        Assert.True(StepUntil(() => !Save.isSaving));

        _platform.OpenMenu();
        Host.Step();
        Assert.True(App.orvanaInputBlocker!.activeSelf);

        _platform.SwitchProfile("bob");
        _platform.CloseMenu();
        // Waiting for the start first matters: the idle check below would already hold before the
        // switch had been handled.
        Assert.True(StepUntil(() => Transitions.isTransitioning));
        Assert.True(StepUntil(() => !Transitions.isTransitioning));
        Assert.False(App.orvanaInputBlocker.activeSelf);
        Assert.NotEqual(ann, Save.currentRecordID);
        Assert.Equal(0, Save.currentRecordData.gold);
        Assert.Equal(new[] { "ann", "bob" }, _platform.ProfileNames());

        // Back to the first profile: its record comes back from its own slot.
        _platform.SwitchProfile("ann");
        // The menu is still current and idle from bob's visit, so the record id is what shows that
        // the switch went through. Gold is awaited separately.
        Assert.True(StepUntil(() => Save.currentRecordID == ann && !Transitions.isTransitioning && Transitions.currentScenePath == Menu));
        Assert.True(StepUntil(() => Save.currentRecordData.gold == 120));
    }

    [Fact]
    public void Choosing_the_profile_already_signed_in_sends_nothing()
    {
        StartManagers();
        Home();
        var record = Save.currentRecordID;
        _platform.SwitchProfile("ann");
        // Ten frames give a wrongly sent event time to start a transition.
        Host.Step(10);
        Assert.False(Transitions.isTransitioning);
        Assert.Equal(record, Save.currentRecordID);
    }

    [Fact]
    public void New_profiles_get_the_first_free_safe_name_and_hostile_names_stay_inside_the_profiles_folder()
    {
        StartManagers();
        Home();
        Assert.Equal("player-2", _platform.CreateProfile());
        _platform.SwitchProfile("../../evil");
        // The name is kept as typed for display, while its file is named evil-*.json inside
        // config/profiles. Used directly as a path from there, "../../evil.json" would land in the
        // test directory itself, which the last assertion rules out.
        Assert.Equal("../../evil", _platform.profileName);
        Assert.Contains("../../evil", _platform.ProfileNames());
        Assert.Single(Directory.GetFiles(Path.Combine(Dir, "config", "profiles"), "evil-*.json"));
        Assert.False(File.Exists(Path.Combine(Dir, "evil.json")));
    }

    [Fact]
    public void The_access_button_follows_the_game_and_the_menu_sends_visible_then_hidden()
    {
        StartManagers();
        App.ShowOrvanaMenu();
        Assert.True(_platform.accessButtonShown);
        App.HideOrvanaMenu();
        Assert.False(_platform.accessButtonShown);

        _platform.OpenMenu();
        _platform.OpenMenu();
        // The second OpenMenu adds no event. The queue is counted before any step, because
        // stepping drains it.
        Assert.Single(OrvanaEventSenderImpl.eventQueue);
        _platform.CloseMenu();
        Host.Step();
        Assert.False(App.orvanaInputBlocker!.activeSelf);
        Assert.Empty(OrvanaEventSenderImpl.eventQueue);
    }
}
