/*
 * Builds canvases, rects, images, labels and buttons in code, so that scenes share one look and
 * one way of laying things out. Box and Stretch create a child rect, Image and Label add a
 * component to a rect they are given, and Button combines all four. The only state that changes is
 * the engine's default label font, which Label sets up on first use.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;

namespace Peekhaven.Shell;

/// <summary>Small builders for the interface the shell's scenes put together in code.</summary>
public static class ShellUi
{
    public static readonly Color Paper = Color.FromHex("EFE3C8");
    public static readonly Color Ink = Color.FromHex("3A2E28");

    /// <summary>Makes sure labels have a font: the shipped sans with a fallback for Chinese and Japanese.</summary>
    public static void EnsureDefaultFont()
    {
        // The font is held in a static shared by all labels, so once it is set later calls cost
        // only this check.
        if (Engine.UI.Label.defaultFont != null)
        {
            return;
        }

        try
        {
            var font = Font.Load("fonts/NotoSans-Regular");
            var fallback = ContentRoot.Resolve("fonts/DroidSansFallbackFull", ".ttf");
            // The fallback is optional: without the file the main font is still used, only without
            // the extra characters.
            if (File.Exists(fallback))
            {
                font.AddFallbackFile(fallback);
            }

            Engine.UI.Label.defaultFont = font;
        }
        catch (FileNotFoundException e)
        {
            // The default stays null after this, so the next label tries to load the font again
            // and logs again if it still fails.
            Log.Warning("no interface font: " + e.Message);
        }
    }

    public static Engine.UI.Canvas Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var obj = new SceneObject(name, true);
        if (parent != null)
        {
            obj.transform.SetParent(parent, false);
        }

        var canvas = obj.AddComponent<Engine.UI.Canvas>()!;
        canvas.sortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>()!;
        // Positions and sizes given to the builders are in units of this 1280 by 720 layout, not
        // in screen pixels.
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 1f;
        return canvas;
    }

    /// <summary>A child rect stretched over its parent with a margin.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0f)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        // With the anchors on opposite corners the offsets act as margins: an inset of 8 in a 220
        // by 76 parent leaves 204 by 60.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>A child rect of a fixed size placed at an anchor of its parent.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        // Both anchors share one point, so sizeDelta is the full size, and the centred pivot makes
        // position the middle of the box. A 220 by 76 box at (-130, -56) from the top right corner
        // ends 20 from the right edge and 18 from the top.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static Engine.UI.Image Image(RectTransform rt, Color color, string? sprite = null)
    {
        var image = rt.sceneObject.AddComponent<Engine.UI.Image>()!;
        image.color = color;
        if (sprite != null)
        {
            image.sprite = Resources.Load<Sprite>(sprite);
            // Only a sprite with a border is sliced, which keeps its corners unstretched when the
            // rect is resized. A sprite that is null fails the pattern and leaves the image type
            // alone.
            if (image.sprite is { border: var b } && b != Vector4.Zero)
            {
                image.type = ImageType.Sliced;
            }
        }

        return image;
    }

    public static Engine.UI.Label Label(RectTransform rt, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        // Must come before the label is created, so that a default font is in place for it when
        // one can be loaded.
        EnsureDefaultFont();
        var label = rt.sceneObject.AddComponent<Engine.UI.Label>()!;
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        // Keeps the text from catching the pointer, so a click on a caption reaches the button
        // image behind it.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A skin button with a centred caption; a term caption is localised and follows language changes.</summary>
    public static Engine.UI.Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Action onClick,
        string skin = "ui/skin#button", bool captionIsTerm = false)
    {
        var rt = Box(parent, name, anchor, position, size);
        var image = Image(rt, Color.white, skin);
        var button = rt.sceneObject.AddComponent<Engine.UI.Button>()!;
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        var text = Stretch(rt, "Caption", 8f);
        // Text takes 42% of the button's height up to a limit of 30: a height of 50 gives 21,
        // while 76 would give 31.92 and is held at 30. A term starts out empty because Localize
        // supplies the words.
        var label = Label(text, captionIsTerm ? string.Empty : caption, MathF.Min(30f, size.Y * 0.42f), Ink);
        if (captionIsTerm)
        {
            // Goes on the same scene object as the label, and after it, so the label is already
            // there when the term is set.
            text.sceneObject.AddComponent<Localize>()!.SetTerm(caption);
        }

        label.enableWordWrapping = false;
        return button;
    }
}
