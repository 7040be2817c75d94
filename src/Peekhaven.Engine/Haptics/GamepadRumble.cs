/*
 * Forwards each rumble to the lowest-numbered pad that raylib reports as available, searching
 * again on every call, so a pad plugged in or removed between calls is noticed without stored
 * state.
 */
using Raylib_cs;

namespace Peekhaven.Engine.Haptics;

/// <summary>Rumbles the first connected gamepad; there is nothing to feel without a window or a pad.</summary>
public sealed class GamepadRumble : IHapticOutput
{
    private const int MaxPads = 4;

    public bool isAvailable => FirstPad() >= 0;

    public void Rumble(float left, float right, float seconds)
    {
        var pad = FirstPad();
        if (pad >= 0)
        {
            Raylib.SetGamepadVibration(pad, left, right, seconds);
        }
    }

    private static int FirstPad()
    {
        // A missing native raylib library makes the first call throw, which ends in the same -1 as
        // no window.
        try
        {
            if (!Raylib.IsWindowReady())
            {
                return -1;
            }

            for (var i = 0; i < MaxPads; i++)
            {
                if (Raylib.IsGamepadAvailable(i))
                {
                    return i;
                }
            }
        }
        catch (DllNotFoundException)
        {
        }

        return -1;
    }
}
