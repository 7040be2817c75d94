using System.Diagnostics;

namespace Peekhaven.Engine.Platform;

/// <summary>Starts the program for real and lets it run on its own.</summary>
public sealed class ProcessStarter : IProcessStarter
{
    public bool Start(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
