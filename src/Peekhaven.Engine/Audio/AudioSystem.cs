using System.Numerics;

namespace Peekhaven.Engine.Audio;

/// <summary>
/// The software mixer. Every voice is mixed here into one stereo float stream, which the device output
/// (one raylib audio stream) plays; without a device the same clock runs and nothing is heard.
/// Mixing in our own code rather than one raylib sound per source gives sample-exact scheduled starts,
/// real mixer groups with dB parameters, and output that tests can mix into a plain buffer.
/// </summary>
public static class AudioSystem
{
    public const int outputSampleRate = 48000;

    private static readonly List<AudioVoice> Voices = new();
    private static readonly Stack<AudioVoice> OneShotPool = new();
    private static AudioMixer _mixer = AudioMixer.CreateDefault();
    private static long _mixedFrames;

    public static AudioMixer mixer => _mixer;

    // New settings bring their own mixer; voices already routed keep the groups they were given.
    internal static void UseMixer(AudioMixer mixer) => _mixer = mixer;

    /// <summary>The audio clock in seconds: frames handed to the output so far.</summary>
    public static double dspTime => _mixedFrames / (double)outputSampleRate;

    /// <summary>The first sample of the next block to be mixed.</summary>
    public static long dspSample => _mixedFrames;

    public static Vector3 listenerPosition { get; set; }

    /// <summary>While set, only voices that ignore the listener pause advance.</summary>
    public static bool listenerPaused { get; set; }

    public static float listenerVolume { get; set; } = 1f;

    public static int activeVoiceCount => Voices.Count;

    /// <summary>Forgets every voice, the mixer settings and the clock (tests; engine reset).</summary>
    public static void Reset()
    {
        foreach (var v in Voices.ToArray())
        {
            v.Stop();
        }

        Voices.Clear();
        _mixer = AudioMixer.CreateDefault();
        _mixedFrames = 0;
        listenerPosition = Vector3.Zero;
        listenerPaused = false;
        listenerVolume = 1f;
    }

    /// <summary>Mixes the next block into <paramref name="stereo"/> (interleaved left/right) and advances the clock.</summary>
    public static void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        for (var i = Voices.Count - 1; i >= 0; i--)
        {
            var v = Voices[i];
            if (!v.isPlaying || (listenerPaused && !v.ignoreListenerPause))
            {
                continue;
            }

            var gain = v.volume * listenerVolume * (v.outputGroup ?? _mixer.master).effectiveGain * v.Attenuation(listenerPosition);
            if (!v.MixInto(stereo, _mixedFrames, gain))
            {
                Finished(i, v);
            }
        }

        _mixedFrames += frames;
    }

    /// <summary>Advances the clock and every voice by a number of frames without making sound.</summary>
    public static void Advance(int frames)
    {
        for (var i = Voices.Count - 1; i >= 0; i--)
        {
            var v = Voices[i];
            if (!v.isPlaying || (listenerPaused && !v.ignoreListenerPause))
            {
                continue;
            }

            if (!v.Skip(_mixedFrames, frames))
            {
                Finished(i, v);
            }
        }

        _mixedFrames += frames;
    }

    /// <summary>Plays a clip once on a pooled voice that copies the settings of <paramref name="like"/>.</summary>
    public static AudioVoice PlayOneShot(AudioClip clip, float volumeScale, AudioVoice like)
    {
        var v = OneShotPool.Count > 0 ? OneShotPool.Pop() : new AudioVoice();
        v.clip = clip;
        v.isOneShot = true;
        v.volume = like.volume * volumeScale;
        v.pitch = like.pitch;
        v.loop = false;
        v.outputGroup = like.outputGroup;
        v.ignoreListenerPause = like.ignoreListenerPause;
        v.spatialBlend = like.spatialBlend;
        v.position = like.position;
        v.rolloffMode = like.rolloffMode;
        v.minDistance = like.minDistance;
        v.maxDistance = like.maxDistance;
        v.customRolloff = like.customRolloff;
        v.Play();
        return v;
    }

    internal static void Add(AudioVoice v) => Voices.Add(v);

    internal static void Remove(AudioVoice v)
    {
        var i = Voices.IndexOf(v);
        if (i >= 0)
        {
            Voices.RemoveAt(i);
        }
    }

    private static void Finished(int index, AudioVoice v)
    {
        Voices.RemoveAt(index);
        if (v.isOneShot)
        {
            v.clip = null;
            OneShotPool.Push(v);
        }
    }
}
