namespace Peekhaven.Engine.Audio;

/// <summary>The audio clock sources are scheduled against.</summary>
public static class AudioSettings
{
    /// <summary>Seconds of sound mixed so far; schedule starts at or after this.</summary>
    public static double dspTime => AudioSystem.dspTime;

    public static int outputSampleRate => AudioSystem.outputSampleRate;
}
