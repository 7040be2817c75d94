/*
 * Checks how components are found across a small tree of scene objects, and what an engine reset
 * does to live objects and to the headless window. The search test builds one tree with an
 * inactive branch and asks it from both ends, from the root downwards and from the leaf upwards.
 * The reset tests change state first, call EngineLoop.Reset and then read the same state again.
 */
namespace Peekhaven.Engine.Tests.Core;

public sealed class QueryTests : EngineTest
{
    private interface ITagged
    {
    }

    private sealed class Tag : Component, ITagged
    {
        public bool destroyed;

        protected override void OnDestroy() => destroyed = true;
    }

    private sealed class Other : Component
    {
    }

    [Fact]
    public void Child_and_parent_searches_respect_activity_and_interfaces()
    {
        var root = new SceneObject("Root");
        var hidden = new SceneObject("Hidden");
        hidden.transform.SetParent(root.transform, false);
        hidden.SetActive(false);
        // Added after the object was switched off, and as the first child, so a search that
        // ignored activity would return this tag rather than shownTag.
        var hiddenTag = hidden.AddComponent<Tag>();
        var shown = new SceneObject("Shown");
        shown.transform.SetParent(root.transform, false);
        var shownTag = shown.AddComponent<Tag>();
        var leaf = new SceneObject("Leaf");
        leaf.transform.SetParent(shown.transform, false);
        var other = leaf.AddComponent<Other>();

        Assert.Same(shownTag, root.GetComponentInChildren<Tag>());
        Assert.Same(hiddenTag, root.GetComponentInChildren<Tag>(includeInactive: true));
        Assert.Equal([shownTag], root.GetComponentsInChildren<Tag>());
        // Both tags match through the interface once inactive objects count, hence 2; Other does
        // not implement it.
        Assert.Equal(2, root.GetComponentsInChildren<ITagged>(true).Length);
        Assert.Same(shownTag, other.GetComponentInParent<ITagged>());
        Assert.Same(leaf.transform, other.GetComponent<Transform>());
        Assert.True(leaf.TryGetComponent<Other>(out var found) && found == other);
        Assert.False(leaf.TryGetComponent<Tag>(out _));
        // The leaf's own Transform counts as a component, so Transform plus Other makes 2.
        Assert.Equal(2, leaf.GetComponents<Component>().Length);
        Assert.Throws<ArgumentException>(() => leaf.AddComponent(typeof(Transform)));
    }

    [Fact]
    public void Reset_destroys_live_objects_so_their_cleanup_runs()
    {
        var tag = new SceneObject("T").AddComponent<Tag>();
        EngineLoop.Reset();
        Assert.True(tag.destroyed);
        Assert.True(tag.IsDestroyed);
        Assert.Equal(0, SceneManager.sceneCount);
    }

    [Fact]
    public void Reset_gives_the_headless_window_back_its_first_size()
    {
        var device = (Peekhaven.Engine.Rendering.NullGraphicsDevice)Peekhaven.Engine.Rendering.Graphics.device;
        // Read before the change, so the test compares with whatever size the device began with
        // and holds no fixed numbers.
        var size = (device.framebufferWidth, device.framebufferHeight);
        device.framebufferWidth = 800;
        device.framebufferHeight = 600;
        EngineLoop.Reset();
        Assert.Equal(size, (device.framebufferWidth, device.framebufferHeight));
    }
}
