/*
 * Checks the localization files against English, against the terms that code, menus and content
 * use, and against the fonts that must draw them. Most tests read the raw JSON through the shared
 * lazy Files table, with English as the reference for keys and parameters. One test instead loads
 * the same folder through the engine's LocalizationManager, which holds static state and is
 * therefore reset before and after. Others walk the content JSON to collect the terms it refers
 * to, or read font character maps. Adding a language means extending Codes and, for the font
 * rules, LatinCodes or CjkCodes.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Xunit;

namespace Peekhaven.Tests.Content;

public class TermsTests
{
    /// <summary>
    /// English must stay first: several tests use Skip(1) to leave out the reference language.
    /// </summary>
    private static readonly string[] Codes = ["en", "fr", "de", "es-ES", "es-US", "pt-BR", "pt-PT", "it", "ja", "zh-CN", "zh-TW"];
    private static readonly string[] LatinCodes = ["en", "fr", "de", "es-ES", "es-US", "pt-BR", "pt-PT", "it"];
    private static readonly string[] CjkCodes = ["ja", "zh-CN", "zh-TW"];

    // Terms the game code looks up by name: tutorials, notifications, rarities, headings.
    private static readonly string[] CodeTerms =
    [
        "Heavy/BuyCard", "Heavy/CategoryCompleted", "Heavy/CategoryTutorial1", "Heavy/CategoryTutorial2",
        "Heavy/Collectible Cards", "Heavy/DailyChallengeReward1", "Heavy/DoorReminder", "Heavy/DoorTutorial1",
        "Heavy/DoorTutorial2", "Heavy/Levels", "Heavy/PhotoTutorial", "Heavy/PowerUpTutorial1", "Heavy/PowerUpTutorial2",
        "Heavy/PowerUpTutorial3", "Heavy/PowerUpTutorial5", "Heavy/Tutorial1", "Heavy/Tutorial2", "Heavy/Tutorial4-1",
        "Heavy/Tutorial5", "Heavy/ZenTutorial",
        "Light/Daily Challenge", "Light/Piece", "Light/Pieces", "Light/Push Collectible", "Light/Push Daily",
        "Light/Push Level Unlock", "Light/Rarity1", "Light/Rarity2", "Light/Rarity3", "Light/Rarity4", "Light/Rarity5",
    ];

    // Labels the menus bind to.
    private static readonly string[] MenuTerms =
    [
        "Light/Play", "Light/Levels", "Light/Settings", "Light/Zen", "Light/Daily", "Light/Collectibles", "Light/Notebooks",
        "Light/Leaderboards", "Light/Music", "Light/Sound", "Light/Haptics", "Light/Notifications", "Light/Reset progress",
        "Light/Language", "Light/Continue", "Light/Next level", "Light/Pause", "Light/Resume", "Light/Quit",
        "Light/Coming soon", "Light/Locked", "Light/Level completed", "Light/Level unlocked", "Light/Store", "Light/Buy",
        "Heavy/Not enough flowers", "Light/TimeHoursMinutes", "Light/TimeMinutesSeconds",
    ];

    private sealed record LanguageFile(string Code, string Name, string NativeName, Dictionary<string, string> Terms);

    /// <summary>
    /// Parsed once on first use and shared by the tests, which only read it. If one file fails to
    /// load, Lazy keeps the exception and every later use of Files throws it again.
    /// </summary>
    private static readonly Lazy<Dictionary<string, LanguageFile>> Files = new(() => Codes.ToDictionary(c => c, Load));

    /// <summary>
    /// Strict about shape: a missing property or a term that is neither string nor null throws. A
    /// null term becomes an empty string, which the blank-term check then reports. The strings are
    /// copied out, so they outlive the disposed document.
    /// </summary>
    private static LanguageFile Load(string code)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SoundContentFolder.Of($"localization/{code}.json")));
        var root = doc.RootElement;
        var terms = root.GetProperty("terms").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
        return new LanguageFile(root.GetProperty("code").GetString()!, root.GetProperty("name").GetString()!,
            root.GetProperty("nativeName").GetString()!, terms);
    }

    /// <summary>
    /// Collects the names inside {[...]} markers: "{[X]} {[piece/pieces]}" gives X and
    /// piece/pieces. Being a set, it ignores order and repetition, so a translation may move a
    /// parameter or use it twice.
    /// </summary>
    private static HashSet<string> Parameters(string text) =>
        Regex.Matches(text, @"\{\[([^\]]+)\]\}").Select(m => m.Groups[1].Value).ToHashSet();

    [Fact]
    public void Every_language_file_names_itself()
    {
        foreach (var code in Codes)
        {
            var file = Files.Value[code];
            Assert.Equal(code, file.Code);
            Assert.False(string.IsNullOrWhiteSpace(file.Name), $"{code}: no name");
            Assert.False(string.IsNullOrWhiteSpace(file.NativeName), $"{code}: no native name");
        }
        // Native names must differ between languages, so a file copied from another without
        // renaming it is caught.
        Assert.Equal(Codes.Length, Files.Value.Values.Select(f => f.NativeName).Distinct().Count());
    }

    [Fact]
    public void Every_term_exists_in_every_language_and_is_not_empty()
    {
        var english = Files.Value["en"].Terms;
        // A floor on the reference itself: if English were nearly empty, the comparisons below
        // would pass while proving little.
        Assert.True(english.Count > 100, $"only {english.Count} English terms");
        foreach (var code in Codes)
        {
            var terms = Files.Value[code].Terms;
            // Compared in both directions, so a term added to or removed from English has to be
            // changed in every other language too.
            var missing = english.Keys.Except(terms.Keys).ToList();
            var extra = terms.Keys.Except(english.Keys).ToList();
            Assert.True(missing.Count == 0, $"{code} lacks {string.Join(", ", missing)}");
            Assert.True(extra.Count == 0, $"{code} has terms English lacks: {string.Join(", ", extra)}");
            var blank = terms.Where(t => string.IsNullOrWhiteSpace(t.Value)).Select(t => t.Key).ToList();
            Assert.True(blank.Count == 0, $"{code} has empty {string.Join(", ", blank)}");
            Assert.All(terms.Keys, k => Assert.Matches(@"^(Light|Heavy)/\S", k));
        }
    }

    [Fact]
    public void Translations_keep_exactly_the_english_parameters()
    {
        foreach (var (key, text) in Files.Value["en"].Terms)
        {
            var expected = Parameters(text);
            foreach (var code in Codes.Skip(1))
            {
                // The indexer throws if the key is missing, so a missing translation fails here as
                // well, though with a less helpful message than the key comparison test gives.
                var actual = Parameters(Files.Value[code].Terms[key]);
                Assert.True(expected.SetEquals(actual),
                    $"{code} {key}: has {{{string.Join(",", actual)}}}, English has {{{string.Join(",", expected)}}}");
            }
        }
        // A broken bracket would show as literal text instead of a value.
        foreach (var code in Codes)
        foreach (var (key, text) in Files.Value[code].Terms)
            Assert.False(Regex.IsMatch(Regex.Replace(text, @"\{\[[^\]]+\]\}", ""), @"[{}\[\]]"), $"{code} {key}: stray bracket in \"{text}\"");
    }

    [Fact]
    public void Terms_the_code_and_menus_use_are_present()
    {
        var english = Files.Value["en"].Terms;
        var missing = CodeTerms.Concat(MenuTerms).Where(k => !english.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, $"missing {string.Join(", ", missing)}");
        // These two parameters are the ones the reminder test fills in; renaming either in the
        // text would leave it unreplaced.
        Assert.Contains("{[X]}", english["Light/Push Level Unlock"]);
        Assert.Contains("{[piece/pieces]}", english["Light/Push Level Unlock"]);
        // The daily wheel builds "Light/WheelPhrase" + 1…12 for its twelve segments.
        for (var i = 1; i <= 12; i++) Assert.True(english.ContainsKey($"Light/WheelPhrase{i}"), $"no wheel phrase {i}");
        // Values and Keys of a dictionary enumerate in the same order, so position i pairs a text
        // with its key. Distinct then demands twelve different phrases, and a wheel phrase with a
        // new text beyond the twelve also fails.
        Assert.Equal(12, english.Values.Where((_, i) => english.Keys.ElementAt(i).StartsWith("Light/WheelPhrase", StringComparison.Ordinal)).Distinct().Count());
    }

    [Fact]
    public void The_engine_loads_every_language_and_fills_the_unlock_reminder()
    {
        // The manager's state is static, so this test starts from a reset and the finally block
        // resets again even when an assertion fails, leaving no chosen language behind for other
        // tests.
        LocalizationManager.Reset();
        try
        {
            using var log = Log.Capture();
            LocalizationManager.LoadFrom(SoundContentFolder.Of("localization"));
            // Only our own files are judged here; other JSON in the folder (the art's key list) is not a language.
            Assert.Empty(log.Errors.Where(e => Codes.Any(c => e.Contains($" {c}.json", StringComparison.Ordinal))));
            foreach (var code in Codes)
            {
                var language = LocalizationManager.FindLanguage(code);
                Assert.True(language != null, $"engine did not load {code}");
                // Comparing with the English count shows that the engine kept as many terms as the
                // file has, given that the languages share one key set.
                Assert.Equal(Files.Value["en"].Terms.Count, language.terms.Count);
                // Must be set before the GetTranslation calls below, which take no language
                // argument.
                LocalizationManager.CurrentLanguageCode = code;
                // As the reminder is built: the count, and the singular or plural word as a term of its own.
                foreach (var (count, word) in new[] { (1, "Light/Piece"), (3, "Light/Pieces") })
                {
                    // The inner call translates the word first and its result is filled into the
                    // outer sentence. For a count of 3, X becomes "3" and piece/pieces becomes
                    // this language's text for Light/Pieces.
                    var text = LocalizationManager.GetTranslation("Light/Push Level Unlock", new Dictionary<string, string>
                    {
                        ["X"] = count.ToString(System.Globalization.CultureInfo.InvariantCulture),
                        ["piece/pieces"] = LocalizationManager.GetTranslation(word),
                    });
                    Assert.DoesNotContain("{[", text);
                    Assert.Contains(count.ToString(System.Globalization.CultureInfo.InvariantCulture), text);
                    Assert.Contains(Files.Value[code].Terms[word], text);
                }
            }
        }
        finally
        {
            LocalizationManager.Reset();
        }
    }

    [Fact]
    public void Art_keys_are_translated_everywhere()
    {
        var path = SoundContentFolder.Of("levels/art-terms.json");
        if (!File.Exists(path)) return; // the art's key list arrives with the art
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var keys = new HashSet<string>();
        Collect(doc.RootElement, keys);
        Assert.NotEmpty(keys);
        // Where the art gives its English text, ours must be the same, or the translations are of an old text.
        if (doc.RootElement.ValueKind == JsonValueKind.Object)
        {
            // Compares only string members directly under the root, where the name is the key and
            // the value its English text. A key that English lacks is passed over here and
            // reported by the loop below.
            foreach (var p in doc.RootElement.EnumerateObject().Where(p => IsKey(p.Name) && p.Value.ValueKind == JsonValueKind.String))
            {
                if (Files.Value["en"].Terms.TryGetValue(p.Name, out var ours))
                    Assert.True(ours == p.Value.GetString(), $"{p.Name}: art says \"{p.Value.GetString()}\", English file says \"{ours}\"");
            }
        }
        foreach (var code in Codes)
        {
            var missing = keys.Where(k => !Files.Value[code].Terms.ContainsKey(k)).ToList();
            Assert.True(missing.Count == 0, $"{code} lacks art terms {string.Join(", ", missing)}");
        }

        // Gathers keys at any depth, whether they appear as member names or as string values, so
        // both a key-to-text object and a plain array of keys work.
        static void Collect(JsonElement e, HashSet<string> into)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        if (IsKey(p.Name)) into.Add(p.Name);
                        Collect(p.Value, into);
                    }
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) Collect(item, into);
                    break;
                // A string that is not a key matches no case and is ignored, as are numbers,
                // booleans and nulls.
                case JsonValueKind.String when IsKey(e.GetString()!):
                    into.Add(e.GetString()!);
                    break;
            }
        }

        static bool IsKey(string s) => s.StartsWith("Light/", StringComparison.Ordinal) || s.StartsWith("Heavy/", StringComparison.Ordinal);
    }

    [Fact]
    public void Every_term_the_content_refers_to_exists()
    {
        var english = Files.Value["en"].Terms;
        // Sorted and free of duplicates, so a term used in many files is named once in the failure
        // message, in a stable order.
        var referenced = new SortedSet<string>(StringComparer.Ordinal);
        var localization = SoundContentFolder.Of("localization");
        foreach (var file in Directory.GetFiles(SoundContentFolder.Path, "*.json", SearchOption.AllDirectories))
        {
            // Language files define terms and are not counted as places that refer to them.
            if (file.StartsWith(localization, StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            Walk(doc.RootElement, null);
        }
        var missing = referenced.Where(k => !english.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, $"content refers to terms no language has: {string.Join(", ", missing)}");

        // member is the name of the property holding the value, null at the root. Arrays pass it
        // on to their items, so strings in a list are judged by the list's property name.
        void Walk(JsonElement e, string? member)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject()) Walk(p.Value, p.Name);
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) Walk(item, member);
                    break;
                case JsonValueKind.String:
                    // With _localizeTerm set to "Birds" the term becomes Light/Birds. An empty
                    // value falls through to the pattern, does not match it and adds nothing;
                    // other strings count only if they already look like a full term.
                    var text = e.GetString()!;
                    // A category's label term is "Light/" + its _localizeTerm.
                    if (member == "_localizeTerm" && text.Length > 0) referenced.Add("Light/" + text);
                    else if (Regex.IsMatch(text, @"^(Light|Heavy)/\S")) referenced.Add(text);
                    break;
            }
        }
    }

    [Fact]
    public void Languages_are_really_translated_and_regional_variants_differ()
    {
        var english = Files.Value["en"].Terms;
        foreach (var code in Codes.Skip(1))
        {
            // Some words are legitimately the same in two languages, so identical texts are
            // tolerated below a fifth. The division is on integers: with 150 terms, at most 29 may
            // match English.
            var same = english.Count(t => Files.Value[code].Terms[t.Key] == t.Value);
            Assert.True(same < english.Count / 5, $"{code}: {same} of {english.Count} terms are still English");
        }
        // Each pair shares a language, so at least 20 differing terms are required to show that
        // one file is not just a copy of the other.
        foreach (var (a, b) in new[] { ("es-ES", "es-US"), ("pt-BR", "pt-PT"), ("zh-CN", "zh-TW") })
        {
            var differ = english.Keys.Count(k => Files.Value[a].Terms[k] != Files.Value[b].Terms[k]);
            Assert.True(differ >= 20, $"{a} and {b} differ in only {differ} terms");
        }
    }

    [Fact]
    public void Fonts_cover_every_character_of_every_language()
    {
        var regular = FontCmap.Read(SoundContentFolder.Of("fonts/NotoSans-Regular.ttf"));
        var bold = FontCmap.Read(SoundContentFolder.Of("fonts/NotoSans-Bold.ttf"));
        var cjk = FontCmap.Read(SoundContentFolder.Of("fonts/DroidSansFallbackFull.ttf"));
        // Numbers and the game's own counters are filled into every language.
        const string always = "0123456789:+-.,!?%×";
        foreach (var code in Codes)
        {
            var file = Files.Value[code];
            // Parameter names are replaced before display, so only the surrounding text needs glyphs.
            var text = Regex.Replace(string.Concat(file.Terms.Values), @"\{\[[^\]]+\]\}", "") + file.NativeName + always;
            var latin = LatinCodes.Contains(code);
            var missing = new SortedSet<string>();
            // Runes rather than chars, so a character outside the basic plane is looked up as one
            // code point and not as two surrogate halves. Whitespace and control characters are
            // skipped because they need no visible glyph.
            foreach (var rune in text.EnumerateRunes())
            {
                if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune)) continue;
                var c = rune.Value;
                // Latin languages must never fall back to another face mid-word; CJK text takes Latin, digits and
                // punctuation from the sans face and everything else from the fallback.
                var covered = latin ? regular.Contains(c) && bold.Contains(c) : regular.Contains(c) || cjk.Contains(c);
                // Names the character and its code point, for example "é U+00E9"; the set lists
                // each one once however often it occurs.
                if (!covered) missing.Add($"{rune} U+{c:X4}");
            }
            Assert.True(missing.Count == 0, $"{code}: no glyph for {string.Join(", ", missing)}");
        }
        // Checks the reader itself: the sans face must have A but not U+4E2D, and the fallback
        // must have U+4E2D. A lookup that answered yes to everything would pass the loop above but
        // fail here.
        Assert.True(regular.Contains('A') && cjk.Contains(0x4E2D) && !regular.Contains(0x4E2D), "cmap reader reads the wrong table");
        // Guards against an empty proof: at least one of the CJK languages must contain characters
        // from U+3040 upwards, otherwise the fallback face would hardly have been exercised.
        Assert.Contains(CjkCodes, c => Files.Value[c].Terms.Values.Any(t => t.Any(ch => ch >= 0x3040)));
    }

    [Fact]
    public void Every_font_has_its_licence_beside_it()
    {
        var fonts = Directory.GetFiles(SoundContentFolder.Of("fonts")).Where(f => f.EndsWith(".ttf", StringComparison.Ordinal) || f.EndsWith(".otf", StringComparison.Ordinal)).ToList();
        Assert.True(fonts.Count >= 2);
        foreach (var font in fonts)
        {
            // The licence name replaces the font's extension: NotoSans-Bold.ttf needs
            // NotoSans-Bold.LICENSE.txt in the same folder, so each weight has its own copy.
            var licence = Path.ChangeExtension(font, ".LICENSE.txt");
            Assert.True(File.Exists(licence), $"no licence beside {Path.GetFileName(font)}");
            // The file must also name one of these two licences, so an empty placeholder does not
            // pass.
            Assert.Matches("(SIL Open Font License|Apache License)", File.ReadAllText(licence));
        }
    }
}
