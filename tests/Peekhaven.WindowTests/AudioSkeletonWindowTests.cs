namespace Peekhaven.WindowTests;

/// <summary>
/// Runs the game's "audio-skeleton" scenario in the shared window: sound goes to ALSA's null device through
/// the fixture's private HOME, so the audio device really opens.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioSkeletonWindowTests
{
    private readonly WindowFixture _window;

    public AudioSkeletonWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void PlaysSoundsAndAnimatesSkeletonsWithoutACrash()
    {
        var run = _window.Run("audio-skeleton", "960x540", 90);
        run.AssertPassed();
        run.Screenshot("audio-skeleton.png");
        var log = run.stdout + run.stderr;
        Assert.DoesNotContain("[error]", log);

        // With ALSA's null device the sound device opens; without ALSA the run is silent and says so once.
        if (run.values["audioDevice"] == "False")
        {
            Assert.Single(log.Split('\n'), l => l.Contains("no audio device"));
        }
    }
}
