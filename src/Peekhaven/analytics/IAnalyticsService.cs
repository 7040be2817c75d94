namespace Peekhaven.Analytics;

/// <summary>The analytics service the manager reports to: started with a user id, then takes named events.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service for a user, or restarts it for another one (a new session).</summary>
    void StartService(string userId);

    /// <summary>Takes one event. Must not block the frame: the service copies the event and returns.</summary>
    void RecordEvent(in AnalyticsEvent analyticsEvent);

    /// <summary>The player switched analytics off: forget what has not been sent yet.</summary>
    void ForgetUnsent();
}
