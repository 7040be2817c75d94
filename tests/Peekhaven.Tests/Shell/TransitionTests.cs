/*
 * Drives the transition controller between the splash, menu and game scenes and checks what is
 * loaded at each stage. A test starts the managers with a scene, requests a transition, then steps
 * frames until it is idle or has reached the point of interest. Where a transition checks the
 * user, it closes the wipe and waits until SignIn or UserAuthCompleted releases it. Session calls,
 * cloud counters and the wipe radius serve as evidence of what happened on the way.
 */
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.Shell;

namespace Peekhaven.Tests.Shell;

public class TransitionTests : ShellTest
{
    [Fact]
    public void Start_up_waits_for_the_profile_then_opens_the_home_menu()
    {
        StartManagers();
        Assert.Equal(Splash, Transitions.currentScenePath);

        Transitions.TransitionToMenu(MenuState.Home, checkUserAuth: true);
        Assert.True(StepUntil(() => Cloud.CheckUserAuthCalls == 1));
        Assert.True(Transitions.waitingForUserAuth);
        // Half a second more with no answer shows the waiting state: the old scene is gone, the
        // new one is not loaded, and the wipe stays closed at radius 0.
        Host.Step(30);
        Assert.False(SceneManager.GetSceneByPath(Splash).isLoaded);
        Assert.False(SceneManager.GetSceneByPath(Menu).isLoaded);
        Assert.Equal(0f, Transitions.circleWipe!.outerRadius);

        SignIn("p1");
        Assert.True(StepUntilIdle());
        Assert.Equal(Menu, Transitions.currentScenePath);
        Assert.Equal("p1", Save.currentRecordID);
        Assert.True(MenuController.instance.isLoaded);
        Assert.Equal(CircleWipe.OpenRadius, Transitions.circleWipe.outerRadius, 4);
        Assert.Equal(1f, Audio.masterVolume);
        // The bookkeeping of the load must be cleared once it is over, or the next transition
        // would find stale roots and a stale path.
        Assert.Equal(string.Empty, Transitions.currentLoadScenePath);
        Assert.Empty(Transitions.currentLoadSceneRootObjects);
        Assert.False(Transitions.transitionCanvas!.activeSelf);
    }

    [Fact]
    public void A_level_loads_in_the_game_scene_and_quitting_returns_to_the_menu()
    {
        StartManagers(Menu);
        Transitions.TransitionToGame(Levels.levels[1]);
        Assert.True(StepUntilIdle());
        Assert.Equal(Game, Transitions.currentScenePath);
        Assert.False(SceneManager.GetSceneByPath(Menu).isLoaded);
        // Index 1 is level "b", and the whole list is compared, so a second load or any other
        // session call would fail here.
        Assert.Equal(new[] { "LoadLevel b" }, Session!.calls);
        Assert.Equal(Game, SceneManager.GetActiveScene().path);

        Transitions.TransitionToMenu(MenuState.Levels, checkUserAuth: true);
        Assert.True(StepUntil(() => Cloud.CheckUserAuthCalls == 1));
        SignIn("p1");
        Assert.True(StepUntilIdle());
        Assert.Equal(Menu, Transitions.currentScenePath);
        Assert.Null(GameSession.current);
        Assert.False(SceneManager.GetSceneByPath(Game).isLoaded);
    }

    [Fact]
    public void A_request_during_a_transition_is_dropped_and_the_first_completes()
    {
        StartManagers(Menu);
        Transitions.TransitionToGame(Levels.levels[0]);
        // One frame puts the first transition under way, so that the three requests below arrive
        // in the middle of it.
        Host.Step();
        Transitions.TransitionToGame(Levels.levels[1]);
        Transitions.TransitionToMenu(MenuState.Home, checkUserAuth: false);
        Transitions.TransitionZenModeChangeMap();
        Assert.True(StepUntilIdle());
        Assert.Equal(Game, Transitions.currentScenePath);
        Assert.Equal(new[] { "LoadLevel a" }, Session!.calls);

        // Dropped, not queued: nothing else happens afterwards.
        Host.Step(60);
        Assert.Equal(Game, Transitions.currentScenePath);
        Assert.False(Transitions.isTransitioning);
    }

    [Fact]
    public void User_auth_completed_releases_a_waiting_transition_or_starts_one_to_home()
    {
        StartManagers(Game);
        // With nothing waiting, the call starts its own transition to the menu. The user has just
        // been confirmed, so it must not ask the cloud again, hence the count of 0 below.
        Transitions.UserAuthCompleted();
        Assert.True(Transitions.isTransitioning);
        Assert.False(Transitions.waitingForUserAuth);
        Assert.True(StepUntilIdle());
        Assert.Equal(Menu, Transitions.currentScenePath);
        Assert.Equal(0, Cloud.CheckUserAuthCalls);

        Transitions.TransitionToGame(Levels.levels[0]);
        Assert.True(StepUntilIdle());
        Transitions.TransitionToMenu(MenuState.Home, checkUserAuth: true);
        Assert.True(StepUntil(() => Transitions.waitingForUserAuth));
        // This time a transition is waiting, so the same call only lets it continue.
        Transitions.UserAuthCompleted();
        Assert.False(Transitions.waitingForUserAuth);
        Assert.True(StepUntilIdle());
        Assert.Equal(Menu, Transitions.currentScenePath);
    }

    [Fact]
    public void Roots_inactive_on_arrival_stay_inactive_and_the_others_wake_together()
    {
        StartManagers(Menu);
        SceneObject? sleeper = null;
        SceneObject? awake = null;
        // Runs while the game scene is loading and adds one root that is already inactive and one
        // that is active.
        ExtraMenuRoots = () =>
        {
            sleeper = new SceneObject("Sleeper");
            sleeper.SetActive(false);
            awake = new SceneObject("Awake");
        };

        Transitions.TransitionToGame(Levels.levels[0]);
        var sawSwitchedOff = false;
        Assert.True(StepUntil(() =>
        {
            // The roots are switched off only for part of the load, so each step is sampled and |=
            // keeps a single sighting. The null check covers the frames before the roots exist.
            sawSwitchedOff |= awake != null && !awake.activeSelf && Transitions.currentLoadSceneRootObjects.Contains(awake);
            return !Transitions.isTransitioning;
        }));

        Assert.True(sawSwitchedOff, "arriving roots are held switched off while the load finishes");
        Assert.True(awake!.activeSelf);
        Assert.False(sleeper!.activeSelf);
        Assert.Empty(Transitions.currentLoadSceneRootObjects);
    }

    [Fact]
    public void The_wipe_keeps_its_speed_when_the_game_is_paused()
    {
        StartManagers(Menu);
        // A scale of 0 stops scaled time, so a wipe driven by it would never close and the loop
        // would hit its limit of 60 frames.
        Time.timeScale = 0f;
        Transitions.TransitionToGame(Levels.levels[0]);
        var frames = 0;
        // At least two frames are stepped, so a radius of 0 seen before the wipe has begun cannot
        // end the loop.
        while (Transitions.circleWipe!.outerRadius > 0f || frames < 2)
        {
            Host.Step();
            frames++;
            Assert.True(frames < 60, "the wipe did not close while the game was paused");
        }

        // 0.4 s at 60 frames a second, plus the end-of-frame start.
        Assert.InRange(frames, 24, 28);
        Assert.True(StepUntilIdle());
        Assert.Equal(CircleWipe.OpenRadius, Transitions.circleWipe.outerRadius, 4);
        // The time scale is static and would slow down whatever runs next.
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_zen_map_change_keeps_the_game_scene_and_the_access_button()
    {
        StartManagers(Menu);
        Transitions.TransitionToGame(Levels.levels[0]);
        Assert.True(StepUntilIdle());
        // Holding the scene object lets Assert.Same tell a scene that stayed from one unloaded and
        // loaded again under the same path.
        var scene = SceneManager.GetSceneByPath(Game);
        App.ShowOrvanaMenu();

        Transitions.TransitionZenModeChangeMap();
        Assert.True(StepUntilIdle());
        Assert.Same(scene, SceneManager.GetSceneByPath(Game));
        Assert.True(scene.isLoaded);
        Assert.Contains("ZenMap", Session!.calls);
        Assert.True(App.orvanaMenuVisible);
    }
}
