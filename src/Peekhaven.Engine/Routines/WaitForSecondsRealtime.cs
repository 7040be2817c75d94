namespace Peekhaven.Engine;

/// <summary>Waits real seconds, whatever the time scale; safe to cache and reuse.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
