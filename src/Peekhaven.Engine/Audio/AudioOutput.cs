using Raylib_cs;

namespace Peekhaven.Engine.Audio;

/// <summary>
/// Feeds the software mixer into one raylib audio stream, pumped once per frame from the engine loop.
/// With no device the mixer clock still runs on frame time, so sounds start, end and schedule the same; only
/// nothing is heard, and one log line says so.
/// </summary>
public static class AudioOutput
{
    /// <summary>Frames per stream buffer; raylib double-buffers, so about 85 ms of queued sound.</summary>
    public const int BlockFrames = 2048;

    public const string NoDeviceMessage = "Audio: no audio device available, the game runs silent";

    private static readonly float[] Block = new float[BlockFrames * 2];
    private static AudioStream _stream;
    private static bool _opened;
    private static bool _ready;
    private static bool _toldSilent;
    private static double _silentFrames;
    private static double _budgetFrames;

    /// <summary>The sound device; tests replace it to act as a machine without one.</summary>
    internal static IAudioDevice device = new RaylibAudioDevice();

    public static bool isDeviceReady => _ready;

    public static bool isOpen => _opened;

    public static void Open()
    {
        if (_opened)
        {
            return;
        }

        _opened = true;
        _silentFrames = 0;
        _budgetFrames = 2 * BlockFrames; // both buffers filled up front
        try
        {
            _ready = device.Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _ready = false;
        }

        if (!_ready && !_toldSilent)
        {
            _toldSilent = true;
            Log.Warning(NoDeviceMessage);
        }
    }

    /// <summary>Once per frame: top up the device's buffers, or advance the silent clock by the frame's real time.</summary>
    public static unsafe void Pump(float unscaledDeltaTime)
    {
        if (_ready)
        {
            // Also paced by real time: some outputs (ALSA's null device) drain buffers as fast as they are
            // given, and the audio clock must still run at the speed of the world.
            _budgetFrames = Math.Min(_budgetFrames + (Math.Clamp(unscaledDeltaTime, 0f, 1f) * AudioSystem.outputSampleRate), 3 * BlockFrames);

            // At most both buffers per frame; after a long hitch the gap is heard rather than caught up.
            for (var n = 0; n < 2 && _budgetFrames >= BlockFrames && Raylib.IsAudioStreamProcessed(_stream); n++)
            {
                _budgetFrames -= BlockFrames;
                AudioSystem.Mix(Block);

                // Many loud sounds at once clip here rather than wrap or distort in the device conversion.
                for (var i = 0; i < Block.Length; i++)
                {
                    Block[i] = Math.Clamp(Block[i], -1f, 1f);
                }

                fixed (float* p = Block)
                {
                    Raylib.UpdateAudioStream(_stream, p, BlockFrames);
                }
            }

            return;
        }

        _silentFrames += Math.Clamp(unscaledDeltaTime, 0f, 1f) * AudioSystem.outputSampleRate;
        var frames = (int)_silentFrames;
        if (frames > 0)
        {
            _silentFrames -= frames;
            AudioSystem.Advance(frames);
        }
    }

    public static void Close()
    {
        if (_opened && _ready)
        {
            device.Close();
        }

        _opened = false;
        _ready = false;
    }

    /// <summary>Back to a never-opened state, so the no-device line can be seen again (tests).</summary>
    internal static void ResetForTests()
    {
        Close();
        _toldSilent = false;
        _silentFrames = 0;
        device = new RaylibAudioDevice();
    }

    /// <summary>Opens the device and reports whether it is ready.</summary>
    internal interface IAudioDevice
    {
        bool Open();

        void Close();
    }

    private sealed class RaylibAudioDevice : IAudioDevice
    {
        public bool Open() => OpenRaylibDevice();

        public void Close() => CloseRaylibDevice();
    }

    private static bool OpenRaylibDevice()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return false;
        }

        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        _stream = Raylib.LoadAudioStream(AudioSystem.outputSampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            return false;
        }

        Raylib.PlayAudioStream(_stream);
        return true;
    }

    private static void CloseRaylibDevice()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
