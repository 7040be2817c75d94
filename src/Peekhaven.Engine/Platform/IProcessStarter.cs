using System.Diagnostics;

namespace Peekhaven.Engine.Platform;

/// <summary>Starts an outside program; true when it started.</summary>
public interface IProcessStarter
{
    bool Start(ProcessStartInfo info);
}
