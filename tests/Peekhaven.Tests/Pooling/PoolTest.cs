/*
 * Gives derived tests a reset engine loop, a headless host, a pool manager and an inactive
 * template object, then disposes the host and resets the loop again so the next test starts from
 * the same state.
 */
using Peekhaven.Engine;
using Peekhaven.Pooling;

namespace Peekhaven.Tests.Pooling;

/// <summary>A fresh engine with a pool manager on a fake clock.</summary>
public abstract class PoolTest : IDisposable
{
    protected PoolTest()
    {
        EngineLoop.Reset();
        Host = new HeadlessHost();
        Manager = new SceneObject("Managers").AddComponent<PoolManager>();
        Template = new SceneObject("Coin");
        Template.SetActive(false);
    }

    protected HeadlessHost Host { get; }

    protected PoolManager Manager { get; }

    protected SceneObject Template { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }
}
