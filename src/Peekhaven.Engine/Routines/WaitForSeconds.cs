namespace Peekhaven.Engine;

/// <summary>Waits this many scaled seconds from the moment it is yielded; safe to cache and reuse.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
