namespace Peekhaven.Modes;

/// <summary>The device's own UTC clock; tests set it wrong on purpose.</summary>
public interface IDeviceClock
{
    DateTime utcNow { get; }
}
