/*
 * Checks that EngineSettings.Apply configures the sorting layers, the mixer and the content
 * folder, and that invalid settings leave the current ones in place. Apply changes process-wide
 * state, and one test also changes the working directory and an environment variable. The values
 * from before the test are therefore kept in fields, and Dispose restores them.
 */
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.TestSupport;

namespace Peekhaven.Engine.Tests.Core;

public sealed class EngineSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("settings-").FullName;
    private readonly string _cwd = Environment.CurrentDirectory;
    private readonly string _content = ContentRoot.Path;

    /// <summary>
    /// The order matters. The working directory has to leave the temporary folder before the
    /// delete, and ContentRoot.Path is set after Apply because Apply can itself choose a content
    /// path.
    /// </summary>
    public void Dispose()
    {
        Environment.CurrentDirectory = _cwd;
        Environment.SetEnvironmentVariable("OTHER_CONTENT", null);
        EngineSettings.Apply(PrivateFolders.Settings);
        ContentRoot.Path = _content;
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Applying_settings_lays_out_the_mixer_and_the_sorting_layers()
    {
        EngineSettings.Apply(new EngineSettings
        {
            sortingLayers = new[] { "Back", "Default", "Front" },
            mixer = new AudioMixerLayout
            {
                masterParameter = "All",
                groups = new AudioMixerGroupLayout[] { new("Music", "MusicVolume"), new("Voice", "VoiceVolume", "Music"), new("Quiet") },
            },
        });

        // A layer's value is its position in the array, so Front is 2. Characters is not listed
        // and takes the value of Default, which is 1.
        Assert.Equal(2, SortingLayers.ValueOf("Front"));
        Assert.Equal(1, SortingLayers.ValueOf("Characters"));
        var mixer = AudioSystem.mixer;
        Assert.Equal("Music", mixer.FindGroup("Voice")!.parent!.name);
        Assert.True(mixer.SetFloat("VoiceVolume", -6f));
        Assert.True(mixer.SetFloat("All", -6f));
        // The master level is exposed as "All" in this layout, so the name MasterVolume is unknown
        // and SetFloat answers false.
        Assert.False(mixer.SetFloat("MasterVolume", 0f));
        // Decibels add up along the parent chain: -6 on Voice, 0 on the untouched Music and -6 on
        // the master make -12, a gain of about 0.251.
        Assert.Equal(AudioMixer.DecibelsToGain(-12f), mixer.FindGroup("Voice")!.effectiveGain, 4);
        Assert.Equal(mixer.master, mixer.FindGroup("Quiet")!.parent);
    }

    /// <summary>
    /// The cases are: no Default layer, a repeated layer, a separator in the folder name, a blank
    /// folder name, a parent that is not among the groups, and a group that takes the name Master.
    /// </summary>
    public static TheoryData<EngineSettings> Broken => new()
    {
        new EngineSettings { sortingLayers = new[] { "Back", "Front" } },
        new EngineSettings { sortingLayers = new[] { "Default", "Default" } },
        new EngineSettings { folderName = "a/b" },
        new EngineSettings { folderName = " " },
        new EngineSettings { mixer = new AudioMixerLayout { groups = new AudioMixerGroupLayout[] { new("Voice", null, "Music") } } },
        new EngineSettings { mixer = new AudioMixerLayout { groups = new AudioMixerGroupLayout[] { new("Master") } } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_settings_are_refused_and_the_old_ones_stay(EngineSettings settings)
    {
        var before = EngineSettings.current;
        Assert.Throws<ArgumentException>(() => EngineSettings.Apply(settings));
        // Holds only if checking is finished before the current settings are replaced.
        Assert.Same(before, EngineSettings.current);
    }

    [Fact]
    public void Content_is_found_through_the_prefixed_variable_or_beside_the_checkout_marker()
    {
        var checkout = Path.Combine(_dir, "checkout");
        Directory.CreateDirectory(Path.Combine(checkout, "assets"));
        Directory.CreateDirectory(Path.Combine(checkout, "src", "deep"));
        File.WriteAllText(Path.Combine(checkout, "game.marker"), "");

        // Without the marker beside it a content folder does not count: none above the test run has one.
        Environment.CurrentDirectory = Path.Combine(checkout, "src", "deep");
        // The search starts in src/deep and has to climb two levels to the folder that holds both
        // the marker and the assets.
        EngineSettings.Apply(new EngineSettings { contentFolderName = "assets", checkoutMarker = "game.marker", environmentPrefix = "OTHER_" });
        Assert.Equal(Path.Combine(checkout, "assets"), ContentRoot.Path);

        // The variable's name is the prefix followed by CONTENT. The folder it names is not
        // created here, so the path must be taken without an existence check.
        Environment.SetEnvironmentVariable("OTHER_CONTENT", Path.Combine(_dir, "elsewhere"));
        EngineSettings.Apply(new EngineSettings { environmentPrefix = "OTHER_" });
        Assert.Equal(Path.Combine(_dir, "elsewhere"), ContentRoot.Path);
    }
}
