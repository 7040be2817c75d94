using System.Numerics;

namespace Peekhaven.Engine.Audio;

/// <summary>
/// One playing sound inside the software mixer. Sources own one and drive it; one-shots borrow pooled ones.
/// Everything here is touched on the main thread only: the mixer runs in the render stage, not a callback.
/// </summary>
public sealed class AudioVoice
{
    private const int StreamChunkFrames = 4096;

    private AudioClip? _clip;
    private ISampleReader? _reader;
    private float[]? _streamBuffer;
    private long _bufferStart;
    private int _bufferCount;
    private double _position;
    private long _startSample;
    private bool _playing;
    private bool _paused;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            Stop();
            _clip = value;
        }
    }

    public float volume { get; set; } = 1f;

    /// <summary>Playback rate; 1 is normal, 0 holds the sound still.</summary>
    public float pitch { get; set; } = 1f;

    public bool loop { get; set; }

    /// <summary>Null plays straight into Master.</summary>
    public AudioMixerGroup? outputGroup { get; set; }

    public bool ignoreListenerPause { get; set; }

    /// <summary>0 = heard the same everywhere, 1 = fully attenuated by distance from the listener.</summary>
    public float spatialBlend { get; set; }

    public Vector3 position { get; set; }

    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public float minDistance { get; set; } = 1f;

    public float maxDistance { get; set; } = 500f;

    /// <summary>Volume by distance in world units, used with <see cref="AudioRolloffMode.Custom"/>.</summary>
    public Curve? customRolloff { get; set; }

    /// <summary>Playing or scheduled, and not paused.</summary>
    public bool isPlaying => _playing && !_paused;

    public bool isPaused => _playing && _paused;

    internal bool isOneShot { get; set; }

    internal bool isActive => _playing;

    /// <summary>Playback position in seconds of the clip.</summary>
    public float time
    {
        get => _clip == null ? 0f : (float)(_position / _clip.frequency);
        set => timeSamples = _clip == null ? 0 : (long)(value * _clip.frequency);
    }

    public long timeSamples
    {
        get => (long)_position;
        set => _position = _clip == null ? 0 : Math.Clamp(value, 0, Math.Max(0, _clip.samples - 1));
    }

    /// <summary>Starts now: on the first sample of the next mixed block.</summary>
    public void Play() => PlayAtSample(AudioSystem.dspSample);

    /// <summary>Starts exactly at an audio-system time; voices given the same time start on the same sample.</summary>
    public void PlayScheduled(double dspTime) => PlayAtSample((long)Math.Round(dspTime * AudioSystem.outputSampleRate));

    public void Stop()
    {
        if (_playing)
        {
            AudioSystem.Remove(this);
        }

        _playing = false;
        _paused = false;
        _position = 0;
        _reader?.Dispose();
        _reader = null;
        _bufferCount = 0;
    }

    public void Pause()
    {
        if (_playing)
        {
            _paused = true;
        }
    }

    public void UnPause() => _paused = false;

    private void PlayAtSample(long startSample)
    {
        if (_clip == null)
        {
            Log.Warning("Audio source has no clip to play");
            return;
        }

        var wasPlaying = _playing;
        _position = 0;
        _paused = false;
        _startSample = startSample;
        _bufferCount = 0;
        if (_clip.isStreamed && _reader == null)
        {
            _reader = _clip.OpenReader();
            _streamBuffer ??= new float[StreamChunkFrames * _clip.channels];
            if (_streamBuffer.Length < StreamChunkFrames * _clip.channels)
            {
                _streamBuffer = new float[StreamChunkFrames * _clip.channels];
            }
        }

        _playing = true;
        if (!wasPlaying)
        {
            AudioSystem.Add(this);
        }
    }

    internal float Attenuation(Vector3 listener)
    {
        if (spatialBlend <= 0f)
        {
            return 1f;
        }

        // The game is flat: distance is measured in the map plane, whatever z the listener's camera sits at.
        var d = Vector2.Distance(new Vector2(position.X, position.Y), new Vector2(listener.X, listener.Y));
        float a;
        switch (rolloffMode)
        {
            case AudioRolloffMode.Linear:
                a = d <= minDistance ? 1f : d >= maxDistance ? 0f : 1f - ((d - minDistance) / (maxDistance - minDistance));
                break;
            case AudioRolloffMode.Custom:
                a = customRolloff?.Evaluate(MathF.Min(d, maxDistance)) ?? 1f;
                break;
            default:
                a = d <= minDistance ? 1f : minDistance / MathF.Min(d, maxDistance);
                break;
        }

        a = Math.Clamp(a, 0f, 1f);
        return 1f + ((a - 1f) * Math.Clamp(spatialBlend, 0f, 1f));
    }

    /// <summary>Adds this voice into a stereo block that starts at <paramref name="blockStart"/>; false once it has finished.</summary>
    internal bool MixInto(Span<float> stereo, long blockStart, float gain)
    {
        var clipRef = _clip!;
        var frames = stereo.Length / 2;
        var first = 0;
        if (_startSample > blockStart)
        {
            if (_startSample - blockStart >= frames)
            {
                return true;
            }

            first = (int)(_startSample - blockStart);
        }

        var step = (double)clipRef.frequency / AudioSystem.outputSampleRate * Math.Max(0f, pitch);
        var total = clipRef.samples;
        var ch = clipRef.channels;
        var data = clipRef.data;
        for (var i = first; i < frames; i++)
        {
            if (_position >= total)
            {
                if (!loop || total == 0)
                {
                    _playing = false;
                    return false;
                }

                _position -= total * Math.Floor(_position / total);
            }

            var i0 = (long)_position;
            var frac = (float)(_position - i0);
            var i1 = i0 + 1 < total ? i0 + 1 : loop ? 0 : i0;
            float l, r;
            if (data != null)
            {
                var a = (int)i0 * ch;
                var b = (int)i1 * ch;
                l = data[a] + ((data[b] - data[a]) * frac);
                r = ch > 1 ? data[a + 1] + ((data[b + 1] - data[a + 1]) * frac) : l;
            }
            else
            {
                if (!Fetch(i0, out var l0, out var r0))
                {
                    // The stream ended early: that is the clip's end. One that gives nothing even at its
                    // start is broken, and must not spin here forever when looping.
                    if (!loop || i0 == 0)
                    {
                        _playing = false;
                        return false;
                    }

                    _position = total;
                    i--;
                    continue;
                }

                Fetch(i1, out var l1, out var r1);
                l = l0 + ((l1 - l0) * frac);
                r = r0 + ((r1 - r0) * frac);
            }

            stereo[2 * i] += l * gain;
            stereo[(2 * i) + 1] += r * gain;
            _position += step;
        }

        return true;
    }

    /// <summary>Advances without producing sound (paused listener excluded), for when there is no device.</summary>
    internal bool Skip(long blockStart, int frames)
    {
        var first = 0L;
        if (_startSample > blockStart)
        {
            if (_startSample - blockStart >= frames)
            {
                return true;
            }

            first = _startSample - blockStart;
        }

        var clipRef = _clip!;
        _position += (frames - first) * ((double)clipRef.frequency / AudioSystem.outputSampleRate * Math.Max(0f, pitch));
        if (_position >= clipRef.samples)
        {
            if (!loop || clipRef.samples == 0)
            {
                _playing = false;
                return false;
            }

            _position -= clipRef.samples * Math.Floor(_position / clipRef.samples);
        }

        return true;
    }

    private bool Fetch(long frame, out float l, out float r)
    {
        var ch = _clip!.channels;
        if (frame < _bufferStart || frame >= _bufferStart + _bufferCount)
        {
            var end = _bufferStart + _bufferCount;
            if (_bufferCount > 0 && frame == end && _reader!.Position == end)
            {
                // Reading on: keep the last frame, so interpolation across the seam never seeks back
                // (compressed decoders are only approximately repeatable after a seek).
                _streamBuffer.AsSpan((_bufferCount - 1) * ch, ch).CopyTo(_streamBuffer);
                var got = _reader.Read(_streamBuffer.AsSpan(ch, (StreamChunkFrames - 1) * ch));
                if (got == 0)
                {
                    l = r = 0f;
                    return false;
                }

                _bufferStart = end - 1;
                _bufferCount = got + 1;
            }
            else
            {
                if (_reader!.Position != frame)
                {
                    _reader.Seek(frame);
                }

                _bufferStart = frame;
                _bufferCount = _reader.Read(_streamBuffer.AsSpan(0, StreamChunkFrames * ch));
                if (_bufferCount == 0)
                {
                    l = r = 0f;
                    return false;
                }
            }
        }

        var o = (int)(frame - _bufferStart) * ch;
        l = _streamBuffer![o];
        r = ch > 1 ? _streamBuffer[o + 1] : l;
        return true;
    }
}
