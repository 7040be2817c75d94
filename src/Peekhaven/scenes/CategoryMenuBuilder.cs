/*
 * Builds the notebook side of the game scene and dresses notebooks with page and close buttons.
 * The static Build makes the menu layer, adds the LevelNotebook service, gives it an instance of
 * this class as its dresser, and has BuildCompleted make the hidden completed screen; it then
 * links service, controller, session and menus to each other. The service is created first because
 * the completed screen keeps a reference to it. Dress works later, on one menu at a time, using
 * the sounds the instance was constructed with. The completed screen's sparkles and fireworks play
 * in areas under the map camera, not on its canvas.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Notebooks;
using Peekhaven.Play;
using Peekhaven.Presentation.Effects;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>
/// The game scene's notebook parts: the service that loads the level's notebook, the layer its category menu
/// opens in over play, the category-completed screen, and the page buttons, page number and close button every
/// loaded notebook is dressed with (the shelf dresses its notebooks the same way).
/// </summary>
public sealed class CategoryMenuBuilder : INotebookDresser
{
    public const int CompletedCanvasOrder = 21;
    /// <summary>
    /// Pop slots held by the title and the lifted page. The completed menu gets the same number as
    /// reservedCount, so it has to match the slots filled in BuildCompleted.
    /// </summary>
    public const int ReservedPops = 2;
    public const float SwishOvershoot = 1.4f;
    public const float PopOvershoot = 2.2f;
    public const string PreviousButtonName = "Previous Page";
    public const string NextButtonName = "Next Page";
    public const string CloseButtonName = "Close Notebook";
    public const string CollectButtonName = "Collect";

    /// <summary>Where the lifted page stands on the completed screen, and how big.</summary>
    public static readonly Vector2 LiftedPageAt = new(-560f, -10f);
    public const float LiftedPageScale = 0.8f;

    private readonly MenuButtons.Sounds _sounds;
    /// <summary>
    /// May be null, in which case pages turn without a sound.
    /// </summary>
    private readonly AudioSource? _pageTurn;

    public CategoryMenuBuilder(MenuButtons.Sounds sounds, AudioSource? pageTurn)
    {
        _sounds = sounds;
        _pageTurn = pageTurn;
    }

    /// <summary>
    /// Adds the service to menusObject and returns it. The controller's session has to exist
    /// already, since the service is stored in it. Meant to run once per scene: a second call would
    /// add another service and another listener on the sticker book button.
    /// </summary>
    public static LevelNotebook Build(GameController controller, RectTransform canvas, SceneObject menusObject, GameMenuController menus)
    {
        var sounds = Sounds(menusObject);
        var pageTurn = UiKit.Sound(menusObject, "audio/sfx/page_turn", "SFX", 0.8f);
        var layer = UiKit.Stretch(canvas, "Category Menu Layer");
        layer.sceneObject.AddComponent<PortraitScale>();
        // The controller and the service get the same layer, so both mean the same parent for the
        // category menu.
        controller.categoryMenuParent = layer;

        var service = menusObject.AddComponent<LevelNotebook>()!;
        service.game = controller;
        service.menus = menus;
        service.menuParent = layer;
        service.dresser = new CategoryMenuBuilder(sounds, pageTurn);
        // Needs the service, so it runs after that is added; the result is then shared with the
        // menus controller.
        service.completedMenu = BuildCompleted(controller, menus, service, sounds);
        menus.categoryCompletedMenu = service.completedMenu;
        controller.session.notebook = service;
        // The sticker book button is optional; without it the category menu simply gets no opener
        // here.
        controller.stickerBookButton?.onClick.AddListener(menus.CategoryMenu);
        return service;
    }

    /// <summary>
    /// The error sound goes first and the click sound second, as the constructor expects. Build
    /// calls this once and passes the result on, so the dresser and the completed screen share the
    /// same two sources.
    /// </summary>
    public static MenuButtons.Sounds Sounds(SceneObject owner)
        => new(UiKit.Sound(owner, "audio/sfx/error", "SFX", 0.8f), UiKit.Sound(owner, "audio/sfx/click", "SFX", 0.7f));

    /// <summary>Page buttons either side of the book, the page number under it, and (game scene only) a close button at its corner.</summary>
    public void Dress(CategoryMenu menu)
    {
        var notebook = menu.categoryNotebook;
        // The navigation doubles as the mark of a dressed menu: it is set below, so a second call
        // leaves the menu as it is instead of adding a second set of buttons. A menu without a
        // notebook is skipped as well.
        if (notebook == null || menu.navigationButtons != null)
        {
            return;
        }

        var book = (RectTransform)notebook.transform;
        // Everything below is placed from the book's own size, so notebooks of different sizes are
        // dressed alike. The rect has to have its real size by now.
        var size = book.rect.size;
        var root = (RectTransform)menu.transform;
        // Centred on the book and just as large, so its children can be placed from the book's
        // centre.
        var nav = UiKit.Centered(root, "Navigation", book.anchoredPosition, size);
        menu.navigationButtons = nav;

        // The button's centre is 90 outside the page edge. For a book 1000 wide that is x = -590,
        // and with a button 132 wide 24 stay clear between them.
        var previous = PageButton(nav, PreviousButtonName, new Vector2((-size.X / 2f) - 90f, 0), "icon_back", notebook.PreviousPage);
        var next = PageButton(nav, NextButtonName, new Vector2((size.X / 2f) + 90f, 0), "icon_arrow", notebook.NextPage);
        notebook.previousPageButton = previous;
        notebook.nextPageButton = next;

        // The middle of the left half, 70 above the bottom edge: a book of 1000 by 700 puts it at
        // (-250, -280).
        var labelRt = UiKit.Centered(nav, "Page Number", new Vector2(-size.X / 4f, (-size.Y / 2f) + 70f), new Vector2(300, 60));
        var label = UiKit.TermLabel(labelRt, CategoryNotebook.PageTerm, 36f, Theme.Ink, bold: true);
        notebook.currentPageLabel = label;

        var close = UiKit.PushButton(root, CloseButtonName, new Vector2(120, 112), Skin.Panel, null, Skin.Region("icon_close"), 0, Theme.Ink);
        // The action is empty because closing is not wired here; the button is handed to the menu
        // as closeButton.
        MenuButtons.Home(close, () => { }, _sounds);
        // The button hangs on the menu's root and not on the navigation, so the book's own
        // position has to be added.
        close.rect.anchoredPosition = book.anchoredPosition + new Vector2((size.X / 2f) + 20f, (size.Y / 2f) - 10f);
        menu.closeButton = close.push;
        menu.uiList.Add(close.rect);

        // An animator the menu already has is kept and only retuned, so the menu does not end up
        // with two. Its pop list is replaced by the book, the navigation and the close button.
        var animator = menu.buttonAnimator ?? menu.sceneObject.AddComponent<AnimateMenuButtons>()!;
        animator.popElements = new RectTransform?[] { book, nav, close.rect };
        animator.popOvershoot = PopOvershoot;
        animator.swishOvershoot = SwishOvershoot;
        menu.buttonAnimator = animator;
    }

    /// <summary>
    /// Makes one page button whose press plays the page sound, if there is one, and then calls the
    /// given turn.
    /// </summary>
    private HomeButton PageButton(RectTransform parent, string name, Vector2 at, string icon, Action turn)
    {
        var parts = UiKit.PushButton(parent, name, new Vector2(132, 124), Skin.Button, null, Skin.Region(icon), 0, Theme.Ink);
        parts.rect.anchoredPosition = at;
        var sound = _pageTurn;
        return MenuButtons.Home(parts, () =>
        {
            sound?.Play();
            turn();
        }, _sounds);
    }

    /// <summary>
    /// Builds the completed screen on a canvas of its own and returns its menu switched off. The
    /// service has to exist, but the menus controller learns of the screen only when Build assigns
    /// it afterwards.
    /// </summary>
    private static CategoryCompletedMenu BuildCompleted(GameController controller, GameMenuController menus, LevelNotebook service, MenuButtons.Sounds sounds)
    {
        var canvasObj = UiKit.Canvas("Category Completed Canvas", CompletedCanvasOrder, CanvasMatch.Fit).sceneObject;
        var root = UiKit.Stretch(canvasObj.rectTransform!, "Category Completed Layout");
        root.sceneObject.AddComponent<PortraitScale>();

        var rt = UiKit.Stretch(root, "Category Completed Menu");
        var group = rt.sceneObject.AddComponent<FadeGroup>()!;
        // Fully transparent at first, so the screen can fade in after it is switched on.
        group.alpha = 0f;
        UiKit.Fill(rt, Theme.Ink.WithAlpha(0.62f));
        var menu = rt.sceneObject.AddComponent<CategoryCompletedMenu>()!;
        menu.game = controller;
        menu.menus = menus;
        menu.levelNotebook = service;
        menu.reservedCount = ReservedPops;

        var titleRt = UiKit.Centered(rt, "Title", new Vector2(0, 440), new Vector2(1500, 120));
        var title = UiKit.TermLabel(titleRt, CategoryCompletedMenu.TitleTerm, 80f, Theme.Paper, bold: true);
        menu.categoryLabelLocalization = title.GetComponent<Localize>();

        // The small box is only a point to hang the page from. Its scale applies to whatever is
        // put under it, so a page 1000 wide at scale 1 shows 800 wide.
        var lifted = UiKit.Centered(rt, "Page Contents", LiftedPageAt, new Vector2(10, 10));
        lifted.localScale = new Vector3(LiftedPageScale, LiftedPageScale, 1f);
        menu.pageContentsParent = lifted;

        // The y of 60 given here does not last: the position is set again to (430, 0) once the box
        // is filled.
        var box = UiKit.Panel(rt, "Reward Box", new Vector2(0.5f, 0.5f), new Vector2(430, 60), new Vector2(520, 150));
        menu.rewardCanvasGroup = box.sceneObject.AddComponent<FadeGroup>();
        UiKit.Picture(UiKit.Centered(box, "Flower", new Vector2(-170, 0), new Vector2(100, 100)), Skin.Region("icon_flower")).preserveAspect = true;
        menu.flowerLabel = UiKit.Label(UiKit.Centered(box, "Flowers", new Vector2(60, 0), new Vector2(320, 110)), "+0", 72f, Theme.Ink, bold: true);
        box.sceneObject.SetActive(false);
        // The reward box hangs off a holder at y 0 so its own entry can slide it from −50.
        menu.rewardCanvasGroup!.rectTransform!.anchoredPosition = new Vector2(430, 0);

        var collect = UiKit.PushButton(rt, CollectButtonName, new Vector2(400, 120), Skin.ButtonGreen, "Light/Collect", null, 48f, Theme.Cream);
        collect.rect.anchoredPosition = new Vector2(430, -200);
        menu.collectButton = MenuButtons.Home(collect, menu.TapToCollect, sounds);
        menu.collectButtonRect = collect.rect;

        var animator = rt.sceneObject.AddComponent<AnimateMenuButtons>()!;
        animator.canvas = root;
        animator.swishOvershoot = SwishOvershoot;
        animator.popOvershoot = PopOvershoot;
        // Title and flower first, then the banner, then up to eight marks.
        animator.popElements = new RectTransform?[ReservedPops + 1 + 8];
        // The array has 2 + 1 + 8 = 11 slots. The first two are filled here, and slots 2 to 10
        // start as null, beginning at reservedCount.
        animator.popElements[0] = titleRt;
        animator.popElements[1] = lifted;
        menu.buttonAnimator = animator;

        var effects = new SceneObject("Category Completed Effects");
        // Parented to the map camera, so the effects stay in view as it moves, and measured in its
        // space rather than in canvas units. Without a camera they have no parent.
        effects.transform.SetParent(controller.mapCamera?.transform, false);
        effects.transform.localPosition = new Vector3(0, 0, 5f);
        menu.effects = effects.transform;
        // Spans x from -5.8 to 0.2, the left side where the lifted page stands. The fireworks area
        // below reaches from -8 to 8.
        menu.sparkleRect = EffectArea(effects.transform, "Sparkles", new Vector2(-2.8f, 0f), new Vector2(6f, 7f));
        menu.fireworksRect = EffectArea(effects.transform, "Fireworks", new Vector2(0f, 2f), new Vector2(16f, 5f));
        // The generator hangs under the screen and is switched off with it, while the area it
        // fills is under the camera. The last two arguments are rows, then columns.
        menu.effectGenerator = Generator(rt.sceneObject, "Sparkles", "effects/sparkle", 3, 2);
        menu.fireworksGenerator = Generator(rt.sceneObject, "Fireworks", "effects/firework", 1, 3);
        // The clip is looked up first, so a missing fanfare gives a null sound instead of a source
        // with nothing to play.
        menu.completionSound = UiKit.LoadClip("audio/sfx/fanfare") != null ? UiKit.Sound(rt.sceneObject, "audio/sfx/fanfare", "SFX") : null;
        rt.sceneObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The position is set after parenting, so the centre counts from the effects object and not
    /// from the scene.
    /// </summary>
    private static RectTransform EffectArea(Transform effects, string name, Vector2 centre, Vector2 size)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(effects, false);
        rt.sizeDelta = size;
        rt.localPosition = new Vector3(centre.X, centre.Y, 0);
        return rt;
    }

    private static SkeletalEffectGenerator Generator(SceneObject owner, string name, string template, int rows, int cols)
    {
        var host = new SceneObject(name + " Generator");
        host.transform.SetParent(owner.transform, false);
        var generator = host.AddComponent<SkeletalEffectGenerator>()!;
        var effect = Resources.Load<Template>(template)?.root.GetComponent<SkeletalEffect>();
        // A missing template, or one without a SkeletalEffect on its root, gives an empty array,
        // so the list is not null.
        generator.effects = effect != null ? new[] { effect } : Array.Empty<SkeletalEffect>();
        generator.rows = rows;
        generator.cols = cols;
        generator.distance = 0.4f;
        generator.delay = 0.12f;
        return generator;
    }
}
