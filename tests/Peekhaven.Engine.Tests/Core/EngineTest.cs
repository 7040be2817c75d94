namespace Peekhaven.Engine.Tests.Core;

/// <summary>Fresh engine state and a headless host for every test.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        EngineLoop.Reset();
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }
}
