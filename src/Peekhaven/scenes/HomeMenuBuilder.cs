using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Scenes;

/// <summary>
/// The home menu, the levels menu and the peeking characters of the menu scene, with their tuning values.
/// The menu scene calls <see cref="Build"/> on its canvas (after its backdrop) and <see cref="Wire"/> on its controller.
/// </summary>
public static class HomeMenuBuilder
{
    /// <summary>Our social-media page.</summary>
    public const string SocialMediaAddress = "https://www.instagram.com/peekhaven.game/";

    public const string HomeName = "Home Menu";
    public const string LevelsName = "Levels Menu";
    public const string PlayButtonName = "Play Button";
    public const string BackButtonName = "Back Button";
    public const string LevelButtonPrefix = "Level Button ";

    public static readonly Color HomeBackdrop = Color.FromHex("F3DFB2");
    public static readonly Color LevelsBackdrop = Color.FromHex("CFE3D2");
    public static readonly Color Ink = Color.FromHex("3A2E28");
    public static readonly Color Cream = Color.FromHex("FFF8E8");
    public static readonly Color Muted = Color.FromHex("9A8B78");
    public const float SwishOvershoot = 1.6f;
    public const float PopOvershoot = 2.2f;
    public const float RowHeight = 124f;
    public const float RowGap = 16f;

    private const string Skin = "ui/skin#";

    public sealed record MenuSet(HomeMenu home, LevelsMenu levels, MenuCharacterPopup peeks);

    public static MenuSet Build(Transform canvas, LevelsData? catalogue = null)
    {
        EnsureFonts();
        catalogue ??= Resources.Load<LevelsData>("levels/levels");
        var canvasRect = (RectTransform)canvas;
        var peeks = BuildPeekLayer(canvasRect);
        var sounds = new SceneObject("Menu Sounds");
        sounds.transform.SetParent(canvas, false);
        var error = Sound(sounds, "audio/sfx/error", 0.8f);
        var click = Sound(sounds, "audio/sfx/click", 0.7f);
        var home = BuildHome(canvasRect, catalogue, peeks, error, click);
        var levels = BuildLevels(canvasRect, catalogue, peeks, error, click);
        return new MenuSet(home, levels, peeks);
    }

    public static void Wire(MenuController controller, MenuSet set)
    {
        controller.homeMenu = set.home;
        controller.levelsMenu = set.levels;
    }

    private static void EnsureFonts()
    {
        if (Label.defaultFont != null)
        {
            return;
        }

        try
        {
            Label.defaultFont = Font.Load("fonts/NotoSans-Regular", "fonts/DroidSansFallbackFull");
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
        {
            Log.Warning("Menus: no font (" + e.Message + ")");
        }
    }

    private static Font? _bold;

    private static Font? Bold()
    {
        if (_bold != null)
        {
            return _bold;
        }

        try
        {
            _bold = Font.Load("fonts/NotoSans-Bold", "fonts/DroidSansFallbackFull");
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
        {
            Log.Warning("Menus: no bold font (" + e.Message + ")");
        }

        return _bold;
    }

    // ---------------------------------------------------------------- home

    private static HomeMenu BuildHome(RectTransform canvas, LevelsData? catalogue, MenuCharacterPopup peeks, AudioSource error, AudioSource click)
    {
        var root = Stretch(canvas, HomeName);
        root.sceneObject.AddComponent<FadeGroup>();
        var frame = Box(root, "Frame", new Vector2(0.5f), Vector2.Zero, new Vector2(1280, 720));
        var menu = root.sceneObject.AddComponent<HomeMenu>()!;

        var title = TitleBoard(frame);
        var play = Button(frame, PlayButtonName, new Vector2(380, 124), "button_green", "Light/Play", null, 54, menu.Play, error, click);
        var daily = Button(frame, "Daily Button", new Vector2(250, 96), "button_red", "Light/Daily", "icon_daily", 34, menu.DailyChallenge, error, click);
        var zen = Button(frame, "Zen Button", new Vector2(250, 96), "button_blue", "Light/Zen", "icon_zen", 34, menu.ZenMode, error, click);

        var icons = new (string Name, string Skin, string Icon, string Term, Action Click)[]
        {
            ("Collectibles", "button_red", "icon_coin", "Light/Collectibles", menu.Collectibles),
            ("Notebooks", "button_green", "icon_notebook", "Light/Notebooks", menu.CategoryNotebooksMenu),
            ("Wheel", "button", "icon_wheel", "Light/DailyWheel", menu.Spin),
            ("Leaderboards", "button_blue", "icon_leaderboard", "Light/Leaderboards", menu.Leaderboards),
            ("Settings", "panel", "icon_settings", "Light/Settings", menu.Settings),
        };
        // The shortcuts pop up together, so the hub is ready to use soon after it appears.
        var row = Box(frame, "Shortcuts", new Vector2(0.5f), Vector2.Zero, new Vector2(760, 150));
        var iconButtons = new List<HomeButton>();
        foreach (var (name, skin, icon, term, action) in icons)
        {
            iconButtons.Add(IconButton(row, name + " Button", skin, icon, term, action, error, click));
        }

        // Pinned to the top-right corner; the holder pops, the button inside shrinks with the layout.
        var followRt = Box(root, "Follow Us", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(190, 64));
        followRt.pivot = new Vector2(1, 1);
        followRt.anchoredPosition = new Vector2(-20, -22);
        var follow = Button(followRt, "Follow Us Button", new Vector2(190, 64), "panel", "Light/FollowUs", "icon_camera", 22, menu.Instagram, error, click);
        var followButtonRt = follow.rectTransform!;
        followButtonRt.anchorMin = followButtonRt.anchorMax = followButtonRt.pivot = new Vector2(1, 1);
        followButtonRt.anchoredPosition = Vector2.Zero;

        var layout = root.sceneObject.AddComponent<HomeMenuLayout>()!;
        layout.canvas = root;
        layout.frame = frame;
        layout.elements.AddRange(new[] { title, play.rectTransform!, daily.rectTransform!, zen.rectTransform!, row });
        layout.elements.AddRange(iconButtons.Select(b => b.rectTransform!));
        layout.wide.AddRange(new Vector2[] { new(0, 200), new(0, 30), new(-140, -100), new(140, -100), new(0, -250), new(-300, 0), new(-150, 0), new(0, 0), new(150, 0), new(300, 0) });
        layout.tall.AddRange(new Vector2[] { new(0, 330), new(0, 130), new(-135, -10), new(135, -10), new(0, -275), new(-200, 85), new(0, 85), new(200, 85), new(-100, -85), new(100, -85) });
        layout.tallDesignSize = new Vector2(660, 960);
        layout.scaledWithFrame.Add(followButtonRt);
        layout.Apply(true);

        menu.backgroundColor = HomeBackdrop;
        menu.canvas = frame;
        menu.swishElements = new RectTransform?[] { play.rectTransform, daily.rectTransform, zen.rectTransform };
        menu.popElements = new RectTransform?[] { title, row, followRt };
        menu.swishOvershoot = SwishOvershoot;
        menu.popOvershoot = PopOvershoot;
        menu.tutorialRequiredElements = new HomeButton?[] { daily, zen }.Concat(iconButtons.Take(4)).ToArray();
        var levels = catalogue?.levels ?? Array.Empty<LevelData>();
        menu.tutorialLevelData = levels.FirstOrDefault(l => l.tutorial) ?? levels.FirstOrDefault();
        menu.socialMediaAddress = SocialMediaAddress;
        menu.characterPopup = peeks;
        return menu;
    }

    private static RectTransform TitleBoard(RectTransform parent)
    {
        var board = Box(parent, "Title", new Vector2(0.5f), Vector2.Zero, new Vector2(600, 176));
        var shadow = Box(board, "Shadow", new Vector2(0.5f), new Vector2(0, -10), new Vector2(600, 176));
        var sh = Img(shadow, "panel_dark", sliced: true);
        sh.color = new Color(0.23f, 0.18f, 0.16f, 0.35f);
        Img(Stretch(board, "Board"), "panel", sliced: true);
        var ring = Box(board, "Loupe", new Vector2(1, 1), new Vector2(-40, -24), new Vector2(120, 120));
        ring.localRotation = -14f;
        Img(ring, "loupe_ring");
        var name = Box(board, "Name", new Vector2(0.5f), new Vector2(-14, 4), new Vector2(560, 120));
        var label = Text(name, "Peekhaven", 88, Ink, TextAlignment.MiddleCenter);
        label.font = Bold() ?? label.font;
        return board;
    }

    /// <summary>A push button: a face that sinks onto its shadow, an optional icon and a localised caption.</summary>
    private static HomeButton Button(RectTransform parent, string name, Vector2 size, string skin, string term, string? icon, float fontSize,
        Action onClick, AudioSource error, AudioSource click)
    {
        var rt = Box(parent, name, new Vector2(0.5f), Vector2.Zero, size);
        var hit = rt.sceneObject.AddComponent<Image>()!;
        hit.color = Color.clear;

        var shadowRt = Stretch(rt, "Shadow");
        shadowRt.anchoredPosition = new Vector2(0, -8);
        var shadowImg = Img(shadowRt, skin, sliced: true);
        shadowImg.color = new Color(0.23f, 0.18f, 0.16f, 0.3f);
        shadowImg.raycastTarget = false;
        var shadow = shadowRt.sceneObject.AddComponent<UIShadow>()!;
        shadow.Place(new Vector2(0, -8));

        var container = Stretch(rt, "Container");
        var face = Img(container, skin, sliced: true);
        face.raycastTarget = false;

        var captionRt = Stretch(container, "Caption");
        if (icon != null)
        {
            var iconRt = Box(container, "Icon", new Vector2(0, 0.5f), new Vector2(size.Y * 0.5f + 6, 2), new Vector2(size.Y * 0.74f, size.Y * 0.74f));
            var iconImg = Img(iconRt, icon);
            iconImg.preserveAspect = true;
            iconImg.raycastTarget = false;
            captionRt.offsetMin = new Vector2(size.Y * 0.8f, 0);
        }

        var textColor = skin == "panel" ? Ink : Cream;
        var caption = Text(captionRt, string.Empty, fontSize, textColor, TextAlignment.MiddleCenter);
        caption.font = Bold() ?? caption.font;
        Localize? localize = null;
        if (term.Length > 0)
        {
            localize = caption.sceneObject.AddComponent<Localize>()!;
            localize.SetTerm(term);
        }

        var push = rt.sceneObject.AddComponent<UIPushButton>()!;
        push.targetGraphic = face;
        push.container = container;
        push.shadow = shadow;
        push.text = caption;
        push.localize = localize;
        push.normalSprite = Resources.Load<Sprite>(Skin + skin);
        push.pressedSprite = Resources.Load<Sprite>(Skin + skin + "_pressed") ?? push.normalSprite;
        push.pressedContainerOffset = new Vector2(0, -6);
        push.pressedShadowOffset = new Vector2(0, -2);
        push.Capture();
        push.onClick.AddListener(click.Play);
        push.onClick.AddListener(onClick);

        var home = rt.sceneObject.AddComponent<HomeButton>()!;
        home.button = push;
        home.disabledShakeTarget = container;
        home.enabledButtonSprite = push.normalSprite;
        home.disabledButtonSprite = Resources.Load<Sprite>(Skin + "panel");
        home.enabledTextColor = textColor;
        home.disabledTextColor = Muted;
        home.errorSound = error;
        return home;
    }

    /// <summary>A square icon button with its name underneath.</summary>
    private static HomeButton IconButton(RectTransform parent, string name, string skin, string icon, string term, Action onClick,
        AudioSource error, AudioSource click)
    {
        var b = Button(parent, name, new Vector2(112, 104), skin, "", icon, 1, onClick, error, click);
        var rt = b.rectTransform!;
        var iconRt = (RectTransform)rt.Find("Container")!.Find("Icon")!;
        iconRt.anchorMin = iconRt.anchorMax = new Vector2(0.5f);
        iconRt.anchoredPosition = new Vector2(0, 2);
        iconRt.sizeDelta = new Vector2(70, 70);
        rt.Find("Container")!.Find("Caption")!.sceneObject.SetActive(false);
        var nameRt = Box(rt, "Name", new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(170, 34));
        var label = Text(nameRt, string.Empty, 21, Ink, TextAlignment.MiddleCenter);
        label.font = Bold() ?? label.font;
        label.sceneObject.AddComponent<Localize>()!.SetTerm(term);
        b.button!.text = label;
        b.enabledTextColor = Ink;
        return b;
    }

    // ---------------------------------------------------------------- levels

    private static LevelsMenu BuildLevels(RectTransform canvas, LevelsData? catalogue, MenuCharacterPopup peeks, AudioSource error, AudioSource click)
    {
        var root = Stretch(canvas, LevelsName);
        root.sceneObject.AddComponent<FadeGroup>();
        var menu = root.sceneObject.AddComponent<LevelsMenu>()!;

        var titleRt = Box(root, "Title", new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(520, 90));
        var title = Text(titleRt, string.Empty, 60, Ink, TextAlignment.MiddleCenter);
        title.font = Bold() ?? title.font;
        title.sceneObject.AddComponent<Localize>()!.SetTerm("Light/Levels");

        var back = Button(root, BackButtonName, new Vector2(96, 84), "panel", "", "icon_back", 1, menu.Back, error, click);
        var backRt = back.rectTransform!;
        backRt.anchorMin = backRt.anchorMax = new Vector2(0, 1);
        backRt.anchoredPosition = new Vector2(70, -62);
        var backIcon = (RectTransform)backRt.Find("Container")!.Find("Icon")!;
        backIcon.anchorMin = backIcon.anchorMax = new Vector2(0.5f);
        backIcon.anchoredPosition = new Vector2(0, 2);

        var view = new SceneObject("Level List", true).rectTransform!;
        view.SetParent(root, false);
        view.anchorMin = new Vector2(0.5f, 0);
        view.anchorMax = new Vector2(0.5f, 1);
        view.pivot = new Vector2(0.5f, 1);
        view.sizeDelta = new Vector2(620, -122);
        view.anchoredPosition = new Vector2(0, -112);
        var viewImg = view.sceneObject.AddComponent<Image>()!;
        viewImg.color = Color.clear;
        view.sceneObject.AddComponent<RectMask>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>()!;
        scroll.horizontal = false;
        scroll.movementType = ScrollMovementType.Elastic;

        var content = new SceneObject("Content", true).rectTransform!;
        content.SetParent(view, false);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        scroll.content = content;

        var levels = catalogue?.levels ?? Array.Empty<LevelData>();
        var buttons = new List<LevelButton>();
        for (var i = 0; i < levels.Length; i++)
        {
            buttons.Add(LevelRow(content, i, levels[i], error, click));
        }

        content.sizeDelta = new Vector2(0, (levels.Length * (RowHeight + RowGap)) + 40);

        var layout = root.sceneObject.AddComponent<LevelsMenuLayout>()!;
        layout.canvas = root;
        layout.list = view;
        layout.Apply(true);

        menu.backgroundColor = LevelsBackdrop;
        menu.canvas = root;
        menu.popElements = new RectTransform?[] { titleRt, backRt };
        menu.swishOvershoot = SwishOvershoot;
        menu.popOvershoot = PopOvershoot;
        menu.title = title;
        menu.scrollView = scroll;
        menu.levelButtons = buttons;
        menu.levelsData = catalogue;
        menu.characterPopup = peeks;
        return menu;
    }

    private static LevelButton LevelRow(RectTransform content, int index, LevelData level, AudioSource error, AudioSource click)
    {
        var rt = new SceneObject(LevelButtonPrefix + index, true).rectTransform!;
        rt.SetParent(content, false);
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-8, RowHeight);
        rt.anchoredPosition = new Vector2(0, -20 - (index * (RowHeight + RowGap)));

        // The row's own button fills it; the container holds everything that slides in.
        var home = Button(rt, "Button", new Vector2(100, RowHeight), "button_blue", level.title, null, 32, () => { }, error, click);
        var brt = home.rectTransform!;
        brt.anchorMin = Vector2.Zero;
        brt.anchorMax = Vector2.One;
        brt.sizeDelta = Vector2.Zero;
        brt.anchoredPosition = Vector2.Zero;
        var container = (RectTransform)brt.Find("Container")!;
        var caption = (RectTransform)container.Find("Caption")!;
        caption.anchorMin = new Vector2(0, 0.5f);
        caption.anchorMax = new Vector2(1, 1);
        caption.offsetMin = new Vector2(112, -6);
        caption.offsetMax = new Vector2(-20, -8);
        var captionLabel = caption.sceneObject.GetComponent<Label>()!;
        captionLabel.alignment = TextAlignment.MiddleLeft;
        captionLabel.enableWordWrapping = false;
        home.button!.Capture();

        var badge = Box(container, "Number", new Vector2(0, 0.5f), new Vector2(58, 2), new Vector2(84, 84));
        Img(badge, "cell_mask");
        Text(Stretch(badge, "Digits"), (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 38, Ink, TextAlignment.MiddleCenter).font = Bold();

        var barRt = new SceneObject("Progress", true).rectTransform!;
        barRt.SetParent(container, false);
        barRt.anchorMin = new Vector2(0, 0);
        barRt.anchorMax = new Vector2(1, 0);
        barRt.pivot = new Vector2(0, 0.5f);
        barRt.sizeDelta = new Vector2(-114 - 120, 32);
        barRt.anchoredPosition = new Vector2(114, 36);
        Img(barRt, "progress_track", sliced: true);
        var fill = Box(barRt, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(120, 32));
        fill.pivot = new Vector2(0, 0.5f);
        Img(fill, "progress_fill", sliced: true);
        var countRt = Box(barRt, "Count", new Vector2(1, 0.5f), new Vector2(62, 0), new Vector2(110, 34));
        var found = Text(Box(countRt, "Found", new Vector2(0.5f), new Vector2(-27, 0), new Vector2(50, 34)), "0", 26, Cream, TextAlignment.MiddleRight);
        found.font = Bold() ?? found.font;
        Text(Box(countRt, "Slash", new Vector2(0.5f), new Vector2(0, 0), new Vector2(14, 34)), "/", 26, Cream, TextAlignment.MiddleCenter).font = Bold();
        var total = Text(Box(countRt, "Total", new Vector2(0.5f), new Vector2(27, 0), new Vector2(50, 34)), "0", 26, Cream, TextAlignment.MiddleLeft);
        total.font = Bold() ?? total.font;
        var progress = barRt.sceneObject.AddComponent<LevelButtonProgressBar>()!;
        progress.container = barRt;
        progress.bar = fill;
        progress.foundText = found;
        progress.totalText = total;
        progress.minimumWidth = 32f;

        var lockRt = Box(badge, "Lock", new Vector2(1, 0), new Vector2(-4, 10), new Vector2(44, 51));
        var lockImg = Img(lockRt, "icon_lock");
        lockImg.preserveAspect = true;

        var soon = Box(container, "Coming Soon", new Vector2(0, 0), new Vector2(0, 34), new Vector2(300, 36));
        soon.pivot = new Vector2(0, 0.5f);
        soon.anchoredPosition = new Vector2(114, 34);
        var soonLabel = Text(soon, string.Empty, 24, Muted, TextAlignment.MiddleLeft);
        soonLabel.sceneObject.AddComponent<Localize>()!.SetTerm("Light/Coming soon");

        var button = rt.sceneObject.AddComponent<LevelButton>()!;
        button.container = container;
        button.progressBar = progress;
        button.button = home;
        button.lockImage = lockImg;
        button.comingSoonContainer = soon.sceneObject;
        button.unlockedButtonSprite = Resources.Load<Sprite>(Skin + "button_blue");
        button.unlockedDownButtonSprite = Resources.Load<Sprite>(Skin + "button_blue_pressed");
        button.selectedButtonSprite = Resources.Load<Sprite>(Skin + "button_green");
        button.selectedDownButtonSprite = Resources.Load<Sprite>(Skin + "button_green_pressed");
        home.disabledShakeTarget = container;
        return button;
    }

    // ---------------------------------------------------------------- peeking characters

    private static MenuCharacterPopup BuildPeekLayer(RectTransform canvas)
    {
        var layer = Stretch(canvas, "Peeking Characters");
        var decor = Stretch(layer, "Decor");
        foreach (var (anchor, pos, size, angle) in new[]
                 {
                     (new Vector2(0, 1), new Vector2(120, -170), 300f, 12f),
                     (new Vector2(1, 0), new Vector2(-150, 210), 380f, -20f),
                     (new Vector2(0, 0), new Vector2(60, 330), 200f, 30f),
                     (new Vector2(1, 1), new Vector2(-60, -330), 160f, -8f),
                 })
        {
            var ring = Box(decor, "Ring", anchor, pos, new Vector2(size, size));
            ring.localRotation = angle;
            var img = Img(ring, "loupe_ring");
            img.color = new Color(1f, 1f, 1f, 0.16f);
            img.raycastTarget = false;
        }

        var anchors = new List<RectTransform?>();
        foreach (var (anchor, rotation, name) in new[]
                 {
                     (new Vector2(0.08f, 0), 0f, "Bottom Left"),
                     (new Vector2(0.92f, 0), 0f, "Bottom Right"),
                     (new Vector2(0, 0.62f), -90f, "Left"),
                     (new Vector2(1, 0.38f), 90f, "Right"),
                     (new Vector2(0.2f, 1), 180f, "Top Left"),
                     (new Vector2(0.8f, 1), 180f, "Top Right"),
                 })
        {
            var a = Box(layer, "Anchor " + name, anchor, Vector2.Zero, new Vector2(10, 10));
            a.localRotation = rotation;
            anchors.Add(a);
        }

        var characters = new List<MenuCharacterPopup.PeekCharacter?>();
        var sounds = new List<AudioSource?>();
        for (var i = 0; i < 5; i++)
        {
            var c = Box(layer, "Peeker " + i, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
            c.pivot = new Vector2(0.5f, 0);
            var body = Box(c, "Body", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(192, 192));
            body.pivot = new Vector2(0.5f, 0);
            var img = Img(body, "peek_" + i);
            img.raycastTarget = false;
            var peek = c.sceneObject.AddComponent<MenuCharacterPopup.PeekCharacter>()!;
            peek.body = body;
            characters.Add(peek);
            var s = Sound(c.sceneObject, "audio/sfx/pop", 0.6f);
            s.pitch = 0.9f + (i * 0.1f);
            sounds.Add(s);
        }

        var popup = layer.sceneObject.AddComponent<MenuCharacterPopup>()!;
        popup.anchors = anchors.ToArray();
        popup.characters = characters.ToArray();
        popup.sounds = sounds.ToArray();
        popup.delayMin = 2.5f;
        popup.delayMax = 6f;
        return popup;
    }

    // ---------------------------------------------------------------- small pieces

    private static AudioSource Sound(SceneObject owner, string clip, float volume)
    {
        var s = owner.AddComponent<AudioSource>()!;
        s.playOnAwake = false;
        s.clip = Resources.Load<AudioClip>(clip);
        s.outputGroupName = "SFX";
        s.volume = volume;
        return s;
    }

    private static RectTransform Stretch(Transform parent, string name)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    private static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    private static Image Img(RectTransform rt, string region, bool sliced = false)
    {
        var img = rt.sceneObject.AddComponent<Image>()!;
        img.sprite = Resources.Load<Sprite>(Skin + region);
        if (sliced)
        {
            img.type = ImageType.Sliced;
        }

        img.raycastTarget = false;
        return img;
    }

    private static Label Text(RectTransform rt, string text, float size, Color color, TextAlignment alignment)
    {
        var label = rt.sceneObject.AddComponent<Label>()!;
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.enableWordWrapping = false;
        label.raycastTarget = false;
        return label;
    }
}
