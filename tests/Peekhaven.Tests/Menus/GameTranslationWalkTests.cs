/*
 * Switches a started level's menus through each language code and lets one TranslationWalk gather
 * the label faults. Faults are asserted only after the loop, so a single run can report up to 40
 * of them across languages. The current language is static state, which is why the finally block
 * puts it back to "en" even if a step throws.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.Menus;

/// <summary>The game scene's interface and every one of its menus (pause, settings, celebrations, …) in every shipped language.</summary>
public sealed class GameTranslationWalkTests : PlayTest
{
    [Fact]
    public void Every_game_screen_speaks_every_language_inside_its_boxes()
    {
        StartLevel();
        var canvases = Canvas.activeCanvases.ToList();
        // Inactive menus are included, and Distinct drops a menu that is reached through more than
        // one canvas.
        var menus = canvases.SelectMany(c => c.GetComponentsInChildren<UIMenu>(true)).Distinct().ToList();
        Assert.Contains(menus, m => m is PauseMenu);
        var roots = new List<Component>(canvases);
        roots.AddRange(menus);
        var walk = new TranslationWalk();
        try
        {
            foreach (var code in TranslationWalk.LanguageCodes())
            {
                LocalizationManager.CurrentLanguageCode = code;
                foreach (var menu in menus)
                {
                    // Off and on again makes each menu run its enable path under the new language
                    // before the check.
                    menu.sceneObject.SetActive(false);
                    menu.sceneObject.SetActive(true);
                }

                Host.Step();
                walk.Check(code, canvases);
            }
        }
        finally
        {
            LocalizationManager.CurrentLanguageCode = "en";
        }

        // Keeps the test from passing just because the walk found next to nothing to check.
        Assert.True(walk.labelsSeen > 100, $"only {walk.labelsSeen} labels seen");
        Assert.True(walk.faults.Count == 0, string.Join("\n", walk.faults.Take(40)));
    }
}
