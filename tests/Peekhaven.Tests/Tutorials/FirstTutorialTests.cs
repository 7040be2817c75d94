/*
 * Takes the first tutorial through its steps in order: pan, match, zoom out, zoom in and collect.
 * StartTutorial loads a tutorial level with recording services, and the helpers then meet one goal
 * at a time, waiting for input to come back before the next. That wait matters because input is
 * off while the game explains a step. The skip and replay tests use the same start and check the
 * record, the analytics events and the exits at the end.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Play;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;
using Peekhaven.Tests.Play;
using Peekhaven.Tutorials;
using Step = Peekhaven.Play.GameController.TutorialStep;

namespace Peekhaven.Tests.Tutorials;

public sealed class FirstTutorialTests : PlayTest
{
    private readonly RecordingAnalytics _analytics = new();
    private readonly FakeExits _exits = new();
    private GameTutorials Tutorials => (GameTutorials)Game.session.tutorials;
    private ScrollView Scroll => Game.scrollView!;

    public FirstTutorialTests()
    {
        // The door and store introductions are left due as well, so the tutorial has to run to its
        // end with both pending.
        Record.doorTutorialCompleted = false;
        Record.powerupStoreTutorialCompleted = false;
    }

    private void StartTutorial()
    {
        StartLevel(l => l.tutorial = true, g =>
        {
            // The price of 250 is the amount of gold expected when the tutorial is completed.
            g.session.app = new ServiceSet { analytics = _analytics, collectibles = new FakeCollectibles { collectiblePrice = 250 } };
            g.session.exits = _exits;
        });
    }

    private void RunUntilInputOn(float seconds = 8f) => Assert.True(Host.RunUntil(() => !Game.inputOff, seconds), "input stayed off");

    /// <summary>Drags the content by a screen distance the way the scroll view would: offset moved, then the scroll event.</summary>
    private void Drag(Vector2 by)
    {
        // The content moves first because OnScroll is given a zero vector, so the distance
        // travelled has to come from the content's new position.
        Game.content!.anchoredPosition += by;
        Game.OnScroll(Vector2.Zero);
    }

    private void ReachPanGoal()
    {
        RunUntilInputOn();
        Assert.Equal(Step.Pan, Game.currentTutorialStep);
        // The required distance is in world units and the content moves in pixels, so it is
        // converted before dragging.
        var needed = Game.tutorialPanDistanceRequired * Game.view.cameraPixelsPerUnit;
        // Two drags of 0.6 in opposite directions add up to 1.2 of the goal while the content ends
        // where it began. This shows that the distance travelled counts, not the displacement, and
        // that one drag alone is not enough.
        Drag(new Vector2(needed * 0.6f, 0));
        Assert.Equal(Step.Pan, Game.currentTutorialStep);
        Drag(new Vector2(-needed * 0.6f, 0));
        Assert.Equal(Step.Match, Game.currentTutorialStep);
        RunUntilInputOn();
    }

    /// <summary>
    /// Expects input to be on already, and returns once the find has ended, when the next target or
    /// step is in place.
    /// </summary>
    private void MatchCurrent()
    {
        PutUnderLoupe(PivotOf(Game.currentTarget!.target));
        Assert.True(Host.RunUntil(() => Game.isTargetFoundRunning, 4f), "no find started");
        Assert.True(Host.RunUntil(() => !Game.isTargetFoundRunning, 15f), "the find did not end");
    }

    [Fact]
    public void Every_goal_starts_the_next_step_and_the_last_find_finishes_the_tutorial()
    {
        StartTutorial();
        Assert.False(Game.targetLoupe!.sceneObject.activeSelf);
        Assert.False(Scroll.canZoom);

        // Pan: travel over two drags adds up, and the step changes once; no nearness test meanwhile.
        ReachPanGoal();
        Assert.True(Game.targetLoupe.sceneObject.activeSelf);
        // More panning after the goal must not move the tutorial on a second time.
        Drag(new Vector2(500, 0));
        Assert.Equal(Step.Match, Game.currentTutorialStep);

        // Match: the first find runs the zoom-out step instead of popping the loupe in.
        MatchCurrent();
        Assert.Equal(Step.ZoomOut, Game.currentTutorialStep);
        RunUntilInputOn();
        Assert.True(Scroll.canZoom);
        Assert.False(Scroll.horizontal || Scroll.vertical);

        // Zoom out: nearer refused, farther taken; the farthest view starts zoom in.
        var z = Game.zoom;
        // The largest zoom is the nearest view, which this step refuses, so the value stays as it
        // was.
        Scroll.SetZoom(Scroll.maxZoom);
        Assert.Equal(z, Game.zoom, 4);
        Scroll.SetZoom(Scroll.minZoom);
        Assert.Equal(Step.ZoomIn, Game.currentTutorialStep);
        RunUntilInputOn();

        // Zoom in: farther refused; the nearest view starts collecting.
        var mid = (Scroll.minZoom + Scroll.maxZoom) * 0.5f;
        // A zoom halfway in is taken but does not finish the step. Going back out is then refused,
        // and the view stays halfway.
        Scroll.SetZoom(mid);
        Assert.Equal(mid, Game.zoom, 4);
        Scroll.SetZoom(Scroll.minZoom);
        Assert.Equal(mid, Game.zoom, 4);
        Scroll.SetZoom(Scroll.maxZoom);
        Assert.Equal(Step.Collect, Game.currentTutorialStep);
        RunUntilInputOn();
        Assert.True(Game.targetBar!.activeSelf);
        Assert.True(Scroll.horizontal && Scroll.vertical);

        // Collect: the rest, the last of which ends the tutorial as completed.
        while (Game.currentTarget is { } current)
        {
            // A closed door would hide the target from the loupe, so it is opened first.
            current.target.door?.SetOpen(true);
            MatchCurrent();
        }

        Assert.True(Record.tutorialCompleted);
        Assert.Equal(250, Record.gold);
        // False means the tutorial was not skipped; the skip test below expects True.
        Assert.Contains("TutorialCompleted(False)", _analytics.events);
    }

    [Theory]
    [InlineData(Step.Pan)]
    [InlineData(Step.Match)]
    [InlineData(Step.ZoomOut)]
    [InlineData(Step.ZoomIn)]
    [InlineData(Step.Collect)]
    public void Skipping_at_any_step_records_the_tutorial_done_and_opens_the_levels_menu(Step at)
    {
        StartTutorial();
        RunUntilInputOn();
        // The steps compare in playing order, so each block that applies carries the game one step
        // further. For ZoomOut the first two blocks run, for Collect all four, and for Pan none.
        if (at >= Step.Match)
        {
            ReachPanGoal();
        }

        if (at >= Step.ZoomOut)
        {
            MatchCurrent();
            RunUntilInputOn();
        }

        if (at >= Step.ZoomIn)
        {
            Scroll.SetZoom(Scroll.minZoom);
            RunUntilInputOn();
        }

        if (at >= Step.Collect)
        {
            Scroll.SetZoom(Scroll.maxZoom);
            RunUntilInputOn();
        }

        // Confirms that the blocks above stopped at the intended step, so the skip is tested there
        // and not somewhere else.
        Assert.Equal(at, Game.currentTutorialStep);
        Tutorials.tutorialSkipButton!.onClick.Invoke();
        Assert.True(Record.tutorialCompleted);
        Assert.Contains("TutorialCompleted(True)", _analytics.events);
        Assert.Equal(new[] { "levels" }, _exits.calls);
    }

    [Fact]
    public void A_replay_skips_the_headphones_card_and_leaves_the_record_alone()
    {
        Record.tutorialCompleted = true;
        // An amount other than 0 or the price makes any payment or reset on a replay visible.
        Record.gold = 40;
        StartTutorial();
        var card = Tutorials.headphonesCanvasGroup!.sceneObject;
        var shown = false;
        // The condition also watches the card at each check, so a card shown only briefly before
        // input comes on still counts.
        Host.RunUntil(() =>
        {
            shown |= card.activeSelf;
            return !Game.inputOff;
        }, 8f);
        Assert.False(shown);
        Tutorials.tutorialSkipButton!.onClick.Invoke();
        Assert.Equal(40, Record.gold);
        Assert.DoesNotContain(_analytics.events, e => e.StartsWith("TutorialCompleted"));
    }

    [Fact]
    public void A_first_run_shows_the_headphones_card_before_the_first_message()
    {
        StartTutorial();
        var card = Tutorials.headphonesCanvasGroup!.sceneObject;
        Assert.True(Host.RunUntil(() => card.activeSelf, 2f));
        // The card comes alone: the first message must not be up yet, and by the time input is on
        // the two have changed places.
        Assert.False(Tutorials.tutorialPopup!.sceneObject.activeSelf);
        RunUntilInputOn();
        Assert.False(card.activeSelf);
        Assert.True(Tutorials.tutorialPopup.sceneObject.activeSelf);
    }
}
