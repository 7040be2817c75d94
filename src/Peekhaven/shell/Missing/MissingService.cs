using Peekhaven.Engine;

namespace Peekhaven.Shell.Missing;

/// <summary>
/// Stands in for a service this build does not have yet: every call does nothing, and the first one says
/// so once, by the service's name, so a missing part is visible in the log without flooding it.
/// </summary>
public abstract class MissingService
{
    private readonly string _name;

    protected MissingService(string name) => _name = name;

    /// <summary>Whether this stand-in has been asked for anything yet.</summary>
    public bool used { get; private set; }

    protected void Missing()
    {
        if (used)
        {
            return;
        }

        used = true;
        Log.Info($"{_name}: not in this build; the game goes on without it");
    }
}
