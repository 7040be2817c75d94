/*
 * Builds the start failure screen by itself and checks the wording of its labels in several
 * languages. Each test replaces the screen's environment lookup with a lambda and only then calls
 * Show, because Show picks the language from what that lookup returns. The current language code
 * is shared static state, so the tests must hold whatever it was before, and Dispose sets it back
 * to English.
 */
using Peekhaven.Engine.Localization;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Shell;

/// <summary>The failure screen speaks the system's language, before any profile could say which.</summary>
public sealed class StartFailureLanguageTests : HeadlessTest
{
    public override void Dispose()
    {
        // The code is static, so a "de" set by a test here would outlive it and change the texts
        // that later tests read.
        LocalizationManager.CurrentLanguageCode = "en";
        base.Dispose();
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "Peekhaven kann nicht starten", "Der Levelkatalog konnte nicht gelesen werden: bad json", "Datei: ", "Beenden")]
    [InlineData("ja_JP.UTF-8", "Peekhaven を起動できません", "レベル一覧を読み込めませんでした: bad json", "ファイル：", "やめる")]
    [InlineData("C", "Peekhaven cannot start", "The level catalogue could not be read: bad json", "File: ", "Quit")]
    public void The_screen_is_in_the_system_language(string lang, string title, string what, string filePrefix, string quit)
    {
        var screen = StartFailureBuilder.Build();
        // LANG alone answers and other names give null, so nothing from the machine running the
        // test can decide the language.
        screen.environment = name => name == "LANG" ? lang : null;
        screen.Show(StartFailure.Catalogue("bad json"));
        Assert.Equal((title, what, quit), (screen.titleLabel!.text, screen.whatLabel!.text, screen.quitLabel!.text));
        Assert.StartsWith(filePrefix, screen.fileLabel!.text, StringComparison.Ordinal);
        Assert.EndsWith(Path.Combine("levels", "levels.json"), screen.fileLabel.text, StringComparison.Ordinal);
        // One comparison covers both outcomes: for "C" the advice must equal the English constant,
        // and for German and Japanese it must differ from it.
        Assert.Equal(lang == "C", screen.adviceLabel!.text == StartFailure.ReinstallAdvice);
    }

    [Fact]
    public void A_system_without_one_of_our_languages_gets_English_whatever_was_current()
    {
        // Starting from German means an English title can come only from Show's own choice, not
        // from a leftover default.
        LocalizationManager.CurrentLanguageCode = "de";
        var screen = StartFailureBuilder.Build();
        screen.environment = name => name == "LANG" ? "C.UTF-8" : null;
        screen.Show(StartFailure.Catalogue("bad json"));
        Assert.Equal("Peekhaven cannot start", screen.titleLabel!.text);
    }

    [Fact]
    public void The_advice_names_its_folder_and_a_failure_without_terms_stays_as_written()
    {
        var screen = StartFailureBuilder.Build();
        screen.environment = name => name == "LC_ALL" ? "fr_FR.UTF-8" : null;
        // The null leaves "raw" without a term to translate, while the advice has one, so its
        // French text must replace "raw advice" and the folder must be filled in.
        screen.Show(new StartFailure("raw", null, "raw advice {[FOLDER]}") { adviceTerm = "Heavy/StartAdviceConfig", folder = "/tmp/cfg" });
        Assert.Equal("raw", screen.whatLabel!.text); // no term: the English as reported
        Assert.Contains("/tmp/cfg", screen.adviceLabel!.text, StringComparison.Ordinal);
        Assert.StartsWith("Rendez le dossier", screen.adviceLabel.text, StringComparison.Ordinal);
        // This failure names no file, so the label is empty instead of showing a lone prefix.
        Assert.Equal(string.Empty, screen.fileLabel!.text);
    }
}
