using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Comfort;

/// <summary>Adds the high-visibility forms to the cues the play builders make.</summary>
public static class HighVisibilityBuilder
{
    public const string WordsName = "High Visibility Words";

    /// <summary>
    /// A black and white ring round <paramref name="around"/>, <paramref name="outset"/> units outside it, drawn
    /// just under <paramref name="under"/> when given (so a fill arc stays on top); <paramref name="fill"/> takes
    /// the high-contrast band at the same time.
    /// </summary>
    public static HighVisibilityCue Ring(RectTransform around, float outset, Transform? under = null, Image? fill = null)
    {
        var rt = UiKit.Stretch(around, HighVisibilityCue.RingName, -outset);
        UiKit.Picture(rt, HighVisibilityCue.Ring).raycastTarget = false;
        if (under != null && ReferenceEquals(under.parent, around))
        {
            rt.SetSiblingIndex(under.GetSiblingIndex());
        }

        var cue = around.sceneObject.AddComponent<HighVisibilityCue>()!;
        cue.marks = new SceneObject?[] { rt.sceneObject };
        if (fill != null)
        {
            cue.swapped = fill;
            cue.highSprite = Resources.Load<Sprite>(HighVisibilityCue.Progress);
        }

        return cue;
    }

    /// <summary>A word on a light plate below <paramref name="parent"/>'s bottom edge, shown in high visibility only.</summary>
    public static Localize Words(RectTransform parent, Vector2 size, string term, float fontSize)
    {
        var rt = UiKit.Anchored(parent, WordsName, new Vector2(0.5f, 0f), new Vector2(0, -size.Y * 0.5f - 6f), size);
        UiKit.Fill(rt, Color.white).raycastTarget = false;
        var text = UiKit.Stretch(rt, "Text", 4f);
        UiKit.TermLabel(text, term, fontSize, Color.black, bold: true);
        var cue = parent.sceneObject.AddComponent<HighVisibilityCue>()!;
        cue.marks = new SceneObject?[] { rt.sceneObject };
        return text.sceneObject.GetComponent<Localize>()!;
    }
}
