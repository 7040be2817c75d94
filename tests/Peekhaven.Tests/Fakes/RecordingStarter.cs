using System.Diagnostics;
using Peekhaven.Engine.Platform;

namespace Peekhaven.Tests.Fakes;

/// <summary>Keeps every program the game would start (file name and arguments) instead of starting it.</summary>
public sealed class RecordingStarter : IProcessStarter
{
    public List<string[]> started { get; } = new();

    public bool Start(ProcessStartInfo info)
    {
        started.Add([info.FileName, .. info.ArgumentList]);
        return true;
    }
}
