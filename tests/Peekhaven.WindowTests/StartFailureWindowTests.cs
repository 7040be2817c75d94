/*
 * Starts the game directly instead of through the fixture's Launch, because Launch returns only
 * after the program has ended and this test must act while it runs. ReadOnly locks the config
 * folder, the test polls the game's output for the failure message, photographs the display, sends
 * Escape and checks the exit status. Run starts the helper tools on the same display. The finally
 * blocks end the game first, then unlock the folder, then delete it.
 */
using System.Diagnostics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

/// <summary>The game as a player starts it, with a config folder it cannot write: it must say so and end, not hang.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartFailureWindowTests
{
    private readonly WindowFixture _window;

    public StartFailureWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void A_read_only_config_folder_on_the_first_run_shows_why_and_exits_with_a_failing_status()
    {
        // LaunchIn normally makes this check. Here it must come first, because display is null
        // when there is a problem.
        Assert.True(_window.problem == null, _window.problem);
        var root = Directory.CreateTempSubdirectory("peekhaven-readonly").FullName;
        var config = Path.Combine(root, "config");
        Directory.CreateDirectory(config);
        // Locked only after it exists and before the game starts, so the first write to it already
        // fails.
        ReadOnly(config, true);
        try
        {
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, WindowFixture.Game + ".dll"));
            info.Environment["DISPLAY"] = _window.display!;
            info.Environment["HOME"] = root;
            // Both config variables name the locked folder, while data and cache point beside it,
            // so the config folder is the one place made unwritable.
            info.Environment["XDG_CONFIG_HOME"] = config;
            info.Environment["PEEKHAVEN_CONFIG_DIR"] = config;
            info.Environment["PEEKHAVEN_DATA_DIR"] = Path.Combine(root, "data");
            info.Environment["PEEKHAVEN_CACHE_DIR"] = Path.Combine(root, "cache");
            info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";

            using var game = Process.Start(info)!;
            // The output handlers run on other threads while the test reads the text, so the
            // collection must allow both at once.
            var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
            game.OutputDataReceived += (_, e) => { if (e.Data != null) { output.Enqueue(e.Data); } };
            game.ErrorDataReceived += (_, e) => { if (e.Data != null) { output.Enqueue(e.Data); } };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            string Output() => string.Join('\n', output);

            try
            {
                var deadline = DateTime.UtcNow.AddSeconds(60);
                // Ends on the message, on an early exit or after 60 s. The assertions below tell
                // the three apart.
                while (DateTime.UtcNow < deadline && !game.HasExited && !Output().Contains("start-up failed:", StringComparison.Ordinal))
                {
                    Thread.Sleep(100);
                }

                var log = Output();
                Assert.False(game.HasExited, "the game ended before showing why\n" + log);
                Assert.Contains("start-up failed: The player profile could not be created", log, StringComparison.Ordinal);
                Assert.Contains(Path.Combine(config, "profiles"), log, StringComparison.Ordinal);

                // A few frames for the screen to be drawn: paper, ink and the green button, not one blank colour.
                Thread.Sleep(1500);
                var shot = Path.Combine(root, "failure.png");
                // Captures the root window, so the picture is the whole display and not just the
                // game's window.
                Run("import", "-window", "root", shot);
                var image = PixelImage.LoadPng(shot);
                Assert.True(Colours(image) >= 4, "the failure screen looks blank\n" + log);

                // Still waiting for the player, not hung: Esc closes it.
                Thread.Sleep(1000);
                Assert.False(game.HasExited, log);
                Run("xdotool", "key", "Escape");
                Assert.True(game.WaitForExit(30_000), "the game did not close on Esc\n" + Output());
                // The timed wait can return before the last output has been handled; this call
                // also waits for the redirected streams to finish.
                game.WaitForExit();
                Assert.Equal(4, game.ExitCode);
            }
            finally
            {
                // Reached with the game alive only when an assertion or a tool failed. It must be
                // gone before its folders are deleted.
                if (!game.HasExited)
                {
                    game.Kill(entireProcessTree: true);
                }
            }
        }
        finally
        {
            // Must come before the delete, which could not remove a folder that is still
            // immutable.
            ReadOnly(config, false);
            Directory.Delete(root, recursive: true);
        }
    }

    // Permission bits do not stop root, so the folder is also made immutable where the file system allows it.
    private void ReadOnly(string folder, bool on)
    {
        var root = Environment.UserName == "root";
        // Order matters for root: an immutable folder refuses a mode change, so the flag comes off
        // before the mode is set and goes on after it.
        if (root && !on)
        {
            Run("chattr", "-i", folder);
        }

        File.SetUnixFileMode(folder, on ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (root && on)
        {
            Run("chattr", "+i", folder);
        }
    }

    private static int Colours(PixelImage image)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < image.height; y += 9)
        {
            for (var x = 0; x < image.width; x += 9)
            {
                var c = image.GetPixel(x, y);
                // Each channel is reduced to 8 levels and packed into 9 bits, so near shades count
                // as one colour. For example (255, 128, 0) becomes levels 7, 4, 0 and the key 448
                // + 32 + 0 = 480.
                seen.Add((c.r / 32 << 6) | (c.g / 32 << 3) | (c.b / 32));
            }
        }

        return seen.Count;
    }

    /// <summary>
    /// Runs a helper tool to its end and fails the test if it takes over 20 s or returns anything
    /// but 0. Its error text is read in the background so that it can be quoted in the failure.
    /// </summary>
    private void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = _window.display!;
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000), program + " did not finish");
        Assert.True(process.ExitCode == 0, program + " " + string.Join(' ', args) + " failed: " + stderr.Result);
    }
}
