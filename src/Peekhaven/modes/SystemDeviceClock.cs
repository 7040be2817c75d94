/*
 * Reads the operating system's UTC time afresh on each access.
 */
namespace Peekhaven.Modes;

public sealed class SystemDeviceClock : IDeviceClock
{
    public static readonly SystemDeviceClock instance = new();

    public DateTime utcNow => DateTime.UtcNow;
}
