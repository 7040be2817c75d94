/*
 * Covers the screens for an unlocked level, a completed level and a completed daily level: what
 * they pay, which buttons, characters and cards they show, and how their captions are typed out.
 * For a whole screen a test calls Open with a catalogue, a level and its flags, then Show, which
 * raises the screen and waits for its entrance to end, and then compares the screen with the
 * record. The caption tests run the reveal on a label of their own.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Tests.Progression;

namespace Peekhaven.Tests.Completion;

public sealed class LevelCompletionMenuTests : ProgressionTest
{
    private GameMenuController Menus => GameMenuController.instance;

    /// <summary>
    /// Returns once the stack reports the screen as current, so callers can check the layout after
    /// the entrance. A name other than "unlocked" or "completed" means the daily screen.
    /// </summary>
    private LevelCompletionMenu Show(string screen)
    {
        switch (screen)
        {
            case "unlocked":
                Menus.LevelUnlocked();
                break;
            case "completed":
                Menus.LevelCompleted();
                break;
            default:
                Menus.DailyLevelCompleted();
                break;
        }

        // Must pick the same screen as the switch above, or the wait would run its full 10 seconds
        // and fail.
        var menu = (LevelCompletionMenu)(screen == "unlocked" ? Menus.levelUnlockedMenu! : screen == "completed" ? Menus.levelCompletedMenu! : Menus.dailyLevelCompletedMenu!);
        Assert.True(Host.RunUntil(() => Menus.menuController!.currentMenu == menu, 10f), "the screen never finished coming in");
        return menu;
    }

    /// <summary>
    /// Catalogue(5) runs from l0 to l4, so l4 has no next level. In "next hidden" the level after
    /// l1 is hidden, which takes the button away. In "hidden first" a hidden level before the one
    /// played changes nothing: l3 still leads to l4, and l4 to none. Tutorial and zen levels pay 0
    /// but keep the button.
    /// </summary>
    public static TheoryData<string, string, string, int, int, bool> RewardCases => new()
    {
        // screen, playing, kind, gold before, coins paid, play-next shown
        { "unlocked", "l1", "story", 100, 300, true },
        { "completed", "l1", "story", 100, 700, true },
        { "completed", "l4", "story", 100, 700, false },
        { "completed", "l1", "next hidden", 100, 700, false },
        { "completed", "l0", "tutorial", 100, 0, true },
        { "unlocked", "l2", "zen", 100, 0, true },
        { "unlocked", "l1", "story", 99900, 300, true },
        { "daily", "l1", "daily", 100, 50, false },
        { "completed", "l3", "hidden first", 100, 700, true },
        { "completed", "l4", "hidden first", 100, 700, false },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void Each_screen_pays_its_reward_once_and_raises_its_buttons(string screen, string playing, string kind, int gold, int paid,
        bool playNext)
    {
        Record.gold = gold;
        // Only the hidden-level kinds need another catalogue; tutorial, zen and daily become flags
        // on the level in the Open call.
        var catalogue = kind switch
        {
            "next hidden" => Catalogue(5, (2, true, false)),
            "hidden first" => Catalogue(5, (0, true, false)),
            _ => Catalogue(5),
        };
        Open(catalogue, playing, configure: l =>
        {
            l.tutorial = kind == "tutorial";
            l.zen = kind == "zen";
            l.daily = kind == "daily";
        });
        var menu = Show(screen);

        Assert.Equal(paid, menu.coinsPaid);
        // Gold stops at 100000: 99900 + 300 would be 100200. The screen still reports the full 300
        // as paid.
        Assert.Equal(Math.Min(100000, gold + paid), Record.gold);
        Assert.Equal(Record.gold, Ctl.currentGold);
        // The event carries the balance after paying, so the capped case expects CoinsEarned(300,
        // 100000). When nothing is paid, not even an event for 0 coins may appear.
        Assert.Equal(paid == 0 ? 0 : 1, Events.Count(e => e == $"CoinsEarned({paid}, {Record.gold})"));
        Assert.Equal(paid > 0, menu.dailyRewardContainer!.sceneObject.activeSelf);

        // The buttons are back where they were laid out, the play-next one only where a next level exists.
        var button = menu.continueButton!;
        Assert.Equal(-445f, button.localPosition.Y, 1);
        // A screen that has no play-next button at all counts as one that does not show it.
        Assert.Equal(playNext, menu.playUnlockedLevelButton?.sceneObject.activeSelf ?? false);
        if (playNext)
        {
            Assert.Equal(-445f, menu.playUnlockedLevelButton!.localPosition.Y, 1);
        }

        Assert.True(menu.effectGenerator!.isGenerating);
        // Full opacity shows that the chosen character's caption has finished appearing.
        Assert.Equal(1f, menu.characters[menu.characterIndex].text!.color.a);
    }

    [Fact]
    public void The_completed_screen_lines_up_every_character_met_so_far_and_only_the_chosen_caption()
    {
        Open(Catalogue(6), "l3");
        var menu = Show("completed");
        // l3 leads to character 3, so characters 0 to 3 stand in the row, 4 stays hidden and only
        // number 3 has its caption.
        Assert.Equal(3, menu.characterIndex);
        Assert.Equal(new[] { true, true, true, true, false }, menu.characters.Take(5).Select(c => c.sceneObject.activeSelf));
        Assert.Equal(new[] { false, false, false, true }, menu.characters.Take(4).Select(c => c.text!.sceneObject.activeSelf));
        // A scale of 1 means each character has reached its full size by the time the screen is
        // current.
        Assert.All(menu.characters.Take(4), c => Assert.Equal(1f, c.character!.localScale.X, 3));

        // The row is centred on the characters shown.
        Assert.Equal(-menu.characters[3].character!.anchoredPosition.X, menu.characters[0].character!.anchoredPosition.X, 1);
        // Mirrored positions would also hold if the whole row stood at 0, so the order from left
        // to right is checked as well.
        Assert.True(menu.characters[0].character!.anchoredPosition.X < menu.characters[1].character!.anchoredPosition.X);
    }

    [Fact]
    public void A_character_index_past_the_screen_shows_the_last_character_instead_of_failing()
    {
        var catalogue = Catalogue(3);
        // 42 lies past the end of the screen's characters, so the index must be brought down to
        // the last one.
        catalogue.levels[1].unlockedCharacterIndex = 42;
        Open(catalogue, "l1");
        var menu = Show("unlocked");
        Assert.Equal(menu.characters.Length - 1, menu.characterIndex);
        Assert.True(menu.characters[^1].sceneObject.activeSelf);
    }

    [Fact]
    public void The_daily_caption_is_the_play_time()
    {
        Open(Catalogue(2), "l1", configure: l => l.daily = true);
        // 83.5 seconds are 1 minute and 23.5 seconds; the half is dropped, not rounded up to 24.
        Ctl.levelDuration = 83.5f;
        var menu = Show("daily");
        Assert.Equal("01:23!", menu.characters[menu.characterIndex].text!.text);
    }

    [Theory]
    [InlineData(0, true, 3)]
    [InlineData(2, false, 1)]
    public void A_daily_completion_shows_a_won_card_beside_the_coins_only_when_the_counter_is_zero(int counter, bool card, int after)
    {
        // The award draws from this catalogue, so it is in place before the daily screen is shown.
        Peekhaven.Shell.GameServices.current.collectibles = new Fakes.FakeCollectibles { collectiblesData = Collectibles.CollectibleDrawsTests.Catalogue(1, 2) };
        Open(Catalogue(2), "l1", configure: l => l.daily = true);
        Record.dailyCollectibleCounter = counter;
        var gold = Record.gold;
        var menu = Show("daily");
        // The payment is awaited on its own, so the card, the counter and the gold are read only
        // after it.
        Assert.True(Host.RunUntil(() => menu.coinsPaid > 0, 10f), "the daily reward was not paid");
        Assert.Equal(card, menu.dailyCard!.sceneObject.activeSelf);
        Assert.Equal(card ? 1 : 0, Record.collectiblesUnlocked.Count(id => id.StartsWith("daily_", StringComparison.Ordinal)));
        // Counter 0 wins a card and restarts at 3; counter 2 wins none and drops to 1.
        Assert.Equal(after, Record.dailyCollectibleCounter);
        // The coins are the same with or without a card: a card comes on top of them and does not
        // replace them.
        Assert.Equal(gold + LevelCompletionMenu.DailyReward, Record.gold);
    }

    /// <summary>
    /// 3599 seconds are 59 minutes and 59 seconds, the last value without an hours part. 59.99
    /// stays at 00:59 because fractions are cut off; rounding would give 01:00.
    /// </summary>
    [Theory]
    [InlineData(3599f, "59:59!")]
    [InlineData(3600f, "01:00:00!")]
    [InlineData(59.99f, "00:59!")]
    public void Daily_times_format_with_hours_only_from_one_hour(float seconds, string text)
        => Assert.Equal(text, LevelCompletionMenu.FormatDailyTime(seconds));

    [Fact]
    public void Leaving_puts_the_buttons_and_caption_back_and_stops_the_effects()
    {
        Open(Catalogue(4), "l1");
        var menu = Show("unlocked");
        menu.continueButton!.GetComponent<Button>()!.Press();
        Assert.True(Host.RunUntil(() => !menu.sceneObject.activeSelf, 5f));
        Assert.False(menu.effectGenerator!.isGenerating || menu.fireworksGenerator!.isGenerating);
        Assert.Equal(-445f, menu.continueButton.localPosition.Y, 1);
        // Playing l1 picks character 1, so this is the caption that was shown; it must be back at
        // full scale.
        Assert.Equal(1f, menu.characters[1].text!.transform.localScale.X);

        // Shown again, it pays again and comes back to the same layout.
        var gold = Record.gold;
        Show("unlocked");
        Assert.Equal(gold + 300, Record.gold);
        // A button left out of place by the first exit would show up here, after the second
        // entrance.
        Assert.Equal(-445f, menu.continueButton.localPosition.Y, 1);
    }

    [Fact]
    public void The_caption_types_out_at_ninety_visible_characters_a_second()
    {
        Open(Catalogue(2), "l1");
        var label = new SceneObject("Caption", true).AddComponent<Label>()!;
        label.font = Resources.Load<Font>("fonts/NotoSans-Bold");
        label.rectTransform!.sizeDelta = new System.Numerics.Vector2(2000, 100);
        label.text = "ab cd ef gh ij kl mn op qr st uv wx yz ab cd ef gh ij kl mn op qr st uv wx yz ab cd ef gh ij kl";
        // Blanks are left out because the reveal spends no time on them. The text has 64 letters
        // and 31 spaces, so it should take 64 / 90, about 0.71 seconds; counting the spaces would
        // give about 1.06 and miss the range below.
        var visible = Enumerable.Range(0, label.characterCount).Count(i => label.GetCharacter(i).isVisible);
        var menu = Menus.levelUnlockedMenu as LevelCompletionMenu;
        var start = Time.time;
        // The level controller runs the routine, so the caption can be timed without showing the
        // screen.
        var routine = Ctl.StartRoutine(menu!.RevealText(label));
        Host.Step();
        Assert.True(routine.isRunning);
        Assert.True(Host.RunUntil(() => !routine.isRunning, 5f));
        Assert.InRange(Time.time - start, (visible / 90f) - 0.05f, (visible / 90f) + 0.05f);
        Assert.Equal(1f, label.color.a);

        label.text = "     ";
        // With nothing visible left the skip returns the character count, one past the last index.
        Assert.Equal(label.characterCount, LevelCompletionMenu.SkipHiddenCharacters(label, 0));
        routine = Ctl.StartRoutine(menu.RevealText(label));
        // Having no character to draw, the reveal must end in its first run without waiting for a
        // frame.
        Assert.False(routine.isRunning);
    }

    [Fact]
    public void Skipping_hidden_characters_lands_on_the_next_drawn_one()
    {
        Open(Catalogue(2), "l1");
        var label = new SceneObject("Caption", true).AddComponent<Label>()!;
        label.font = Resources.Load<Font>("fonts/NotoSans-Bold");
        label.rectTransform!.sizeDelta = new System.Numerics.Vector2(800, 100);
        label.text = "  a  b";
        // The letters stand at 2 and 5. From 0 the skip lands on 2, from 2 it stays because that
        // character is drawn, and from 3 or 4 it goes on to 5.
        Assert.Equal(new[] { 2, 2, 5, 5 }, new[] { 0, 2, 3, 4 }.Select(i => LevelCompletionMenu.SkipHiddenCharacters(label, i)));
        // Starting at the count itself returns it unchanged, so a caller that has reached the end
        // stays there.
        Assert.Equal(6, LevelCompletionMenu.SkipHiddenCharacters(label, 6));
    }
}
