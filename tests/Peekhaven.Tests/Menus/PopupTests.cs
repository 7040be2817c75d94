/*
 * Plays a popup's show and hide routines on a separate runner object and checks text, scale, alpha
 * and active state on the way. The popup is put together by hand from a fading root, a scaled box
 * and a localized label. The language table is static, so it is reset at both ends.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Menus;

public class PopupTests : HeadlessTest
{
    [Fact]
    public void The_popup_pops_in_with_its_term_and_goes_after_its_delay()
    {
        LocalizationManager.Reset();
        LocalizationManager.AddLanguage(new Language("en", "English", null, new Dictionary<string, string> { ["Heavy/Tutorial1"] = "Drag the map" }));
        var obj = new SceneObject("Popup", true);
        var popup = obj.AddComponent<Popup>()!;
        popup.canvasGroup = obj.AddComponent<FadeGroup>();
        var box = new SceneObject("Box", true);
        box.transform.SetParent(obj.transform, false);
        popup.container = box.transform;
        var text = new SceneObject("Message", true);
        text.transform.SetParent(box.transform, false);
        var label = text.AddComponent<Label>()!;
        popup.message = text.AddComponent<Localize>();
        obj.SetActive(false);

        // Tutorials run the popup's routines from their own, while the popup itself is still switched off.
        var runner = new SceneObject("Tutorial").AddComponent<FadeGroup>()!;
        var show = runner.StartRoutine(popup.ShowRoutine("Heavy/Tutorial1"));
        // No frame has run yet, so StartRoutine itself must carry the routine far enough to switch
        // the popup on.
        Assert.True(obj.activeSelf);
        Host.Step();
        // Strictly between 0 and 1 after one frame: the box is growing, not jumping to full size.
        Assert.InRange(box.transform.localScale.X, 0.01f, 0.99f);
        Host.RunFor(0.6f);
        Assert.False(show.isRunning);
        Assert.Equal("Drag the map", label.text);
        Assert.Equal(1f, popup.canvasGroup!.alpha);
        Assert.Equal(Vector3.One, box.transform.localScale);

        var hide = runner.StartRoutine(popup.HideRoutine(1f));
        // The delay is 1 s: at 0.9 s the popup is still opaque, and by 1.7 s it must have faded
        // and switched off.
        Host.RunFor(0.9f);
        Assert.Equal(1f, popup.canvasGroup.alpha);
        Host.RunFor(0.8f);
        Assert.False(hide.isRunning);
        Assert.False(obj.activeSelf);
        LocalizationManager.Reset();
    }
}
