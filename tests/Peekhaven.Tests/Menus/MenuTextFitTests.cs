/*
 * Checks that captions fit their boxes on four roots of the menu scene, first in the shipped
 * languages and then with localized captions tripled, and that the language buttons and the
 * overlay show the right language. The current language is static state in LocalizationManager, so
 * the tests that change it put "en" back in a finally block. AssertInside does the geometric
 * comparison, while the counters around it make a walk that met too few labels fail instead of
 * passing empty.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Desktop.Overlay;
using Peekhaven.Engine.UI;

namespace Peekhaven.Tests.Menus;

/// <summary>Captions are laid out for English; in every shipped language the menu scene's texts must stay in their boxes.</summary>
public sealed class MenuTextFitTests : HomeMenuTest
{
    public static TheoryData<string> Languages()
    {
        // This static method supplies theory data before a test instance exists, so it has to load
        // the languages itself.
        LocalizationManager.LoadFromContent();
        var data = new TheoryData<string>();
        foreach (var language in LocalizationManager.languages)
        {
            data.Add(language.code);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_menu_text_stays_inside_its_box(string code)
    {
        var roots = new Component[] { Home, Levels, Set.settings, Set.languages };
        foreach (var root in roots)
        {
            // The label search below takes active objects, so a root left switched off would
            // contribute no labels.
            root.sceneObject.SetActive(true);
        }

        LocalizationManager.CurrentLanguageCode = code;
        // Running a frame before measuring lets anything that reacts to the language on the next
        // frame settle.
        Host.Step();
        try
        {
            var checkedLabels = 0;
            foreach (var root in roots)
            {
                foreach (var label in root.GetComponentsInChildren<Label>())
                {
                    if (!label.textSpan.IsEmpty)
                    {
                        AssertInside(label, $"{code} under {root.name}");
                        checkedLabels++;
                    }
                }
            }

            Assert.True(checkedLabels > 20, $"only {checkedLabels} labels seen");
        }
        finally
        {
            LocalizationManager.CurrentLanguageCode = "en";
        }
    }

    [Fact]
    public void Term_captions_shrink_when_a_translation_runs_three_times_longer()
    {
        var roots = new Component[] { Home, Levels, Set.settings, Set.languages };
        var seen = 0;
        var shrunk = 0;
        foreach (var root in roots)
        {
            root.sceneObject.SetActive(true);
            foreach (var label in root.GetComponentsInChildren<Label>())
            {
                // Labels without a Localize component are written from code and are left out here,
                // as are empty ones.
                if (label.GetComponent<Localize>() == null || label.textSpan.IsEmpty)
                {
                    continue;
                }

                var text = label.text;
                // "Play" becomes "Play Play Play": 14 characters instead of 4.
                label.text = text + " " + text + " " + text;
                AssertInside(label, root.name);
                if (label.shownFontSize < label.fontSize)
                {
                    shrunk++;
                }

                // Putting the caption back must also restore the full size, so shrinking may not
                // stick and the normal caption has to fit unshrunk.
                label.text = text;
                Assert.Equal(label.fontSize, label.shownFontSize);
                seen++;
            }
        }

        Assert.True(seen > 10, $"only {seen} term labels seen");
        // With 11 labels seen, 11 / 2 is 5, so at least 6 must have shrunk.
        Assert.True(shrunk > seen / 2, $"only {shrunk} of {seen} had to shrink: the check would not see a fault");
    }

    [Fact]
    public void Each_language_button_names_its_own_language_and_regional_variants_differ()
    {
        var names = Set.languages.languageButtons.Select(b => b!.button!.text!.text).ToList();
        Assert.Equal(LocalizationManager.languages.Count, names.Count);
        // Distinct drops repeated captions, so equal counts mean that no two buttons read the
        // same.
        Assert.Equal(names.Count, names.Distinct().Count());
        var spain = Set.languages.languageButtons.Single(b => b!.languageCode == "es-ES")!.button!.text!.text;
        var states = Set.languages.languageButtons.Single(b => b!.languageCode == "es-US")!.button!.text!.text;
        Assert.StartsWith("Español", spain);
        Assert.StartsWith("Español", states);
        Assert.NotEqual(spain, states);
    }

    [Fact]
    public void The_platform_overlay_buttons_follow_the_language()
    {
        // Without a platform the overlay hides itself each frame; shown again, it must speak the current language.
        var overlay = OrvanaOverlay.Build();
        // Passing true finds the label even while its button is switched off.
        var access = overlay.accessButton!.GetComponentInChildren<Label>(true)!;
        try
        {
            foreach (var (code, profile) in new[] { ("de", "Profil"), ("ja", "プロフィール"), ("en", "Profile") })
            {
                LocalizationManager.CurrentLanguageCode = code;
                Host.Step();
                overlay.accessButton.SetActive(true);
                overlay.menu!.SetActive(true);
                // The profile caption is compared with a literal, independent of the language
                // table, whereas the two below are compared with the table's own lookup.
                Assert.Equal(profile, access.text);
                var captions = overlay.menu.GetComponentsInChildren<Label>().Select(l => l.text).ToList();
                Assert.Contains(LocalizationManager.GetTranslation("Light/NewProfile"), captions);
                Assert.Contains(LocalizationManager.GetTranslation("Light/Close"), captions);
            }
        }
        finally
        {
            LocalizationManager.CurrentLanguageCode = "en";
        }
    }

    private static void AssertInside(Label label, string where)
    {
        var rect = label.rectTransform!.rect;
        var ink = label.textBounds;
        // One unit of slack is allowed on each side: with a left edge at 0, ink starting at -0.8
        // passes and at -1.2 fails.
        Assert.True(ink.xMin >= rect.xMin - 1f && ink.xMax <= rect.xMax + 1f && ink.yMin >= rect.yMin - 1f && ink.yMax <= rect.yMax + 1f,
            $"{where}: \"{label.text}\" in {label.name}: text {ink} outside its box {rect}");
    }
}
