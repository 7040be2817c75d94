/*
 * Reports the seconds passed since this instance was built, from Stopwatch ticks.
 */
using System.Diagnostics;

namespace Peekhaven.Engine;

public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;
}
