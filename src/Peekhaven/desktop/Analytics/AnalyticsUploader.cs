using Peekhaven.Engine;
using Peekhaven.Online;

namespace Peekhaven.Desktop.Analytics;

/// <summary>
/// Sends the outbox to the game-services backend in batches, oldest first, and removes what was taken.
/// Each batch belongs to one profile (the backend's ticket is per account); a refused ticket is renewed
/// once. Without a backend nothing is sent and the outbox only fills.
/// </summary>
public sealed class AnalyticsUploader
{
    public const int DefaultBatchSize = 100;

    private readonly IGameServicesBackend? _backend;
    private readonly AnalyticsOutbox _outbox;
    private readonly int _batchSize;
    private readonly Dictionary<string, string> _tickets = new(StringComparer.Ordinal);

    public AnalyticsUploader(IGameServicesBackend? backend, AnalyticsOutbox outbox, int batchSize = DefaultBatchSize)
    {
        _backend = backend;
        _outbox = outbox;
        _batchSize = Math.Clamp(batchSize, 1, 1000);
    }

    public bool configured => _backend != null;

    /// <summary>Sends batches until the outbox is empty; returns how many events went. Backend failures escape as <see cref="GameServicesException"/> after the batches already sent are removed.</summary>
    public async Task<int> UploadPendingAsync(CancellationToken cancellation = default)
    {
        if (_backend == null)
        {
            return 0;
        }

        var sent = 0;
        while (!cancellation.IsCancellationRequested)
        {
            var oldest = _outbox.ReadOldest(_batchSize);
            if (oldest.Count == 0)
            {
                break;
            }

            // One profile per batch: the run of events that share the oldest one's profile.
            var profile = oldest[0].record.ProfileId;
            var batch = new List<AnalyticsEventRecord>(oldest.Count);
            var ids = new List<long>(oldest.Count);
            foreach (var (id, record) in oldest)
            {
                if (!string.Equals(record.ProfileId, profile, StringComparison.Ordinal))
                {
                    break;
                }

                batch.Add(record);
                ids.Add(id);
            }

            await PostAsync(profile, batch, cancellation).ConfigureAwait(false);
            _outbox.Delete(ids);
            sent += batch.Count;
        }

        return sent;
    }

    private async Task PostAsync(string profile, IReadOnlyList<AnalyticsEventRecord> batch, CancellationToken cancellation)
    {
        var ticket = await TicketAsync(profile, renew: false, cancellation).ConfigureAwait(false);
        try
        {
            await _backend!.PostEventsAsync(ticket, batch, cancellation).ConfigureAwait(false);
        }
        catch (GameServicesException e) when (e.kind == GameServicesErrorKind.Unauthorised)
        {
            Log.Info("analytics: session ticket refused, logging in again");
            ticket = await TicketAsync(profile, renew: true, cancellation).ConfigureAwait(false);
            await _backend!.PostEventsAsync(ticket, batch, cancellation).ConfigureAwait(false);
        }
    }

    private async Task<string> TicketAsync(string profile, bool renew, CancellationToken cancellation)
    {
        if (!renew && _tickets.TryGetValue(profile, out var known))
        {
            return known;
        }

        var login = await _backend!.LoginWithCustomIdAsync(profile, cancellation).ConfigureAwait(false);
        _tickets[profile] = login.SessionTicket;
        return login.SessionTicket;
    }
}
