using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Comfort;

/// <summary>
/// The player's comfort and accessibility choices, kept in the stored preferences (device-wide, like the
/// sound switches): interface scale, text size, how long the loupe must be held, reduced motion and the
/// high-visibility outlines. Parts read the values; <see cref="version"/> tells a per-frame reader when to look again.
/// </summary>
public sealed class ComfortSettings
{
    public const string InterfaceScaleKey = "ComfortInterfaceScale";
    public const string TextScaleKey = "ComfortTextScale";
    public const string HoldTimeKey = "ComfortHoldTime";
    public const string ReducedMotionKey = "ComfortReducedMotion";
    public const string HighVisibilityKey = "ComfortHighVisibility";

    public const float MinInterfaceScale = 1f;
    public const float MaxInterfaceScale = 2f;
    public const float InterfaceScaleStep = 0.25f;

    /// <summary>Text sizes on offer, as factors of the designed size.</summary>
    public static readonly float[] TextScales = { 1f, 1.15f, 1.3f };

    /// <summary>Loupe hold times on offer, as factors of the designed fill time: faster, as designed, slower, slowest.</summary>
    public static readonly float[] HoldTimes = { 0.6f, 1f, 1.5f, 2f };

    /// <summary>A celebration under reduced motion lasts this share of its designed time.</summary>
    public const float ReducedCelebration = 0.5f;

    public float interfaceScale { get; private set; } = 1f;

    public float textScale { get; private set; } = 1f;

    /// <summary>Factor on the loupe's fill time (and its delay): above 1 the player holds longer.</summary>
    public float holdTime { get; private set; } = 1f;

    public bool reducedMotion { get; private set; }

    public bool highVisibility { get; private set; }

    /// <summary>Grows on every change.</summary>
    public int version { get; private set; }

    /// <summary>The stored choices; values out of range (an edited file) fall back into it.</summary>
    public static ComfortSettings Load()
    {
        var c = new ComfortSettings();
        c.interfaceScale = ClampScale(Prefs.GetFloat(InterfaceScaleKey, 1f));
        c.textScale = Nearest(TextScales, Prefs.GetFloat(TextScaleKey, 1f));
        c.holdTime = Nearest(HoldTimes, Prefs.GetFloat(HoldTimeKey, 1f));
        c.reducedMotion = Prefs.GetInt(ReducedMotionKey, 0) == 1;
        c.highVisibility = Prefs.GetInt(HighVisibilityKey, 0) == 1;
        c.ApplyText();
        return c;
    }

    public void SetInterfaceScale(float value)
    {
        interfaceScale = ClampScale(value);
        Prefs.SetFloat(InterfaceScaleKey, interfaceScale);
        version++;
    }

    public void SetTextScale(float value)
    {
        textScale = Nearest(TextScales, value);
        Prefs.SetFloat(TextScaleKey, textScale);
        ApplyText();
        version++;
    }

    public void SetHoldTime(float value)
    {
        holdTime = Nearest(HoldTimes, value);
        Prefs.SetFloat(HoldTimeKey, holdTime);
        version++;
    }

    public void SetReducedMotion(bool value)
    {
        reducedMotion = value;
        Prefs.SetInt(ReducedMotionKey, value ? 1 : 0);
        version++;
    }

    public void SetHighVisibility(bool value)
    {
        highVisibility = value;
        Prefs.SetInt(HighVisibilityKey, value ? 1 : 0);
        version++;
    }

    /// <summary>The next value of <paramref name="options"/> after <paramref name="current"/>, round again after the last.</summary>
    public static float Next(float[] options, float current)
    {
        var i = Array.IndexOf(options, Nearest(options, current));
        return options[(i + 1) % options.Length];
    }

    /// <summary>The next interface scale, back to 100 % after 200 %.</summary>
    public static float NextScale(float current)
    {
        var next = MathF.Round(current / InterfaceScaleStep) * InterfaceScaleStep + InterfaceScaleStep;
        return next > MaxInterfaceScale + 0.001f ? MinInterfaceScale : next;
    }

    private void ApplyText() => Label.textScale = textScale;

    private static float ClampScale(float v) => float.IsFinite(v) ? Math.Clamp(v, MinInterfaceScale, MaxInterfaceScale) : 1f;

    private static float Nearest(float[] options, float v)
    {
        if (!float.IsFinite(v))
        {
            return 1f;
        }

        var best = options[0];
        foreach (var o in options)
        {
            if (MathF.Abs(o - v) < MathF.Abs(best - v))
            {
                best = o;
            }
        }

        return best;
    }
}
