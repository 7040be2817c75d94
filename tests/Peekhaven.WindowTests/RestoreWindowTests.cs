/*
 * Runs the scenarios program several times over one set of game folders and compares the values
 * each run reports, to show that what one process saves the next one loads. Each test makes a
 * temporary root, passes it to Run with a scenario and a profile name, and deletes it at the end
 * unless PEEKHAVEN_KEEP_SCREENSHOTS is 1. Run hands the folders to the child through the test
 * process's own environment, so the runs must follow one another.
 */
using System.Globalization;

namespace Peekhaven.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class RestoreWindowTests
{
    /// <summary>
    /// Used twice: as the program's own --timeout and as the limit given to Launch, which waits 30
    /// s longer. A stuck run is therefore meant to stop itself at 150 s, before the fixture kills
    /// it at 180 s.
    /// </summary>
    private const int TimeoutSeconds = 150;

    private readonly WindowFixture _window;

    public RestoreWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void TwoFindsSurviveARestartWithTheSameProfileAndAnotherProfileStartsFresh()
    {
        var folders = Directory.CreateTempSubdirectory("peekhaven-restore").FullName;
        try
        {
            var play = Run(folders, "restore-play", "alice");
            play.AssertPassed();
            Assert.Equal("", play.values["foundBefore"]);
            // Splitting an empty string still gives one piece, so a length of 2 needs two entries
            // with a comma between them.
            Assert.Equal(2, play.values["foundPlayed"].Split(',').Length);
            // Compared as text, so the saved flags must hold the same finds in the same order.
            Assert.Equal(play.values["foundPlayed"], play.values["savedFlags"]);
            Assert.True(File.Exists(Path.Combine(folders, "data", "profiles", Peekhaven.Desktop.Platform.DesktopProfileStore.UniqueFileName("alice"), "slots", "Slot0.slot")), play.Describe());

            var again = Run(folders, "restore-check", "alice");
            again.AssertPassed();
            Assert.Equal(play.values["level"], again.values["level"]);
            Assert.Equal(play.values["savedRecord"], again.values["loadedRecord"]);
            Assert.Equal(play.values["foundPlayed"], again.values["found"]);
            Assert.Equal("2", again.values["marked"]);
            Assert.Equal("True", again.values["tutorialWasDone"]);

            // Play time comes back too: the level's clock carries on from where the first run left it.
            var savedDuration = Seconds(play.values["savedDuration"]);
            Assert.True(savedDuration > 0f, play.Describe());
            // Equal to two decimals only, since the time has been through a save and a load as
            // text.
            Assert.Equal(savedDuration, Seconds(again.values["loadedDuration"]), 2);
            // The restored clock may already have ticked on, so only falling behind the saved time
            // is wrong.
            Assert.True(Seconds(again.values["restoredDuration"]) >= savedDuration, again.Describe());
            Assert.True(long.Parse(again.values["loadedPlayed"], CultureInfo.InvariantCulture) > 0, again.Describe());

            // The folders are the same as before and only the profile changes, so empty values
            // here show that progress belongs to a profile and not to the installation.
            var other = Run(folders, "restore-check", "bob");
            other.AssertPassed();
            Assert.NotEqual(play.values["savedRecord"], other.values["loadedRecord"]);
            Assert.Equal("", other.values["found"]);
            Assert.Equal("0", other.values["marked"]);
            Assert.Equal("False", other.values["tutorialWasDone"]);
            Assert.Equal(0f, Seconds(other.values["loadedDuration"]));

            // The bars differ where the two restored finds sit in the found look.
            Assert.NotEqual(again.Screenshot("check-level.png").pixels, other.Screenshot("check-level.png").pixels);
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
            {
                Directory.Delete(folders, true);
            }
        }
    }

    [Fact]
    public void PlayTimeIsKeptWhenTheAppQuitsWithTheLevelStillOpen()
    {
        var folders = Directory.CreateTempSubdirectory("peekhaven-restore").FullName;
        try
        {
            var quit = Run(folders, "restore-quit-in-level", "carol");
            quit.AssertPassed();
            var atQuit = Seconds(quit.values["durationAtQuit"]);
            // A time above one second keeps the last comparison from passing on a clock that never
            // ran.
            Assert.True(atQuit > 1f, quit.Describe());

            var again = Run(folders, "restore-check", "carol");
            again.AssertPassed();
            Assert.True(Seconds(again.values["loadedDuration"]) >= atQuit, again.Describe());
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
            {
                Directory.Delete(folders, true);
            }
        }
    }

    /// <summary>One run of the game with its folders under <paramref name="folders"/>, signed in as <paramref name="profile"/>.</summary>
    private AutoTestRun Run(string folders, string scenario, string profile)
    {
        var variables = new Dictionary<string, string>
        {
            ["PEEKHAVEN_DATA_DIR"] = Path.Combine(folders, "data"),
            ["PEEKHAVEN_CONFIG_DIR"] = Path.Combine(folders, "config"),
            ["PEEKHAVEN_CACHE_DIR"] = Path.Combine(folders, "cache"),
        };
        // Taken before anything is overwritten. A variable that was not set is stored as null, and
        // setting null in the finally block removes it again.
        var previous = variables.Keys.ToDictionary(k => k, Environment.GetEnvironmentVariable);
        foreach (var (key, value) in variables)
        {
            // The child inherits these. Launch gives every run fresh XDG folders, so these
            // variables are what lets two runs meet the same saved progress.
            Environment.SetEnvironmentVariable(key, value);
        }

        try
        {
            // The profile is part of the name because alice and bob both run restore-check; with
            // one folder the second run's check-level.png would replace the first's before they
            // are compared.
            var outDir = Path.Combine(folders, "out", $"{scenario}-{profile}");
            return _window.Launch(WindowFixture.Scenarios, scenario, outDir, TimeoutSeconds, "--autotest", scenario, "--out", outDir, "--window", "1280x720",
                "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture), "--profile", profile);
        }
        finally
        {
            foreach (var (key, value) in previous)
            {
                Environment.SetEnvironmentVariable(key, value);
            }
        }
    }

    private static float Seconds(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
