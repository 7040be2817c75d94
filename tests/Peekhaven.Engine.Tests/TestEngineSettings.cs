using Peekhaven.Engine;
using Peekhaven.Engine.Audio;

namespace Peekhaven.TestSupport;

internal static partial class PrivateFolders
{
    /// <summary>A small made-up game for the engine's own tests: a few layers and mixer groups to sort and route by.</summary>
    internal static readonly EngineSettings Settings = new()
    {
        windowTitle = "Engine Tests",
        folderName = "engine-tests",
        environmentPrefix = "ENGINE_TESTS_",
        sortingLayers = new[] { "Background", "Default", "Characters", "Doors", "Foreground" },
        mixer = new AudioMixerLayout
        {
            groups = new AudioMixerGroupLayout[] { new("Background", "BackgroundVolume"), new("SFX", "SFXVolume"), new("Level", "LevelVolume") },
        },
    };

    static partial void ApplySettings() => EngineSettings.Apply(Settings);
}
