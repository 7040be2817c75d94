using Peekhaven.Engine;

namespace Peekhaven.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private static readonly List<string> Calls = new();
    private readonly HeadlessHost _host;

    public LifecycleTests()
    {
        EngineLoop.Reset();
        Calls.Clear();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
    }

    private class Recorder : Component
    {
        protected override void Awake() => Calls.Add($"{name}.Awake");

        protected override void OnEnable() => Calls.Add($"{name}.OnEnable");

        protected override void Start() => Calls.Add($"{name}.Start");

        protected override void Update() => Calls.Add($"{name}.Update");

        protected override void LateUpdate() => Calls.Add($"{name}.LateUpdate");

        protected override void OnDisable() => Calls.Add($"{name}.OnDisable");

        protected override void OnDestroy() => Calls.Add($"{name}.OnDestroy");
    }

    [Fact]
    public void Frame_runs_awake_enable_start_update_late_then_destroy_at_end_of_frame()
    {
        var obj = new SceneObject("A");
        obj.AddComponent<Recorder>();
        Assert.Equal(["A.Awake", "A.OnEnable"], Calls);

        _host.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], Calls);

        Calls.Clear();
        SceneObject.Destroy(obj);
        Assert.True(obj.IsDestroyed);
        Assert.Empty(Calls);
        _host.Step();
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], Calls);
        Assert.Empty(SceneManager.GetActiveScene().GetRootObjects());
    }
}
