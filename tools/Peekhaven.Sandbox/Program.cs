/*
 * Starts the sandbox from the command line and turns each outcome into an exit code. Main reads
 * the arguments in one pass, applies the engine settings, opens the window, then registers the
 * scene, loads it by path and hands control to the host's loop. A bad argument returns 2 before
 * any window exists, a window that fails to open returns 3, and help or a finished run returns 0.
 */
using System.Globalization;
using Peekhaven.Engine;

namespace Peekhaven.Sandbox;

/// <summary>Opens the engine sandbox: a big map to drag and zoom with a round magnifying window over it.</summary>
public static class Program
{
    private const string Usage = """
        usage: Peekhaven.Sandbox [--window WxH] [--timeout SECONDS]
          --window WxH   window size in pixels (default 1280x720)
          --timeout S    close the window after S seconds of real time
        """;

    public static int Main(string[] args)
    {
        var width = 1280;
        var height = 720;
        double timeout = 0;
        for (var i = 0; i < args.Length; i++)
        {
            var flag = args[i];
            if (flag is "-h" or "--help")
            {
                Console.WriteLine(Usage);
                return 0;
            }

            string? problem;
            if (flag is "--window" or "--timeout")
            {
                // Stepping i here consumes the value, so the loop doesn't read it again as a flag.
                // A flag in last place gets null.
                var value = i + 1 < args.Length ? args[++i] : null;
                var ok = flag == "--window"
                    ? TryParseSize(value, out width, out height)
                    : double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out timeout) && timeout > 0;
                // Both parsers return false for null, so the missing value is tested first to get
                // its own message.
                problem = value == null ? $"{flag} needs a value" : ok ? null : $"{flag} does not take \"{value}\"";
            }
            else
            {
                problem = $"unknown argument \"{flag}\"";
            }

            if (problem != null)
            {
                Console.Error.WriteLine(problem);
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        // The game's checkout and variables, so content and folders resolve as they do for the game.
        EngineSettings.Apply(new EngineSettings
        {
            windowTitle = "Peekhaven Sandbox",
            folderName = "peekhaven-sandbox",
            environmentPrefix = "PEEKHAVEN_",
            checkoutMarker = "Peekhaven.slnx",
        });
        using var host = new RaylibHost(width, height) { timeoutSeconds = timeout };
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }

        SandboxScene.Register();
        SceneManager.LoadScene(SandboxScene.Path);
        host.Run();
        return 0;
    }

    /// <summary>
    /// Splits at the x, so "800x600" gives 800 and 600, while "800" or "1x2x3" fails on the part
    /// count. NumberStyles.None refuses signs and spaces, and each side must lie in 64 to 16384.
    /// </summary>
    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = (text ?? "").Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 64 && height >= 64 && width <= 16384 && height <= 16384;
    }
}
