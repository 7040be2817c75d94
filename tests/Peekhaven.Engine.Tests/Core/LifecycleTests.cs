/*
 * Records lifecycle callbacks in a shared list and compares their exact order, covering
 * activation, destruction, exceptions, single-instance components and application events. Adding a
 * component to an active object runs Awake and OnEnable at once, while Start, the updates and
 * delayed destruction happen in Host.Step. Tests therefore often step once to get past the
 * start-up calls, clear Calls, and then assert only what the next frame adds.
 */
namespace Peekhaven.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// Static so that the nested components can reach it. It outlives a single test instance, which
    /// is why the constructor clears it.
    /// </summary>
    private static readonly List<string> Calls = new();

    public LifecycleTests() => Calls.Clear();

    private class Recorder : Component
    {
        /// <summary>
        /// Runs after Update has been recorded, so a test can act in the middle of a frame.
        /// </summary>
        public Action<Recorder>? onUpdate;

        protected override void Awake() => Calls.Add($"{name}.Awake");

        protected override void OnEnable() => Calls.Add($"{name}.OnEnable");

        protected override void Start() => Calls.Add($"{name}.Start");

        protected override void Update()
        {
            Calls.Add($"{name}.Update");
            onUpdate?.Invoke(this);
        }

        protected override void LateUpdate() => Calls.Add($"{name}.LateUpdate");

        protected override void OnDisable() => Calls.Add($"{name}.OnDisable");

        protected override void OnDestroy() => Calls.Add($"{name}.OnDestroy");
    }

    /// <summary>
    /// Overrides Start but not Update, to show that such a component is left out of the per-frame
    /// lists.
    /// </summary>
    private sealed class Quiet : Component
    {
        protected override void Start() => Calls.Add($"{name}.Start");
    }

    private static Recorder Make(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            // Parented before the component is added, so under an inactive parent the Recorder
            // does not awake at once.
            o.transform.SetParent(parent, false);
        }

        return o.AddComponent<Recorder>();
    }

    [Fact]
    public void Frame_runs_awake_enable_start_update_late_then_destroy_at_end_of_frame()
    {
        var a = Make("A");
        Assert.Equal(["A.Awake", "A.OnEnable"], Calls);

        Host.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], Calls);

        Calls.Clear();
        SceneObject.Destroy(a.sceneObject);
        // Destroy marks the object and its components straight away, but the callbacks wait for
        // the end of the next frame, so Calls is still empty.
        Assert.True(a.sceneObject.IsDestroyed);
        Assert.True(a.IsDestroyed);
        Assert.Empty(Calls);
        Host.Step();
        // There is no A.Update in this frame: a destroyed component is skipped even before its
        // OnDestroy has run.
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], Calls);
        Assert.Empty(SceneManager.GetActiveScene().GetRootObjects());
    }

    [Fact]
    public void Deactivating_mid_frame_disables_at_once_and_reactivating_does_not_awake_or_start_again()
    {
        var a = Make("A");
        var b = Make("B");
        Host.Step();
        Calls.Clear();

        a.onUpdate = _ => b.sceneObject.SetActive(false);
        Host.Step();
        // A was made first and updates first, so B is disabled before its turn and has neither
        // Update nor LateUpdate in this frame.
        Assert.Equal(["A.Update", "B.OnDisable", "A.LateUpdate"], Calls);
        Assert.False(b.isActiveAndEnabled);

        a.onUpdate = null;
        Calls.Clear();
        b.sceneObject.SetActive(true);
        Host.Step();
        // B gets OnEnable again but no second Awake or Start, and it keeps its place after A.
        Assert.Equal(["B.OnEnable", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], Calls);
    }

    [Fact]
    public void Components_under_an_inactive_parent_wait_for_awake_until_it_activates()
    {
        var parent = new SceneObject("P");
        parent.SetActive(false);
        Make("C", parent.transform);
        Host.Step();
        Assert.Empty(Calls);

        parent.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], Calls);
        Host.Step();
        Assert.Contains("C.Start", Calls);
    }

    [Fact]
    public void Disabled_component_awakes_but_starts_only_once_enabled()
    {
        var o = new SceneObject("D");
        // On an active object AddComponent would run OnEnable at once. Deactivating first leaves
        // time to clear enabled.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.enabled = false;
        o.SetActive(true);
        Host.Step();
        Assert.Equal(["D.Awake"], Calls);

        r.enabled = true;
        Host.Step();
        Assert.Equal(["D.Awake", "D.OnEnable", "D.Start", "D.Update", "D.LateUpdate"], Calls);
    }

    [Fact]
    public void Only_components_that_override_update_join_the_frame_lists()
    {
        for (var i = 0; i < 5; i++)
        {
            new SceneObject("q" + i).AddComponent<Quiet>();
        }

        Make("R");
        Host.Step();
        // Five Quiet components and one Recorder give six Start calls but a single entry in the
        // update list.
        Assert.Equal(1, World.UpdateCount);
        Assert.Equal(6, Calls.Count(c => c.EndsWith(".Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Objects_made_and_destroyed_during_update_are_handled_safely()
    {
        var a = Make("A");
        var b = Make("B");
        Host.Step();
        Calls.Clear();

        Recorder? made = null;
        a.onUpdate = _ =>
        {
            SceneObject.Destroy(b.sceneObject);
            made = Make("N");
            // Cleared so that the handler acts only once and the second frame shows plain updates.
            a.onUpdate = null;
        };
        Host.Step();
        // B no longer updates once destroyed; N starts in the next frame.
        Assert.Equal(["A.Update", "N.Awake", "N.OnEnable", "A.LateUpdate", "B.OnDisable", "B.OnDestroy"], Calls);

        Calls.Clear();
        Host.Step();
        Assert.Equal(["N.Start", "A.Update", "N.Update", "A.LateUpdate", "N.LateUpdate"], Calls);
        Assert.NotNull(made);
    }

    [Fact]
    public void Destroying_a_parent_tears_down_children_and_destroy_of_a_component_keeps_the_object()
    {
        var p = Make("P");
        Make("C", p.transform);
        // A second component on the same object, so that destroying it alone can be told apart
        // from destroying the object.
        var extra = p.sceneObject.AddComponent<Quiet>();
        Host.Step();
        Calls.Clear();

        SceneObject.Destroy(extra);
        Host.Step();
        Assert.Null(p.GetComponent<Quiet>());
        Assert.False(p.sceneObject.IsDestroyed);

        Calls.Clear();
        SceneObject.DestroyImmediate(p.sceneObject);
        // DestroyImmediate needs no frame. The whole hierarchy is disabled first, parent before
        // child, and only then do the OnDestroy calls follow in the same order.
        Assert.Equal(["P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy"], Calls);
        // The transform links can still be followed after destruction, so the child can be reached
        // here.
        Assert.True(p.transform.GetChild(0).sceneObject.IsDestroyed);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_rest_still_run()
    {
        var a = Make("A");
        Make("B");
        Host.Step();
        Calls.Clear();
        // A was made first, so its exception comes before B's turn and would stop B if it left A's
        // Update.
        a.onUpdate = _ => throw new InvalidOperationException("boom");
        using var log = Log.Capture();
        Log.EchoToConsole = false;
        Host.Step();
        Log.EchoToConsole = true;
        Assert.Contains("B.Update", Calls);
        Assert.Contains(log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    // The game's single-instance base: a second copy destroys its own object from Awake.
    private abstract class OnlyOne<T> : Component where T : OnlyOne<T>
    {
        /// <summary>
        /// A static in a generic class exists once per type argument, so each derived type has an
        /// instance of its own.
        /// </summary>
        public static T? instance { get; private set; }

        /// <summary>
        /// Between Destroy and the delayed OnDestroy the field still holds the old object, so a
        /// null check alone would report a dead instance as present.
        /// </summary>
        public static bool instanceExists => instance != null && !instance.IsDestroyed;

        protected override void Awake()
        {
            if (instanceExists)
            {
                SceneObject.Destroy(sceneObject);
                // Leaves before the assignment, so the first instance stays registered.
                return;
            }

            instance = (T)this;
        }

        protected override void OnDestroy()
        {
            // A duplicate gets here too when it is torn down, and must not clear the field that
            // belongs to the first instance.
            if (instance == this)
            {
                instance = null;
            }
        }
    }

    private sealed class Manager : OnlyOne<Manager>
    {
        public int updates;

        protected override void OnEnable() => Calls.Add($"{name}.OnEnable");

        protected override void Update() => updates++;
    }

    [Fact]
    public void Single_instance_duplicate_destroys_itself_from_awake()
    {
        var first = new SceneObject("First").AddComponent<Manager>();
        var second = new SceneObject("Second").AddComponent<Manager>();

        Assert.Same(first, Manager.instance);
        Assert.True(second.IsDestroyed);
        Assert.True(second.sceneObject.IsDestroyed);
        // The second object was destroyed inside its own Awake, so its OnEnable must not follow.
        Assert.Equal(["First.OnEnable"], Calls);

        Host.Step();
        Assert.Equal(1, first.updates);
        Assert.Equal(0, second.updates);
        // The frame has ended by now, so the duplicate's object has left the scene and only First
        // remains.
        Assert.Single(SceneManager.GetActiveScene().GetRootObjects());
        Assert.Same(first, Manager.instance);

        SceneObject.Destroy(first.sceneObject);
        Host.Step();
        Assert.False(Manager.instanceExists);
    }

    private sealed class QuitWatcher : Component
    {
        protected override void OnApplicationQuit() => Calls.Add("quit");

        protected override void OnApplicationFocus(bool hasFocus) => Calls.Add($"focus {hasFocus}");
    }

    [Fact]
    public void Application_quit_and_focus_reach_live_components_once()
    {
        new SceneObject("W").AddComponent<QuitWatcher>();
        var events = 0;
        Application.quitting += () => events++;
        Application.SetFocus(false);
        // Repeats the same value on purpose: only a change of focus is passed on, and likewise
        // only the first Quit counts.
        Application.SetFocus(false);
        Application.Quit();
        Application.Quit();
        Assert.Equal(["focus False", "quit"], Calls);
        Assert.Equal(1, events);
        Assert.True(Application.isQuitting);
    }
}
