/*
 * Gives the bar tests a clean engine and builds the scenes they share. The constructor resets the
 * static EngineLoop and switches PlayRecord to a record in memory before it creates the Host;
 * Dispose undoes this in reverse, so an override must call the base. MakeLevel and MakeBar just
 * build object trees. A test then wraps the level in a LevelState, passes it to bar.Setup to
 * create the cells, and steps the Host to let frames pass.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Persistence;
using Peekhaven.Play;

namespace Peekhaven.Tests.Bar;

/// <summary>A fresh engine with a small level of plain targets and a bar laid out in a known viewport.</summary>
public abstract class BarTest : IDisposable
{
    protected BarTest()
    {
        // Engine state is static, so whatever an earlier test left behind must go before this test
        // makes its first object.
        EngineLoop.Reset();
        PlayRecord.UseInMemory(SaveManager.NewRecord());
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    /// <summary>
    /// Targets stand 3 units apart along x, each with its own pivot child, and are added in index
    /// order, which is the order of the bar's cells. A second level in the same test is given
    /// another identifier.
    /// </summary>
    protected static Level MakeLevel(int targets, string identifier = "level_test")
    {
        var root = new SceneObject(identifier);
        var level = root.AddComponent<Level>()!;
        level.identifier = identifier;
        for (var i = 0; i < targets; i++)
        {
            var obj = new SceneObject($"Target {i}");
            obj.transform.SetParent(root.transform, false);
            obj.transform.position = new Vector3(i * 3f, 0, 0);
            var pivot = new SceneObject("Pivot");
            pivot.transform.SetParent(obj.transform, false);
            var target = obj.AddComponent<Target>()!;
            target.pivot = pivot.transform;
            target.gold = 10;
            level.targets.Add(target);
        }

        return level;
    }

    /// <summary>A bar with the given layout in a viewport <paramref name="viewWidth"/> wide; cells and cameras are bare.</summary>
    protected static TargetBar MakeBar(float padding, float spacing, float width, float viewWidth)
    {
        var root = new SceneObject("Canvas", true).rectTransform!;
        root.sizeDelta = new Vector2(viewWidth, 300);
        var barRt = new SceneObject("Bar", true).rectTransform!;
        barRt.SetParent(root, false);
        // Stretched anchors with zero offsets make the bar fill the canvas, so the viewport is
        // exactly viewWidth wide.
        barRt.anchorMin = Vector2.Zero;
        barRt.anchorMax = Vector2.One;
        barRt.offsetMin = barRt.offsetMax = Vector2.Zero;
        var bar = barRt.sceneObject.AddComponent<TargetBar>()!;
        var content = new SceneObject("Cells", true).rectTransform!;
        content.SetParent(barRt, false);
        // Anchored and pivoted at the upper left, the row rests at X = 0 and goes negative as it
        // scrolls on: -110 means that 110 units have left on the left side.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        // The width is filled in by the bar from its cells; the height of 200 stays as given.
        content.sizeDelta = new Vector2(0, 200);
        var scroll = barRt.sceneObject.AddComponent<ScrollRect>()!;
        // The bar's own rectangle doubles as the viewport, so deactivating the bar hides the whole
        // scroll area with it.
        scroll.viewport = barRt;
        scroll.content = content;
        scroll.vertical = false;
        bar.scrollRect = scroll;
        bar.cellsContainer = content;
        bar.cellPadding = padding;
        bar.cellSpacing = spacing;
        bar.cellWidth = width;

        var cell = new SceneObject("Cell Template", true);
        // Cells are anchored to the row's upper left while their pivot keeps its default, so
        // positions read by tests are cell centres: padding 20 and width 100 put the first at 70.
        cell.rectTransform!.anchorMin = cell.rectTransform.anchorMax = new Vector2(0, 1);
        cell.rectTransform.sizeDelta = new Vector2(width, width);
        var tc = cell.AddComponent<TargetCell>()!;
        tc.button = cell.AddComponent<TargetCellButton>();
        var pivot = new SceneObject("Pivot", true).rectTransform!;
        pivot.SetParent(cell.rectTransform, false);
        tc.pivot = pivot;
        tc.lockImage = Child(cell, "Lock");
        tc.foundImage = Child(cell, "Found");
        tc.outlineLockImage = Child(cell, "Outline Lock");
        tc.outlineFoundImage = Child(cell, "Outline Found");
        tc.targetImage = new SceneObject("Picture", true).AddComponent<RawImage>();
        tc.targetImage!.transform.SetParent(cell.transform, false);
        // The template stays inactive, as it is a pattern for the cells and not one of them.
        cell.SetActive(false);
        bar.cellTemplate = tc;

        var cameras = new SceneObject("Cameras");
        var cam = new SceneObject("Camera Template");
        cam.transform.SetParent(cameras.transform, false);
        // Deactivated before TargetCamera is added, so that the template's component is not
        // started as a live camera.
        cam.SetActive(false);
        bar.cameraTemplate = cam.AddComponent<TargetCamera>();
        bar.cameraContainer = cameras.transform;
        return bar;
    }

    private static Image Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, true);
        obj.transform.SetParent(parent.transform, false);
        return obj.AddComponent<Image>()!;
    }

    /// <summary>
    /// Values come in level order and not in screen order: entry 0 is the first target's cell even
    /// after it has slid to the end.
    /// </summary>
    protected static float[] CellXs(TargetBar bar) => bar.cells.Select(c => c.rectTransform!.anchoredPosition.X).ToArray();

    public virtual void Dispose()
    {
        // The host goes first, while the engine state it works with is still there.
        Host.Dispose();
        EngineLoop.Reset();
    }
}
