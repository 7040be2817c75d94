/*
 * Checks the lookups on LevelsData and the string conversions of AssetPath, with no content files
 * and no engine host. Catalogue builds a small in-memory level list with three cover colours, and
 * each test asks it one kind of question. Together the tests fix what callers get back for hidden,
 * unknown or out-of-range input: -1, null or a fallback colour.
 */
using Peekhaven.Engine;
using Peekhaven.Play;

namespace Peekhaven.Tests.Content;

public sealed class CatalogueQueryTests
{
    private static LevelsData Catalogue(params (string Id, bool Hidden)[] entries) => new()
    {
        levels = entries.Select(e => new LevelData { identifier = e.Id, hidden = e.Hidden }).ToArray(),
        notebookCoverColors = new[] { Color.FromHex("FF0000FF"), Color.FromHex("00FF00FF"), Color.FromHex("0000FFFF") },
    };

    [Theory]
    [InlineData("a", 0)]
    [InlineData("b", 1)]
    [InlineData("c", 2)] // the hidden entry before it is not counted
    [InlineData("secret", -1)] // hidden entries have no index
    [InlineData("missing", -1)]
    public void Level_index_counts_only_visible_entries(string id, int index)
    {
        var data = Catalogue(("a", false), ("b", false), ("secret", true), ("c", false));
        Assert.Equal(index, data.LevelIndexForIdentifier(id));
    }

    [Fact]
    public void Hidden_entries_are_still_found_by_identifier_and_unknown_ones_are_null()
    {
        var data = Catalogue(("a", false), ("secret", true));
        Assert.Same(data.levels[1], data.LevelDataForIdentifier("secret"));
        // The lookup is case-sensitive, so "A" does not find "a".
        Assert.Null(data.LevelDataForIdentifier("A"));
    }

    [Theory]
    [InlineData(0, "FF0000FF")]
    [InlineData(4, "00FF00FF")]
    [InlineData(-1, "0000FFFF")] // outside the catalogue: still a colour, never an exception
    public void Cover_colours_repeat_in_a_cycle(int levelIndex, string hex)
    {
        // With three colours, index 4 wraps to 1 (green) and -1 wraps to 2 (blue). A plain C#
        // remainder would leave -1 negative, outside the array.
        Assert.Equal(Color.FromHex(hex), Catalogue(("a", false)).NotebookCoverColorForLevelIndex(levelIndex));
    }

    [Fact]
    public void No_cover_colours_gives_white()
    {
        Assert.Equal(Color.white, new LevelsData().NotebookCoverColorForIdentifier("a"));
    }

    [Theory]
    [InlineData("levels/level_01/level_01", "level_01", true)]
    [InlineData("", "", false)]
    [InlineData(null, "", false)]
    public void Asset_paths_know_their_name_and_validity(string? path, string name, bool valid)
    {
        var p = new AssetPath(path!);
        Assert.Equal(name, p.name);
        Assert.Equal(valid, p.isValid);
        // The conversion back to string returns the input unchanged, so null stays null although
        // name reads as "".
        Assert.Equal(path, (string)p);
    }
}
