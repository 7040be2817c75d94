using Peekhaven.Engine;

namespace Peekhaven.Desktop.Sandbox;

/// <summary>The sandbox's interface samples; the sandbox scene calls Build after its world is set up.</summary>
public static class SandboxInterface
{
    public static void Build(Scene scene)
    {
    }
}
