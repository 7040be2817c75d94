using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine;

/// <summary>
/// What the engine needs to know about the game it runs: the window title, the name of its folders, the prefix
/// of its environment variables, how to find its content, its mixer and its sorting layers. The game applies
/// one set at start, before anything else touches the engine; until then neutral defaults hold.
/// </summary>
public sealed class EngineSettings
{
    private static EngineSettings _current = new();

    public string windowTitle { get; init; } = "Game";

    /// <summary>The folder name under the data, cache and config places (~/.local/share/NAME and so on).</summary>
    public string folderName { get; init; } = "game";

    /// <summary>Put before every variable the engine reads: PREFIX + "DATA_DIR", "CACHE_DIR", "CONFIG_DIR", "CONTENT", ...</summary>
    public string environmentPrefix { get; init; } = "GAME_";

    /// <summary>The folder, relative to a source checkout or the program, that resource paths start from.</summary>
    public string contentFolderName { get; init; } = "content";

    /// <summary>
    /// A file that sits beside the content folder in a source checkout; a folder above the program only counts
    /// as the checkout when it holds this. Null takes the nearest content folder above the program.
    /// </summary>
    public string? checkoutMarker { get; init; }

    public AudioMixerLayout mixer { get; init; } = AudioMixerLayout.MasterOnly;

    /// <summary>Sorting layers back to front; must hold <see cref="SortingLayers.DefaultName"/>.</summary>
    public IReadOnlyList<string> sortingLayers { get; init; } = new[] { SortingLayers.DefaultName };

    /// <summary>The settings in force.</summary>
    public static EngineSettings current => _current;

    /// <summary>The name of one of the engine's environment variables, e.g. "DATA_DIR" with the prefix.</summary>
    public string Variable(string name) => environmentPrefix + name;

    /// <summary>
    /// Puts <paramref name="settings"/> in force: folders, content root, sorting layers and the mixer are looked up
    /// again from them. Apply before objects and sounds exist; things made earlier keep what they resolved.
    /// </summary>
    public static void Apply(EngineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        _current = settings;
        AppFolders.Reset();
        ContentRoot.Forget();
        SortingLayers.Use(settings.sortingLayers);
        AudioSystem.UseMixer(AudioMixer.CreateDefault());
    }

    private void Validate()
    {
        if (string.IsNullOrWhiteSpace(folderName) || folderName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException($"Folder name \"{folderName}\" cannot name a folder");
        }

        if (string.IsNullOrWhiteSpace(contentFolderName))
        {
            throw new ArgumentException("The content folder needs a name");
        }

        ArgumentNullException.ThrowIfNull(environmentPrefix);
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(sortingLayers);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var layer in sortingLayers)
        {
            if (string.IsNullOrEmpty(layer) || !seen.Add(layer))
            {
                throw new ArgumentException($"Sorting layer \"{layer}\" is empty or named twice");
            }
        }

        if (!seen.Contains(SortingLayers.DefaultName))
        {
            throw new ArgumentException($"The sorting layers need a \"{SortingLayers.DefaultName}\" layer");
        }

        mixer.Validate();
    }
}
