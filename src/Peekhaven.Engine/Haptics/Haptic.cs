/*
 * Plays haptic presets as short runs of rumble pulses through a replaceable output. Play sends
 * undelayed pulses itself and queues the others with an absolute due time on the unscaled clock.
 * Pump, hooked into the engine's input stage when the assembly loads, sends each queued pulse once
 * that time has come. Both work on one fixed array and its count, so switching haptics off or
 * resetting the engine empties the queue by zeroing the count.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Peekhaven.Engine.Haptics;

/// <summary>
/// Haptic presets with one global switch (the settings' haptics toggle). The first pulse of a preset goes out
/// at once; later pulses are sent from the input stage on real time, so a paused game still finishes them.
/// </summary>
public static class Haptic
{
    private const int MaxPending = 16;

    private static readonly HapticPulse[][] Patterns = BuildPatterns();
    /// <summary>
    /// Only the first _pendingCount entries are live, in no particular order.
    /// </summary>
    private static readonly (double due, HapticPulse pulse)[] Pending = new (double, HapticPulse)[MaxPending];
    private static readonly Action PumpStage = Pump;
    private static int _pendingCount;
    private static bool _enabled = true;

    /// <summary>Off: presets do nothing, and pulses still waiting are dropped.</summary>
    public static bool enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                _pendingCount = 0;
            }
        }
    }

    public static IHapticOutput output { get; set; } = new GamepadRumble();

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "the engine assembly wires its own subsystems")]
    internal static void InstallOnLoad()
    {
        EngineLoop.InputStage.Add(PumpStage);
        EngineLoop.ResetCallbacks.Add(() =>
        {
            _pendingCount = 0;
            // Adds the pump only when the stage lacks it, so repeated resets never make it run
            // twice a frame.
            if (!EngineLoop.InputStage.Contains(PumpStage))
            {
                EngineLoop.InputStage.Add(PumpStage);
            }
        });
    }

    public static IReadOnlyList<HapticPulse> PatternOf(HapticType type) => Patterns[(int)type];

    /// <summary>Plays a preset; false when haptics are off or nothing can rumble.</summary>
    public static bool Play(HapticType type)
    {
        // The unsigned cast turns a negative value into a huge one, so one comparison rejects both
        // ends.
        if (!_enabled || (uint)type >= (uint)Patterns.Length || !output.isAvailable)
        {
            return false;
        }

        var now = Time.unscaledTimeAsDouble;
        foreach (var p in Patterns[(int)type])
        {
            if (p.delay <= 0f)
            {
                output.Rumble(p.left, p.right, p.duration);
            }
            else if (_pendingCount < MaxPending)
            {
                // Success played at 10.0 s queues its second pulse for about 10.12 s. With 16
                // already waiting, a further pulse is dropped and Play still returns true.
                Pending[_pendingCount++] = (now + p.delay, p);
            }
        }

        return true;
    }

    private static void Pump()
    {
        if (_pendingCount == 0)
        {
            return;
        }

        var now = Time.unscaledTimeAsDouble;
        for (var i = 0; i < _pendingCount;)
        {
            // The microsecond of slack absorbs rounding from adding a float delay to a double
            // time.
            if (Pending[i].due <= now + 1e-6)
            {
                var p = Pending[i].pulse;
                // Fills the gap with the last entry and leaves i alone, so the moved pulse is
                // checked next: with three waiting, removing index 0 puts entry 2 there.
                Pending[i] = Pending[--_pendingCount];
                if (_enabled)
                {
                    output.Rumble(p.left, p.right, p.duration);
                }
            }
            else
            {
                i++;
            }
        }
    }

    private static HapticPulse[][] BuildPatterns()
    {
        // Rows are indexed by enum value, so values must run from 0 without gaps, and a new preset
        // needs its row here or Play would loop over null.
        var p = new HapticPulse[Enum.GetValues<HapticType>().Length][];
        p[(int)HapticType.Selection] = new[] { new HapticPulse(0f, 0.15f, 0.1f, 0.025f) };
        p[(int)HapticType.Success] = new[] { new HapticPulse(0f, 0.4f, 0.3f, 0.06f), new HapticPulse(0.12f, 0.7f, 0.5f, 0.08f) };
        p[(int)HapticType.Warning] = new[] { new HapticPulse(0f, 0.6f, 0.4f, 0.07f), new HapticPulse(0.15f, 0.6f, 0.4f, 0.07f) };
        p[(int)HapticType.Failure] = new[]
        {
            new HapticPulse(0f, 0.8f, 0.6f, 0.06f), new HapticPulse(0.1f, 0.8f, 0.6f, 0.06f), new HapticPulse(0.2f, 1f, 0.8f, 0.1f),
        };
        p[(int)HapticType.LightImpact] = new[] { new HapticPulse(0f, 0.25f, 0.15f, 0.04f) };
        p[(int)HapticType.MediumImpact] = new[] { new HapticPulse(0f, 0.5f, 0.35f, 0.06f) };
        p[(int)HapticType.HeavyImpact] = new[] { new HapticPulse(0f, 1f, 0.8f, 0.09f) };
        p[(int)HapticType.RigidImpact] = new[] { new HapticPulse(0f, 0.7f, 0.7f, 0.03f) };
        p[(int)HapticType.SoftImpact] = new[] { new HapticPulse(0f, 0.35f, 0.2f, 0.08f) };
        return p;
    }
}
