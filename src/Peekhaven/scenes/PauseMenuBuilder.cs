using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>The pause screen over play: the dimmer behind pause-type menus and the pause menu with resume and quit.</summary>
public static class PauseMenuBuilder
{
    public const string ResumeButtonName = "Resume";
    public const string QuitButtonName = "Quit";

    public sealed record Parts(FadeGroup background, PauseMenu menu);

    public static Parts Build(RectTransform canvas, GameMenuController menus, GameController controller)
    {
        // The dimmer takes the pointer, so the map under a pause-type menu stays still.
        var dimmer = UiKit.Stretch(canvas, "Pause Background");
        UiKit.Fill(dimmer, Theme.Dim(0.6f));
        var background = dimmer.sceneObject.AddComponent<FadeGroup>()!;
        dimmer.sceneObject.SetActive(false);

        var rt = UiKit.Stretch(canvas, "Pause Menu");
        rt.sceneObject.AddComponent<PortraitScale>();
        var menu = rt.sceneObject.AddComponent<PauseMenu>()!;
        menu.group = rt.sceneObject.AddComponent<FadeGroup>();
        var panel = UiKit.Panel(rt, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 420));
        UiKit.Label(UiKit.Anchored(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(560, 70)), "Paused", 48, Theme.Ink);
        UiKit.Button(panel, ResumeButtonName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 84), "Light/Back", menus.Resume,
            Skin.ButtonGreen, captionIsTerm: true, bold: true);
        UiKit.Button(panel, QuitButtonName, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(380, 84), "Light/QuitLevel", controller.Quit,
            Skin.ButtonRed, captionIsTerm: true, bold: true);
        rt.sceneObject.SetActive(false);
        return new Parts(background, menu);
    }
}
