using System.Diagnostics;
using System.Globalization;

namespace Peekhaven.WindowTests;

/// <summary>
/// Photo mode, the rating card and a handed-over address under real X events: the "photo" scenario asks for
/// clicks (the camera button, a star, "later", the share card's close) and for a second launch of the game
/// with an address, which this test starts as a real second process. The pictures folder is the run's own,
/// named in its user-dirs.dirs as a desktop would.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PhotoWindowTests
{
    private const int TimeoutSeconds = 200;

    private readonly WindowFixture _window;

    public PhotoWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task AClickOnTheCameraKeepsAPhotoWithoutTheInterfaceTheRatingCardAnswersAndASecondLaunchHandsOverItsAddress()
    {
        Assert.True(XEvents.available, "window tests need xdotool for real clicks (apt-get install xdotool)");
        var folders = _window.NewGameFolders();
        var pictures = Path.Combine(folders, "Pictures");
        Directory.CreateDirectory(Path.Combine(folders, "config"));
        File.WriteAllText(Path.Combine(folders, "config", "user-dirs.dirs"), $"XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"{pictures}\"\n");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-photo").FullName;
        var keep = Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") == "1";
        try
        {
            var game = Task.Run(() => _window.LaunchIn(folders, WindowFixture.Scenarios, "photo", outDir, TimeoutSeconds,
                "--autotest", "photo", "--out", outDir, "--window", "1280x720", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
            var clicks = 0;
            string? handOff = null;
            for (var n = 1; ; n++)
            {
                var step = await XEvents.NextStep(outDir, n, game, TimeoutSeconds);
                var action = step?.GetProperty("action").GetString();
                if (step == null || action == "done")
                {
                    break;
                }

                if (action == "launch")
                {
                    handOff = SecondLaunch(folders, step.Value.GetProperty("address").GetString()!);
                    continue;
                }

                XEvents.Click(_window.display!, step.Value);
                clicks++;
            }

            var run = await game;
            run.AssertPassed();
            Assert.Equal(4, clicks);
            Assert.Contains("handed the address", handOff);

            // The photo: where the desktop keeps pictures, as big as the window, the map without the interface.
            var kept = Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Peekhaven")));
            Assert.Equal(run.values["photoPath"], kept);
            var photo = Engine.Rendering.PixelImage.LoadPng(kept);
            Assert.Equal("1280x720", $"{photo.width}x{photo.height}");
            Assert.Equal(run.values["windowSize"], $"{photo.width}x{photo.height}");
            Assert.True(float.Parse(run.values["photoVsMapCamera"], CultureInfo.InvariantCulture) < 0.002f, run.Describe());

            // The screens looked at: the level, the flash, the share card, the rating card before and after the stars.
            var level = run.Screenshot("level.png");
            var flash = run.Screenshot("flash.png");
            Assert.NotEqual(level.pixels, flash.pixels);
            Assert.NotEqual(level.pixels, run.Screenshot("share-card.png").pixels);
            Assert.NotEqual(run.Screenshot("rating-card.png").pixels, run.Screenshot("rating-card-stars.png").pixels);
            Assert.Equal("peekhaven://level/level_02?from=window-test", run.values["deeplinkURL"]);
        }
        finally
        {
            if (keep)
            {
                Console.Error.WriteLine($"photo screenshots kept in {outDir}, pictures in {pictures}");
            }
            else
            {
                Directory.Delete(outDir, true);
            }
        }
    }

    // The game as a player would start it a second time with an address: it finds the first one and exits.
    private static string SecondLaunch(string folders, string address)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, WindowFixture.Game + ".dll"));
        info.ArgumentList.Add(address);
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folders, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folders, "share");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(folders, "cache");
        info.Environment.Remove("DISPLAY");
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the second launch did not exit");
        }

        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"second launch: exit {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        return stdout.Result;
    }
}
