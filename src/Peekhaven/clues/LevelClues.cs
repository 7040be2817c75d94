using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Play;

namespace Peekhaven.Clues;

/// <summary>
/// The clues of the map being played: a story map's come composed from its terms, a run-time map's (daily,
/// zen) are composed here from the designs' facts and the scenery each copy landed by. All of them are made
/// when the map is ready and again when the language changes, so a find only looks one up.
/// </summary>
public sealed class LevelClues : Component, IClues
{
    public GameController? controller;
    public ClueCaption? caption;

    private readonly Dictionary<Target, string> _clues = new();
    private Target? _current;

    public string currentClue => ClueOf(_current);

    public string ClueOf(Target? target) => target != null && _clues.TryGetValue(target, out var clue) ? clue : string.Empty;

    protected override void OnEnable() => LocalizationManager.OnLocalizeEvent += Compose;

    protected override void OnDisable() => LocalizationManager.OnLocalizeEvent -= Compose;

    public void LevelPrepared(GameController c)
    {
        _current = c.currentTarget?.target;
        Fill();
        caption?.ShowSoon(_current, currentClue);
    }

    public void CurrentTargetChanged(TargetState? state, bool animated)
    {
        _current = state?.target;
        caption?.Show(_current, currentClue);
    }

    /// <summary>Every clue of the level, in the current language.</summary>
    public void Compose()
    {
        Fill();
        caption?.Show(_current, currentClue);
    }

    private void Fill()
    {
        _clues.Clear();
        var level = controller?.level;
        if (level != null)
        {
            Compose(level, _clues);
        }
    }

    public static void Compose(Level level, Dictionary<Target, string> into)
    {
        var runTime = new List<Target>();
        var facts = new List<ClueFacts>();
        List<(string Kind, Vector2 At)>? scenery = null;
        foreach (var target in level.targets)
        {
            if (target == null)
            {
                continue;
            }

            if (!level.daily && !level.zen && LocalizationManager.TryGetTranslation(ClueGrammar.StoryKey(level.identifier, target.sceneObject.name), out var story))
            {
                into[target] = story;
                continue;
            }

            if (ClueBook.TryGet(target.animator?.skeletonData?.name, out var f))
            {
                scenery ??= Scenery(level);
                runTime.Add(target);
                facts.Add(f.WithPlace(PlaceNear(Feet(target), scenery)));
            }
        }

        if (runTime.Count == 0)
        {
            return;
        }

        try
        {
            var clues = ClueGrammar.ComposeAll(facts, Term, number: true)!;
            for (var i = 0; i < runTime.Count; i++)
            {
                into[runTime[i]] = clues[i];
            }
        }
        catch (KeyNotFoundException e)
        {
            Log.Warning($"clues: {e.Message}; this map's run-time targets go without clues");
        }
    }

    /// <summary>The kind of scenery nearest the feet, within reach; "" when none is.</summary>
    public static string PlaceNear(Vector2 feet, List<(string Kind, Vector2 At)> scenery)
    {
        var best = string.Empty;
        var bestDistance = ClueGrammar.NearDistance;
        foreach (var (kind, at) in scenery)
        {
            var d = Vector2.Distance(feet, at);
            if (d < bestDistance)
            {
                best = kind;
                bestDistance = d;
            }
        }

        return best;
    }

    // Scenery stands in "Props" groups: the map's own, or each daily chunk's.
    private static List<(string Kind, Vector2 At)> Scenery(Level level)
    {
        var list = new List<(string, Vector2)>();
        Collect(level.transform, list);
        return list;
    }

    private static void Collect(Transform t, List<(string, Vector2)> list)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.sceneObject.name == "Props")
            {
                for (var k = 0; k < child.childCount; k++)
                {
                    var prop = child.GetChild(k);
                    var kind = ClueGrammar.KindOf(prop.sceneObject.name);
                    if (LocalizationManager.TryGetTranslation(ClueGrammar.Prefix + "Near_" + kind, out _))
                    {
                        list.Add((kind, new Vector2(prop.position.X, prop.position.Y)));
                    }
                }
            }
            else if (child.GetComponent<Target>() == null)
            {
                Collect(child, list);
            }
        }
    }

    private static Vector2 Feet(Target target) => new(target.transform.position.X, target.transform.position.Y);

    private static string? Term(string key) => LocalizationManager.TryGetTranslation(key, out var text) ? text : null;
}
