/*
 * Builds the notebook shelf alone on a bare canvas and checks its entries, locks, scrolling and a
 * failed load. The constructor resets the engine's static state, starts a headless host and puts
 * an in-memory save record in place. The Shelf helper then turns a list of levels into a filled
 * menu, so a test must set its progress on the record before calling it. The tests move the scroll
 * content or tap a card directly and step the host to let the menu react.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Notebooks;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;
using Peekhaven.Scenes;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Tests.Notebooks;

public sealed class ShelfTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SaveData _record;

    public ShelfTests()
    {
        // The engine, graphics and input state is static and shared between tests, so it is
        // cleared before the host is created on top of it.
        EngineLoop.Reset();
        Graphics.Reset();
        InputState.Reset();
        _host = new HeadlessHost();
        _record = SaveManager.NewRecord();
        PlayRecord.UseInMemory(_record);
        ComponentRegistry.RegisterAssembly(typeof(Level).Assembly);
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
    }

    private static LevelData Entry(string id, string notebook, bool hidden = false)
        => new() { identifier = id, title = "Light/" + id, hidden = hidden, categoryNotebookPath = new AssetPath(notebook) };

    /// <summary>
    /// Builds the shelf, activates it, preloads it and only then fills it from the levels and the
    /// record. The single frame at the end lets the new entries settle before a test reads their
    /// positions.
    /// </summary>
    private CategoryNotebooksMenu Shelf(params LevelData[] levels)
    {
        var canvas = UiKit.Canvas("Menu Canvas", 0, CanvasMatch.Height);
        var catalogue = new LevelsData { levels = levels, notebookCoverColors = new[] { Color.FromHex("AA3322"), Color.FromHex("2233AA") } };
        var menu = NotebookShelfBuilder.Build((RectTransform)canvas.transform, catalogue, null);
        menu.sceneObject.SetActive(true);
        menu.Preload();
        menu.ReloadUnlockedCategoryNotebooks();
        _host.Step();
        return menu;
    }

    [Fact]
    public void TheShelfHasOneNotebookPerVisibleLevelInCatalogueOrderAndLocksTheOnesAhead()
    {
        _record.highestUnlockedLevel = 2;
        var menu = Shelf(
            Entry("tutorial", ""),
            Entry("level_a", "notebooks/a"),
            Entry("level_hidden", "notebooks/h", hidden: true),
            Entry("level_b", "notebooks/b"),
            Entry("level_c", "notebooks/c"));

        var buttons = menu.categoryNotebookButtons;
        // A levelIndex is the place in the whole catalogue, not on the shelf. The tutorial at 0
        // has no notebook path and level_hidden at 2 is hidden, so 1, 3 and 4 remain.
        Assert.Equal(new[] { 1, 3, 4 }, buttons.Select(b => b.levelIndex));
        Assert.Equal(new[] { "notebooks/a", "notebooks/b", "notebooks/c" }, buttons.Select(b => b.notebookPath.path));
        // With highestUnlockedLevel at 2, index 1 is open while 3 and 4 are locked.
        Assert.Equal(new[] { false, true, true }, buttons.Select(b => b.locked));
        Assert.Equal(0.5f, buttons[1].notebookCanvasGroup!.alpha);
        Assert.Equal(1f, buttons[0].notebookCanvasGroup!.alpha);
        Assert.True(buttons[1].lockImage!.activeSelf);
        Assert.False(buttons[1].button!.interactable);
        Assert.True(buttons[0].button!.interactable);

        // Entries sit left to right in their order.
        var xs = buttons.Select(b => ((RectTransform)b.transform).anchoredPosition.X).ToList();
        Assert.True(xs[0] < xs[1] && xs[1] < xs[2]);

        // OnCardTapped is called directly, past the button's interactable flag, so the menu itself
        // has to refuse a locked card.
        menu.OnCardTapped(buttons[1]);
        _host.Step(30);
        Assert.Null(menu.fullscreenNotebook);
        Assert.False(menu.fullScreenCanvasGroup!.sceneObject.activeSelf);
    }

    [Fact]
    public void ScrollingTheShelfFadesTheTitle()
    {
        var menu = Shelf(Entry("level_a", "notebooks/a"));
        // At an offset of 75 the title is half faded. OnScroll is called by hand, so no frame is
        // needed.
        menu.categoryNotebooksScrollRect!.content!.anchoredPosition = new Vector2(0, 75);
        menu.OnScroll();
        Assert.Equal(0.5f, menu.titleGroup!.alpha, 3);
    }

    [Fact]
    public void ScrollingTheShelfMakesTheNotebooksWobbleAndTheySettleUpright()
    {
        var menu = Shelf(Entry("level_a", "notebooks/a"), Entry("level_b", "notebooks/b"));
        // The lean shows as a vertical scale on the tilt transform: 1 is upright, less than 1 is
        // leaning.
        var look = menu.categoryNotebookButtons.Select(b => b.speed!.tilt!).ToList();
        Assert.All(look, t => Assert.Equal(1f, t.localScale.Y, 4));

        var content = menu.categoryNotebooksScrollRect!.content!;
        // The content moves 60 units per frame, from 60 up to 360, because the lean comes from
        // movement between frames and not from the offset itself.
        for (var i = 1; i <= 6; i++)
        {
            content.anchoredPosition = new Vector2(0, 60 * i);
            _host.Step();
        }

        Assert.All(look, t => Assert.True(t.localScale.Y < 0.995f, $"leans {t.localScale.Y}"));

        _host.RunFor(2f);
        Assert.All(look, t => Assert.Equal(1f, t.localScale.Y, 3));

        // Coming back to the shelf puts the content at the top without a lean.
        content.anchoredPosition = new Vector2(0, 300);
        // Without the reload, the jump from 0 to 300 would count as fast scrolling and tip the
        // notebooks over.
        menu.ReloadUnlockedCategoryNotebooks();
        _host.Step();
        Assert.All(look, t => Assert.Equal(1f, t.localScale.Y, 3));
    }

    [Fact]
    public void ANotebookThatFailsToLoadLeavesTheShelfClosed()
    {
        var menu = Shelf(Entry("level_a", "notebooks/no_such_notebook"));
        var button = menu.categoryNotebookButtons[0];
        // Captures the log so that the expected load error can be asserted below.
        using var log = Log.Capture();

        menu.OnCardTapped(button);
        _host.Step(90);

        Assert.Null(menu.fullscreenNotebook);
        Assert.False(menu.busy);
        Assert.Null(button.notebook);
        Assert.False(menu.fullScreenCanvasGroup!.sceneObject.activeSelf);
        // The closed notebook must be back under its own pivot, so a failed opening leaves the
        // card whole on the shelf and busy is released for the next tap.
        Assert.Same(button.pivot, button.closedNotebook!.parent);
        Assert.Contains(log.Errors, e => e.Contains("no_such_notebook"));
    }
}
