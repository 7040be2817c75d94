/*
 * Pins down how PoolManager hands out copies of a template and takes them back. A pool lives as
 * long as its registrations, is filled to the capacity asked for, and keeps idle copies inactive
 * under the manager until Spawn activates them. Recycle returns a copy at once, RecycleEndOfFrame
 * queues it, and a copy that no pool tracks is destroyed instead. The tests read the pool's counts
 * and step the host wherever destruction or the end of a frame must take effect first.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Pooling;

namespace Peekhaven.Tests.Pooling;

public class PoolManagerTests : PoolTest
{
    [Fact]
    public void Registering_a_template_twice_shares_one_pool_until_the_last_unregister()
    {
        Manager.RegisterPool(Template, 5);
        Manager.RegisterPool(Template, 8);

        var pool = Manager.GetPool(Template)!;
        Assert.Equal(2, pool.referenceCount);
        // Capacity is a minimum total, not an addition: 5 and then 8 gives 8 copies, and the later
        // request for 3 changes nothing.
        Assert.Equal(8, pool.createdCount);
        Assert.All(ChildrenOf(Manager.transform), c => Assert.False(c.activeSelf));

        Manager.RegisterPool(Template, 3);
        Assert.Equal(8, pool.createdCount);

        // Three registrations stand at this point, so two releases leave one and the pool must
        // survive them.
        Manager.UnregisterPool(Template);
        Manager.UnregisterPool(Template);
        Assert.Same(pool, Manager.GetPool(Template));
        Manager.UnregisterPool(Template);
        Assert.Null(Manager.GetPool(Template));
        // The pool is gone at once, but its copies are only counted as removed after a frame has
        // run.
        Host.Step();
        Assert.Equal(0, Manager.transform.childCount);
    }

    [Fact]
    public void Spawning_past_capacity_warns_once_per_extra_copy_and_hands_out_distinct_copies()
    {
        Manager.RegisterPool(Template, 10);
        using var log = Log.Capture();

        var copies = new HashSet<SceneObject>();
        // Ten spawns use up the prepared copies. The eleventh creates one more, which accounts for
        // the single warning and the created count of 11.
        for (var i = 0; i < 11; i++)
        {
            copies.Add(Manager.Spawn(Template)!);
        }

        Assert.Equal(11, copies.Count);
        Assert.All(copies, c => Assert.True(c.activeSelf));
        Assert.Equal(new[] { "TemplatePool (Coin) allocating object" }, log.Warnings);
        Assert.Equal(11, Manager.GetPool(Template)!.createdCount);
    }

    [Fact]
    public void Recycled_copies_come_back_last_in_first_out_under_the_manager()
    {
        Manager.RegisterPool(Template, 2);
        var parent = new SceneObject("Parent").transform;
        var a = Manager.Spawn(Template, parent, false)!;
        var b = Manager.Spawn(Template, parent, false)!;

        // Returned in the order a, b, so b is on top and must be handed out first.
        Manager.Recycle(a);
        Manager.Recycle(b);

        Assert.False(a.activeSelf);
        Assert.Same(Manager.transform, a.transform.parent);
        Assert.Same(b, Manager.Spawn(Template));
        Assert.Same(a, Manager.Spawn(Template));
    }

    [Fact]
    public void Position_is_anchored_under_a_ui_parent_and_world_under_a_plain_one()
    {
        var uiTemplate = new SceneObject("Badge", rect: true);
        Manager.RegisterPool(uiTemplate, 1);
        Manager.RegisterPool(Template, 1);
        var canvas = new SceneObject("Canvas", rect: true).rectTransform!;
        canvas.sizeDelta = new Vector2(800, 600);
        canvas.localPosition = new Vector3(400, 300, 0);
        var plain = new SceneObject("World").transform;
        plain.localPosition = new Vector3(10, 20, 0);
        plain.localScale = new Vector3(2, 2, 1);

        // The same vector is read in two ways. Under the canvas it becomes the anchored position;
        // under the plain parent it is a world position, so the local one is (30 - 10, -40 - 20)
        // divided by the scale of 2, giving (10, -30).
        var badge = Manager.Spawn(uiTemplate, canvas, new Vector3(30, -40, 0), 0f, false)!;
        var coin = Manager.Spawn(Template, plain, new Vector3(30, -40, 0), 45f, false)!;

        Assert.Equal(new Vector2(30, -40), badge.rectTransform!.anchoredPosition);
        Assert.Same(canvas, badge.transform.parent);
        Assert.Equal(new Vector3(30, -40, 0), coin.transform.position);
        Assert.Equal(new Vector3(10, -30, 0), coin.transform.localPosition);
        Assert.Equal(45f, coin.transform.rotation, 3);
    }

    [Fact]
    public void Destroy_all_keeps_the_pool_registered_but_empty()
    {
        Manager.RegisterPool(Template, 3);
        var out1 = Manager.Spawn(Template)!;

        // Takes the copy that is out as well as the idle ones, while the registration stays.
        Manager.DestroyAll(Template);
        Host.Step();

        var pool = Manager.GetPool(Template)!;
        Assert.Equal(1, pool.referenceCount);
        Assert.Equal(0, pool.createdCount);
        Assert.True(out1.IsDestroyed);

        // Capturing starts only here, so the warning must come from this spawn having to create a
        // copy for the emptied pool.
        using var log = Log.Capture();
        Assert.NotNull(Manager.Spawn(Template));
        Assert.Contains("TemplatePool (Coin) allocating object", log.Warnings);
    }

    [Fact]
    public void After_destroy_pool_an_outstanding_copy_is_untracked_and_destroyed_on_recycle()
    {
        Manager.RegisterPool(Template, 2);
        var copy = Manager.Spawn(Template)!;
        var other = Manager.Spawn(Template)!;

        Manager.DestroyPool(Template);
        // The copies that are out no longer belong to a pool, so this call must pass over them and
        // leave them active.
        Manager.RecycleAll();
        Host.Step();
        Assert.False(copy.IsDestroyed);
        Assert.True(copy.activeSelf);

        using var log = Log.Capture();
        Manager.Recycle(copy);
        Host.Step();

        Assert.Equal(new[] { "Coin can not be recycled because it was never pooled. It will be destroyed instead." }, log.Warnings);
        Assert.True(copy.IsDestroyed);
        // Never recycled, so still alive: destroying a pool leaves copies that are out to whoever
        // holds them.
        Assert.False(other.IsDestroyed);
    }

    [Fact]
    public void Spawning_without_a_pool_instantiates_with_a_warning_and_recycling_destroys()
    {
        using var log = Log.Capture();
        var copy = Manager.Spawn(Template)!;

        Assert.Contains("Coin can not be spawned because it does not have a pool. It will be instantiated instead.", log.Warnings);
        // The manager does not track this instance, which is why recycling it destroys it instead
        // of storing it.
        Assert.False(Manager.IsSpawned(copy));
        Manager.Recycle(copy);
        Host.Step();
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void Recycling_twice_leaves_the_idle_copy_in_its_pool()
    {
        Manager.RegisterPool(Template, 1);
        var copy = Manager.Spawn(Template)!;
        Manager.Recycle(copy);

        using var log = Log.Capture();
        // The copy is already idle. It must not be treated as one that was never pooled, or the
        // pool would go on to hand out a destroyed object.
        Manager.Recycle(copy);
        Host.Step();

        Assert.False(copy.IsDestroyed);
        Assert.Single(log.Warnings);
        Assert.Same(copy, Manager.Spawn(Template));
        Assert.DoesNotContain(log.Warnings, w => w.Contains("allocating"));
    }

    [Fact]
    public void A_copy_destroyed_while_out_is_dropped_from_its_pool()
    {
        Manager.RegisterPool(Template, 1);
        var copy = Manager.Spawn(Template)!;
        // Destroyed without the manager being told. Recycling it afterwards must lower the created
        // count from 1 to 0, so that the next spawn builds a new copy.
        SceneObject.DestroyImmediate(copy);

        Manager.Recycle(copy);

        Assert.Equal(0, Manager.GetPool(Template)!.createdCount);
        var next = Manager.Spawn(Template)!;
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void Copies_that_leave_with_an_unloaded_scene_are_forgotten_and_the_pool_refills()
    {
        Manager.RegisterPool(Template, 3);
        // Filled in by the scene builder, so it can be used as a parent only once the scene has
        // loaded.
        Transform? container = null;
        SceneManager.RegisterBuilder("scenes/test_play", _ => container = new SceneObject("Coins").transform);
        SceneManager.LoadScene("scenes/test_play", LoadSceneMode.Additive);
        Host.Step();
        Manager.Spawn(Template, container, false);
        Manager.Spawn(Template, container, false);

        var unload = SceneManager.UnloadSceneAsync("scenes/test_play");
        Host.RunUntil(() => unload.isDone, 2f);
        Host.Step();

        Assert.Equal(0, Manager.spawnedCount);
        var pool = Manager.GetPool(Template)!;
        // Of three copies two left with the scene and one stayed idle. Registering for 3 again
        // therefore has to create two more.
        Assert.Equal(1, pool.createdCount);
        Manager.RegisterPool(Template, 3);
        Assert.Equal(3, pool.idleCount);
    }

    [Fact]
    public void Recycle_children_empties_a_parent_of_pooled_copies()
    {
        Manager.RegisterPool(Template, 5);
        var parent = new SceneObject("Container").transform;
        for (var i = 0; i < 5; i++)
        {
            Manager.Spawn(Template, parent, false);
        }

        // Each recycled copy leaves this parent, so its child list shrinks during the call. A
        // plain forward walk by index would stop with 2 of the 5 still there.
        parent.RecycleChildren();

        Assert.Equal(0, parent.childCount);
        Assert.Equal(5, Manager.GetPool(Template)!.idleCount);
    }

    [Fact]
    public void End_of_frame_recycle_waits_for_the_frame_to_finish()
    {
        Manager.RegisterPool(Template, 1);
        var copy = Manager.Spawn(Template)!;

        Manager.RecycleEndOfFrame(copy);
        Assert.True(copy.activeSelf);
        Host.Step();

        Assert.False(copy.activeSelf);
        Assert.Equal(1, Manager.GetPool(Template)!.idleCount);
    }

    [Fact]
    public void A_request_made_in_a_frame_recycles_at_the_end_of_that_frame_every_frame()
    {
        Manager.RegisterPool(Template, 2);
        // The probe asks during Update, so the copy must still be active in LateUpdate and
        // inactive once the step returns. The second round shows that a later frame's request is
        // handled too.
        var asker = new SceneObject("Asker").AddComponent<RecycleInUpdate>();
        for (var frame = 0; frame < 2; frame++)
        {
            asker.copy = Manager.Spawn(Template)!;
            Host.Step();

            Assert.True(asker.activeInLateUpdate);
            Assert.False(asker.copy.activeSelf);
            Assert.Equal(2, Manager.GetPool(Template)!.idleCount);
        }
    }

    [Fact]
    public void Asking_twice_in_a_frame_recycles_once_without_complaint()
    {
        Manager.RegisterPool(Template, 1);
        var copy = Manager.Spawn(Template)!;
        using var log = Log.Capture();

        Manager.RecycleEndOfFrame(copy);
        // The repeated request has to be dropped. Recycling an idle copy a second time would log a
        // warning.
        Manager.RecycleEndOfFrame(copy);
        Host.Step(2);

        Assert.Empty(log.Warnings);
        Assert.Equal(1, Manager.GetPool(Template)!.idleCount);
    }

    [Fact]
    public void A_copy_recycled_and_spawned_again_before_the_frame_ends_stays_out()
    {
        Manager.RegisterPool(Template, 1);
        var copy = Manager.Spawn(Template)!;
        Manager.RecycleEndOfFrame(copy);
        // Recycling at once must cancel the queued request. The next spawn returns the same
        // object, which the old request would otherwise take back at the end of the frame.
        Manager.Recycle(copy);

        var again = Manager.Spawn(Template)!;
        Host.Step(2);

        Assert.Same(copy, again);
        Assert.True(Manager.IsSpawned(again));
        Assert.True(again.activeSelf);
    }

    [Fact]
    public void Warmable_components_set_up_once_per_copy_while_the_pool_fills()
    {
        Template.AddComponent<CountingWarmable>();
        Manager.RegisterPool(Template, 2);
        // Idle copies sit under the manager, which is how the test reaches them. The list is fixed
        // here, before spawning, so both probes can be checked again later.
        var copies = ChildrenOf(Manager.transform).Select(o => o.GetComponent<CountingWarmable>()!).ToList();

        Assert.Equal(2, copies.Count);
        // The setup call comes while the copy is still inactive, and spawning or recycling later
        // must not repeat it.
        Assert.All(copies, w => Assert.Equal((1, false), (w.created, w.activeWhenCreated)));

        var copy = Manager.Spawn(Template)!;
        Manager.Recycle(copy);
        Manager.Spawn(Template);
        Assert.All(copies, w => Assert.Equal(1, w.created));
    }

    [Fact]
    public void Poolable_components_hear_spawn_and_recycle()
    {
        Template.AddComponent<CountingPoolable>();
        Manager.RegisterPool(Template, 1);

        var copy = Manager.Spawn(Template, new Vector3(3, 4, 0), 0f)!;
        var probe = copy.GetComponent<CountingPoolable>()!;
        // Filling the pool does not count as entering it, so after one spawn there is only the
        // exit. The position is already set when that callback runs.
        Assert.Equal((0, 1), (probe.entered, probe.exited));
        Assert.Equal(new Vector3(3, 4, 0), probe.positionOnExit);

        Manager.Recycle(copy);
        Assert.Equal((1, 1), (probe.entered, probe.exited));
        Assert.True(probe.activeOnEnter);
    }

    [Fact]
    public void Generic_twins_work_on_the_component_scene_object()
    {
        var probeTemplate = Template.AddComponent<CountingPoolable>();
        Manager.RegisterPool(probeTemplate, 1);

        // The component overload returns the matching component on the copy, not the template's
        // own.
        var probe = Manager.Spawn(probeTemplate)!;
        Assert.NotSame(probeTemplate, probe);
        Assert.True(Manager.IsSpawned(probe.sceneObject));

        Manager.Recycle(probe);
        Assert.Equal(1, Manager.GetPool(Template)!.idleCount);
    }

    [Fact]
    public void Register_pool_components_share_the_pool_and_release_it_when_destroyed()
    {
        var first = new SceneObject("A").AddComponent<RegisterPool>();
        first.template = Template;
        var second = new SceneObject("B").AddComponent<RegisterPool>();
        second.template = Template;
        second.initialPoolCapacity = 4;
        Host.Step();

        Assert.Equal(2, Manager.GetPool(Template)!.referenceCount);
        // The first component keeps its default capacity. The second's 4 is below the total, so it
        // neither adds copies nor removes any.
        Assert.Equal(10, Manager.GetPool(Template)!.createdCount);

        SceneObject.Destroy(first.sceneObject);
        // The release happens as the component is destroyed, so the pool is checked only after a
        // step.
        Host.Step();
        Assert.NotNull(Manager.GetPool(Template));
        SceneObject.Destroy(second.sceneObject);
        Host.Step();
        Assert.Null(Manager.GetPool(Template));
    }

    [Fact]
    public void Empty_references_are_ignored()
    {
        // The casts settle which overload a bare null binds to.
        Assert.Null(Manager.Spawn((SceneObject?)null));
        Manager.Recycle((SceneObject?)null);
        Manager.RegisterPool((SceneObject?)null, 3);
        Manager.RecycleAll((SceneObject?)null);
        Manager.DestroyPool((SceneObject?)null);
        Assert.Equal(0, Manager.spawnedCount);
    }

    /// <summary>
    /// Lazy, and the child count is read again at each step, so moving children while enumerating
    /// would skip some. Take a list first when copies will be spawned or recycled.
    /// </summary>
    private static IEnumerable<SceneObject> ChildrenOf(Transform t)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            yield return t.GetChild(i).sceneObject;
        }
    }

    /// <summary>
    /// Stores the active flag and the position at the moment of each callback, because both can
    /// change right afterwards.
    /// </summary>
    private sealed class CountingPoolable : Component, IPoolable
    {
        public int entered;
        public int exited;
        public bool activeOnEnter;
        public Vector3 positionOnExit;

        public void OnEnterPool()
        {
            entered++;
            activeOnEnter = sceneObject.activeSelf;
        }

        public void OnExitPool()
        {
            exited++;
            positionOnExit = transform.position;
        }
    }

    /// <summary>
    /// Asks for recycling in Update and records in LateUpdate, later in the same frame, whether the
    /// copy is still active.
    /// </summary>
    private sealed class RecycleInUpdate : Component
    {
        public SceneObject? copy;
        public bool activeInLateUpdate;

        protected override void Update() => copy.RecycleEndOfFrame();

        protected override void LateUpdate() => activeInLateUpdate = copy!.activeSelf;
    }

    /// <summary>
    /// Counts setup calls per copy and notes whether the copy was active during the latest one.
    /// </summary>
    private sealed class CountingWarmable : Component, IPoolWarmable
    {
        public int created;
        public bool activeWhenCreated;

        public void OnCreatedInPool()
        {
            created++;
            activeWhenCreated = sceneObject.activeSelf;
        }
    }
}
