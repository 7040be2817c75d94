using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Raylib_cs;

namespace Peekhaven.Engine;

/// <summary>
/// The desktop window: opens a resizable, high-DPI aware raylib window, installs the raylib graphics
/// device and drives the same engine loop as the headless host, one frame per vsync-paced tick.
/// F11 toggles full screen; closing the window quits the application cleanly.
/// </summary>
public sealed class RaylibHost : IDisposable, IFullScreenWindow
{
    // Input is read first in every frame; one shared delegate so it is never added twice.
    private static readonly Action InputStep = Peekhaven.Engine.Input.Input.Update;

    private bool _open;
    private bool _focused = true;
    private CursorShape _cursor;
    private RaylibGraphicsDevice? _device;
    private double _lastFrameTime;

    /// <param name="title">The window's title; null takes the engine settings' title.</param>
    public RaylibHost(int width = 1280, int height = 720, string? title = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Window size must be positive, got {width}x{height}");
        }

        this.width = width;
        this.height = height;
        this.title = title ?? EngineSettings.current.windowTitle;
    }

    /// <summary>Raised once the window and graphics device exist (input sources plug in here).</summary>
    public static event Action<RaylibHost>? opened;

    /// <summary>Raised before the window closes, after the application was told it is quitting.</summary>
    public static event Action<RaylibHost>? closing;

    public int width { get; }

    public int height { get; }

    public string title { get; }

    public bool isOpen => _open;

    public int framesRun { get; private set; }

    /// <summary>Stop after this many seconds of real time (a safety for automated runs); 0 = never.</summary>
    public double timeoutSeconds { get; set; }

    public bool timedOut { get; private set; }

    public void Open()
    {
        if (_open)
        {
            return;
        }

        RaylibQuiet.Apply();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Could not open a window (is there a display? DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + ")");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, Time.targetFrameRate));
        _device = new RaylibGraphicsDevice();
        Graphics.device = _device;
        UpdateScreenInfo();
        Screen.window = this;
        Time.clock = new SystemClock();
        MainThread.Claim();
        Application.isPlaying = true;
        RenderSystem.EnsureInstalled();
        Peekhaven.Engine.Input.Input.source ??= new RaylibInputSource();
        if (!EngineLoop.InputStage.Contains(InputStep))
        {
            EngineLoop.InputStage.Insert(0, InputStep);
        }

        _open = true;
        _focused = Raylib.IsWindowFocused();
        _lastFrameTime = Raylib.GetTime();
        opened?.Invoke(this);
    }

    /// <summary>Runs one frame; false once the window should close or the application quit.</summary>
    public bool RunFrame()
    {
        if (!_open)
        {
            Open();
        }

        if (Raylib.WindowShouldClose())
        {
            Application.Quit();
        }

        if (Application.isQuitting)
        {
            return false;
        }

        if (timeoutSeconds > 0 && Raylib.GetTime() > timeoutSeconds)
        {
            timedOut = true;
            Log.Error($"Stopping: the run passed its {timeoutSeconds:0.#} s time limit");
            Application.Quit();
            return false;
        }

        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Application.SetFocus(focused);
        }

        UpdateScreenInfo();
        var now = Raylib.GetTime();
        var dt = (float)Math.Clamp(now - _lastFrameTime, 0.0, 0.25);
        _lastFrameTime = now;
        if (Time.targetFrameRate != 0)
        {
            Raylib.SetTargetFPS(Math.Max(0, Time.targetFrameRate));
        }

        Raylib.BeginDrawing();
        try
        {
            EngineLoop.RunFrame(dt);
        }
        finally
        {
            Raylib.EndDrawing();
        }

        framesRun++;
        if (Cursor.shape != _cursor)
        {
            _cursor = Cursor.shape;
            Raylib.SetMouseCursor(_cursor == CursorShape.PointingHand ? MouseCursor.PointingHand : MouseCursor.Default);
        }

        // Read through the input layer, which also sees a tap that came and went within the frame.
        if (Peekhaven.Engine.Input.Input.GetKeyDown(KeyCode.F11))
        {
            SetFullScreen(!Screen.fullScreen);
        }

        return !Application.isQuitting;
    }

    /// <summary>Runs frames until the window closes, the application quits or the time limit passes.</summary>
    public void Run()
    {
        while (RunFrame())
        {
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        // Components hear about quitting before the window and its textures go.
        Application.Quit();
        try
        {
            closing?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        _device?.Dispose();
        Graphics.Reset();
        Screen.window = null;
        WindowEventHook.Forget();
        Raylib.CloseWindow();
        Application.isPlaying = false;
        _open = false;
    }

    private static void UpdateScreenInfo()
    {
        var scale = Raylib.GetWindowScaleDPI();
        Screen.dpiScale = new System.Numerics.Vector2(scale.X <= 0 ? 1 : scale.X, scale.Y <= 0 ? 1 : scale.Y);
    }

    void IFullScreenWindow.SetFullScreen(bool value) => SetFullScreen(value);

    private static void SetFullScreen(bool value)
    {
        if (Screen.fullScreen == value)
        {
            return;
        }

        // Borderless keeps the desktop's mode, so switching is quick and safe on every driver.
        Raylib.ToggleBorderlessWindowed();
        Screen.fullScreen = value;
    }
}
