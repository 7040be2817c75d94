/*
 * Checks that a Localize component keeps the text of a label on the same scene object up to date
 * when its term, its parameters or the current language change. Two languages are added in code,
 * so no files are needed. Engine loop and manager are static and are reset on both sides of each
 * test.
 */
using Peekhaven.Engine.Localization;

namespace Peekhaven.Engine.Tests.Localization;

public sealed class LocalizeTests : IDisposable
{
    private readonly HeadlessHost _host;

    public LocalizeTests()
    {
        EngineLoop.Reset();
        LocalizationManager.Reset();
        LocalizationManager.AddLanguage(new Language("en", "English", null, new Dictionary<string, string>
        {
            ["Light/Play"] = "Play",
            ["Heavy/CoinsEarned"] = "You earned {[COINS]} coins!",
        }));
        LocalizationManager.AddLanguage(new Language("de", "German", "Deutsch", new Dictionary<string, string>
        {
            ["Light/Play"] = "Spielen",
            ["Heavy/CoinsEarned"] = "{[COINS]} Münzen verdient!",
        }));
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
        LocalizationManager.Reset();
    }

    /// <summary>
    /// Stands in for a real label: Localize hands it the finished text through ILocalizeTarget, and
    /// the test reads it back.
    /// </summary>
    private sealed class FakeLabel : Component, ILocalizeTarget
    {
        public string text = string.Empty;

        public void SetLocalizedText(string value) => text = value;
    }

    /// <summary>
    /// The label is added before the term is set, so it is already there to receive the text.
    /// </summary>
    private static (Localize loc, FakeLabel label) Make(string term)
    {
        var obj = new SceneObject("label");
        var label = obj.AddComponent<FakeLabel>();
        var loc = obj.AddComponent<Localize>();
        loc.term = term;
        return (loc, label);
    }

    [Fact]
    public void LabelFollowsTermParametersAndLanguage()
    {
        var (loc, label) = Make("Heavy/CoinsEarned");
        loc.SetParameter("COINS", "40");
        Assert.Equal("You earned 40 coins!", label.text);

        // Only "de" is loaded, so the Austrian code falls back to it, and the parameter set
        // earlier is filled into the new text.
        LocalizationManager.CurrentLanguageCode = "de-AT";
        Assert.Equal("40 Münzen verdient!", label.text);

        loc.term = "Light/Play";
        Assert.Equal("Spielen", label.text);
    }

    [Fact]
    public void ACopiedLabelFollowsLanguageChangesToo()
    {
        var (loc, _) = Make("Light/Play");

        // The copy has its own label and must hear the language change itself; updating the
        // original would leave this text at "Play".
        var copy = SceneObject.Instantiate(loc.sceneObject).GetComponent<FakeLabel>()!;
        LocalizationManager.CurrentLanguageCode = "de";

        Assert.Equal("Spielen", copy.text);
    }

    [Fact]
    public void AnInterfaceLabelGetsItsTextToo()
    {
        var obj = new SceneObject("title", rect: true);
        var label = obj.AddComponent<Peekhaven.Engine.UI.Label>();
        obj.AddComponent<Localize>().term = "Light/Play";

        LocalizationManager.CurrentLanguageCode = "de";

        Assert.Equal("Spielen", label.text);
    }

    [Fact]
    public void AnInactiveLabelCatchesUpWhenEnabledAndADestroyedOneStopsListening()
    {
        var (loc, label) = Make("Light/Play");
        // While inactive the label keeps its old text, and enabling it applies the language chosen
        // in the meantime.
        loc.sceneObject.SetActive(false);
        LocalizationManager.CurrentLanguageCode = "de";
        Assert.Equal("Play", label.text);

        loc.sceneObject.SetActive(true);
        Assert.Equal("Spielen", label.text);

        SceneObject.DestroyImmediate(loc.sceneObject);
        LocalizationManager.CurrentLanguageCode = "en";
        // The label object can still be read after destruction. Its text staying German shows that
        // the switch to English no longer reached it.
        Assert.Equal("Spielen", label.text);
    }
}
