using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Play;

namespace Peekhaven.Modes;

/// <summary>One map of the zen rotation: its art, the colour around it and where targets may stand.</summary>
[Serializable]
public sealed class ZenModeMapEntry
{
    [ResourcePath(typeof(Template))]
    public AssetPath mapTemplate;

    /// <summary>The empty space around the map (written "RRGGBBAA" in content).</summary>
    public Color backgroundColor = Color.white;

    /// <summary>Map units; every spot shows a standing target whole and uncovered.</summary>
    public List<Vector2> potentialSpawnPositions = new();
}
