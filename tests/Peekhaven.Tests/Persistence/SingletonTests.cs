/*
 * Runs one duplicate-and-destroy scenario on both singleton base classes through Check, which
 * takes delegates because the instance members are static and cannot be reached through the type
 * parameter.
 */
using Peekhaven.Engine;

namespace Peekhaven.Tests.Persistence;

public class SingletonTests : HeadlessTest
{
    private sealed class GameManager : Peekhaven.Shell.Singleton<GameManager>
    {
    }

    private sealed class PorterManager : Tarnwick.TarnwickCode.Singleton<PorterManager>
    {
    }

    [Fact]
    public void Duplicates_remove_their_own_object_and_only_the_first_clears_the_instance()
    {
        Check(o => o.AddComponent<GameManager>(), () => GameManager.instance, () => GameManager.instanceExists);
        Check(o => o.AddComponent<PorterManager>(), () => PorterManager.instance, () => PorterManager.instanceExists);
    }

    private void Check<T>(Func<SceneObject, T> add, Func<T?> instance, Func<bool> exists)
        where T : Component
    {
        Assert.False(exists());
        var first = add(new SceneObject("First"));
        var duplicateObject = new SceneObject("Second");
        add(duplicateObject);
        // The duplicate's removal is checked after a step, and the first component must still be
        // the instance, so losing a duplicate does not clear it.
        Host.Step();

        Assert.Same(first, instance());
        Assert.True(duplicateObject.IsDestroyed);
        Assert.True(exists());

        SceneObject.Destroy(first.sceneObject);
        Host.Step();
        Assert.Null(instance());
        Assert.False(exists());
    }
}
