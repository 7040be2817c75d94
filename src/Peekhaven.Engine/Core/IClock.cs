namespace Peekhaven.Engine;

/// <summary>Where real time comes from: the system clock in a window, a fake one in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed start; never goes backwards.</summary>
    double Now { get; }
}
