using System.Text.Json.Nodes;
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Draw;
using Peekhaven.ArtForge.Zen;
using Peekhaven.Clues;

namespace Peekhaven.ArtForge.Steps;

/// <summary>
/// What every target is, for its written clue: content/clues/facts.json holds the facts of each story map's
/// targets (with the scenery each stands by) and of every character design a run-time map may pick. The looks
/// come from building the maps again off to the side; the committed maps are only read. The terms step
/// composes the story clues from these facts.
/// </summary>
public sealed class CluesStep : IForgeStep
{
    public const string FactsPath = "clues/facts.json";

    public string Name => "clues";
    public int Order => 28;

    public void Run(ForgeContext context)
    {
        var looks = ReactionsStep.Looks();
        var maps = new JsonObject();
        var designs = new JsonObject();
        foreach (var (id, result) in looks)
        {
            var byId = result.Targets.ToDictionary(t => t.Look.Id, t => t.Look);
            var level = JsonNode.Parse(File.ReadAllText(context.PathOf($"levels/{id}/{id}.json")))!["root"]!;
            var props = Children(level, "Props").Select(p => (Kind: ClueGrammar.KindOf((string)p!["name"]!), Pos: Pos(p!))).ToList();
            var list = new JsonArray();
            foreach (var t in Children(level, "Targets"))
            {
                var name = (string)t!["name"]!;
                var look = byId["t" + name[..2]];
                var (x, y) = Pos(t);
                var place = props.Where(p => Dist(p.Pos, (x, y)) < ClueGrammar.NearDistance).OrderBy(p => Dist(p.Pos, (x, y))).Select(p => p.Kind).FirstOrDefault() ?? "";
                var o = Json(Facts(look, place));
                o["target"] = name;
                list.Add(o);
                designs[$"characters/{id}/{look.Id}"] = Json(Facts(look, ""));
            }

            maps[id] = list;
        }

        designs["zen/target_character"] = Json(Facts(ZenStep.TargetLook(), ""));
        Files.WriteJson(context.PathOf(FactsPath), new JsonObject { ["maps"] = maps, ["designs"] = designs });
    }

    public static ClueFacts Facts(Look k, string place) => new(k.Species.ToString(), k.Hat.ToString(), Look.ColorName(k.HatColor), k.Top.ToString(),
        Look.ColorName(k.TopColor), k.Prop.ToString(), k.Anim.ToString(), place);

    private static JsonObject Json(ClueFacts f) => new()
    {
        ["species"] = f.Species, ["hat"] = f.Hat, ["hatColour"] = f.HatColour, ["top"] = f.Top, ["topColour"] = f.TopColour,
        ["held"] = f.Held, ["anim"] = f.Anim, ["place"] = f.Place,
    };

    private static IEnumerable<JsonNode?> Children(JsonNode root, string container) =>
        root["children"]!.AsArray().FirstOrDefault(c => (string)c!["name"]! == container)?["children"]?.AsArray() ?? new JsonArray();

    private static (float X, float Y) Pos(JsonNode obj)
    {
        var p = obj["transform"]!["position"]!.AsArray();
        return ((float)p[0]!, (float)p[1]!);
    }

    private static float Dist((float X, float Y) a, (float X, float Y) b) => MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y)));
}
