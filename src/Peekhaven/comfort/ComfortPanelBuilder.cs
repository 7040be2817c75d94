/*
 * Assembles the comfort dialog in code: a dimmed full-screen layer carrying the panel component, a
 * centred box, three choice buttons, two switches and a close button. Build creates each control,
 * hands the panel the parts it must refresh, and only then wires the switches and hides the layer.
 * Opening it later enables the panel, which fills in the current values, so the texts set here are
 * only starting ones.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Kit;
using Peekhaven.Scenes;

namespace Peekhaven.Comfort;

/// <summary>Builds the comfort rows as a dialog over a settings screen, hidden until its button opens it.</summary>
public static class ComfortPanelBuilder
{
    public const string PanelName = "Comfort Dialog";
    public const string InterfaceScaleRowName = "Interface Scale";
    public const string TextSizeRowName = "Text Size";
    public const string HoldTimeRowName = "Hold Time";
    public const string ReducedMotionRowName = "Reduced Motion";
    public const string HighVisibilityRowName = "High Visibility";
    public const string ChoiceName = "Choice";
    public const string CloseButtonName = "Close Comfort";

    /// <summary>
    /// Rows and the close button hang at fixed offsets from the box's top; the button, 96 high and
    /// centred at -670, ends at 718 of these 760 units, so another row needs a taller box.
    /// </summary>
    public static readonly Vector2 BoxSize = new(1000, 760);
    public static readonly Vector2 ChoiceSize = new(264, 72);
    private const float RowWidth = 860f;

    public static ComfortPanel Build(RectTransform root, Action? click = null)
    {
        var dim = UiKit.Stretch(root, PanelName);
        UiKit.Fill(dim, Theme.Dim(0.55f)).raycastTarget = true;
        var panel = dim.sceneObject.AddComponent<ComfortPanel>()!;
        var box = UiKit.Panel(dim, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, BoxSize);
        box.sceneObject.AddComponent<FitInside>()!.margin = 12f;
        UiKit.TermLabel(UiKit.Anchored(box, "Title", new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(620, 90)), "Light/Comfort", 60,
            Theme.Ink, bold: true);

        // No value term here, because the panel writes this caption itself as a percentage, such
        // as "125 %"; the other two choices get a term, and the panel later swaps it through their
        // Localize.
        var scale = Choice(box, InterfaceScaleRowName, -170, "Light/InterfaceScale", null, panel.NextInterfaceScale, click);
        panel.interfaceScaleText = scale.caption;
        var text = Choice(box, TextSizeRowName, -265, "Light/TextSize", "Light/SizeNormal", panel.NextTextSize, click);
        panel.textSizeText = text.caption?.GetComponent<Localize>();
        var hold = Choice(box, HoldTimeRowName, -360, "Light/HoldTime", "Light/SizeNormal", panel.NextHoldTime, click);
        panel.holdTimeText = hold.caption?.GetComponent<Localize>();
        panel.reducedMotionSwitch = SettingsRows.Switch(Row(box, ReducedMotionRowName, -455, "Light/ReducedMotion", SettingsRows.SwitchSize.X));
        panel.highVisibilitySwitch = SettingsRows.Switch(Row(box, HighVisibilityRowName, -550, "Light/HighVisibility", SettingsRows.SwitchSize.X));
        // Must follow both switch assignments: Wire skips a null switch silently, and its toggles
        // would then store nothing.
        panel.Wire();

        var close = UiKit.PushButton(box, CloseButtonName, new Vector2(420, 96), Skin.ButtonGreen, "Light/Close", null, 42, Theme.Cream);
        close.push!.onClick.AddListener(panel.Close);
        if (click != null)
        {
            close.push.onClick.AddListener(click);
        }

        close.rect.anchorMin = close.rect.anchorMax = new Vector2(0.5f, 1);
        close.rect.anchoredPosition = new Vector2(0, -670);
        dim.sceneObject.AddComponent<Inputs.ModalDialog>()!.closeButton = close.push;
        dim.sceneObject.SetActive(false);
        return panel;
    }

    private static RectTransform Row(RectTransform box, string name, float y, string term, float controlWidth)
    {
        var row = UiKit.Anchored(box, name, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(RowWidth, SettingsRows.RowHeight));
        // The label takes what the control leaves, less a gap of 36: beside a choice, 860 - 264 -
        // 36 = 560, centred 280 from the row's left edge.
        var labelWidth = RowWidth - controlWidth - 36;
        var label = UiKit.Anchored(row, "Name", new Vector2(0, 0.5f), new Vector2(labelWidth / 2f, 0), new Vector2(labelWidth, SettingsRows.RowHeight));
        UiKit.TermLabel(label, term, 40, Theme.Ink, Engine.Text.TextAlignment.MiddleLeft, bold: true);
        return row;
    }

    private static KitButton Choice(RectTransform box, string name, float y, string term, string? valueTerm, Action next, Action? click)
    {
        var row = Row(box, name, y, term, ChoiceSize.X);
        var parts = UiKit.PushButton(row, ChoiceName, ChoiceSize, Skin.Panel, valueTerm ?? string.Empty, null, 33, Theme.Ink);
        parts.rect.anchorMin = parts.rect.anchorMax = new Vector2(1, 0.5f);
        // Anchored to the row's right edge, so moving left by half the width, 132, brings the
        // button flush with it.
        parts.rect.anchoredPosition = new Vector2(-ChoiceSize.X / 2f, 0);
        parts.push!.onClick.AddListener(next);
        if (click != null)
        {
            parts.push.onClick.AddListener(click);
        }

        return parts;
    }
}
