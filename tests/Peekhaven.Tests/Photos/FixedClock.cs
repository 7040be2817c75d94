namespace Peekhaven.Tests.Photos;

/// <summary>A clock stopped at one local time (in UTC, so the local time is exactly the one given).</summary>
public sealed class FixedClock(DateTime local) : TimeProvider
{
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(local, DateTimeKind.Utc));
}
