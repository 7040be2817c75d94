using Peekhaven.Engine;

namespace Peekhaven.Play;

/// <summary>The level catalogue, in the order of the levels menu.</summary>
public sealed class LevelsData : DataAsset
{
    public LevelData[] levels = Array.Empty<LevelData>();
    public Color[] notebookCoverColors = Array.Empty<Color>();

    /// <summary>The first entry with the identifier, hidden ones included; null when none has it.</summary>
    public LevelData? LevelDataForIdentifier(string identifier)
    {
        foreach (var l in levels)
        {
            if (string.Equals(l.identifier, identifier, StringComparison.Ordinal))
            {
                return l;
            }
        }

        return null;
    }

    /// <summary>Position among the visible entries; -1 when no visible entry has the identifier.</summary>
    public int LevelIndexForIdentifier(string identifier)
    {
        var index = 0;
        foreach (var l in levels)
        {
            if (l.hidden)
            {
                continue;
            }

            if (string.Equals(l.identifier, identifier, StringComparison.Ordinal))
            {
                return index;
            }

            index++;
        }

        return -1;
    }

    public Color NotebookCoverColorForLevelIndex(int levelIndex)
    {
        if (notebookCoverColors.Length == 0)
        {
            return Color.white;
        }

        // -1 (not in the catalogue) still lands on a colour rather than throwing
        var n = notebookCoverColors.Length;
        return notebookCoverColors[((levelIndex % n) + n) % n];
    }

    public Color NotebookCoverColorForIdentifier(string identifier) => NotebookCoverColorForLevelIndex(LevelIndexForIdentifier(identifier));
}
