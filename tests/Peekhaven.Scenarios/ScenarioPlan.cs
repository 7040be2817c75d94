using Peekhaven.Desktop.Launch;
using Peekhaven.Sandbox;

namespace Peekhaven.Scenarios;

/// <summary>Opens the window on the scenario runner instead of the splash, and turns its result into the exit code.</summary>
public sealed class ScenarioPlan : ILaunchPlan
{
    public const double DefaultTimeoutSeconds = 120;

    private readonly string _name;
    private readonly string _outputFolder;

    public ScenarioPlan(string name, string outputFolder, double timeoutSeconds)
    {
        _name = name;
        _outputFolder = outputFolder;
        this.timeoutSeconds = timeoutSeconds;
    }

    public double timeoutSeconds { get; }

    public bool Begin()
    {
        // Some scenarios check engine facilities on the sandbox's scene rather than the game's.
        SandboxScene.Register();
        return AutoTestRunner.Begin(_name, _outputFolder);
    }

    public int Finish(bool timedOut)
    {
        var runner = AutoTestRunner.current;
        if (runner == null)
        {
            return 1;
        }

        runner.Finish(timedOut ? "timed out" : null);
        return runner.exitCode;
    }
}
