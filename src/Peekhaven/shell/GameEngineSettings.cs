using Peekhaven.Engine;
using Peekhaven.Engine.Audio;

namespace Peekhaven.Shell;

/// <summary>What the engine needs to know about this game; applied once at start, and by the headless tests and benchmarks.</summary>
public static class GameEngineSettings
{
    /// <summary>Master over Background, SFX and Level; the settings and the audio manager set these four in decibels.</summary>
    public static readonly AudioMixerLayout Mixer = new()
    {
        mixerName = "MainMixer",
        masterParameter = "MasterVolume",
        groups = new AudioMixerGroupLayout[]
        {
            new("Background", "BackgroundVolume"),
            new("SFX", "SFXVolume"),
            new("Level", "LevelVolume"),
        },
    };

    public static readonly EngineSettings Settings = new()
    {
        windowTitle = "Peekhaven",
        folderName = "peekhaven",
        environmentPrefix = "PEEKHAVEN_",
        checkoutMarker = "Peekhaven.slnx",
        mixer = Mixer,

        // The layers the maps and the found sequence sort by, back to front.
        sortingLayers = new[] { "Background", "Default", "Characters", "Doors", "Foreground" },
    };

    public static void Apply() => EngineSettings.Apply(Settings);
}
