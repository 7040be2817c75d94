using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Presentation.Kit;

/// <summary>How a canvas keeps the reference size when the window's shape differs.</summary>
public enum CanvasMatch
{
    /// <summary>Always the reference height; the width follows the window (menus lay themselves out for tall windows).</summary>
    Height,

    /// <summary>The whole reference size stays inside the window (play: the map camera frames the same area).</summary>
    Fit,
}

/// <summary>
/// Builds interface pieces in code, in the theme's look: canvases, rects, pictures, labels, panels and
/// buttons. Every screen builder uses these instead of setting components up by hand.
/// </summary>
public static class UiKit
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static Font? _bold;

    // ---------------------------------------------------------------- fonts

    /// <summary>Makes sure labels have a font: the shipped sans with the fallback for Chinese and Japanese.</summary>
    public static void EnsureDefaultFont()
    {
        if (Engine.UI.Label.defaultFont == null)
        {
            Engine.UI.Label.defaultFont = LoadFont(Theme.RegularFont);
        }
    }

    /// <summary>The bold sans (with the same fallback), or null when it is not shipped.</summary>
    public static Font? boldFont => _bold ??= LoadFont(Theme.BoldFont);

    private static Font? LoadFont(string path)
    {
        try
        {
            return Font.Load(path, Theme.FallbackFont);
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
        {
            Log.Warning("interface font missing: " + e.Message);
            return null;
        }
    }

    // ---------------------------------------------------------------- canvases and rects

    public static Canvas Canvas(string name, int sortingOrder, CanvasMatch match, Transform? parent = null)
    {
        var obj = new SceneObject(name, true);
        if (parent != null)
        {
            obj.transform.SetParent(parent, false);
        }

        var canvas = obj.AddComponent<Canvas>()!;
        canvas.sortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>()!;
        scaler.referenceResolution = Theme.ReferenceSize;
        scaler.matchWidthOrHeight = 1f;
        if (match == CanvasMatch.Fit)
        {
            obj.AddComponent<CanvasFit>()!.scaler = scaler;
        }
        else
        {
            // Fitted canvases frame the map; the others follow the player's interface scale.
            obj.AddComponent<Comfort.ComfortCanvasScale>()!.scaler = scaler;
        }

        return canvas;
    }

    /// <summary>A child rect with free anchors and pivot and no size of its own.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        return rt;
    }

    /// <summary>A child rect stretched over its parent, inset on every side.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0f)
        => Stretch(parent, name, new Vector2(inset, inset), new Vector2(-inset, -inset));

    /// <summary>A child rect stretched over its parent with its own lower-left and upper-right offsets.</summary>
    public static RectTransform Stretch(Transform parent, string name, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = Rect(parent, name, Vector2.Zero, Vector2.One, Middle);
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    /// <summary>A child rect of a fixed size, centred on a point relative to one anchor of its parent.</summary>
    public static RectTransform Anchored(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Rect(parent, name, anchor, anchor, Middle);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A child rect of a fixed size placed relative to its parent's centre.</summary>
    public static RectTransform Centered(Transform parent, string name, Vector2 position, Vector2 size)
        => Anchored(parent, name, Middle, position, size);

    // ---------------------------------------------------------------- pictures and text

    /// <summary>A picture by sprite path that lets the pointer through.</summary>
    public static Image Picture(RectTransform rt, string sprite, bool sliced = false)
    {
        var image = rt.sceneObject.AddComponent<Image>()!;
        image.sprite = Resources.Load<Sprite>(sprite);
        image.raycastTarget = false;
        if (sliced)
        {
            image.type = ImageType.Sliced;
        }

        return image;
    }

    /// <summary>A plain colour that takes the pointer (dimmers, drag surfaces; clear for an invisible one).</summary>
    public static Image Fill(RectTransform rt, Color color)
    {
        var image = rt.sceneObject.AddComponent<Image>()!;
        image.color = color;
        return image;
    }

    /// <summary>A sliced panel that swallows clicks, so nothing under it reacts.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string skin = Skin.Panel)
    {
        var rt = Anchored(parent, name, anchor, position, size);
        Picture(rt, skin, sliced: true).raycastTarget = true;
        return rt;
    }

    public static Label Label(RectTransform rt, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter,
        bool bold = false, bool wrap = false)
    {
        EnsureDefaultFont();
        var label = rt.sceneObject.AddComponent<Label>()!;
        if (bold && boldFont != null)
        {
            label.font = boldFont;
        }

        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.enableWordWrapping = wrap;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A label showing a localisation term, following language changes; it shrinks to fit its box.</summary>
    public static Label TermLabel(RectTransform rt, string term, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter,
        bool bold = false, bool wrap = false)
    {
        var label = FitToBox(Label(rt, string.Empty, size, color, alignment, bold, wrap));
        rt.sceneObject.AddComponent<Localize>()!.SetTerm(term);
        return label;
    }

    /// <summary>
    /// The text shrinks (to half its size at most) instead of leaving its box: captions are sized for English
    /// and some languages run much longer.
    /// </summary>
    public static Label FitToBox(Label label)
    {
        label.fontSizeMin = label.fontSize * Theme.FitMinScale;
        label.shrinkToFit = true;
        return label;
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>A skin button with a centred caption (a term when <paramref name="captionIsTerm"/>); the caption fits the button's height.</summary>
    public static KitButton Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Action? onClick,
        string skin = Skin.Button, bool captionIsTerm = false, float? captionSize = null, Color? captionColor = null, bool bold = false)
    {
        var rt = Anchored(parent, name, anchor, position, size);
        var face = Picture(rt, skin, sliced: true);
        face.raycastTarget = true;
        var button = rt.sceneObject.AddComponent<Button>()!;
        button.targetGraphic = face;
        if (onClick != null)
        {
            button.onClick.AddListener(onClick);
        }

        var text = Stretch(rt, "Caption", 8f);
        var fontSize = captionSize ?? MathF.Min(Theme.MaxCaptionSize, size.Y * 0.42f);
        var color = captionColor ?? CaptionColor(skin);
        var label = captionIsTerm ? TermLabel(text, caption, fontSize, color, bold: bold) : FitToBox(Label(text, caption, fontSize, color, bold: bold));
        return new KitButton(rt, button, face, rt, null, label);
    }

    /// <summary>Cream reads on the dark green, red and blue skins; ink on the gold button and the cream panels.</summary>
    public static Color CaptionColor(string skin)
        => skin is Skin.ButtonGreen or Skin.ButtonRed or Skin.ButtonBlue or Skin.PanelDark ? Theme.Cream : Theme.Ink;

    /// <summary>A square skin button with a picture in the middle.</summary>
    public static KitButton IconButton(Transform parent, string name, Vector2 anchor, Vector2 position, string icon, string skin = Skin.Button)
    {
        var rt = Anchored(parent, name, anchor, position, Theme.IconButtonSize);
        var face = Picture(rt, skin);
        face.raycastTarget = true;
        var button = rt.sceneObject.AddComponent<Button>()!;
        button.targetGraphic = face;
        var iconImage = Picture(Anchored(rt, "Icon", Middle, new Vector2(0, 4), Theme.IconSize), icon);
        iconImage.preserveAspect = true;
        return new KitButton(rt, button, face, rt, iconImage, null);
    }

    /// <summary>
    /// A push button: a face that sinks onto its shadow when pressed, an optional icon (left of the caption, or
    /// centred without one) and an optional bold caption showing <paramref name="term"/> (none when null).
    /// </summary>
    public static KitButton PushButton(Transform parent, string name, Vector2 size, string skin, string? term, string? icon, float fontSize,
        Color captionColor, Vector2? iconSize = null)
    {
        var rt = Centered(parent, name, Vector2.Zero, size);
        Fill(rt, Color.clear);

        var shadowRt = Stretch(rt, "Shadow");
        shadowRt.anchoredPosition = Theme.PushShadowOffset;
        Picture(shadowRt, skin, sliced: true).color = Theme.Shadow(0.3f);
        var shadow = shadowRt.sceneObject.AddComponent<UIShadow>()!;
        shadow.Place(Theme.PushShadowOffset);

        var container = Stretch(rt, "Container");
        var face = Picture(container, skin, sliced: true);

        Image? iconImage = null;
        if (icon != null)
        {
            var side = size.Y * 0.74f;
            var iconRt = term != null
                ? Anchored(container, "Icon", new Vector2(0, 0.5f), new Vector2((size.Y * 0.5f) + 9f, 3f), new Vector2(side, side))
                : Centered(container, "Icon", new Vector2(0, 3f), iconSize ?? new Vector2(side, side));
            iconImage = Picture(iconRt, icon);
            iconImage.preserveAspect = true;
        }

        Label? caption = null;
        Localize? localize = null;
        if (term != null)
        {
            var captionRt = Stretch(container, "Caption");
            if (icon != null)
            {
                captionRt.offsetMin = new Vector2(size.Y * 0.8f, 0);
            }

            caption = term.Length > 0
                ? TermLabel(captionRt, term, fontSize, captionColor, bold: true)
                : FitToBox(Label(captionRt, string.Empty, fontSize, captionColor, bold: true));
            localize = caption.GetComponent<Localize>();
        }

        var push = rt.sceneObject.AddComponent<UIPushButton>()!;
        push.targetGraphic = face;
        push.container = container;
        push.shadow = shadow;
        push.text = caption;
        push.localize = localize;
        push.normalSprite = Resources.Load<Sprite>(skin);
        push.pressedSprite = Resources.Load<Sprite>(Skin.Pressed(skin)) ?? push.normalSprite;
        push.pressedContainerOffset = Theme.PushPressedOffset;
        push.pressedShadowOffset = Theme.PushPressedShadowOffset;
        push.Capture();
        return new KitButton(rt, push, face, container, iconImage, caption);
    }

    // ---------------------------------------------------------------- sounds

    /// <summary>A sound on <paramref name="owner"/> that plays when asked; missing clips leave it silent.</summary>
    public static AudioSource Sound(SceneObject owner, string clip, string group, float volume = 1f, bool loop = false)
    {
        var source = owner.AddComponent<AudioSource>()!;
        source.playOnAwake = false;
        source.clip = LoadClip(clip);
        source.loop = loop;
        source.volume = volume;
        source.outputGroupName = group;
        return source;
    }

    /// <summary>The clip at a resource path, or null when there is none or it cannot be read.</summary>
    public static AudioClip? LoadClip(string path)
    {
        try
        {
            return Resources.Load<AudioClip>(path);
        }
        catch (ContentLoadException)
        {
            return null;
        }
    }
}
