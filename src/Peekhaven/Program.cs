using System.Globalization;
using System.Runtime.InteropServices;
using Peekhaven.Desktop.AutoTests;
using Peekhaven.Desktop.Platform;
using Peekhaven.Desktop.Sandbox;
using Peekhaven.Engine;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven;

public static class Program
{
    private const string Usage = """
        usage: Peekhaven [--window WxH] [--autotest NAME --out DIR] [--timeout SECONDS] [--list-autotests] [--sandbox]
                         [--level ID] [--profile NAME] [--cloud-dir DIR] [--editor-platform]
          --window WxH     window size in pixels (default 1280x720; 720x1280 gives portrait)
          --autotest NAME  run a named scenario in the window, write DIR/result.json and exit 0 (passed) or 1
          --out DIR        where an autotest writes its screenshots and result (default autotest-out/NAME)
          --level ID       open that story level straight away (in-memory save record)
          --timeout S      stop after S seconds of real time (autotests default to 120)
          --sandbox        open the engine sandbox instead of the game
          --profile NAME   local platform profile to sign in as (default "default")
          --cloud-dir DIR  folder standing for the platform's server copy of the save slots
        """;

    public static int Main(string[] args)
    {
        GameEngineSettings.Apply();
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (options.help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        if (options.listAutoTests)
        {
            foreach (var name in AutoTestRunner.All().Keys)
            {
                Console.WriteLine(name);
            }

            return 0;
        }

        if (options.autoTest != null && !AutoTestRunner.All().ContainsKey(options.autoTest))
        {
            Console.Error.WriteLine($"no autotest named \"{options.autoTest}\"; known: {string.Join(", ", AutoTestRunner.All().Keys)}");
            return 2;
        }

        // Ctrl+C or a kill ends the run like closing the window does, so components still hear about quitting.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);

        using var host = new RaylibHost(options.width, options.height);
        host.timeoutSeconds = options.timeout ?? (options.autoTest != null ? 120 : 0);
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }

        DesktopPlatformOptions.Current = DesktopPlatformOptions.Parse(args);
        SandboxScene.Register();
        GameStart.Register(DesktopPlatformOptions.Current);
        if (options.autoTest != null)
        {
            AutoTestRunner.Begin(options.autoTest, options.outputFolder ?? Path.Combine("autotest-out", options.autoTest));
        }
        else if (options.level != null)
        {
            if (!GameLevelOpener.Open(options.level))
            {
                return 2;
            }
        }
        else
        {
            SceneManager.LoadScene(options.sandbox ? SandboxScene.Path : GameStart.firstScene);
        }

        host.Run();
        if (options.autoTest == null)
        {
            return 0;
        }

        var runner = AutoTestRunner.current;
        if (runner == null)
        {
            return 1;
        }

        runner.Finish(host.timedOut ? "timed out" : null);
        return runner.exitCode;
    }

    private static void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Console.Error.WriteLine($"signal {context.Signal}: quitting");
        MainThread.Post(Application.Quit);
    }

    private sealed class Options
    {
        public int width = 1280;
        public int height = 720;
        public string? autoTest;
        public string? outputFolder;
        public double? timeout;
        public bool listAutoTests;
        public string? level;
        public bool help;
        public bool sandbox;

        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (var i = 0; i < args.Length; i++)
            {
                string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--window":
                        var size = Value();
                        var parts = size.Split('x', 'X');
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.width)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.height)
                            || o.width < 64 || o.height < 64 || o.width > 16384 || o.height > 16384)
                        {
                            throw new FormatException($"--window wants WIDTHxHEIGHT such as 1280x720, not \"{size}\"");
                        }

                        break;
                    case "--autotest":
                        o.autoTest = Value();
                        break;
                    case "--out":
                        o.outputFolder = Value();
                        break;
                    case "--timeout":
                        var t = Value();
                        if (!double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
                        {
                            throw new FormatException($"--timeout wants a positive number of seconds, not \"{t}\"");
                        }

                        o.timeout = seconds;
                        break;
                    case "--level":
                        o.level = Value();
                        break;
                    case "--list-autotests":
                        o.listAutoTests = true;
                        break;
                    case "--sandbox":
                        o.sandbox = true;
                        break;
                    case "--editor-platform":
                        break;
                    case "--profile":
                    case "--cloud-dir":
                        Value();
                        break;
                    case var platformFlag when platformFlag.StartsWith("--profile=", StringComparison.Ordinal)
                        || platformFlag.StartsWith("--cloud-dir=", StringComparison.Ordinal):
                        break;
                    case "-h":
                    case "--help":
                        o.help = true;
                        break;
                    default:
                        throw new FormatException($"unknown argument \"{args[i]}\"");
                }
            }

            return o;
        }
    }
}
