/*
 * Drives the daily reward calendar through the home menu and checks which present opens, what it
 * pays and what the record keeps. OpenCalendar writes a collection time and streak day to the
 * record before loading the menu, and Collect taps the button and waits for the calendar to close.
 * Because rewards are drawn at random, tests compare the change in Wallet with the Gain of every
 * option that could have been drawn. Later days are reached by moving the device clock.
 */
using Peekhaven.DailyRewards;
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.PowerUps;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Tests.DailyRewards;

public class CalendarTests : DailyRewardsTest
{
    private DailyRewardPopupMenu Calendar => Set.dailyRewards!;

    private int Rows => Calendar._rewardRows.Length;

    /// <summary>What the record holds that a present can pay: coins, flowers and the four power-up counts.</summary>
    private int[] Wallet() => new[]
    {
        Record.gold, Record.powerUpCurrency,
        PowerUpData.LoadPowerUpCount(PowerUpType.Arrow), PowerUpData.LoadPowerUpCount(PowerUpType.HotCold),
        PowerUpData.LoadPowerUpCount(PowerUpType.Quadrant), PowerUpData.LoadPowerUpCount(PowerUpType.CoinMultiplier),
    };

    /// <summary>What one option adds to <see cref="Wallet"/>.</summary>
    private static int[] Gain(CalendarBuilder.Option o)
    {
        // The slots follow the order in Wallet: coins, flowers, arrow, hot-cold, quadrant, coin
        // multiplier. The two must change together, or the comparisons match the wrong amounts.
        var g = new int[6];
        switch (o.type)
        {
            case DailyRewardType.BrimloCoin:
                g[0] = o.count;
                break;
            case DailyRewardType.PowerUpCurrency:
                g[1] = o.count;
                break;
            case DailyRewardType.PowerUp:
                // The count goes to each listed type in full rather than being shared, so a count
                // of 2 for two types adds 2 to both slots.
                foreach (var t in o.powerUps)
                {
                    g[t switch { PowerUpType.Arrow => 2, PowerUpType.HotCold => 3, PowerUpType.Quadrant => 4, _ => 5 }] += o.count;
                }

                break;
        }

        return g;
    }

    /// <summary>
    /// Zip starts from the later reading, so a positive number is something gained.
    /// </summary>
    private static int[] Delta(int[] before, int[] after) => after.Zip(before, (a, b) => a - b).ToArray();

    /// <summary>Opens the home menu with the tutorial done and the calendar where the record says, then waits for the calendar.</summary>
    private void OpenCalendar(long lastCollection, int day)
    {
        // The record has to be complete before the home menu loads, because the menu decides from
        // it whether the calendar opens and on which row.
        Record.tutorialCompleted = true;
        Record.collectibleTutorialCompleted = true;
        Record.dailyRewardTimestamp = lastCollection;
        Record.dailyRewardDay = day;
        Levels.Preload();
        Controller.LoadMenu(MenuState.Home);
        Assert.True(StepUntil(() => Stack.currentMenu == Calendar), "the calendar did not open over the home menu");
    }

    private void Collect()
    {
        Tap(Calendar.collectButton!);
        // Waits until home is current and the calendar is inactive as well, so callers read the
        // wallet and record after the whole closing sequence.
        Assert.True(StepUntil(() => Stack.currentMenu == Home && !Calendar.sceneObject.activeSelf, 20), "the calendar did not close");
    }

    [Theory]
    [InlineData(-1, 0, 0)] // never collected: the first row
    [InlineData(1, 3, 3)] // back the next day: the streak goes on
    [InlineData(2, 3, 0)] // a day missed: back to the first row
    [InlineData(30, 5, 0)]
    [InlineData(1, 9, 0)] // a stored day past the last row starts on the first row
    public void The_present_of_the_streak_day_opens_and_the_streak_moves_on(int daysSince, int storedDay, int shownDay)
    {
        // A negative number of days stands for no collection yet, which the record holds as
        // timestamp 0.
        OpenCalendar(daysSince < 0 ? 0 : DaysAgo(daysSince), storedDay);
        Assert.Equal(shownDay, Calendar.dailyRewardDay);
        for (var d = 0; d < Rows; d++)
        {
            // With day 3 shown, rows 0 to 2 are open, row 3 is unlocked and the only one that can
            // be pressed, and later rows are locked with their lock visible.
            var expected = d < shownDay ? DailyRewardState.open : d == shownDay ? DailyRewardState.unlocked : DailyRewardState.locked;
            Assert.Equal(expected, Calendar._rewardRows[d].state);
            Assert.Equal(d == shownDay, Calendar._rewardRows[d].button!.interactable);
            Assert.Equal(expected == DailyRewardState.locked, Calendar._rewardRows[d].presentLock!.sceneObject.activeSelf);
        }

        var before = Wallet();
        Collect();
        var gained = Delta(before, Wallet());
        // The draw is random, so the gain has to equal exactly one option's whole vector; a
        // partial or doubled payment matches none.
        Assert.Contains(CalendarBuilder.Days[shownDay], o => Gain(o).SequenceEqual(gained));
        Assert.Equal(shownDay + 1, Record.dailyRewardDay);
        Assert.Equal(Clock.currentDayTimestamp, Record.dailyRewardTimestamp);
        Assert.Equal(DailyRewardState.open, Calendar._rewardRows[shownDay].state);
    }

    [Fact]
    public void The_last_day_pays_the_loot_bag_of_three_rewards_and_wraps_to_the_first_row()
    {
        // A collection one day ago keeps the streak alive, so the stored last row is the one
        // shown.
        OpenCalendar(DaysAgo(1), Rows - 1);
        var before = Wallet();
        Tap(Calendar.collectButton!);
        Assert.Equal(DailyRewardType.LootBag, Calendar.lastReward!.type);
        Assert.True(StepUntil(() => Calendar.rewardImages.All(i => i!.sceneObject.activeSelf)), "the three rewards did not show together");
        Assert.False(Calendar.rewardImage!.sceneObject.activeSelf);
        Assert.True(StepUntil(() => Stack.currentMenu == Home && !Calendar.sceneObject.activeSelf, 20), "the calendar did not close");

        // One option of each of the first three days, all granted.
        var gained = Delta(before, Wallet());
        // Builds the summed gain of every choice of one option per day. The three rewards are not
        // known individually here, only their total, so the total must be among these sums.
        var combos = from a in CalendarBuilder.Days[0]
                     from b in CalendarBuilder.Days[1]
                     from c in CalendarBuilder.Days[2]
                     select Gain(a).Zip(Gain(b), (x, y) => x + y).Zip(Gain(c), (x, y) => x + y).ToArray();
        Assert.Contains(combos, g => g.SequenceEqual(gained));
        Assert.Equal(0, Record.dailyRewardDay);
    }

    [Fact]
    public void Nothing_opens_again_the_same_day_and_the_next_day_shows_the_next_present()
    {
        OpenCalendar(0, 0);
        Collect();
        Assert.Equal(1, Record.dailyRewardDay);
        // The check after closing found nothing: the home menu is on screen with its controls.
        Host.Step(30);
        Assert.Same(Home, Stack.currentMenu);
        Assert.True(Home.controlsEnabled);

        // The check as the home menu runs it after its entry: nothing the same day, the next present the day after.
        Controller.DailyReward();
        // Called directly to repeat the check without leaving the home menu; the steps after it
        // give a calendar time to open if it wrongly would.
        Host.Step(60);
        Assert.Same(Home, Stack.currentMenu);

        // Exactly 24 hours later is the next UTC day, so the streak continues on row 1, with row 0
        // shown as open.
        Device.Set(Evening.AddDays(1));
        Controller.DailyReward();
        Assert.True(StepUntil(() => Stack.currentMenu == Calendar), "the calendar did not open the next day");
        Assert.Equal(1, Calendar.dailyRewardDay);
        Assert.Equal(DailyRewardState.open, Calendar._rewardRows[0].state);
    }

    [Fact]
    public void The_access_button_hides_while_the_calendar_shows()
    {
        // Created before the calendar opens, so its visibility is seen in both states.
        var app = new SceneObject("App").AddComponent<AppController>()!;
        OpenCalendar(0, 0);
        Assert.False(app.orvanaMenuVisible);
        Collect();
        Assert.True(app.orvanaMenuVisible);
    }

    [Fact]
    public void Every_option_of_every_day_comes_up_about_equally_often()
    {
        const int draws = 600;
        foreach (var row in Calendar._rewardRows)
        {
            // Starts each option at zero, so one that is never drawn still fails the range check,
            // and a result outside the row's list throws at the lookup.
            var counts = row.rewardOptions.ToDictionary(o => o, _ => 0);
            for (var i = 0; i < draws; i++)
            {
                counts[row.GetRewarded()!]++;
            }

            // Equal chance: each option within a fifth of its share (a wide margin for 600 draws).
            var share = draws / (double)counts.Count;
            Assert.All(counts.Values, n => Assert.InRange(n, share * 0.8, share * 1.2));
        }
    }

    [Fact]
    public void Coins_stop_at_the_cap_and_power_ups_add_to_each_type()
    {
        // 99,800 plus 500 would be 100,300, so only 200 fit under the cap. The event still reports
        // the full 500 beside the capped total.
        Record.gold = 99_800;
        new DailyReward { type = DailyRewardType.BrimloCoin, count = 500 }.GetRewarded();
        Assert.Equal(100_000, Record.gold);
        Assert.Contains("CoinsEarned(500, 100000)", Analytics.events);

        // One is stored beforehand to show that the reward adds rather than overwrites: 1 plus 2
        // gives 3, while the arrow count goes from 0 to 2.
        PowerUpData.SavePowerUpCount(PowerUpType.HotCold, 1);
        new DailyReward { type = DailyRewardType.PowerUp, count = 2, powerUpTypes = new[] { PowerUpType.Arrow, PowerUpType.HotCold } }.GetRewarded();
        Assert.Equal(2, PowerUpData.LoadPowerUpCount(PowerUpType.Arrow));
        Assert.Equal(3, PowerUpData.LoadPowerUpCount(PowerUpType.HotCold));

        Record.powerUpCurrency = 4;
        new DailyReward { type = DailyRewardType.PowerUpCurrency, count = 10 }.GetRewarded();
        Assert.Equal(14, Record.powerUpCurrency);
    }
}
