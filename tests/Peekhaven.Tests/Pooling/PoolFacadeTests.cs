/*
 * Exercises the pooling extension methods on scene objects and transforms, once with no
 * PoolManager, where they must quietly do nothing, and once with one, where the calls must reach
 * it. The engine is reset before and after each test so that no manager carries over.
 */
using Peekhaven.Engine;
using Peekhaven.Pooling;

namespace Peekhaven.Tests.Pooling;

public class PoolFacadeTests : IDisposable
{
    public PoolFacadeTests() => EngineLoop.Reset();

    public void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Without_a_manager_the_facade_returns_nothing_and_does_nothing()
    {
        var template = new SceneObject("Coin");
        var loose = new SceneObject("Loose");
        using var log = Log.Capture();

        template.RegisterPool(5);
        Assert.Null(template.Spawn());
        Assert.Null(template.Spawn(System.Numerics.Vector3.One, 30f));
        loose.Recycle();
        loose.transform.RecycleChildren();
        template.DestroyAll();

        Assert.False(loose.IsDestroyed);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void The_facade_forwards_to_the_manager()
    {
        using var host = new HeadlessHost();
        // The manager is not passed to the calls below; the extension methods have to find it
        // themselves.
        var manager = new SceneObject("Managers").AddComponent<PoolManager>();
        var template = new SceneObject("Coin");
        var parent = new SceneObject("Parent").transform;

        template.RegisterPool(2);
        var copy = template.Spawn(parent, new System.Numerics.Vector3(1, 2, 0))!;

        Assert.Same(parent, copy.transform.parent);
        Assert.True(manager.IsSpawned(copy));
        copy.Recycle();
        // Both copies made at registration are idle again, so the spawn took one of them.
        Assert.Equal(2, manager.GetPool(template)!.idleCount);
    }
}
