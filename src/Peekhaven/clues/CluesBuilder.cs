/*
 * Builds the clue caption and tooltip under the target bar, then joins them to a LevelClues
 * component that supplies their text. The controller's events drive the caption through
 * LevelClues, while pointer events on cells drive the tooltip, which asks LevelClues for a clue
 * once the pointer has rested. Both boxes start hidden.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Clues;

/// <summary>Puts the clues into the target bar: the caption under the current cell, the resting-pointer tooltip, and the session's service.</summary>
public static class CluesBuilder
{
    // The caption fits under a raised cell, inside the strip; the tooltip is wider and stands above the bar.
    public const float CaptionWidth = 130f;
    public const float CaptionHeight = 64f;
    public const float CaptionFontSize = 18f;
    public const float TooltipWidth = 420f;
    public const float TooltipHeight = 96f;
    public const float TooltipFontSize = 26f;

    public static LevelClues Build(GameController controller, TargetBar bar, RectTransform barRt)
    {
        // This holder is the box's home: the box moves under a cell while shown, and Park brings
        // it back here.
        var captionRt = UiKit.Rect(barRt, "Clue Caption", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var caption = captionRt.sceneObject.AddComponent<ClueCaption>()!;
        caption.bar = bar;
        caption.viewport = bar.scrollRect?.viewport;
        bar.scrollRect?.onValueChanged.AddListener(_ => caption.KeepInView());
        var box = UiKit.Rect(captionRt, "Caption", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        box.sizeDelta = new Vector2(CaptionWidth, CaptionHeight);
        caption.box = box;
        // KeepInView narrows the box near the strip's ends and restores it from this size on each
        // call, so it must hold the full width.
        caption.size = box.sizeDelta;
        caption.label = UiKit.FitToBox(UiKit.Label(box, string.Empty, CaptionFontSize, Theme.Ink, TextAlignment.MiddleCenter, wrap: true));
        box.sceneObject.SetActive(false);

        // Must be a direct child of the bar, because the tooltip clamps its box to its parent's
        // corners.
        var tipRt = UiKit.Rect(barRt, "Clue Tooltip", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        var tooltip = tipRt.sceneObject.AddComponent<ClueTooltip>()!;
        var tipBox = UiKit.Panel(tipRt, "Tooltip", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(TooltipWidth, TooltipHeight));
        // With the pivot on the lower edge, the tooltip's lift measures to the box's bottom, not
        // its centre.
        tipBox.pivot = new Vector2(0.5f, 0);
        tooltip.box = tipBox;
        tooltip.label = UiKit.FitToBox(UiKit.Label(UiKit.Stretch(tipBox, "Text", new Vector2(18, 10), new Vector2(-18, -10)), string.Empty,
            TooltipFontSize, Theme.Ink, TextAlignment.MiddleCenter, wrap: true));
        tipBox.sceneObject.SetActive(false);
        // Hover enables it again, so Update does not run until then.
        tooltip.enabled = false;

        if (bar.cellTemplate != null)
        {
            var hover = bar.cellTemplate.sceneObject.AddComponent<CellHover>()!;
            hover.cell = bar.cellTemplate;
            hover.tooltip = tooltip;
        }

        var clues = barRt.sceneObject.AddComponent<LevelClues>()!;
        clues.controller = controller;
        clues.caption = caption;
        tooltip.Use(clues);
        controller.session.clues = clues;
        // LevelPrepared fills the clue table; CurrentTargetChanged only looks up in it.
        controller.levelPrepared += clues.LevelPrepared;
        controller.currentTargetChanged += clues.CurrentTargetChanged;
        return clues;
    }
}
