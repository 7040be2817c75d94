using Peekhaven.Comfort;
using Peekhaven.Desktop.Overlay;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Menus;

namespace Peekhaven.Tests.Menus;

/// <summary>Every screen of the menu scene, the platform overlay and the comfort rows, in every shipped language.</summary>
public sealed class TranslationWalkTests : HomeMenuTest
{
    [Fact]
    public void Every_menu_screen_speaks_every_language_inside_its_boxes()
    {
        var canvas = Home.transform.parent!;
        var overlay = OrvanaOverlay.Build();
        var comfort = Set.settings.GetComponentInChildren<ComfortPanel>(true)!;
        var roots = new List<Component>(canvas.GetComponentsInChildren<UIMenu>(true)) { overlay, comfort };
        var walk = new TranslationWalk();
        try
        {
            foreach (var code in TranslationWalk.LanguageCodes())
            {
                LocalizationManager.CurrentLanguageCode = code;
                foreach (var root in roots)
                {
                    // Shown again, as a player opening it would: texts set on entry are set in this language.
                    root.sceneObject.SetActive(false);
                    root.sceneObject.SetActive(true);
                }

                overlay.menu!.SetActive(true);
                overlay.accessButton!.SetActive(true);
                Host.Step();
                walk.Check(code, roots);
            }
        }
        finally
        {
            LocalizationManager.CurrentLanguageCode = "en";
        }

        Assert.True(walk.labelsSeen > 300, $"only {walk.labelsSeen} labels seen");
        Assert.True(walk.faults.Count == 0, string.Join("\n", walk.faults.Take(40)));
    }
}
