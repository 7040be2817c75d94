/*
 * One queued platform event; eventMsg can itself be JSON text.
 */
namespace Peekhaven.Platform;

public sealed class OrvanaEvent
{
    public string? eventId;
    public string? eventMsg;
}
