/*
 * Builds the notebook shelf, but not the notebooks on it: Build counts the catalogue's notebooks
 * to size the scroll area and gives the CategoryNotebooksMenu one inactive template, made by
 * EntryTemplate. BuildFullScreen adds the layer for an opened notebook. The menu component is
 * created early and filled in as the parts appear, because the back, scroll and close handlers
 * call into it. The root is switched off at the end, so the shelf has to be activated before it
 * can show.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Notebooks;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>
/// The notebook shelf of the menu scene: a title, a back button, the closed notebooks four to a row in a
/// vertical scroll, and the full-screen layer a tapped notebook opens in.
/// </summary>
public static class NotebookShelfBuilder
{
    public const string ShelfName = "Notebooks Menu";
    public const string BackButtonName = "Back Button";
    public const string CloseButtonName = "Close Fullscreen";
    public const string CoverSprite = "ui/notebooks#cover";
    public const string CoverLinesSprite = "ui/notebooks#cover_lines";

    /// <summary>
    /// Columns, entry size and gap feed the list width, the content height and the ShelfGrid
    /// settings, which must agree. One entry with its gap takes 360 by 470.
    /// </summary>
    public const int Columns = 4;
    public static readonly Vector2 EntrySize = new(300, 400);
    public static readonly Vector2 EntryGap = new(60, 70);

    /// <summary>A closed notebook grows to this on opening; the open notebook inside is drawn at the inverse, near its own size.</summary>
    public const float FullScreenScale = 2.2f;
    public const float OpenNotebookSize = 0.92f;

    public static readonly Color ShelfAccent = Color.FromHex("E8D6C0");

    /// <summary>
    /// A null catalogue gives an empty shelf. The peeks may be null too and are stored as given.
    /// </summary>
    public static CategoryNotebooksMenu Build(RectTransform canvas, LevelsData? catalogue, MenuCharacterPopup? peeks)
    {
        // This pair comes from CategoryMenuBuilder, not from the one BuildMenus shares among its
        // menus; the back button, the close button and the dresser all use it.
        var sounds = CategoryMenuBuilder.Sounds(canvas.sceneObject);
        var root = UiKit.Stretch(canvas, ShelfName);
        root.sceneObject.AddComponent<FadeGroup>();
        var menu = root.sceneObject.AddComponent<CategoryNotebooksMenu>()!;
        menu.canvas = root;
        menu.levelsData = catalogue;
        menu.characterPopup = peeks;
        menu.backgroundColor = ShelfAccent;
        menu.swishOvershoot = HomeMenuBuilder.SwishOvershoot;
        menu.popOvershoot = HomeMenuBuilder.PopOvershoot;
        menu.nonFullScreenScale = Vector3.One;
        menu.fullScreenScale = new Vector3(FullScreenScale, FullScreenScale, 1f);
        menu.openNotebookScale = OpenNotebookSize;
        menu.dresser = new CategoryMenuBuilder(sounds, UiKit.Sound(root.sceneObject, "audio/sfx/page_turn", "SFX", 0.8f));

        var titleRt = UiKit.Anchored(root, "Title", new Vector2(0.5f, 1), new Vector2(0, -93), new Vector2(780, 135));
        UiKit.TermLabel(titleRt, "Light/Notebooks", 90, Theme.Ink, bold: true);
        menu.titleGroup = titleRt.sceneObject.AddComponent<FadeGroup>();
        var back = MenuButtons.CornerBack(root, BackButtonName, menu.Back, sounds);
        menu.popElements = new RectTransform?[] { titleRt, back.rect };

        // The last column has no gap after it, hence Columns - 1: 4 * 300 + 3 * 60 + 40 = 1420.
        var width = (Columns * EntrySize.X) + ((Columns - 1) * EntryGap.X) + 40;
        var (_, scroll, content) = MenuButtons.List(root, "Notebook Shelf", width);
        menu.categoryNotebooksScrollRect = scroll;
        // The scroll position is dropped; OnScroll is told only that the list moved.
        scroll.onValueChanged.AddListener(_ => menu.OnScroll());
        // Parented to the root and not to the content, so the template is not a child of the grid.
        menu.categoryNotebookButtonTemplate = EntryTemplate(root);

        var visible = 0;
        foreach (var level in catalogue?.levels ?? Array.Empty<LevelData>())
        {
            // The pattern also turns away a null entry. A level counts if it is not hidden and
            // names a notebook, even when it is still coming soon. This test has to agree with the
            // notebooks the menu really shows, or the scroll area comes out too long or too short.
            if (level is { hidden: false } && !string.IsNullOrEmpty(level.categoryNotebookPath.path))
            {
                visible++;
            }
        }

        // The division rounds up, so a part-filled row counts in full: 9 notebooks give (9 + 3) /
        // 4 = 3 rows and a height of 3 * 470 + 60 = 1470, while none give 0 rows and a height of
        // 60.
        var rows = (visible + Columns - 1) / Columns;
        content.sizeDelta = new Vector2(0, (rows * (EntrySize.Y + EntryGap.Y)) + 60);
        content.sceneObject.AddComponent<ShelfGrid>()!.Configure(Columns, EntrySize, EntryGap);

        // Called after the list is made, so the layer is a later child of the root and draws over
        // the shelf.
        BuildFullScreen(root, menu, sounds);
        menu.cardViewSounds = new[]
        {
            UiKit.Sound(root.sceneObject, "audio/sfx/card_flip", "SFX", 0.8f),
            UiKit.Sound(root.sceneObject, "audio/sfx/whoosh", "SFX", 0.8f),
        };
        root.sceneObject.SetActive(false);
        return menu;
    }

    // One closed notebook: a pivot that keeps its place on the shelf, and the notebook itself that flies.
    private static CategoryNotebookButton EntryTemplate(RectTransform parent)
    {
        // Anchored to the top-left corner but held by its centre, so positions point at the middle
        // of a notebook: one flush in the corner sits at (150, -200).
        var rt = UiKit.Rect(parent, "Notebook Entry", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f));
        rt.sizeDelta = EntrySize;
        var entry = rt.sceneObject.AddComponent<CategoryNotebookButton>()!;
        var pivot = UiKit.Centered(rt, "Pivot", Vector2.Zero, EntrySize);
        entry.pivot = pivot;

        var closed = UiKit.Centered(pivot, "Closed Notebook", Vector2.Zero, EntrySize);
        entry.closedNotebook = closed;
        // The look holds cover, lines and title, so they fade and tilt as one. The lock goes
        // beside it, directly under the closed notebook, and so stays out of both.
        var look = UiKit.Stretch(closed, "Look");
        entry.notebookCanvasGroup = look.sceneObject.AddComponent<FadeGroup>();

        // The pivot moves with the shelf; the look leans against that movement, as the album's cards do.
        var wobble = pivot.sceneObject.AddComponent<Collectibles.CollectibleCard>()!;
        wobble.tilt = look;
        wobble.forceMultiplier = CollectiblesMenuBuilder.TiltForce;
        wobble.minDegrees = -CollectiblesMenuBuilder.TiltLimit;
        wobble.maxDegrees = CollectiblesMenuBuilder.TiltLimit;
        wobble.restSeconds = CollectiblesMenuBuilder.TiltRestSeconds;
        entry.speed = wobble;
        var cover = UiKit.Stretch(look, "Cover");
        entry.notebookCover = cover;
        // Without the cover sprite the plain panel skin stands in, sliced to fit the entry's size.
        var coverImage = Resources.Load<Sprite>(CoverSprite) != null ? UiKit.Picture(cover, CoverSprite) : UiKit.Picture(cover, Skin.Panel, sliced: true);
        // The cover catches the presses for the Button on the closed notebook, its ancestor; the
        // lines drawn over it are kept out of raycasts.
        coverImage.raycastTarget = true;
        // Only the cover is listed for colouring; the lines and the title keep their own colours.
        entry.colorizedImages.Add(coverImage);
        if (Resources.Load<Sprite>(CoverLinesSprite) != null)
        {
            UiKit.Picture(UiKit.Stretch(look, "Cover Lines"), CoverLinesSprite).raycastTarget = false;
        }

        var labelRt = UiKit.Centered(look, "Title", new Vector2(14, 40), new Vector2(230, 150));
        entry.categoryLabel = UiKit.TermLabel(labelRt, string.Empty, 40f, Theme.Cream, bold: true, wrap: true);
        var lockRt = UiKit.Centered(closed, "Lock", new Vector2(14, -90), new Vector2(96, 96));
        UiKit.Picture(lockRt, Skin.Region("icon_lock")).preserveAspect = true;
        entry.lockImage = lockRt.sceneObject;
        lockRt.sceneObject.SetActive(false);

        var button = closed.sceneObject.AddComponent<Button>()!;
        button.targetGraphic = coverImage;

        // Controls are off while the shelf comes in, and a locked notebook says so with its fade and lock:
        // the disabled tint would grey the covers during the entrance and fade the locked ones twice.
        var colors = button.colors;
        colors.disabledColor = colors.normalColor;
        button.colors = colors;
        entry.button = button;
        // A copy of an inactive template starts inactive too, so each entry made from it has to be
        // switched on.
        rt.sceneObject.SetActive(false);
        return entry;
    }

    private static void BuildFullScreen(RectTransform root, CategoryNotebooksMenu menu, MenuButtons.Sounds sounds)
    {
        var layer = UiKit.Stretch(root, "Full Screen");
        menu.fullScreenCanvasGroup = layer.sceneObject.AddComponent<FadeGroup>();
        var dim = UiKit.Fill(UiKit.Stretch(layer, "Background"), Theme.Dim(1f));
        // Starts fully clear but keeps the dim colour, so only the alpha has to change to darken
        // the shelf.
        dim.color = dim.color.WithAlpha(0f);
        menu.fullScreenBackground = dim;

        var close = UiKit.PushButton(layer, CloseButtonName, new Vector2(132, 124), Skin.Panel, null, Skin.Region("icon_close"), 0, Theme.Ink);
        MenuButtons.Home(close, menu.ExitFullscreen, sounds);
        // The mirror image of CornerBack, with the same insets of 105 and 93 taken from the
        // top-right corner.
        close.rect.anchorMin = close.rect.anchorMax = new Vector2(1, 1);
        close.rect.anchoredPosition = new Vector2(-105, -93);
        menu.fullScreenCloseButton = close.push;
        menu.fullScreenCloseButtonRect = close.rect;
        // Switched off separately from the layer, so activating the layer alone does not bring up
        // the close button.
        close.rect.sceneObject.SetActive(false);
        layer.sceneObject.SetActive(false);
    }
}
