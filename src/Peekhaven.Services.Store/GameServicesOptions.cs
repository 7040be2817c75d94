namespace Peekhaven.Services.Store;

/// <summary>Settings of the store's rules; the server binds them from its configuration section "GameServices".</summary>
public sealed class GameServicesOptions
{
    /// <summary>How long a session ticket stays valid after log-in.</summary>
    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>A daily completion faster than this is not a plausible run and is refused.</summary>
    public TimeSpan DailyTimeFloor { get; set; } = TimeSpan.FromSeconds(10);
}
