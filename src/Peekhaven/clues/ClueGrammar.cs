namespace Peekhaven.Clues;

/// <summary>
/// Puts a clue together from a language's phrase terms. Each language owns its whole pattern, so word order,
/// articles and agreement live in its terms: a garment's gender term ("m" or "f") picks the colour form its
/// noun agrees with. The content tool and the game share this one grammar.
/// </summary>
public static class ClueGrammar
{
    public const string Prefix = "Light/Clue_";

    /// <summary>More detail to tell two look-alikes apart: both garments, then (run-time maps only) a number.</summary>
    public enum Detail { Plain, BothGarments }

    /// <summary>How close (map units, feet to the scenery's base) a thing must stand to be "by" it.</summary>
    public const float NearDistance = 2f;

    /// <summary>The term of a story target's clue, composed by the content tool.</summary>
    public static string StoryKey(string levelId, string targetName) => Prefix + "Of_" + levelId + "_" + targetName;

    /// <summary>The scenery kind in a map object's name ("stall_1_5" is a stall), or "" when it names none.</summary>
    public static string KindOf(string objectName)
    {
        var cut = objectName.IndexOf('_');
        return cut > 0 ? objectName[..cut] : string.Empty;
    }

    public static string Compose(in ClueFacts f, Detail detail, Func<string, string?> term)
    {
        var hat = f.hasHat ? Garment(term, "Hat_" + f.Hat, f.HatColour) : null;
        var top = Garment(term, "Top_" + f.Top, f.TopColour);
        string wear;
        if (hat != null && detail == Detail.BothGarments)
        {
            wear = Need(term, "WearBoth").Replace("{[G]}", hat).Replace("{[G2]}", top);
        }
        else
        {
            wear = Need(term, "Wear").Replace("{[G]}", hat ?? top);
        }

        var doing = f.holdsSomething ? Need(term, "Do_" + f.Held) : Need(term, "Move_" + f.Anim);
        var pattern = f.Place.Length > 0 ? Need(term, "Pattern") : Need(term, "PatternHere");
        var text = pattern.Replace("{[WHO]}", Need(term, "Who_" + f.Species)).Replace("{[WEAR]}", wear).Replace("{[DO]}", doing);
        if (f.Place.Length > 0)
        {
            text = text.Replace("{[WHERE]}", Need(term, "Near_" + f.Place));
        }

        return Capitalised(text.Trim());
    }

    /// <summary>
    /// One clue per target, no two the same: look-alikes get both garments, and with <paramref name="number"/>
    /// any still alike are numbered (a zen map is all one character). Returns null when clues would repeat
    /// and numbering is not allowed.
    /// </summary>
    public static string[]? ComposeAll(IReadOnlyList<ClueFacts> facts, Func<string, string?> term, bool number)
    {
        var clues = new string[facts.Count];
        for (var i = 0; i < facts.Count; i++)
        {
            clues[i] = Compose(facts[i], Detail.Plain, term);
        }

        foreach (var i in Repeated(clues))
        {
            clues[i] = Compose(facts[i], Detail.BothGarments, term);
        }

        var left = Repeated(clues);
        if (left.Count == 0)
        {
            return clues;
        }

        if (!number)
        {
            return null;
        }

        var numbered = Need(term, "Numbered");
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var i in left)
        {
            var n = seen.TryGetValue(clues[i], out var k) ? k + 1 : 1;
            seen[clues[i]] = n;
            clues[i] = numbered.Replace("{[CLUE]}", clues[i]).Replace("{[N]}", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return clues;
    }

    /// <summary>Indices of clues that some other clue repeats.</summary>
    public static List<int> Repeated(string[] clues)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in clues)
        {
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }

        var list = new List<int>();
        for (var i = 0; i < clues.Length; i++)
        {
            if (counts[clues[i]] > 1)
            {
                list.Add(i);
            }
        }

        return list;
    }

    private static string Garment(Func<string, string?> term, string key, string colour)
    {
        var feminine = term(Prefix + "Gender_" + key) == "f";
        return Need(term, key).Replace("{[C]}", Need(term, (feminine ? "ColourF_" : "Colour_") + colour));
    }

    private static string Need(Func<string, string?> term, string key) =>
        term(Prefix + key) ?? throw new KeyNotFoundException($"no clue phrase {Prefix + key}");

    private static string Capitalised(string s) =>
        s.Length == 0 || !char.IsLower(s[0]) ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
