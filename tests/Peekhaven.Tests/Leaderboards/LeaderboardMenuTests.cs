/*
 * Exercises the leaderboard menu together with its manager, using an in-memory backend whose
 * recorded calls and stored entries the tests can inspect. The constructor installs that backend
 * before adding the manager, then links the manager to the menu. Some tests set a menu state
 * directly, while others tap buttons from home and wait for the stack, the menu state or a loaded
 * session to change. The daily tests end by checking which level was requested.
 */
using Peekhaven.Engine;
using Peekhaven.Leaderboards;
using Peekhaven.Menus;
using Peekhaven.Modes;
using Peekhaven.Online;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Menus;

namespace Peekhaven.Tests.Leaderboards;

/// <summary>The leaderboard menu as the menu scene builds it, driven by the real manager over a backend in memory.</summary>
public sealed class LeaderboardMenuTests : HomeMenuTest
{
    private readonly MemoryBackend _backend = new();

    public LeaderboardMenuTests()
    {
        // Set before the manager is added, so the manager has the in-memory backend from its first
        // frame.
        GameServices.current.online = _backend;
        Manager = Save.sceneObject.AddComponent<PlayFabManager>()!;
        Manager.leaderboardMenu = Menu;
        Host.Step();
    }

    private PlayFabManager Manager { get; }

    private LeaderboardMenu Menu => Set.leaderboard!;

    /// <summary>
    /// Includes inactive objects, and Single fails if the name is missing or used twice within the
    /// menu.
    /// </summary>
    private SceneObject Named(string name) => Menu.GetComponentsInChildren<Transform>(true).Single(t => t.sceneObject.name == name).sceneObject;

    /// <summary>
    /// Yields labels in the order of this list, not of the screen, so expected strings must keep
    /// it: offline comes before failed. It reads activeSelf, so an element counts as shown by its
    /// own switch, whatever its parents do.
    /// </summary>
    private IEnumerable<string> Shown() => new (string, SceneObject?)[]
        {
            ("connecting", Menu.connectingText), ("dots", Menu.loaderDots?.sceneObject), ("offline", Menu.playOfflineButton),
            ("failed", Menu.failedText), ("retry", Menu.retryButton), ("back", Menu.backButton), ("top", Menu.topResultsButton?.sceneObject),
            ("yours", Menu.yourResultsButton?.sceneObject), ("rows", Menu.rowList), ("generating", Menu.generatingText?.sceneObject),
            ("plate", Menu.namePlate?.sceneObject), ("generate", Menu.generateButton?.sceneObject), ("confirm", Menu.confirmButton?.sceneObject),
            ("name failed", Menu.nameFailedText), ("continue", Menu.continueButton), ("retry name", Menu.retryNameButton),
        }
        .Where(e => e.Item2!.activeSelf).Select(e => e.Item1);

    [Theory]
    [InlineData(LeaderboardMenuState.Connecting, false, "connecting,dots")]
    [InlineData(LeaderboardMenuState.Connecting, true, "connecting,dots,offline")]
    [InlineData(LeaderboardMenuState.ConnectionFailed, false, "failed,retry,back")]
    [InlineData(LeaderboardMenuState.ConnectionFailed, true, "offline,failed,retry,back")]
    [InlineData(LeaderboardMenuState.TopResults, false, "back,top,yours,rows")]
    [InlineData(LeaderboardMenuState.GeneratingName, false, "dots,generating,plate,generate,confirm")]
    [InlineData(LeaderboardMenuState.NameGenerated, false, "back,generating,plate,generate,confirm")]
    [InlineData(LeaderboardMenuState.NameFailed, false, "name failed,continue,retry name")]
    public void Each_state_shows_only_its_own_elements(LeaderboardMenuState state, bool dailyOffline, string shown)
    {
        Menu.sceneObject.SetActive(true);
        Manager.cantConnectToLeaderboardsForDailyMode = dailyOffline;
        // A leftover name and disabled controls are planted so that ShowState has to clear one and
        // restore the other.
        Menu.SetName("Old Name");
        Menu.DisableControls();
        Menu.ShowState(state);
        Assert.Equal(shown, string.Join(",", Shown()));
        Assert.Equal(string.Empty, Menu.nameText!.text);
        Assert.True(Menu.controlsEnabled);
        var namesOn = state == LeaderboardMenuState.NameGenerated;
        // Both states show the confirm and generate buttons, but they may be pressed only once a
        // name has arrived. The new-name animation likewise belongs to the second state alone.
        if (state is LeaderboardMenuState.GeneratingName or LeaderboardMenuState.NameGenerated)
        {
            Assert.Equal(namesOn ? HomeButton.State.Enabled : HomeButton.State.Disabled, Menu.confirmButton!.state);
            Assert.Equal(namesOn ? HomeButton.State.Enabled : HomeButton.State.Disabled, Menu.generateButton!.state);
            Assert.Equal(namesOn ? LeaderboardMenu.NameAnimationNew : null, Menu.lastNameAnimation);
        }
    }

    [Fact]
    public void The_leaderboard_button_opens_the_menu_which_signs_in_and_shows_the_board_with_the_players_row()
    {
        CompleteTutorial();
        // A score is int.MaxValue minus the time in milliseconds, so a faster time scores higher.
        // The rival's 50,000 ms beats the player's 61,000 ms, which puts the player in row 1 with
        // 01:01.000.
        _backend.Add(SaveProfile(), "Tall Heron", int.MaxValue - 61_000);
        _backend.Add("rival", "Rival Fox", int.MaxValue - 50_000);
        Open(MenuState.Home, Home);
        Tap(Home.GetComponentsInChildren<HomeButton>(true).Single(b => b.name == "Leaderboards Button"));
        Assert.True(StepUntil(() => Stack.currentMenu == Menu));
        Assert.True(Set.peeks.paused);
        Assert.True(StepUntil(() => Menu.state == LeaderboardMenuState.TopResults && Menu.rows[1].shown));
        Assert.Equal("Rival Fox", Menu.rows[0].usernameText!.text);
        Assert.Equal(PlayFabManager.TimePrefix + "01:01.000", Menu.rows[1].scoreText!.text);
        Assert.Equal(Manager.highlightNameColour, Menu.rows[1].usernameText!.color);
        Assert.True(StepUntil(() => Menu.yourResultsButton!.state == HomeButton.State.Enabled));

        // Your results, then back home: the menu forgets any level it was to start.
        Tap(Menu.yourResultsButton!);
        // Not loading is also true before the request starts, so the recorded call is checked too.
        Assert.True(StepUntil(() => _backend.calls.Contains("GetLeaderboardAroundPlayer") && !Manager.isLoadingLeaderboard));
        // A pending level is planted here; leaving by the back button must drop it, or a later
        // visit could start it.
        Manager.currentLevelData = DailyChallengeBuilder.LevelData();
        Tap(Named(LeaderboardMenuBuilder.BackButtonName).GetComponent<HomeButton>()!);
        Assert.True(StepUntil(() => Stack.currentMenu == Home));
        Assert.Null(Manager.currentLevelData);
        Assert.All(Menu.rows, r => Assert.False(r.sceneObject.activeInHierarchy));
    }

    [Fact]
    public void Entry_swishes_the_board_in_from_the_left_edge_and_pops_the_title()
    {
        Menu.sceneObject.SetActive(true);
        var board = Menu.swishElements[0]!;
        // The resting position has to be read before the menu is entered, because entry moves the
        // board.
        var rest = board.localPosition.X;
        Stack.SetCurrentMenu(Menu, null);
        var width = Menu.canvas!.rect.width;
        // Half the canvas plus half the board puts the board just outside the left edge: widths of
        // 1000 and 600 give -800.
        Assert.Equal(-(width / 2f) - (board.rect.width / 2f), board.localPosition.X, 1f);
        // The title starts at zero scale and must reach full size by the time the menu is current.
        Assert.Equal(0f, Menu.popElements[0]!.localScale.X, 2);
        var yours = Menu.yourResultsButton!;
        Assert.Equal(HomeButton.State.Disabled, yours.state);
        Assert.False(yours.leaderboardButton!.interactable);
        Assert.Equal(yours.disabledColour, yours.leaderboardButton.targetGraphic!.color);
        Assert.True(StepUntil(() => Stack.currentMenu == Menu));
        Assert.Equal(rest, board.localPosition.X, 1f);
        Assert.Equal(1f, Menu.popElements[0]!.localScale.X, 2);
        Assert.Contains("Login", _backend.calls);
    }

    [Fact]
    public void A_failed_daily_sign_in_opens_the_menu_on_the_failure_and_play_offline_starts_the_daily()
    {
        CompleteTutorial();
        // Makes the backend's calls fail as unreachable, so the daily button's sign-in cannot
        // succeed.
        _backend.failAll = GameServicesErrorKind.Unreachable;
        Open(MenuState.Home, Home);
        Tap(Home.GetComponentsInChildren<DailyChallengeButton>(true).Single());
        Assert.True(StepUntil(() => Stack.currentMenu == Menu));
        Assert.Equal(LeaderboardMenuState.ConnectionFailed, Menu.state);
        Assert.True(Menu.playOfflineButton!.activeSelf);
        Assert.Equal(1, _backend.calls.Count(c => c == "Login")); // the menu does not sign in again by itself
        Tap(Named(LeaderboardMenuBuilder.PlayOfflineName).GetComponent<Peekhaven.Presentation.Widgets.UIPushButton>()!);
        // The level request is polled for, as it need not come in the same frame as the tap.
        Assert.True(StepUntil(() => Session.Loaded.Count > 0));
        Assert.Equal(DailyChallengeButton.DailyIdentifier, Session.Loaded.Single().identifier);
    }

    [Fact]
    public void A_first_daily_start_picks_a_name_and_confirming_waits_for_its_animation_then_plays()
    {
        CompleteTutorial();
        Open(MenuState.Home, Home);
        Tap(Home.GetComponentsInChildren<DailyChallengeButton>(true).Single());
        Assert.True(StepUntil(() => Stack.currentMenu == Menu && Menu.state == LeaderboardMenuState.NameGenerated));
        var name = Menu.nameText!.text;
        Assert.StartsWith("Quick Otter", name);
        // The manager already holds the name before it is confirmed.
        Assert.Equal(name, Manager.DisplayName);

        Tap(Menu.confirmButton!);
        // Confirming locks the controls at once, so a second press cannot land while the animation
        // plays.
        Assert.False(Menu.controlsEnabled);
        Assert.Equal(LeaderboardMenu.NameAnimationConfirm, Menu.lastNameAnimation);
        // One second in, nothing may have loaded yet; this is what proves that the start waits.
        Host.RunFor(1.0f);
        Assert.Empty(Session.Loaded);
        Assert.True(StepUntil(() => Session.Loaded.Count > 0));
        Assert.Equal(DailyChallengeButton.DailyIdentifier, Session.Loaded.Single().identifier);
        // Polled separately, because the name may reach the backend after the level is requested.
        Assert.True(StepUntil(() => _backend.Of(SaveProfile()).displayName == name));
    }

    /// <summary>
    /// The backend files players under the save's current record ID, so an entry seeded with it
    /// counts as the player's own row.
    /// </summary>
    private string SaveProfile() => Save.currentRecordID!;
}
