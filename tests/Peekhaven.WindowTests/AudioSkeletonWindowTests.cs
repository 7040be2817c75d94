using System.Diagnostics;
using System.Runtime.InteropServices;
using Peekhaven.Desktop.AutoTests;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

/// <summary>
/// Runs the sound-and-skeleton check in a real window. Uses the DISPLAY it is given, or starts its own
/// virtual X server. Sound goes to ALSA's null device through a private HOME, so the device really opens.
/// </summary>
public sealed class AudioSkeletonWindowTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("peekhaven-audio-home-").FullName;
    private readonly string? _oldHome = Environment.GetEnvironmentVariable("HOME");
    private readonly string? _oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
    private Process? _xvfb;

    public AudioSkeletonWindowTests()
    {
        File.WriteAllText(Path.Combine(_home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        SetEnv("HOME", _home);
        if (string.IsNullOrEmpty(_oldDisplay))
        {
            StartXvfb();
        }
    }

    public void Dispose()
    {
        SetEnv("HOME", _oldHome);
        SetEnv("DISPLAY", _oldDisplay);
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }

        _xvfb?.Dispose();
        Directory.Delete(_home, true);
        EngineLoop.Reset();
    }

    [Fact]
    public void PlaysSoundsAndAnimatesSkeletonsWithoutACrash()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"peekhaven-audio-skeleton-{Environment.ProcessId}.png");
        using var log = Log.Capture();

        var result = AudioSkeletonAutoTest.Run(shot, seconds: 3f);

        Assert.True(result.frames > 30, $"only {result.frames} frames");
        Assert.True(result.effectsPlayed >= 5, $"only {result.effectsPlayed} effects");
        Assert.True(result.loopsCompleted >= 3, $"only {result.loopsCompleted} loops");
        Assert.True(result.layersAligned);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        if (result.audioDevice)
        {
            // the audio clock keeps to real time (plus the buffers mixed ahead)
            Assert.InRange(result.audioSeconds, 2.0, 3.0 + 1.0);
        }
        else
        {
            Assert.Contains(log.Entries, e => e.Message.Contains("no audio device"));
        }

        // The skeletons are drawn: the blue bodies and the skin-coloured heads stand out on the paper.
        var image = PixelImage.DecodePng(File.ReadAllBytes(shot));
        int blue = 0, skin = 0;
        for (var y = 0; y < image.height; y += 2)
        {
            for (var x = 0; x < image.width; x += 2)
            {
                var c = image.GetPixel(x, y);
                if (c.b > 130 && c.r < 100 && c.g > 90 && c.g < 130)
                {
                    blue++;
                }
                else if (c.r > 215 && c.g > 180 && c.g < 215 && c.b > 140 && c.b < 180)
                {
                    skin++;
                }
            }
        }

        Assert.True(blue > 300, $"{blue} body samples");
        Assert.True(skin > 100, $"{skin} head samples");
    }

    private void StartXvfb()
    {
        for (var display = 141; display < 160; display++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{display}") || File.Exists($"/tmp/.X{display}-lock"))
            {
                continue;
            }

            _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{display} -screen 0 1280x800x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            for (var i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{display}"); i++)
            {
                Thread.Sleep(50);
            }

            SetEnv("DISPLAY", $":{display}");
            return;
        }

        throw new InvalidOperationException("No free X display number for Xvfb");
    }

    // Native code (X11, ALSA) reads the C environment, which Environment.SetEnvironmentVariable does not change.
    private static void SetEnv(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value == null)
        {
            unsetenv(name);
        }
        else
        {
            setenv(name, value, 1);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);
}
