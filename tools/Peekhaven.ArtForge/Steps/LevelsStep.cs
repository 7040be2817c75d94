/*
 * Rebuilds every level from the themes and then writes the files that cover them all. Run empties
 * the two output folders, builds the themes in parallel and sorts the results by theme number
 * before using them. WriteCatalogue works from those sorted results, while WriteTerms reads the
 * themes directly. The figures go to the console, and also to a file beside the character sheets
 * when a sheets folder is set.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Draw;
using Peekhaven.ArtForge.Maps;

namespace Peekhaven.ArtForge.Steps;

/// <summary>Every map with its characters, then the level catalogue, the art's terms and the character sheet.</summary>
public sealed class LevelsStep : IForgeStep
{
    public string Name => "levels";
    public int Order => 20;

    public void Run(ForgeContext context)
    {
        // Starting from empty folders keeps files of removed or renamed themes out of the content.
        // It also deletes whatever else lies under them, so a step that adds files there has to
        // run after this one.
        foreach (var dir in new[] { "levels", "characters" })
        {
            var full = context.PathOf(dir);
            if (Directory.Exists(full))
            {
                Directory.Delete(full, true);
            }
        }

        // Keyed by theme number because the builds finish in any order. The numbers must be
        // unique: a second theme with the same one would replace the first result without an
        // error.
        var results = new ConcurrentDictionary<int, (LevelResult Result, int NextUnlock)>();
        // levels are independent: each draws from its own seeds and writes its own folders
        Parallel.ForEach(Themes.All, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) }, theme =>
        {
            var b = new MapBuilder(theme, context.ContentDir, context.SheetsDir);
            var r = b.Build();
            // NextUnlock is taken once Build has finished. It goes only into the figures; the
            // catalogue counts its own unlock indexes.
            results[theme.Number] = (r, b.NextUnlock);
        });

        var ordered = results.OrderBy(p => p.Key).Select(p => p.Value).ToList();
        WriteCatalogue(context, ordered.Select(o => o.Result).ToList());
        WriteTerms(context);
        var figures = new List<string>();
        foreach (var (r, next) in ordered)
        {
            figures.Add($"{r.Theme.Id} {r.Theme.Title,-16} targets {r.TargetCount,2} unlock {next,2} characters {r.Characters,3} texture {r.TextureBytes / 1048576.0:0.0} MB");
        }

        foreach (var f in figures)
        {
            Console.WriteLine("  " + f);
        }

        if (context.SheetsDir != null)
        {
            File.WriteAllLines(Path.Combine(context.SheetsDir, "levels.txt"), figures);
            var targets = ordered.SelectMany(o => o.Result.Targets).ToList();
            // Takes the first 120 targets over all levels in order, so late levels may be left
            // out. The decoys below are limited per level instead.
            Sheet.Characters(Path.Combine(context.SheetsDir, "characters_targets.png"), targets.Take(120).ToList(), 20, 1f);
            // a handful of decoys from every place, to see the themes side by side
            var decoys = ordered.SelectMany(o => o.Result.Decoys.Take(20)).ToList();
            Sheet.Characters(Path.Combine(context.SheetsDir, "characters_decoys.png"), decoys, 20, 1f);
        }
    }

    private static void WriteCatalogue(ForgeContext context, List<LevelResult> levels)
    {
        var entries = new JsonArray();
        // Counts catalogue entries: three levels get 0, 1 and 2, and the loop leaves 3 for the
        // coming-soon entry after them.
        var i = 0;
        foreach (var r in levels)
        {
            // The path has no extension; LevelReader opens the same path with .json added. The
            // notebook path stays empty for a tutorial or a theme without categories.
            entries.Add(new JsonObject
            {
                ["identifier"] = r.Theme.Id,
                ["title"] = r.Theme.TitleKey,
                ["targetCount"] = r.TargetCount,
                ["unlockedCharacterIndex"] = i++,
                ["comingSoon"] = false,
                ["hidden"] = false,
                ["tutorial"] = r.Theme.Tutorial,
                ["path"] = new JsonObject { ["_path"] = $"levels/{r.Theme.Id}/{r.Theme.Id}" },
                ["categoryNotebookPath"] = new JsonObject { ["_path"] = r.Theme.Tutorial || r.Theme.Categories.Length == 0 ? "" : NotebooksStep.NotebookPath(r.Theme.Id) },
            });
        }

        entries.Add(new JsonObject
        {
            ["identifier"] = "level_soon",
            ["title"] = "Light/Level_ComingSoon",
            ["targetCount"] = 0,
            ["unlockedCharacterIndex"] = i,
            ["comingSoon"] = true,
            ["hidden"] = false,
            ["tutorial"] = false,
            ["path"] = new JsonObject { ["_path"] = "" },
            ["categoryNotebookPath"] = new JsonObject { ["_path"] = "" },
        });
        // Tutorials are skipped, so a colour's position here can differ from its level's position
        // in the entries.
        var covers = new JsonArray(Themes.All.Where(t => !t.Tutorial).Select(t => (JsonNode?)Files.Hex(t.Cover)).ToArray());
        Files.WriteJson(context.PathOf("levels/levels.json"), new JsonObject
        {
            ["asset"] = "LevelsData",
            ["fields"] = new JsonObject { ["levels"] = entries, ["notebookCoverColors"] = covers },
        });
    }

    private static void WriteTerms(ForgeContext context)
    {
        // Sorting by ordinal fixes the order of keys in the file, since JsonObject keeps the order
        // in which they are added.
        var terms = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var t in Themes.All)
        {
            terms[t.TitleKey] = t.Title;
            foreach (var c in t.Categories)
            {
                // When themes share a category name, the last theme's English text replaces the
                // earlier one.
                terms["Light/Category_" + c.Name] = c.English;
            }
        }

        // Must stay the same key as the title of the level_soon entry in WriteCatalogue, as no
        // theme supplies it.
        terms["Light/Level_ComingSoon"] = "Coming Soon";
        var o = new JsonObject();
        foreach (var (k, v) in terms)
        {
            o[k] = v;
        }

        Files.WriteJson(context.PathOf("levels/art-terms.json"), o);
    }
}
