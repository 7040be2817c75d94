/*
 * Runs the game scene and checks where clue text appears and what it says. The constructor gives
 * each target a character design, finds the bar with its caption and tooltip, and steps the host
 * once. Tests then tap targets, scroll the bar or send pointer events, let the host advance, and
 * compare the shown text with the session's clue for the same target. The language is global
 * state, so it is reset before and after each test.
 */
using Peekhaven.Clues;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Skeletal;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.Tests.Play;
using Xunit;

namespace Peekhaven.Tests.Clues;

/// <summary>The real game scene with three characters to find: the caption under the current cell and the tooltip of a resting pointer.</summary>
public sealed class ClueBarTests : PlayTest
{
    /// <summary>
    /// Indexed by target position, so the level may not have more targets than there are entries.
    /// The designs differ so that the clues can differ.
    /// </summary>
    private static readonly string[] Designs = ["characters/level_01/t00", "characters/level_01/t01", "characters/level_01/t02"];

    public ClueBarTests()
    {
        LocalizationManager.Reset();
        // Set before the level starts so that the first caption is in English; the caption test
        // expects it to begin with "A ".
        LocalizationManager.CurrentLanguage = "English";
        StartLevel(level =>
        {
            for (var i = 0; i < level.targets.Count; i++)
            {
                var skeleton = level.targets[i].sceneObject.AddComponent<SkeletonAnimation>()!;
                // Clue facts are looked up by the name of the skeleton data, so a target needs a
                // design before its clue can be composed.
                skeleton.skeletonData = SkeletonData.Load(Designs[i]);
                level.targets[i].animator = skeleton;
            }
        });
        Bar = Game.targetBarView!;
        // Passing true includes inactive objects, so the search also finds a part that is hidden.
        Caption = Bar.sceneObject.GetComponentInChildren<ClueCaption>(true)!;
        Tooltip = Bar.sceneObject.GetComponentInChildren<ClueTooltip>(true)!;
        Host.Step();
    }

    public override void Dispose()
    {
        base.Dispose();
        LocalizationManager.Reset();
    }

    private TargetBar Bar { get; }

    private ClueCaption Caption { get; }

    private ClueTooltip Tooltip { get; }

    private IClues Clues => Game.session.clues;

    /// <summary>
    /// Throws if the bar has no cell for the target, which ends the test there.
    /// </summary>
    private TargetCell CellOf(Target t) => Bar.cells.First(c => c.targetState?.target == t);

    [Fact]
    public void The_caption_follows_the_current_target_and_its_language()
    {
        var first = Game.currentTarget!.target;
        Assert.True(Caption.shown);
        // The caption's box is a child of the current cell, which is why it has to change parent
        // when the target changes.
        Assert.Same(CellOf(first).rectTransform, Caption.box!.parent);
        Assert.Equal(Clues.ClueOf(first), Caption.text);
        Assert.StartsWith("A ", Caption.text);

        var other = Map.targets.First(t => t != first);
        Bar.TargetTapped(Map.targets.IndexOf(other));
        Assert.True(Host.RunUntil(() => Game.currentTarget?.target == other, 3f));
        Assert.Same(CellOf(other).rectTransform, Caption.box.parent);
        Assert.Equal(Clues.ClueOf(other), Caption.text);
        Assert.Equal(Clues.currentClue, Caption.text);

        var english = Caption.text;
        LocalizationManager.CurrentLanguage = "German";
        // One step after the language change must be enough to rewrite the text, with no new tap.
        // The German phrase joins the garment with " mit ", as in "Ein Fuchs mit rotem Strohhut".
        Host.Step();
        Assert.NotEqual(english, Caption.text);
        Assert.Equal(Clues.ClueOf(other), Caption.text);
        Assert.Contains(" mit ", Caption.text);
    }

    [Fact]
    public void A_cell_half_scrolled_out_of_the_bar_keeps_a_whole_caption()
    {
        var scroll = Bar.scrollRect!;
        var cell = CellOf(Game.currentTarget!.target).rectTransform!;
        Span<System.Numerics.Vector3> view = stackalloc System.Numerics.Vector3[4];
        Span<System.Numerics.Vector3> own = stackalloc System.Numerics.Vector3[4];
        scroll.viewport!.GetWorldCorners(view);
        cell.GetWorldCorners(own);

        // drag the row until the current cell's middle sits on the strip's left end
        var by = view[0].X - ((own[0].X + own[2].X) * 0.5f);
        // The world distance is divided by the scale to get the row's own units. With the strip
        // starting at 100 and the cell spanning 300 to 400, the distance is 100 - 350 = -250; at
        // scale 0.5 the row moves by -500.
        scroll.content!.anchoredPosition += new System.Numerics.Vector2(by / scroll.content.lossyScale.X, 0);
        // Invoked by hand so that listeners hear of the move at once, without a host step.
        scroll.onValueChanged.Invoke(scroll.normalizedPosition);
        Caption.box!.GetWorldCorners(own);
        // Corner 0 is the left edge. Half the cell is now outside the strip, so a caption simply
        // centred on it could start too far left.
        Assert.True(own[0].X >= view[0].X - 0.5f, $"caption starts at {own[0].X}, the strip at {view[0].X}");
        Assert.Same(cell, Caption.box.parent);
    }

    [Fact]
    public void Every_cell_tells_its_clue_when_the_pointer_rests_on_it()
    {
        var clues = Map.targets.Select(Clues.ClueOf).ToList();
        Assert.Equal(3, clues.Distinct().Count());
        Assert.DoesNotContain("", clues);

        var target = Map.targets[2];
        var hover = CellOf(target).GetComponent<CellHover>()!;
        hover.OnPointerEnter(new PointerEventData(0));
        Host.RunFor(0.3f);
        // The tooltip waits before it shows: still hidden after 0.3, visible after 0.6 in total.
        Assert.False(Tooltip.shown);
        Host.RunFor(0.3f);
        Assert.True(Tooltip.shown);
        Assert.Equal(Clues.ClueOf(target), Tooltip.text);
        Assert.Equal(CellOf(target).rectTransform!.position.X, Tooltip.box!.position.X, 1f);

        hover.OnPointerExit(new PointerEventData(0));
        // Leaving the cell hides the tooltip without a host step and also disables the component.
        Assert.False(Tooltip.shown);
        Assert.False(Tooltip.enabled);

        // the cell at the bar's end: a box centred on it would hang past the bar, so it stays over the bar
        var end = Bar.cells.OrderBy(c => c.transform.position.X).First();
        end.GetComponent<CellHover>()!.OnPointerEnter(new PointerEventData(0));
        Host.RunFor(0.6f);
        Assert.True(Tooltip.shown);
        Span<System.Numerics.Vector3> box = stackalloc System.Numerics.Vector3[4];
        Span<System.Numerics.Vector3> bar = stackalloc System.Numerics.Vector3[4];
        Tooltip.box.GetWorldCorners(box);
        ((RectTransform)Bar.transform).GetWorldCorners(bar);
        // Both edges must lie within the bar, with half a unit of tolerance for rounding.
        Assert.InRange(box[2].X, bar[0].X, bar[2].X + 0.5f);
        Assert.InRange(box[0].X, bar[0].X - 0.5f, bar[2].X);
    }
}
