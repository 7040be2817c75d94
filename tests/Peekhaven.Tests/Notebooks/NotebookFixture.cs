/*
 * Builds the scene objects, categories and page-turn data that the notebook tests run on, without
 * loading any asset. A test first makes its categories, then passes the same instances to the menu
 * builder and to the level builder. The two sides meet through those shared instances, the target
 * indexes and the object names, so a change to numbering or naming on one side must be made on the
 * other. Nothing here steps the engine, so a caller still has to run a frame before relying on
 * work that components do at start.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Skeletal;
using Peekhaven.Engine.UI;
using Peekhaven.Notebooks;
using Peekhaven.Play;

namespace Peekhaven.Tests.Notebooks;

/// <summary>A small notebook built in code: one page per category, one mark per listed target index, and a page-turn skeleton.</summary>
public static class NotebookFixture
{
    /// <summary>
    /// Shared with the tests: the right padding of a page that has turned away is compared with
    /// this width.
    /// </summary>
    public const float PageWidth = 650f;

    // One bone, one picture; both turns last 0.4 s.
    private const string TurnSkeleton = """
    {
      "skeleton": 1, "width": 650, "height": 820,
      "bones": [ { "name": "root" } ],
      "slots": [ { "name": "sheet", "bone": "root", "attachment": "sheet" } ],
      "attachments": { "sheet": { "sheet": { "region": "sheet", "x": 200, "y": 0, "scaleX": 400, "scaleY": 400 } } },
      "animations": {
        "play": { "duration": 0.4, "bones": { "root": { "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 0.4, "x": -1, "y": 1 } ] } } },
        "reverse": { "duration": 0.4, "bones": { "root": { "scale": [ { "time": 0, "x": -1, "y": 1 }, { "time": 0.4, "x": 1, "y": 1 } ] } } }
      }
    }
    """;

    /// <summary>
    /// The order of the indexes is kept, and they need not be consecutive. Each name is the index
    /// padded to two digits, so index 3 gives "03_Target", the same format the level builder uses
    /// for its objects.
    /// </summary>
    public static TargetCategory Category(string name, string level, int pageIndex, params int[] targetIndexes)
    {
        var c = new TargetCategory { name = name, levelIdentifier = level, pageIndex = pageIndex };
        foreach (var i in targetIndexes)
        {
            c.targets.Add(new TargetInfo { targetIndex = i, name = $"{i:00}_Target" });
        }

        return c;
    }

    public static SkeletonData TurnData()
    {
        // The region lookup ignores the requested name and hands back this one sprite over the
        // built-in white texture, so the skeleton needs no atlas.
        var sprite = new Sprite(Texture.white, "sheet", 0, 0, 1, 1);
        return SkeletonData.Parse(TurnSkeleton, "tests/page_turn", _ => sprite);
    }

    /// <summary>A category menu root holding the notebook; pages in the categories' order (not their page indexes).</summary>
    public static CategoryMenu Build(string level, int poolCount, params TargetCategory[] categories)
    {
        var root = new SceneObject("Category Menu", true);
        var rootRt = root.rectTransform!;
        rootRt.sizeDelta = new Vector2(1920, 1080);
        root.AddComponent<FadeGroup>();
        var menu = root.AddComponent<CategoryMenu>()!;

        var bookObj = new SceneObject("Notebook", true);
        var book = bookObj.rectTransform!;
        book.SetParent(rootRt, false);
        book.sizeDelta = new Vector2(1400, 900);
        var notebook = bookObj.AddComponent<CategoryNotebook>()!;
        notebook.levelIdentifier = level;
        notebook.levelsData = new LevelsData();
        // Sets how many page-turn copies the notebook keeps besides the template assigned at the
        // end.
        notebook.pageTurnPoolCount = poolCount;
        menu.categoryNotebook = notebook;

        var pages = Rect("Pages", book, new Vector2(PageWidth, 820));
        notebook.notebookTransform = pages;
        // A page's place in the notebook comes from this loop, while the category's own page index
        // is only carried along. A test can therefore make the two disagree on purpose.
        foreach (var category in categories)
        {
            var pageRt = Rect("Page " + category.name, pages, new Vector2(PageWidth, 820));
            var page = pageRt.sceneObject.AddComponent<CategoryNotebookPage>()!;
            page.category = category;
            // Zero size with anchors on opposite corners stretches the mask over its page, so its
            // size follows the page's.
            var mask = Rect("Mask", pageRt, Vector2.Zero);
            mask.anchorMin = Vector2.Zero;
            mask.anchorMax = Vector2.One;
            mask.sceneObject.AddComponent<RectMask>();
            page.mask = mask;
            page.completedImage = Rect("Stamp", mask, new Vector2(100, 100)).sceneObject.AddComponent<Image>();
            page.categoryCompleted = Rect("Completed Banner", mask, new Vector2(300, 80));
            foreach (var info in category.targets)
            {
                // The mark's object takes the target's name, which is what lets a page look a mark
                // up by name as well as by index.
                var markRt = Rect(info.name, mask, new Vector2(200, 200));
                var mark = markRt.sceneObject.AddComponent<CategoryNotebookTarget>()!;
                mark.category = category;
                mark.targetIndex = info.targetIndex;
                mark.look = markRt.sceneObject.AddComponent<Image>();
                page.targets.Add(mark);
            }

            notebook.categoryNotebookPages.Add(page);
        }

        var turnRt = Rect("Page Turn", book, new Vector2(PageWidth, 820));
        var turn = turnRt.sceneObject.AddComponent<SkeletonGraphic>()!;
        turn.skeletonData = TurnData();
        notebook.pageTurnAnimation = turn;
        return menu;
    }

    /// <summary>
    /// Parents without keeping the world position, so the new rect is laid out relative to its
    /// parent.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A level whose targets are plain objects named as the fixture's marks, each with its category.</summary>
    public static Level Level(string identifier, int targetCount, params TargetCategory[] categories)
    {
        var root = new SceneObject("Level_" + identifier);
        var level = root.AddComponent<Level>()!;
        level.identifier = identifier;
        for (var i = 0; i < targetCount; i++)
        {
            var t = new SceneObject($"{i:00}_Target");
            t.transform.SetParent(root.transform, false);
            var target = t.AddComponent<Target>()!;
            // A target listed in no category gets null here; one listed in several gets the first
            // category passed in.
            target.category = categories.FirstOrDefault(c => c.targets.Any(x => x.targetIndex == i));
            level.targets.Add(target);
        }

        return level;
    }
}
