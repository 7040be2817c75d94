/*
 * Builds the screen-space samples that sit over the map. Build loads the fonts, makes the event
 * system and a scaled canvas, then adds the ring, buttons, list and text block under the canvas
 * root. The default font is set before the labels are made, because the list and text labels name
 * none of their own. Rect and Stretch create the UI nodes; callers that need another pivot or an
 * inset change it afterwards. Once built, the only behaviour wired here is the button click that
 * advances the ring.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;

namespace Peekhaven.Sandbox;

/// <summary>
/// The sandbox's interface samples: a row of skinned buttons, a ring filling up, a scrolling list and text in
/// several sizes and scripts. Kept to the screen's edges so the map stays draggable in the middle.
/// </summary>
public static class SandboxInterface
{
    public const string PlayButtonName = "Play Button";
    public const string ListName = "Sample List";
    public const string SampleName = "Sample";

    /// <summary>
    /// Mixes scripts and rich-text tags to exercise the fallback font and the tag parser. The
    /// length of this array sets both the number of rows and the height of the scrolled content.
    /// </summary>
    private static readonly string[] Rows =
    {
        "Find the fisher", "漁師を探せ", "找到渔夫", "Trouvez le pêcheur", "Finde den Fischer", "Encuentra al pescador",
        "<color=#B03A2E>Red hat</color> baker", "Coins <mspace=0.6em>12 345</mspace>", "<size=30>Big</size> and small",
        "猫と犬", "花店", "Zen garden", "Daily wheel", "Notebook page 3", "Lighthouse keeper",
    };

    public static void Build(Scene scene)
    {
        _ = scene;
        var font = LoadFont("fonts/NotoSans-Regular");
        var bold = LoadFont("fonts/NotoSans-Bold");
        if (font != null)
        {
            font.SetBoldFaceResource("fonts/NotoSans-Bold");
            // Keeps a default that was set earlier and fills it only when there is none.
            Label.defaultFont ??= font;
        }

        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObj = new SceneObject("Interface", true);
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        // The positions and sizes in the methods below are in units of this 1280 by 720 layout,
        // not in window pixels.
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        var root = canvasObj.rectTransform!;

        // The ring comes first because each button's click handler captures it.
        var ring = Ring(root);
        ButtonRow(root, ring, bold);
        List(root);
        Texts(root);
    }

    /// <summary>
    /// Turns a missing or malformed font file into a warning and null, so the sandbox still starts;
    /// other exceptions pass through. Callers must accept null: Build then skips the default font,
    /// and the button labels are given a null font.
    /// </summary>
    private static Font? LoadFont(string path)
    {
        try
        {
            return Font.Load(path, "fonts/DroidSansFallbackFull");
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
        {
            Log.Warning("Sandbox interface: no font (" + e.Message + ")");
            return null;
        }
    }

    private static void ButtonRow(RectTransform root, Image ring, Font? bold)
    {
        var names = new[] { ("Play", "button_green"), ("Zen", "button_blue"), ("Quit", "button_red") };
        for (var i = 0; i < names.Length; i++)
        {
            var (text, skin) = names[i];
            // The first button takes its name from the public constant, the others from their
            // text, as in "Zen Button". Left edges fall at 20, 180 and 340, so buttons 150 wide
            // leave gaps of 10.
            var rt = Rect(root, i == 0 ? PlayButtonName : text + " Button", new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(20 + (i * 160), -20), new Vector2(150, 70));
            var image = rt.sceneObject.AddComponent<Image>();
            image.sprite = Resources.Load<Sprite>("ui/skin#" + skin);
            image.type = ImageType.Sliced;
            var button = rt.sceneObject.AddComponent<Button>();
            button.transition = Selectable.Transition.SpriteSwap;
            // The pressed picture is found by suffix, so "button_green" needs a
            // "button_green_pressed" beside it in the skin.
            button.spriteState = new SpriteState { pressedSprite = Resources.Load<Sprite>("ui/skin#" + skin + "_pressed") };
            var label = Stretch(rt, "Label").sceneObject.AddComponent<Label>();
            label.text = text;
            label.font = bold;
            label.fontSize = 32;
            label.alignment = TextAlignment.MiddleCenter;
            label.color = Color.FromHex("FFF8E8");
            // Keeps the text from taking the pointer in place of the button image beneath it.
            label.raycastTarget = false;
            // Each click moves the ring on a tenth, so a click shows away from the button itself.
            button.onClick.AddListener(() => ring.fillAmount = ring.fillAmount >= 1f ? 0.1f : ring.fillAmount + 0.1f);
        }
    }

    /// <summary>
    /// Returns the filled child rather than the backing image, since fillAmount is what the buttons
    /// change. At x 500 it stands 10 units clear of the last button, which ends at 490.
    /// </summary>
    private static Image Ring(RectTransform root)
    {
        var rt = Rect(root, "Ring", new Vector2(0, 1), new Vector2(0, 1), new Vector2(500, -20), new Vector2(70, 70));
        var back = rt.sceneObject.AddComponent<Image>();
        back.sprite = Resources.Load<Sprite>("ui/skin#loupe_shadow");
        back.raycastTarget = false;
        var fill = Stretch(rt, "Fill").sceneObject.AddComponent<Image>();
        fill.sprite = Resources.Load<Sprite>("ui/skin#radial_progress");
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = FillOrigin.Top;
        fill.fillAmount = 0.65f;
        fill.color = Color.FromHex("3E8E5A");
        fill.raycastTarget = false;
        return fill;
    }

    private static void List(RectTransform root)
    {
        var view = Rect(root, ListName, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -110), new Vector2(260, 220));
        // Rect leaves the pivot at top-left, which would hang the panel off the right edge. With a
        // top-right pivot the same position means 20 in from the right and 110 down.
        view.pivot = new Vector2(1, 1);
        view.anchoredPosition = new Vector2(-20, -110);
        var panel = view.sceneObject.AddComponent<Image>();
        panel.sprite = Resources.Load<Sprite>("ui/skin#panel");
        panel.type = ImageType.Sliced;
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.scrollSensitivity = 30f; // units per wheel notch

        // Rows clip to an inner viewport so they never cover the panel's inked border.
        var inner = Stretch(view, "Viewport");
        // Insets of 8 and 10 on each side turn the 260 by 220 panel into a 244 by 200 viewport.
        inner.offsetMin = new Vector2(8, 10);
        inner.offsetMax = new Vector2(-8, -10);
        inner.sceneObject.AddComponent<RectMask>();
        scroll.viewport = inner;

        var content = new SceneObject("Content", true).rectTransform!;
        content.SetParent(inner, false);
        // Anchored along the viewport's top edge, so the content takes its width from the viewport
        // and grows downwards from there.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        const float rowHeight = 44f;
        // 15 rows of 44 plus 8 of padding at both ends make 676, well over the viewport's 200, so
        // there is something to scroll.
        content.sizeDelta = new Vector2(0, (Rows.Length * rowHeight) + 16);
        scroll.content = content;
        for (var i = 0; i < Rows.Length; i++)
        {
            // The anchors span the full width, so the size's -8 means 8 narrower than the content.
            // The height of 40 leaves a gap of 4 before the next row; row 2 starts at -96.
            var row = Rect(content, $"Row {i}", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -8 - (i * rowHeight)), new Vector2(-8, rowHeight - 4));
            // A centred pivot splits those 8 units into 4 on each side; with the pivot from Rect
            // they would all fall on the right.
            row.pivot = new Vector2(0.5f, 1);
            row.anchoredPosition = new Vector2(0, -8 - (i * rowHeight));
            var bg = row.sceneObject.AddComponent<Image>();
            bg.color = i % 2 == 0 ? Color.FromHex("F3E6C8") : Color.FromHex("E9D9B4");
            var label = Stretch(row, "Label").sceneObject.AddComponent<Label>();
            label.text = Rows[i];
            label.fontSize = 22;
            label.alignment = TextAlignment.MiddleLeft;
            label.color = Color.FromHex("3B2A1E");
            // Rows have a fixed height, so a long text must stay on one line.
            label.enableWordWrapping = false;
            label.raycastTarget = false;
            // Moves only the left edge, to indent the text from the row's background.
            label.rectTransform!.offsetMin = new Vector2(12, 0);
        }
    }

    private static void Texts(RectTransform root)
    {
        var block = Rect(root, "Texts", Vector2.Zero, Vector2.Zero, new Vector2(20, 20), new Vector2(520, 200));
        block.pivot = Vector2.Zero;
        block.anchoredPosition = new Vector2(20, 20);
        var panel = block.sceneObject.AddComponent<Image>();
        panel.sprite = Resources.Load<Sprite>("ui/skin#panel");
        panel.type = ImageType.Sliced;
        panel.color = new Color(1f, 1f, 1f, 0.92f);
        var samples = new (string Text, float Size)[]
        {
            ("<size=44>Peekhaven</size> <color=#2E6B8A>hidden</color> objects", 24),
            ("日本語のテキスト · 中文文本 · <b>Ünïcödé</b>", 28),
            ("Time <mspace=0.6em>01:23</mspace>   <alpha=#80>faded</alpha>", 18),
        };
        // Offsets run downwards from the block's top, and each line takes twice its font size plus
        // 2. Sizes 24, 28 and 18 start at -14, -64 and -122, and the last ends at -158, inside the
        // block's 200.
        var y = -14f;
        foreach (var (text, size) in samples)
        {
            var h = size * 2f;
            // All the samples share one name, so a lookup by name can't tell them apart.
            var rt = Rect(block, SampleName, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, y), new Vector2(-32, h));
            rt.pivot = new Vector2(0.5f, 1);
            rt.anchoredPosition = new Vector2(0, y);
            var label = rt.sceneObject.AddComponent<Label>();
            label.text = text;
            label.fontSize = size;
            label.alignment = TextAlignment.MiddleLeft;
            label.color = Color.FromHex("2B1D14");
            label.raycastTarget = false;
            y -= h + 2f;
        }
    }

    /// <summary>A rect under a parent, placed at a corner or edge by its anchors (pivot top-left).</summary>
    private static RectTransform Rect(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        // Size and position are measured from the anchors, so their values mean what the caller
        // intends only together with these.
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Makes a child that fills its parent: anchors at opposite corners with a zero size delta give
    /// it the parent's size, and it follows when the parent is resized. Callers inset it through
    /// offsetMin and offsetMax.
    /// </summary>
    private static RectTransform Stretch(RectTransform parent, string name)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }
}
