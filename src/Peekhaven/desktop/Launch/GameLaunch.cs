using System.Runtime.InteropServices;
using Peekhaven.Desktop.Platform;
using Peekhaven.Engine;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Desktop.Launch;

/// <summary>Opens the game's window, sets the game up and runs it until it quits.</summary>
public static class GameLaunch
{
    public const int ExitBadArguments = 2;
    public const int ExitNoWindow = 3;

    /// <summary>The game could not start and said why on its failure screen.</summary>
    public const int ExitStartFailed = 4;

    /// <summary>Runs the game as a player starts it.</summary>
    public static int Run(GameOptions options) => Run(options, new PlayerPlan(options));

    /// <summary>Runs the game with <paramref name="plan"/> choosing what the window opens on and how the run ends.</summary>
    public static int Run(GameOptions options, ILaunchPlan plan)
    {
        // Ctrl+C or a kill ends the run like closing the window does, so components still hear about quitting.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);

        GameEngineSettings.Apply();

        // A game already running with these folders takes the address; this launch has nothing more to do.
        var channelPath = DeepLinks.SingleInstanceChannel.PathFor(AppFolders.persistentDataPath);
        if (options.deepLink != null && channelPath != null && DeepLinks.SingleInstanceChannel.TryHandOff(channelPath, options.deepLink))
        {
            Console.WriteLine("handed the address to the game already running");
            return 0;
        }

        StartFailure.Reset();
        using var host = new RaylibHost(options.width, options.height);
        host.timeoutSeconds = plan.timeoutSeconds;
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitNoWindow;
        }

        using var channel = channelPath != null
            ? DeepLinks.SingleInstanceChannel.Listen(channelPath, url => MainThread.Post(() => Application.ActivateDeepLink(url)))
            : null;
        if (options.deepLink != null)
        {
            Application.SetLaunchURL(options.deepLink);
        }

        DesktopPlatformOptions.Current = options.platform;
        Modes.TimeServerSetting.current = options.timeServer;
        Ratings.StoreAddress.current = options.storeAddress;
        Leaderboards.GameServicesSetting.commandLineUrl = options.servicesUrl;
        GameStart.Register(options.platform);
        if (!plan.Begin())
        {
            return ExitBadArguments;
        }

        host.Run();
        return plan.Finish(host.timedOut);
    }

    private static void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Console.Error.WriteLine($"signal {context.Signal}: quitting");
        MainThread.Post(Application.Quit);
    }

    private sealed class PlayerPlan : ILaunchPlan
    {
        private readonly GameOptions _options;

        public PlayerPlan(GameOptions options) => _options = options;

        public double timeoutSeconds => 0;

        public bool Begin()
        {
            if (_options.level != null)
            {
                return GameLevelOpener.Open(_options.level);
            }

            SceneManager.LoadScene(GameStart.firstScene);
            return true;
        }

        public int Finish(bool timedOut) => StartFailure.current != null ? ExitStartFailed : 0;
    }
}
