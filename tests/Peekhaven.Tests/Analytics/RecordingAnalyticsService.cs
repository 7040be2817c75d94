/*
 * Records what AnalyticsManager calls on its service, as lists and a counter that a test reads
 * afterwards.
 */
using Peekhaven.Analytics;

namespace Peekhaven.Tests.Analytics;

/// <summary>Keeps every event the manager hands on, with its parameters copied out.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public List<string> starts { get; } = new();

    public List<(string name, List<AnalyticsParameter> parameters)> events { get; } = new();

    public int forgets { get; private set; }

    public void StartService(string userId) => starts.Add(userId);

    public void RecordEvent(in AnalyticsEvent analyticsEvent)
    {
        // A new list per event, filled in index order, keeps the order in which parameters were
        // sent.
        var parameters = new List<AnalyticsParameter>();
        for (var i = 0; i < analyticsEvent.count; i++)
        {
            parameters.Add(analyticsEvent[i]);
        }

        events.Add((analyticsEvent.name, parameters));
    }

    public void ForgetUnsent() => forgets++;
}
