using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Peekhaven.Engine.Rendering;
using Peekhaven.Online;

namespace Peekhaven.WindowTests;

/// <summary>
/// The daily leaderboard end to end: the game-services server runs on a loopback port over a throw-away SQLite
/// file, the game gets --services-url, and the real mouse (xdotool) signs in, keeps the generated name, and
/// after the autoplayer's daily run opens the board.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LeaderboardWindowTests
{
    private const int TimeoutSeconds = 300;

    private readonly WindowFixture _window;

    public LeaderboardWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task ADailyRunAgainstTheServerGetsANamePostsItsTimeShowsThePlaceAndHighlightsTheRow()
    {
        Assert.True(XEvents.available, "window tests need xdotool for real mouse and key events (apt-get install xdotool)");
        var work = Directory.CreateTempSubdirectory("peekhaven-leaderboard").FullName;
        var outDir = Path.Combine(work, "out");
        using var server = ServerProcess.Start(Path.Combine(work, "services.db"));
        try
        {
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "leaderboard", outDir, TimeoutSeconds,
                "--autotest", "leaderboard", "--out", outDir, "--window", "1280x720", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture),
                "--services-url", server.address.ToString()));
            for (var n = 1; ; n++)
            {
                var step = await XEvents.NextStep(outDir, n, game, TimeoutSeconds);
                if (step == null || step.Value.GetProperty("action").GetString() == "done")
                {
                    break;
                }

                XEvents.Click(_window.display!, step.Value, 0.3);
            }

            var run = await game;
            run.AssertPassed();
            var name = run.values["name"];
            Assert.Equal("1", run.values["place"]);
            Assert.Equal("1", run.values["rowPlace"]);
            Assert.Contains("1", run.values["placeText"]);

            // The server itself holds today's time under the generated name: another player sees it.
            using var other = new RemoteGameServicesBackend(server.address);
            var login = await other.LoginWithCustomIdAsync("someone-else");
            var top = await other.GetLeaderboardAsync(login.SessionTicket, GameServicesLimits.DailyStatistic, 0, 20);
            var entry = Assert.Single(top);
            Assert.Equal(name, entry.DisplayName);
            // The play clock runs on a moment after the post, so the posted time is a little under the final one.
            var seconds = double.Parse(run.values["duration"], CultureInfo.InvariantCulture);
            var posted = GameServicesLimits.TimeMillisecondsOf(entry.Value);
            Assert.InRange(posted, (seconds * 1000) - 1000, seconds * 1000);
            Assert.Equal(Peekhaven.Leaderboards.PlayFabManager.ConvertScoreValueToTime(posted), run.values["rowTime"]);

            // The pictures: the name plate with the name, the place ribbon on the completion screen, the board with the highlighted row.
            Assert.True(CountNear(run.Screenshot("leaderboard-name.png"), new Rgb(0xE8, 0xB8, 0x4A), 40) > 2000, "the gold name plate is on screen");
            Assert.True(CountNear(run.Screenshot("daily-place.png"), new Rgb(0xC2, 0x45, 0x2D), 40) > 4000, "the red place ribbon is on screen");
            // Only the highlighted row is red; a short generated name inks fewer pixels, so the bar scales with it.
            // Red ink counts its anti-aliased edges too: thin letters ink little of the exact colour.
            var redInk = Peekhaven.Scenarios.LeaderboardAutoTest.RedInkSamples(run.Screenshot("leaderboard-board.png"));
            Assert.True(redInk > 4 * (name.Length + 1), $"the player's row is in the highlight colour ({redInk} red samples for \"{name}\")");
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
            {
                Directory.Delete(work, true);
            }
        }
    }

    private readonly record struct Rgb(int r, int g, int b);

    private static int CountNear(PixelImage image, Rgb colour, int tolerance)
    {
        var count = 0;
        for (var y = 0; y < image.height; y += 2)
        {
            for (var x = 0; x < image.width; x += 2)
            {
                var p = image.GetPixel(x, y);
                if (Math.Abs(p.r - colour.r) + Math.Abs(p.g - colour.g) + Math.Abs(p.b - colour.b) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>The game-services server built beside the tests, on a free loopback port, until disposed.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;

        private ServerProcess(Process process, Uri address)
        {
            _process = process;
            this.address = address;
        }

        public Uri address { get; }

        public static ServerProcess Start(string database)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Peekhaven.Services.dll");
            Assert.True(File.Exists(dll), $"the game-services server is not built beside the tests: {dll}");
            var port = FreePort();
            var address = new Uri($"http://127.0.0.1:{port}/");
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The autoplayer finds targets far faster than a person: the plausibility floor for daily times goes down to 1 s.
            foreach (var arg in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--db", database, "--GameServices:DailyTimeFloor=00:00:01" })
            {
                info.ArgumentList.Add(arg);
            }

            var process = Process.Start(info)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new ServerProcess(process, address);
            if (!server.WaitUntilListening(TimeSpan.FromSeconds(30)))
            {
                server.Dispose();
                Assert.Fail("the game-services server did not start listening within 30 s");
            }

            return server;
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }

            _process.Dispose();
        }

        private bool WaitUntilListening(TimeSpan limit)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < limit && !_process.HasExited)
            {
                try
                {
                    using var client = new TcpClient();
                    client.Connect(IPAddress.Loopback, address.Port);
                    return true;
                }
                catch (SocketException)
                {
                    Thread.Sleep(200);
                }
            }

            return false;
        }

        private static int FreePort()
        {
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            return port;
        }
    }
}
