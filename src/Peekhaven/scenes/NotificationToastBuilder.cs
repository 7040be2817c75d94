/*
 * Builds the reminder toast on a canvas of its own and returns its component with the card and
 * both labels wired in. The card hangs from the top edge at the toast's own hiddenY, so the
 * component has to be added before the card can be placed. Both texts start empty.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Notifications;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>The reminder toast of the managers' scene: above every scene's interface, below the platform overlay.</summary>
public static class NotificationToastBuilder
{
    public const string CanvasName = "Notification Toast";
    public const int SortingOrder = 1500;
    public static readonly Vector2 CardSize = new(960, 210);

    public static NotificationToast Build()
    {
        var canvas = UiKit.Canvas(CanvasName, SortingOrder, CanvasMatch.Height);
        var toast = canvas.sceneObject.AddComponent<NotificationToast>()!;
        var card = UiKit.Anchored(canvas.transform, "Card", new Vector2(0.5f, 1f), new Vector2(0, toast.hiddenY), CardSize);
        UiKit.Picture(card, Skin.Panel, sliced: true);
        var title = UiKit.Anchored(card, "Title", new Vector2(0.5f, 1f), new Vector2(0, -54), new Vector2(CardSize.X - 90, 60));
        toast.titleLabel = UiKit.FitToBox(UiKit.Label(title, string.Empty, 42, Theme.Ink, bold: true));
        var body = UiKit.Anchored(card, "Body", new Vector2(0.5f, 0f), new Vector2(0, 72), new Vector2(CardSize.X - 90, 108));
        toast.bodyLabel = UiKit.FitToBox(UiKit.Label(body, string.Empty, 33, Theme.Ink, wrap: true));
        toast.card = card;
        // The card alone is switched off here. The component sits on the canvas object, which this
        // method leaves as it is.
        card.sceneObject.SetActive(false);
        return toast;
    }
}
