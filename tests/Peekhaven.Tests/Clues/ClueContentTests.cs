/*
 * Checks the shipped clue data from two sides. For the maps in the content fixture it builds each
 * target's story key and looks it up in the term file of every listed language. For characters
 * that run-time maps can pick, it loads each template and looks up facts by its design name. The
 * fixture is created once and shared by the tests of this class, so they should only read from it.
 */
using System.Text.Json;
using Peekhaven.Clues;
using Peekhaven.Engine;
using Peekhaven.Play;
using Peekhaven.Tests.Content;
using Xunit;

namespace Peekhaven.Tests.Clues;

/// <summary>The shipped clues: every target of every map has one, in every language, and none repeats on its map.</summary>
public class ClueContentTests : IClassFixture<MapContent>
{
    /// <summary>
    /// Each code is also the name of a term file, so a language is checked only once its code is
    /// listed here.
    /// </summary>
    private static readonly string[] Codes = ["en", "fr", "de", "es-ES", "es-US", "pt-BR", "pt-PT", "it", "ja", "zh-CN", "zh-TW"];

    private readonly MapContent _content;

    public ClueContentTests(MapContent content) => _content = content;

    private static Dictionary<string, string> Terms(string code)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SoundContentFolder.Of($"localization/{code}.json")));
        // A null term becomes an empty string and so fails the blank check later. A term name that
        // occurs twice makes ToDictionary throw.
        return doc.RootElement.GetProperty("terms").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
    }

    [Fact]
    public void Every_story_target_has_its_own_clue_in_every_language()
    {
        foreach (var code in Codes)
        {
            var terms = Terms(code);
            foreach (var (entry, map) in _content.Maps)
            {
                var level = map.root.GetComponent<Level>()!;
                // Without this check a map with no targets would pass with nothing tested.
                Assert.NotEmpty(level.targets);
                var clues = level.targets.Select(t =>
                {
                    var key = ClueGrammar.StoryKey(level.identifier, t.sceneObject.name);
                    Assert.True(terms.TryGetValue(key, out var clue), $"{code}: no {key}");
                    Assert.False(string.IsNullOrWhiteSpace(clue), $"{code}: {key} is empty");
                    Assert.DoesNotContain("{", clue);
                    return clue!;
                }).ToList();
                // Grouping happens per language and map, so two different maps may use the same
                // clue.
                var repeated = clues.GroupBy(c => c).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
                Assert.True(repeated.Count == 0, $"{code} {entry.identifier}: shared clues {string.Join(" | ", repeated)}");
            }
        }
    }

    [Fact]
    public void Every_character_a_run_time_map_can_pick_has_facts_to_compose_from()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SoundContentFolder.Of("daily/daily.json")));
        // Takes the first component whose fields include targetTemplates, reads the template path
        // of each entry and adds the zen template.
        var paths = doc.RootElement.GetProperty("root").GetProperty("components").EnumerateArray()
            .Select(c => c.GetProperty("fields")).First(f => f.TryGetProperty("targetTemplates", out _)).GetProperty("targetTemplates").EnumerateArray().Select(e => e.GetProperty("targetTemplate").GetProperty("_path").GetString()!).Append("zen/target").ToList();
        // Guards against a nearly empty list, with which the loop below would prove little.
        Assert.True(paths.Count > 10);
        foreach (var path in paths)
        {
            var target = Resources.Load<Template>(path)!.root.GetComponentInChildren<Target>(true)!;
            var design = target.animator?.skeletonData?.name;
            Assert.True(ClueBook.TryGet(design, out var facts), $"{path}: no facts for {design}");
            // The species selects the phrase that names the character, so facts without one could
            // not form a clue.
            Assert.NotEqual("", facts.Species);
        }
    }
}
