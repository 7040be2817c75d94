/*
 * Holds plain catalogue data that level progression looks up by identifier and filters by flags.
 */
namespace Peekhaven.Play;

/// <summary>One entry of the level catalogue.</summary>
public sealed class LevelData
{
    public string identifier = string.Empty;
    public string title = string.Empty;
    public int targetCount;
    public int unlockedCharacterIndex;
    public bool comingSoon;
    /// <summary>
    /// A hidden entry keeps its array position but takes no level index.
    /// </summary>
    public bool hidden;
    public bool tutorial;

    [ResourcePath(typeof(Peekhaven.Engine.Template))]
    public AssetPath path;

    [ResourcePath(typeof(Peekhaven.Engine.Template))]
    public AssetPath categoryNotebookPath;
}
