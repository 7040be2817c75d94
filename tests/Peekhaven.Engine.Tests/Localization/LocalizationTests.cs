/*
 * Writes small language files to a temporary folder, loads them into the static
 * LocalizationManager and checks language lookup, translation, parameters and change events. The
 * constructor resets the manager before loading, and Dispose resets it again and deletes the
 * folder, so no language choice or event handler should carry over between tests. The files differ
 * on purpose: some terms exist only in English, and several regions share one language.
 */
using Peekhaven.Engine.Localization;

namespace Peekhaven.Engine.Tests.Localization;

public sealed class LocalizationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("peekhaven-loc-").FullName;

    public LocalizationTests()
    {
        LocalizationManager.Reset();
        Write("en", "English", """{ "Light/Play": "Play", "Heavy/CoinsEarned": "You earned {[COINS]} coins!", "Light/OnlyEnglish": "Only here" }""");
        Write("fr", "French", """{ "Light/Play": "Jouer", "Heavy/CoinsEarned": "{[COINS]} pièces pour {[NAME]} !" }""");
        Write("pt-BR", "Portuguese (Brazil)", """{ "Light/Play": "Jogar" }""");
        Write("pt-PT", "Portuguese (Portugal)", """{ "Light/Play": "Jogar!" }""");
        Write("zh-CN", "Chinese (Simplified)", """{ "Light/Play": "开始" }""");
        Write("es-ES", "Spanish (Spain)", """{ }""");
        Write("es", "Spanish", """{ }""");
        LocalizationManager.LoadFrom(_dir);
    }

    public void Dispose()
    {
        LocalizationManager.Reset();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// With the $$ prefix, double braces insert values and single braces stay literal JSON. The
    /// terms argument is inserted as raw JSON, so it must be a complete object.
    /// </summary>
    private void Write(string code, string name, string terms)
        => File.WriteAllText(Path.Combine(_dir, code + ".json"), $$"""{ "code": "{{code}}", "name": "{{name}}", "nativeName": "{{name}}", "terms": {{terms}} }""");

    /// <summary>
    /// Exact lookup needs the whole code. Otherwise case and underscores are ignored, then the
    /// region-less form is tried, then another region of the language. So "es-MX" gives "es",
    /// although "es-ES" is loaded too.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", true, "pt-BR")]
    [InlineData("pt-AO", true, null)]
    [InlineData("pt-AO", false, "pt-BR")] // same language, first region in code order
    [InlineData("pt_pt", false, "pt-PT")]
    [InlineData("ZH-cn", false, "zh-CN")]
    [InlineData("es-MX", false, "es")] // the region-less form wins over another region
    [InlineData("zh", false, "zh-CN")]
    [InlineData("de-DE", false, null)]
    [InlineData("", false, null)]
    public void LanguageLookUpByCode(string code, bool exact, string? expected)
        => Assert.Equal(expected, LocalizationManager.FindLanguage(code, exact)?.code);

    [Fact]
    public void LanguageNameFromCodeAndRegion()
    {
        Assert.Equal("Portuguese (Brazil)", LocalizationManager.GetLanguageFromCode("pt-XX", exactMatch: false));
        // Without the argument the match is exact, so the unknown region finds nothing.
        Assert.Null(LocalizationManager.GetLanguageFromCode("pt-XX"));

        LocalizationManager.CurrentLanguageCode = "zh-CN";

        Assert.Equal("CN", LocalizationManager.CurrentRegionCode);
        Assert.Equal("Chinese (Simplified)", LocalizationManager.CurrentLanguage);
    }

    [Fact]
    public void EnglishIsCurrentAtFirst()
    {
        Assert.Equal("en", LocalizationManager.CurrentLanguageCode);
        // A code without a region part gives an empty string, not null.
        Assert.Equal(string.Empty, LocalizationManager.CurrentRegionCode);
        Assert.Equal("Play", LocalizationManager.GetTranslation("Light/Play"));
    }

    [Fact]
    public void NamedParametersAreFilledIn()
    {
        LocalizationManager.CurrentLanguageCode = "fr";
        // The NAME value looks like a placeholder itself, which would show up if inserted values
        // were scanned again.
        var p = new Dictionary<string, string> { ["COINS"] = "250", ["NAME"] = "{[COINS]}" };

        // Values are inserted as written, never expanded again.
        Assert.Equal("250 pièces pour {[COINS]} !", LocalizationManager.GetTranslation("Heavy/CoinsEarned", p));
        // A placeholder without a value stays visible as written, and an opening mark that is
        // never closed is copied through unchanged.
        Assert.Equal("a {[MISSING]} b 250 {[", LocalizationManager.ApplyParameters("a {[MISSING]} b {[COINS]} {[", p));
    }

    [Fact]
    public void MissingTermsFallBackToEnglishAndLogOncePerTerm()
    {
        using var log = Log.Capture();
        LocalizationManager.CurrentLanguageCode = "fr";

        Assert.Equal("Only here", LocalizationManager.GetTranslation("Light/OnlyEnglish"));
        Assert.Equal("Only here", LocalizationManager.GetTranslation("Light/OnlyEnglish"));
        // With no text in French or English, the term's own key is returned, so callers still get
        // something to show.
        Assert.Equal("Light/Nowhere", LocalizationManager.GetTranslation("Light/Nowhere"));
        LocalizationManager.GetTranslation("Light/Nowhere");

        // Each term was requested twice but may be logged only once.
        Assert.Single(log.Entries, e => e.Message.Contains("Light/OnlyEnglish"));
        Assert.Single(log.Entries, e => e.Message.Contains("Light/Nowhere"));
    }

    [Fact]
    public void ChangeEventFiresOnceForEachRealChange()
    {
        var seen = new List<string>();
        // The handler translates at the moment it is called, which proves that the new language is
        // already in force when the event fires.
        LocalizationManager.OnLocalizeEvent += () => seen.Add(LocalizationManager.GetTranslation("Light/Play"));

        LocalizationManager.CurrentLanguageCode = "pt-BR";
        // Setting the language already in use is no change and must not fire the event.
        LocalizationManager.CurrentLanguageCode = "pt-BR";
        LocalizationManager.CurrentLanguage = "French";
        LocalizationManager.CurrentLanguageCode = "xx"; // unknown: warned, nothing changes

        Assert.Equal(new[] { "Jogar", "Jouer" }, seen);
        Assert.Equal("fr", LocalizationManager.CurrentLanguageCode);
    }

    [Fact]
    public void BadFilesAreSkippedWithAnError()
    {
        // The first file is cut off before its closing brace; the second is valid JSON but has
        // neither code nor terms.
        File.WriteAllText(Path.Combine(_dir, "de.json"), "{ \"name\": \"German\" ");
        File.WriteAllText(Path.Combine(_dir, "it.json"), "{ \"name\": \"Italian\" }");
        using var log = Log.Capture();

        LocalizationManager.LoadFrom(_dir);

        // The seven good files are loaded a second time here, so the count also shows that
        // reloading adds no duplicates.
        Assert.Equal(7, LocalizationManager.languages.Count);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
    }
}
