namespace Peekhaven.Engine;

/// <summary>Frame time as the game sees it. Advanced once per frame by the engine loop.</summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static float _maximumDeltaTime = 1f / 3f;
    private static IClock _clock = new SystemClock();
    private static double _clockStart;

    /// <summary>Scaled seconds since start, at the beginning of this frame.</summary>
    public static float time => (float)timeAsDouble;

    public static double timeAsDouble { get; private set; }

    /// <summary>Scaled seconds of this frame: clamped to maximumDeltaTime, times timeScale.</summary>
    public static float deltaTime { get; private set; }

    public static float unscaledTime => (float)unscaledTimeAsDouble;

    public static double unscaledTimeAsDouble { get; private set; }

    public static float unscaledDeltaTime { get; private set; }

    /// <summary>0 pauses scaled time; negative values are treated as 0.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Number of the current frame; 0 before the first one.</summary>
    public static int frameCount { get; private set; }

    /// <summary>Real seconds since start, read from the clock at the moment of asking.</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    public static double realtimeSinceStartupAsDouble => _clock.Now - _clockStart;

    /// <summary>Frames per second the window host aims for; 0 or less means its default.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Longest scaled step one frame may take, so a hitch does not jump the game ahead.</summary>
    public static float maximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = value > 0f ? value : 1f / 3f;
    }

    /// <summary>The real-time source; hosts set it (the headless host uses a fake clock).</summary>
    public static IClock clock
    {
        get => _clock;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _clock = value;
            _clockStart = value.Now;
        }
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0f;
        }

        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        unscaledTimeAsDouble += unscaledDelta;
        var clamped = Math.Min(unscaledDelta, _maximumDeltaTime);
        deltaTime = clamped * _timeScale;
        timeAsDouble += deltaTime;
    }

    internal static void Reset()
    {
        timeAsDouble = 0;
        unscaledTimeAsDouble = 0;
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        frameCount = 0;
        _timeScale = 1f;
        _maximumDeltaTime = 1f / 3f;
        targetFrameRate = 60;
        _clockStart = _clock.Now;
    }
}
