/*
 * Checks how scenes are loaded, activated and unloaded through SceneManager, using builders
 * registered under a path. Objects made by a builder carry Probe components, which write their
 * lifecycle calls to the shared Calls list, so a test can see what woke or was destroyed and in
 * which order. The path followed is build, then the sceneLoaded handler, then Awake and OnEnable
 * for the roots. Asynchronous loads only move on when the host steps a frame.
 */
namespace Peekhaven.Engine.Tests.Core;

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// Static so that Probe can reach it without a reference to the test. The constructor empties
    /// it, because xUnit makes a new instance for each test while the list stays.
    /// </summary>
    private static readonly List<string> Calls = new();

    public SceneTests() => Calls.Clear();

    private sealed class Probe : Component
    {
        protected override void Awake() => Calls.Add($"{name}.Awake");

        protected override void OnEnable() => Calls.Add($"{name}.OnEnable");

        protected override void OnDestroy() => Calls.Add($"{name}.OnDestroy");
    }

    /// <summary>
    /// Does not touch its argument: objects made while a builder runs land in the scene being
    /// built.
    /// </summary>
    private static void BuildLevel(Scene scene)
    {
        new SceneObject("Map").AddComponent<Probe>();
        new SceneObject("Hud").AddComponent<Probe>();
    }

    [Fact]
    public void Async_load_completes_in_a_later_frame_and_roots_wait_for_the_loaded_handler()
    {
        SceneManager.RegisterBuilder("scenes/level", BuildLevel);
        var seenInHandler = new List<string>();
        SceneManager.sceneLoaded += (scene, mode) =>
        {
            seenInHandler.Add($"{scene.name} {mode} roots={scene.rootCount} calls={Calls.Count}");
            // Runs after building but before waking, which the recorded calls=0 proves. Switching
            // Hud off here therefore holds back its Awake as well as its OnEnable.
            scene.GetRootObjects().Single(o => o.name == "Hud").SetActive(false);
        };

        var op = SceneManager.LoadSceneAsync("scenes/level", LoadSceneMode.Additive);
        var completedAt = -1;
        op.completed += _ => completedAt = Time.frameCount;
        // Asking for the load builds nothing yet; the work happens in the step below.
        Assert.False(op.isDone);
        Assert.False(SceneManager.GetSceneByPath("scenes/level").isLoaded);

        Host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1, completedAt);
        Assert.Equal(["level Additive roots=2 calls=0"], seenInHandler);
        Assert.Equal(["Map.Awake", "Map.OnEnable"], Calls);

        var scene = SceneManager.GetSceneByPath("scenes/level");
        Assert.True(scene.isLoaded);
        var hud = scene.GetRootObjects().Single(o => o.name == "Hud");
        Assert.False(hud.activeSelf);
        // The first activation runs the Awake that was held back, followed by OnEnable.
        hud.SetActive(true);
        Assert.Equal(["Map.Awake", "Map.OnEnable", "Hud.Awake", "Hud.OnEnable"], Calls);
    }

    [Fact]
    public void Unload_destroys_the_scene_objects_and_the_active_scene_takes_new_objects()
    {
        SceneManager.RegisterBuilder("scenes/managers", _ => new SceneObject("Managers"));
        SceneManager.RegisterBuilder("scenes/level", BuildLevel);
        var managers = SceneManager.LoadScene("scenes/managers");
        var level = SceneManager.LoadScene("scenes/level", LoadSceneMode.Additive);
        // An additive load does not take over as the active scene.
        Assert.Same(managers, SceneManager.GetActiveScene());

        SceneManager.SetActiveScene(level);
        var extra = new SceneObject("Spawned");
        Assert.Same(level, extra.scene);
        // Map and Hud from the builder, plus Spawned, which joined because level is active.
        Assert.Equal(3, level.rootCount);

        var unloaded = new List<string>();
        SceneManager.sceneUnloaded += s => unloaded.Add(s.path);
        var op = SceneManager.UnloadSceneAsync(level);
        Assert.True(Host.RunUntil(() => op.isDone, 1f));
        // Filtered because Calls also holds the earlier Awake and OnEnable lines. Spawned has no
        // Probe and so is checked through IsDestroyed.
        Assert.Equal(["Map.OnDestroy", "Hud.OnDestroy"], Calls.Where(c => c.EndsWith("OnDestroy", StringComparison.Ordinal)));
        Assert.True(extra.IsDestroyed);
        Assert.False(level.isLoaded);
        Assert.Equal(["scenes/level"], unloaded);
        // The unloaded scene was the active one, so the remaining scene has to take its place.
        Assert.Same(managers, SceneManager.GetActiveScene());
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Fact]
    public void Single_load_replaces_every_scene_and_unknown_scenes_are_reported()
    {
        SceneManager.RegisterBuilder("scenes/a", _ => new SceneObject("A").AddComponent<Probe>());
        SceneManager.RegisterBuilder("scenes/b", _ => new SceneObject("B"));
        SceneManager.LoadScene("scenes/a");
        SceneManager.LoadScene("scenes/b");
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("scenes/b", SceneManager.GetActiveScene().path);
        Assert.Contains("A.OnDestroy", Calls);

        // The direct call throws for an unknown path. The asynchronous one below logs an error and
        // still completes, so a caller waiting on it is not stuck.
        Assert.Throws<InvalidOperationException>(() => SceneManager.LoadScene("scenes/missing"));
        using var log = Log.Capture();
        Log.EchoToConsole = false;
        var op = SceneManager.LoadSceneAsync("scenes/missing", LoadSceneMode.Additive);
        Host.Step();
        Log.EchoToConsole = true;
        Assert.True(op.isDone);
        Assert.Contains(log.Errors, e => e.Contains("scenes/missing", StringComparison.Ordinal));
        Assert.False(SceneManager.GetSceneByPath("scenes/missing").IsValid());
    }

    [Fact]
    public void A_builder_that_throws_leaves_no_half_loaded_scene()
    {
        // Declared outside the builder, so the half-made object can still be examined after the
        // load has thrown.
        SceneObject? made = null;
        SceneManager.RegisterBuilder("scenes/broken", _ =>
        {
            made = new SceneObject("Half");
            made.AddComponent<Probe>();
            throw new InvalidOperationException("builder broke");
        });
        var before = SceneManager.sceneCount;
        Assert.Throws<InvalidOperationException>(() => SceneManager.LoadScene("scenes/broken", LoadSceneMode.Additive));
        Assert.Equal(before, SceneManager.sceneCount);
        Assert.True(made!.IsDestroyed);
        // Empty means no OnDestroy either: an object that was never woken is destroyed without
        // that call.
        Assert.Empty(Calls);
        Assert.False(SceneManager.GetSceneByPath("scenes/broken").isLoaded);
    }

    /// <summary>
    /// Each yield ends a part, so this builder has three parts with one object each. An
    /// asynchronous load plays one part a frame.
    /// </summary>
    private static System.Collections.IEnumerator BuildInParts(Scene scene)
    {
        new SceneObject("Map").AddComponent<Probe>();
        yield return null;
        new SceneObject("Hud").AddComponent<Probe>();
        yield return null;
        new SceneObject("Menus").AddComponent<Probe>();
    }

    [Fact]
    public void A_builder_in_parts_builds_one_part_a_frame_asleep_until_the_last_and_all_at_once_when_loaded_now()
    {
        SceneManager.RegisterBuilder("scenes/managers", _ => new SceneObject("Managers"));
        SceneManager.RegisterBuilder("scenes/parts", BuildInParts);
        var managers = SceneManager.LoadScene("scenes/managers");
        var op = SceneManager.LoadSceneAsync("scenes/parts", LoadSceneMode.Additive);

        // The first step builds Map and stops at the first yield. Hud follows in the second step,
        // and Menus completes the load in the third.
        Host.Step();
        var building = SceneManager.GetSceneByPath("scenes/parts");
        Assert.Equal(["Map"], building.GetRootObjects().Select(o => o.name));
        Assert.False(op.isDone);
        Assert.Empty(Calls);

        // Between parts, objects other code makes belong to the active scene, not the one being built.
        var between = new SceneObject("Between");
        Assert.Same(managers, between.scene);

        Host.Step();
        Assert.False(op.isDone);
        Host.Step();
        Assert.True(op.isDone);
        Assert.Equal(["Map", "Hud", "Menus"], building.GetRootObjects().Select(o => o.name));
        // Nothing woke between the parts. All three wake in the last frame, in the order they were
        // built.
        Assert.Equal(["Map.Awake", "Map.OnEnable", "Hud.Awake", "Hud.OnEnable", "Menus.Awake", "Menus.OnEnable"], Calls);

        // Unloaded half-built, a load in parts stops there and wakes nothing.
        Calls.Clear();
        var dropped = SceneManager.LoadSceneAsync("scenes/parts", LoadSceneMode.Additive);
        Host.Step();
        // Taken by position because the first load of the same path is still there, so a search by
        // path could not tell the two apart.
        var half = SceneManager.GetSceneAt(SceneManager.sceneCount - 1);
        SceneManager.UnloadSceneAsync(half);
        // Three frames would have been enough to build the remaining parts, had the load not been
        // stopped.
        Host.Step(3);
        Assert.True(dropped.isDone);
        Assert.False(half.isLoaded);
        Assert.Equal(0, half.rootCount);
        // Looks for Awake alone, so the test makes no claim about other calls during the unload.
        Assert.DoesNotContain(Calls, c => c.EndsWith("Awake", StringComparison.Ordinal));

        Calls.Clear();
        var now = SceneManager.LoadScene("scenes/parts", LoadSceneMode.Additive);
        Assert.Equal(3, now.rootCount);
        // Three probes with Awake and OnEnable each make 6 calls, all made inside LoadScene
        // without a frame being stepped.
        Assert.Equal(6, Calls.Count);
    }
}
