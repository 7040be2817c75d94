/*
 * Checks the notebook on its own, with the fixture's small pages and level in place of loaded
 * assets. Each test builds a notebook, lets the host run a frame so that the components set
 * themselves up, then calls the notebook directly and reads its pages, marks and buttons. The
 * engine's static state and the in-memory save record are shared by whatever runs, so they are
 * renewed around each test. Anything a component reads at start, such as saved flags or assigned
 * buttons, must be in place before that first frame.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Notebooks;
using Peekhaven.Persistence;
using Peekhaven.Play;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Tests.Notebooks;

public sealed class NotebookTests : IDisposable
{
    private const string LevelId = "level_nb";
    private readonly HeadlessHost _host;
    private readonly SaveData _record;

    public NotebookTests()
    {
        // The static state is cleared before the host is made, so nothing from an earlier test
        // reaches it. The play record then points at the held instance, which lets a test add save
        // data to it directly.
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

    /// <summary>
    /// Page A holds targets 0 and 2, page B holds 1, 3 and 4. The indexes interleave, so a mix-up
    /// between target index, page index and position on the page shows as a wrong mark. One frame
    /// is run before returning.
    /// </summary>
    private (CategoryNotebook notebook, Level level, TargetCategory a, TargetCategory b) TwoPages(int pool = 2)
    {
        var a = NotebookFixture.Category("A", LevelId, 0, 0, 2);
        var b = NotebookFixture.Category("B", LevelId, 1, 1, 3, 4);
        var menu = NotebookFixture.Build(LevelId, pool, a, b);
        var level = NotebookFixture.Level(LevelId, 5, a, b);
        _host.Step();
        return (menu.categoryNotebook!, level, a, b);
    }

    [Fact]
    public void AFindMarksExactlyItsMarkAndCountsOnItsPage()
    {
        var (notebook, level, _, b) = TwoPages();
        Assert.Equal(2, notebook.pageCount);

        Assert.True(notebook.SetFound(level.targets[3], 3, true));

        var found = notebook.categoryNotebookPages.SelectMany(p => p.targets).Where(m => m.isFound).Select(m => m.targetIndex);
        Assert.Equal(new[] { 3 }, found);
        Assert.Equal(0, notebook.GetPage(0)!.foundTargets);
        Assert.Equal(1, notebook.GetPage(1)!.foundTargets);
        // One of B's three targets is found, so two remain and the answer is no. It turns to yes
        // after the second find and completion follows with the third, which also brings up the
        // stamp on that page alone.
        Assert.False(notebook.OneTargetRemaining(b));

        notebook.SetFound(level.targets[1], 1, true);
        Assert.True(notebook.OneTargetRemaining(b));
        Assert.False(notebook.CategoryCompleted(level.targets[1]));
        Assert.False(notebook.GetPage(1)!.completedImage!.sceneObject.activeSelf);

        notebook.SetFound(level.targets[4], 4, true);
        Assert.True(notebook.CategoryCompleted(level.targets[4]));
        Assert.True(notebook.GetPage(1)!.completedImage!.sceneObject.activeSelf);
        Assert.False(notebook.GetPage(0)!.completedImage!.sceneObject.activeSelf);
    }

    [Fact]
    public void MarkingTheSameTargetTwiceLogsAndCountsOnce()
    {
        var (notebook, level, _, _) = TwoPages();
        notebook.SetFound(level.targets[2], 2, true);
        // Opened after the first mark, so the captured message can only come from the repeat.
        using var log = Log.Capture();

        Assert.False(notebook.SetFound(level.targets[2], 2, true));

        Assert.Contains("Failed to Find Target: 02_Target 2", log.Messages);
        Assert.Equal(1, notebook.GetPage(0)!.foundTargets);
    }

    /// <summary>
    /// Covers an index below the range, one above it, and one that is valid but belongs to another
    /// category. The last shows that a range check is not enough: the page's category has to match
    /// too.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(0)] // the other category's page
    public void ACategoryWithAWrongPageIndexIsMarkedOnItsRealPage(int wrongIndex)
    {
        var (notebook, level, _, b) = TwoPages();
        b.pageIndex = wrongIndex;
        using var log = Log.Capture();

        Assert.True(notebook.SetFound(level.targets[3], 3, true));

        Assert.True(notebook.GetPage(1)!.GetTarget(3)!.isFound);
        Assert.Equal(0, notebook.GetPage(0)!.foundTargets);
        // The lookup also repairs the category, writing the page's real index back to it.
        Assert.Equal(1, b.pageIndex);
        Assert.Contains("Could Not Find Page 2", log.Messages);
    }

    [Fact]
    public void PagesTurnWithinRangeAndTheButtonsFollow()
    {
        var a = NotebookFixture.Category("A", LevelId, 0, 0);
        var b = NotebookFixture.Category("B", LevelId, 1, 1);
        var c = NotebookFixture.Category("C", LevelId, 2, 2);
        var menu = NotebookFixture.Build(LevelId, 2, a, b, c);
        var notebook = menu.categoryNotebook!;
        // The buttons are assigned before the first frame, after which their starting states are
        // checked.
        notebook.previousPageButton = new SceneObject("Previous").AddComponent<HomeButton>();
        notebook.nextPageButton = new SceneObject("Next").AddComponent<HomeButton>();
        _host.Step();

        Assert.Equal(HomeButton.State.Disabled, notebook.previousPageButton!.state);
        Assert.Equal(HomeButton.State.Enabled, notebook.nextPageButton!.state);
        // With three pages the valid indexes are 0 to 2, so both requests fall just outside and
        // leave the current page alone.
        notebook.SwitchToPage(-1);
        notebook.SwitchToPage(3);
        Assert.Equal(0, notebook.currentPage);

        notebook.NextPage();
        Assert.Equal(1, notebook.currentPage);
        Assert.Equal(CategoryNotebookPage.PageHideTrigger, notebook.GetPage(0)!.lastTrigger);
        _host.Step(40);
        // The page that turned away ends with padding equal to its full width, 650, which hides
        // it. The tolerance allows for the animation's last step.
        Assert.Equal(NotebookFixture.PageWidth, notebook.GetPage(0)!.rightPadding, 0.5f);
        Assert.Equal(0f, notebook.GetPage(1)!.rightPadding);

        // The first call goes from page 1 to 2 and the second has nowhere to go, so the index
        // stays at 2.
        notebook.NextPage();
        notebook.NextPage();
        Assert.Equal(2, notebook.currentPage);
        Assert.Equal(HomeButton.State.Disabled, notebook.nextPageButton.state);
        Assert.Equal(HomeButton.State.Enabled, notebook.previousPageButton.state);

        notebook.PreviousPage();
        Assert.Equal(1, notebook.currentPage);
        Assert.Equal(CategoryNotebookPage.PageShowTrigger, notebook.GetPage(1)!.lastTrigger);
        _host.Step(40);
        Assert.Equal(0f, notebook.GetPage(1)!.rightPadding, 0.5f);
    }

    /// <summary>
    /// The only page is both first and last, so neither direction is open.
    /// </summary>
    [Fact]
    public void AOnePageNotebookHasBothButtonsDisabled()
    {
        var menu = NotebookFixture.Build(LevelId, 1, NotebookFixture.Category("A", LevelId, 0, 0));
        var notebook = menu.categoryNotebook!;
        notebook.previousPageButton = new SceneObject("Previous").AddComponent<HomeButton>();
        notebook.nextPageButton = new SceneObject("Next").AddComponent<HomeButton>();
        _host.Step();

        Assert.Equal(HomeButton.State.Disabled, notebook.previousPageButton!.state);
        Assert.Equal(HomeButton.State.Disabled, notebook.nextPageButton!.state);
    }

    [Fact]
    public void ThePageTurnPoolReusesItsCopiesAndFallsBackToTheTemplate()
    {
        var (notebook, _, _, _) = TwoPages(pool: 2);
        var copies = notebook.pageTurnAnimations.Select(p => p.animation).ToList();
        Assert.Equal(2, copies.Count);
        Assert.DoesNotContain(notebook.pageTurnAnimation, copies);

        var first = notebook.TakePageTurn();
        var second = notebook.TakePageTurn();
        // With a pool of two, the third request finds no free copy and gets the template. That one
        // is not counted, so the number in use stays at 2.
        var third = notebook.TakePageTurn();
        Assert.Same(copies[0], first);
        Assert.Same(copies[1], second);
        Assert.Same(notebook.pageTurnAnimation, third);
        Assert.Equal(2, notebook.animationsInUse);

        // A menu entry frees them all; a turn that completes frees its own copy.
        notebook.OnShow();
        Assert.Equal(0, notebook.animationsInUse);
        notebook.NextPage();
        Assert.Equal(1, notebook.animationsInUse);
        Assert.True(copies[0]!.sceneObject.activeSelf);

        // A quarter of the way the sheet is drawn, narrower than its 400 units as it folds over the spine.
        _host.Step(6);
        var mesh = copies[0]!.mesh;
        Assert.Equal(4, mesh.vertexCount);
        var xs = mesh.vertices.ToArray().Select(v => v.position.X).ToList();
        // The root's horizontal scale runs from 1 to -1 over 0.4 s, so about 0.5 is left after a
        // quarter of it and the 400-unit sheet is some 200 wide. The wide range leaves room for
        // frame timing and still rules out a flat or fully folded sheet.
        Assert.InRange(xs.Max() - xs.Min(), 20f, 380f);
        // Runs well past the turn's 0.4 s, so the copy is hidden and free to be handed out again.
        _host.Step(40);
        Assert.Equal(0, notebook.animationsInUse);
        Assert.False(copies[0]!.sceneObject.activeSelf);
        Assert.Same(copies[0], notebook.TakePageTurn());
    }

    [Fact]
    public void MarksReadTheirFlagsFromTheSaveRecordBeforeTheirFirstFrame()
    {
        // The record holds two flags while the page also has a mark for target 5. An index beyond
        // the saved array has to read as not found instead of failing.
        _record.levelsData.Add(new LevelSaveData { identifier = LevelId, targetsFound = new[] { true, false } });
        var a = NotebookFixture.Category("A", LevelId, 0, 0, 1, 5);
        var menu = NotebookFixture.Build(LevelId, 1, a);
        _host.Step();

        var page = menu.categoryNotebook!.GetPage(0)!;
        Assert.True(page.GetTarget(0)!.isFound);
        Assert.False(page.GetTarget(1)!.isFound);
        Assert.False(page.GetTarget(5)!.isFound);
        Assert.Same(page.GetTarget(1), page.GetTarget("01_Target"));
        // Read from the record, not counted: a shelf notebook's pages stay at zero.
        Assert.Equal(0, page.foundTargets);
    }
}
