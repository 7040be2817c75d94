using Peekhaven.Modes;

namespace Peekhaven.Tests.Daily;

/// <summary>A device clock a test sets, optionally ticking along with real time.</summary>
public sealed class SettableClock : IDeviceClock
{
    private readonly System.Diagnostics.Stopwatch _since = System.Diagnostics.Stopwatch.StartNew();
    private DateTime _set;

    public SettableClock(DateTime utc) => Set(utc);

    public bool ticking { get; init; }

    public DateTime utcNow => ticking ? _set + _since.Elapsed : _set;

    public void Set(DateTime utc)
    {
        _set = utc;
        _since.Restart();
    }
}
