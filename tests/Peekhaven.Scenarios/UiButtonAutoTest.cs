/*
 * Loads the sandbox on top of the running scene, finds its play button by name and takes three
 * screenshots: at rest, held down and let go. Patches around the button's centre are then
 * compared, at rest against held and at rest against released, while a listener counts clicks. The
 * steps are spread over frames because input and drawing need frames to take effect, so their
 * order matters.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Sandbox;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;

namespace Peekhaven.Scenarios;

/// <summary>Pressing a sandbox button changes its pixels (pressed skin), letting go restores them and clicks once.</summary>
[AutoTest("ui-button")]
public sealed class UiButtonAutoTest : IAutoTest
{
    public IEnumerator Run(AutoTestContext context)
    {
        SceneManager.LoadScene(SandboxScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);
        var button = FindButton();
        context.Check(button != null, "the sandbox has a play button");
        if (button == null)
        {
            yield break;
        }

        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var centre = UiAutoTestHelpers.ScreenCentre(button.rectTransform!);
        context.Record("buttonCentre", $"{centre.X:0},{centre.Y:0}");
        // Parks the pointer at 5,5, the same place as for the released shot, so the two differ
        // only by what the press left behind.
        context.input.Move(Input.MouseLeftId, new Vector2(5, 5));
        yield return context.Screenshot("ui-sandbox.png");
        var before = context.lastScreenshot!;

        context.input.Press(Input.MouseLeftId, centre);
        yield return context.Frames(2);
        yield return context.Screenshot("ui-button-pressed.png");
        var pressed = context.lastScreenshot!;
        context.input.Release(Input.MouseLeftId);
        // Gives the release a frame while the pointer is still at the button's centre; moving away
        // in the same frame could lose the click.
        yield return null;
        context.input.Move(Input.MouseLeftId, new Vector2(5, 5));
        yield return context.Frames(2);
        yield return context.Screenshot("ui-button-released.png");
        var released = context.lastScreenshot!;

        var changed = ScreenPixels.PatchDifference(before, centre, pressed, centre, 30);
        var restored = ScreenPixels.PatchDifference(before, centre, released, centre, 30);
        context.Record("pressedDifference", changed);
        context.Record("releasedDifference", restored);
        context.Record("clicks", clicks);
        context.Check(changed > 8f, $"the pressed button looks different (difference {changed:0.0})");
        // Relative to the pressed difference: if pressing changed the patch by 20, less than 10
        // may remain after release.
        context.Check(restored < changed * 0.5f, $"the released button looks normal again (difference {restored:0.0})");
        context.Check(clicks == 1, $"one click, got {clicks}");
    }

    private static Button? FindButton()
    {
        foreach (var b in UiAutoTestHelpers.FindAll<Button>())
        {
            if (b.name == SandboxInterface.PlayButtonName)
            {
                return b;
            }
        }

        return null;
    }
}
