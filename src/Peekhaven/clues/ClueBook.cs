/*
 * Looks up a design's clue facts in a table parsed from JSON on the first lookup and then held in
 * a static field. LevelClues asks for each run-time target by skeleton name and adds the place
 * itself. A missing file leaves an empty table, so the warning comes once and later lookups just
 * fail.
 */
using System.Text.Json;
using Peekhaven.Engine;

namespace Peekhaven.Clues;

/// <summary>
/// The facts of every character design a run-time map may pick (content/clues/facts.json, by skeleton
/// resource path), read once.
/// </summary>
public static class ClueBook
{
    public const string ResourcePath = "clues/facts";

    private static Dictionary<string, ClueFacts>? _designs;

    public static bool TryGet(string? design, out ClueFacts facts)
    {
        facts = default;
        return design != null && Designs().TryGetValue(design, out facts);
    }

    /// <summary>Reads facts as the content tool writes them.</summary>
    public static ClueFacts Read(JsonElement e) => new(Text(e, "species"), Text(e, "hat"), Text(e, "hatColour"), Text(e, "top"),
        Text(e, "topColour"), Text(e, "held"), Text(e, "anim"), Text(e, "place"));

    /// <summary>
    /// The field is assigned only at the end, so a file that fails to parse throws again on the
    /// next lookup.
    /// </summary>
    private static Dictionary<string, ClueFacts> Designs()
    {
        if (_designs != null)
        {
            return _designs;
        }

        var designs = new Dictionary<string, ClueFacts>(StringComparer.Ordinal);
        var file = ContentRoot.Resolve(ResourcePath, ".json");
        if (File.Exists(file))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var p in doc.RootElement.GetProperty("designs").EnumerateObject())
            {
                designs[p.Name] = Read(p.Value);
            }
        }
        else
        {
            Log.Warning($"clues: no {file}; run-time maps go without clues");
        }

        return _designs = designs;
    }

    /// <summary>
    /// An absent or null property gives an empty string; a number or object makes GetString throw.
    /// </summary>
    private static string Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() ?? string.Empty : string.Empty;
}
