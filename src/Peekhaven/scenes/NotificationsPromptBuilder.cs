using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>The first-run prompt asking to allow reminders, over a dimmer that keeps the menus underneath still.</summary>
public static class NotificationsPromptBuilder
{
    public static NotificationsPopupMenu Build(Transform parent)
    {
        var rt = UiKit.Stretch(parent, "Notifications Popup");
        UiKit.Fill(rt, Theme.Dim(0.55f));
        var prompt = rt.sceneObject.AddComponent<NotificationsPopupMenu>()!;
        var panel = UiKit.Panel(rt, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(930, 480));

        // A tall window is narrower than the prompt: it shrinks to fit rather than run off both sides.
        panel.sceneObject.AddComponent<FitInside>();
        UiKit.TermLabel(UiKit.Centered(panel, "Message", new Vector2(0, 75), new Vector2(810, 225)), "Heavy/AllowNotifications", 45, Theme.Ink, wrap: true);
        UiKit.Button(panel, "Allow", new Vector2(0.5f, 0f), new Vector2(-195, 105), new Vector2(330, 114), "Light/Allow",
            prompt.NotificationButtonClick, Skin.ButtonGreen, captionIsTerm: true);
        UiKit.Button(panel, "Close", new Vector2(0.5f, 0f), new Vector2(195, 105), new Vector2(330, 114), "Light/Close",
            prompt.CloseMenu, captionIsTerm: true);
        rt.sceneObject.SetActive(false);
        return prompt;
    }
}
