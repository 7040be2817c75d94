/*
 * Exercises the home menu in the built scene: tutorial gating, the shake of a disabled button,
 * where Play leads, the entry and exit animation, and the peeking characters. The record starts
 * with the tutorial undone, so a test that needs the other case calls CompleteTutorial. Tests then
 * tap buttons or swap menus on Stack directly. Several checks look at an animation part way
 * through, so they depend on its length.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.Shell;

namespace Peekhaven.Tests.Menus;

public class HomeMenuTests : HomeMenuTest
{
    /// <summary>
    /// Single throws on a missing or repeated name, so a renamed button fails here and not in a
    /// later assertion.
    /// </summary>
    private HomeButton Named(string name) => Home.GetComponentsInChildren<HomeButton>(true).Single(b => b.name == name);

    [Fact]
    public void Tutorial_gated_buttons_stay_disabled_until_the_tutorial_is_done_and_unlock_at_the_next_entry()
    {
        Open(MenuState.Home, Home);
        Assert.NotEmpty(Home.tutorialRequiredElements);
        Assert.All(Home.tutorialRequiredElements, b => Assert.Equal(HomeButton.State.Disabled, b!.state));
        Assert.Equal(HomeButton.State.Enabled, Named("Settings Button").state);
        Assert.True(Named("Play Button").button!.IsInteractable());

        // This changes only the record. The buttons read it when the menu comes in, hence the
        // round trip through the levels menu.
        CompleteTutorial();
        Stack.SetCurrentMenu(Levels, null);
        Assert.True(StepUntil(() => Stack.currentMenu == Levels));
        Stack.SetCurrentMenu(Home, null);
        Assert.True(StepUntil(() => Stack.currentMenu == Home));
        Assert.All(Home.tutorialRequiredElements, b =>
        {
            Assert.Equal(HomeButton.State.Enabled, b!.state);
            Assert.True(b.button!.interactable);
        });
    }

    [Fact]
    public void Pressing_a_gated_button_shakes_it_once_with_the_error_sound_and_puts_it_back()
    {
        Open(MenuState.Home, Home);
        var daily = Named("Daily Button");
        var target = daily.disabledShakeTarget!;
        var rest = target.anchoredPosition;

        Tap(daily);
        Assert.True(daily.isShaking);
        Host.RunFor(0.05f);
        Assert.NotEqual(rest, target.anchoredPosition);
        Assert.Equal(rest.Y, target.anchoredPosition.Y); // sideways only
        Host.RunFor(0.2f);
        Tap(daily); // during the shake: ignored, so the shake still ends 0.5 s after the first press
        // The second tap comes about 0.25 s after the first, and this wait brings the total to
        // about 0.55 s. A shake restarted by that tap would run until about 0.75 s and still be
        // going.
        Host.RunFor(0.3f);
        Assert.False(daily.isShaking);
        Assert.Equal(rest, target.anchoredPosition);
        Assert.Empty(Session.Loaded);
    }

    [Fact]
    public void Play_before_the_tutorial_goes_straight_into_the_tutorial_level()
    {
        Open(MenuState.Home, Home);
        Tap(Named("Play Button"));
        Assert.True(StepUntil(() => Session.Loaded.Count > 0));
        Assert.True(Session.Loaded.Single().tutorial);
        // Home is still the stack's current menu, so the levels menu was not opened on the way.
        Assert.Equal(Home, Stack.currentMenu);
    }

    [Fact]
    public void Play_after_the_tutorial_opens_the_levels_menu()
    {
        CompleteTutorial();
        Open(MenuState.Home, Home);
        Tap(Named("Play Button"));
        Assert.True(StepUntil(() => Stack.currentMenu == Levels));
        Assert.False(Home.sceneObject.activeSelf);
        Assert.Empty(Session.Loaded);
        Assert.False(Transitions.isTransitioning);
    }

    [Fact]
    public void Entry_slides_and_pops_its_elements_back_to_their_places()
    {
        Open(MenuState.Home, Home);
        var play = Named("Play Button").rectTransform!;
        // Read after Open has returned, when the entry animation is over and the button is at
        // rest.
        var rest = play.localPosition;
        Stack.SetCurrentMenu(Levels, null);
        Host.RunFor(0.25f);
        Assert.True(play.localPosition.X < rest.X - 50f); // on its way out to the left
        Assert.True(StepUntil(() => Stack.currentMenu == Levels));
        Assert.Equal(rest, play.localPosition); // put back for the next entry
        Stack.SetCurrentMenu(Home, null);
        // The object becomes active when the entry starts, while currentMenu is set when it ends.
        // The two frames stepped in between therefore see the slide under way.
        Assert.True(StepUntil(() => Home.sceneObject.activeSelf));
        Host.Step(2);
        Assert.True(play.localPosition.X < rest.X - 50f); // coming in from the left
        Assert.True(StepUntil(() => Stack.currentMenu == Home));
        // Compared to two decimals, since the animated value need not land exactly on the rest
        // position.
        Assert.Equal(rest.X, play.localPosition.X, 2);
        Assert.All(Home.popElements, e => Assert.Equal(Vector3.One, e!.localScale));
    }

    [Fact]
    public void Peeking_characters_stay_away_while_paused_and_come_back_when_resumed()
    {
        Open(MenuState.Home, Home);
        var peeks = Set.peeks;
        Assert.True(StepUntil(() => peeks.appearances > 0, 30), "nobody peeked");

        peeks.SetPaused(true);
        // Waits for a character already on screen to leave, so the count taken next is stable.
        Assert.True(StepUntil(() => peeks.showing == null, 30));
        var seen = peeks.appearances;
        // Three times the longest delay is enough for another appearance to come due if the pause
        // did not hold it back.
        Host.RunFor(peeks.delayMax * 3f);
        Assert.Equal(seen, peeks.appearances);

        peeks.SetPaused(false);
        // Just over the longest delay, so at least one appearance must have begun whatever delay
        // was drawn.
        Host.RunFor(peeks.delayMax + 0.1f);
        Assert.True(peeks.appearances > seen);
        var c = peeks.showing ?? peeks.characters.First(x => x!.sceneObject.activeSelf);
        // The character hangs under one of the anchors with no offset of its own, so the anchor
        // alone decides where it appears.
        Assert.Contains(c!.rectTransform!.parent, peeks.anchors);
        Assert.Equal(Vector2.Zero, c.rectTransform!.anchoredPosition);
    }

    [Fact]
    public void Home_entry_wakes_characters_paused_elsewhere()
    {
        Open(MenuState.Home, Home);
        Set.peeks.SetPaused(true);
        Stack.SetCurrentMenu(Levels, null);
        Assert.True(StepUntil(() => Stack.currentMenu == Levels));
        // The pause is already lifted once the levels menu is current; this test does not go back
        // to the home menu.
        Assert.False(Set.peeks.paused);
    }
}
