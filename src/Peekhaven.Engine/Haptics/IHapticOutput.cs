namespace Peekhaven.Engine.Haptics;

/// <summary>Where pulses go: a gamepad's motors on the desktop.</summary>
public interface IHapticOutput
{
    bool isAvailable { get; }

    void Rumble(float left, float right, float seconds);
}
