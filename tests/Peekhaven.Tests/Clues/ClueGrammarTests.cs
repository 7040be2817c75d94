/*
 * Checks clue composition at three levels: one sentence from a set of facts, a list of clues made
 * distinct, and a whole run-time map. The sentence and list tests pass the shipped term files to
 * ClueGrammar as a lookup, so rewording a shipped phrase can change the expected text here. The
 * map test builds a small scene and lets LevelClues work out the places from nearby props. Engine
 * loop and localization are global, so the constructor resets both.
 */
using System.Numerics;
using System.Text.Json;
using Peekhaven.Clues;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Skeletal;
using Peekhaven.Play;
using Peekhaven.Tests.Content;
using Xunit;

namespace Peekhaven.Tests.Clues;

/// <summary>Clues put together from the shipped phrases: agreement per language, and run-time maps that never repeat one.</summary>
public sealed class ClueGrammarTests : IDisposable
{
    /// <summary>
    /// The base record that tests vary with "with". Its rod, fish and place become "fishing at the
    /// well" in English.
    /// </summary>
    private static readonly ClueFacts Fox = new("Fox", "Crown", "yellow", "Coat", "red", "FishingRod", "Fish", "well");

    public ClueGrammarTests()
    {
        EngineLoop.Reset();
        LocalizationManager.Reset();
    }

    public void Dispose() => LocalizationManager.Reset();

    private static Func<string, string?> Phrases(string code)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SoundContentFolder.Of($"localization/{code}.json")));
        var terms = doc.RootElement.GetProperty("terms").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
        // The terms were copied into strings, so the lookup still works after the document is
        // disposed. A missing key gives null, which the composer has to handle.
        return k => terms.GetValueOrDefault(k);
    }

    public static TheoryData<string, string, string, string> Cases => new()
    {
        // a feminine hat takes the feminine colour, a masculine one the plain form
        { "de", "Crown", "yellow", "Ein Fuchs mit gelber Krone angelt am Brunnen" },
        { "de", "StrawHat", "red", "Ein Fuchs mit rotem Strohhut angelt am Brunnen" },
        { "fr", "Cap", "green", "Un renard avec une casquette verte, qui pêche près du puits" },
        { "fr", "Beret", "green", "Un renard avec un béret vert, qui pêche près du puits" },
        { "it", "Crown", "red", "Una volpe con una corona rossa, che pesca vicino al pozzo" },
        { "en", "Cap", "orange", "A fox in an orange cap, fishing at the well" },
        { "ja", "Crown", "yellow", "井戸のそばで釣りをしている、黄色い王冠をかぶったキツネ" },
        { "zh-CN", "Crown", "yellow", "戴黄色王冠、在井边钓鱼的狐狸" },
    };

    /// <summary>
    /// Plain detail mentions the hat but not the top, so Fox's red coat is absent from the expected
    /// sentences.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_clue_reads_as_its_language_writes(string code, string hat, string colour, string expected) =>
        Assert.Equal(expected, ClueGrammar.Compose(Fox with { Hat = hat, HatColour = colour }, ClueGrammar.Detail.Plain, Phrases(code)));

    [Fact]
    public void Look_alikes_are_told_apart_by_both_garments_then_by_number()
    {
        var en = Phrases("en");
        var twin = Fox with { Top = "Dress", TopColour = "blue" };
        // The first two share hat, activity and place, so their tops are added to tell them apart.
        // The third has no place and is already unique, so it stays in the plain form.
        var clues = ClueGrammar.ComposeAll([Fox, twin, Fox with { Place = "" }], en, number: false)!;
        Assert.Equal("A fox in a yellow crown and a red coat, fishing at the well", clues[0]);
        Assert.Equal("A fox in a yellow crown and a blue dress, fishing at the well", clues[1]);
        Assert.Equal("A fox in a yellow crown, fishing", clues[2]);

        // the same character twice in the same spot: a shipped map refuses, a run-time one numbers them
        Assert.Null(ClueGrammar.ComposeAll([Fox, Fox], en, number: false));
        // Numbers come last: they are added only because the sentences still match after both
        // garments are named.
        Assert.Equal(["A fox in a yellow crown and a red coat, fishing at the well (1)", "A fox in a yellow crown and a red coat, fishing at the well (2)"],
            ClueGrammar.ComposeAll([Fox, Fox], en, number: true)!);
    }

    [Fact]
    public void A_missing_phrase_is_named()
    {
        // The key is built from the species, so "Dragon" asks for a term that is not there, and
        // the message must carry the full key.
        var e = Assert.Throws<KeyNotFoundException>(() => ClueGrammar.Compose(Fox with { Species = "Dragon" }, ClueGrammar.Detail.Plain, Phrases("en")));
        Assert.Contains("Light/Clue_Who_Dragon", e.Message);
    }

    [Fact]
    public void A_run_time_map_composes_its_copies_from_the_scenery_they_landed_by()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("zen");
        var level = root.AddComponent<Level>()!;
        level.zen = true;
        var props = new SceneObject("Props");
        props.transform.SetParent(root.transform, false);
        // The place is taken from the prop's name: "well_0_1" gives the well and "tree_1_2" a
        // tree, while "not a prop" gives no place.
        Prop(props, "well_0_1", new Vector2(0, 0));
        Prop(props, "tree_1_2", new Vector2(10, 0));
        Prop(props, "not a prop", new Vector2(20, 0));
        var design = SkeletonData.Load("zen/target_character");
        // One spot lies 0.5 from the well, two lie within 1 of the tree, one sits on the prop that
        // gives no place, and the last is 20 away from the nearest prop.
        var spots = new[] { new Vector2(0.5f, 0), new Vector2(10.5f, 0), new Vector2(9.5f, 0.5f), new Vector2(20, 0), new Vector2(40, 0) };
        foreach (var at in spots)
        {
            var obj = new SceneObject($"{level.targets.Count:000}_ZenTarget");
            obj.transform.SetParent(root.transform, false);
            obj.transform.position = new Vector3(at, 0);
            var target = obj.AddComponent<Target>()!;
            target.animator = obj.AddComponent<SkeletonAnimation>()!;
            // All copies share one design, so only the place, and after that a number, can tell
            // them apart.
            target.animator.skeletonData = design;
            level.targets.Add(target);
        }

        var clues = new Dictionary<Target, string>();
        LevelClues.Compose(level, clues);
        var texts = level.targets.Select(t => clues[t]).ToList();
        // The only copy by the well is unique at once, so its clue names the hat and leaves out
        // the second garment.
        Assert.Equal("An owl in a yellow straw hat, holding a lantern at the well", texts[0]);
        Assert.Equal(texts.Count, texts.Distinct().Count());
        // Both copies by the tree have the same garments, so they are numbered in the order of the
        // target list.
        Assert.EndsWith("by a tree (1)", texts[1]);
        Assert.EndsWith("by a tree (2)", texts[2]);
        // The last two have no place and would read the same, so they name both garments; the
        // distinct check above shows that they still differ.
        Assert.All(texts.Skip(3), t => Assert.StartsWith("An owl in a yellow straw hat and a", t));
        Assert.DoesNotContain(texts, t => t.Contains("not a prop"));
    }

    private static void Prop(SceneObject parent, string name, Vector2 at)
    {
        var p = new SceneObject(name);
        // The parent is set before the position, so the value written next is the prop's final
        // place in the world.
        p.transform.SetParent(parent.transform, false);
        p.transform.position = new Vector3(at, 0);
    }
}
