/*
 * Covers the rules for winning collectible cards: which card a draw gives, when a purchase is open
 * and when a daily completion awards one. The tests build small catalogues and save records, call
 * the draw methods and compare the card with the record's owned list and counter. DrawRegular
 * leaves the record as it is, whereas AwardDaily writes the won card and the counter back, so
 * repeated awards build on one another.
 */
using Peekhaven.Collectibles;
using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Play;

namespace Peekhaven.Tests.Collectibles;

public class CollectibleDrawsTests
{
    /// <summary>
    /// Numbers start at 1, so Catalogue(3, 2) holds card_01 to card_03 and daily_01 to daily_02.
    /// The menu and completion tests build their catalogues here too, and rely on these
    /// identifiers.
    /// </summary>
    internal static CollectiblesData Catalogue(int regular, int daily, int price = 250) => new()
    {
        collectiblePrice = price,
        collectibles = Enumerable.Range(1, regular).Select(i => Card($"card_{i:00}", i)).ToArray(),
        dailyCollectibles = Enumerable.Range(1, daily).Select(i => Card($"daily_{i:00}", i)).ToArray(),
    };

    /// <summary>
    /// Rarity wraps with i % 5, so the fifth card gets value 0 again. Regular cards share one
    /// picture path, while a daily card's path ends in its own identifier.
    /// </summary>
    private static CollectibleData Card(string id, int i) => new()
    {
        identifier = id,
        rarity = (CollectibleRarity)(i % 5),
        path = new AssetPath(id.StartsWith("daily", StringComparison.Ordinal) ? "cards/cards_daily#" + id : "cards/cards_a#card_01"),
    };

    private static SaveData Record(params string[] owned)
    {
        var record = SaveManager.NewRecord();
        record.collectiblesUnlocked.AddRange(owned);
        return record;
    }

    // 60,000 draws over 5 unowned cards: each expects 12,000 with a standard deviation of about 98; ±600 is
    // six of them, so a fair draw never fails it while a card favoured or starved by 5% always does.
    [Fact]
    public void Draws_pick_only_unowned_cards_each_with_the_same_chance()
    {
        var data = Catalogue(8, 2);
        var record = Record("card_02", "card_05", "card_07", "daily_01");
        // The fixed seed repeats the same sequence of draws on every run.
        Rng.InitState(20261225);
        var counts = new Dictionary<string, int>();
        const int draws = 60_000;
        for (var i = 0; i < draws; i++)
        {
            // The drawn card is not added to the record, so the same five cards stay in the pool
            // for all the draws.
            var card = CollectibleDraws.DrawRegular(data, record, tutorial: false)!;
            counts[card.identifier] = counts.GetValueOrDefault(card.identifier) + 1;
        }

        // The keys are sorted because a dictionary promises no order. A single draw of an owned
        // card would add a sixth key and fail here.
        Assert.Equal(new[] { "card_01", "card_03", "card_04", "card_06", "card_08" }, counts.Keys.Order());
        foreach (var (id, n) in counts)
        {
            Assert.InRange(n, (draws / 5) - 600, (draws / 5) + 600);
        }
    }

    [Fact]
    public void The_tutorial_always_gives_the_first_missing_card_and_a_full_album_gives_none()
    {
        var data = Catalogue(3, 1);
        Assert.Equal("card_01", CollectibleDraws.DrawRegular(data, Record(), tutorial: true)!.identifier);
        Assert.Equal("card_02", CollectibleDraws.DrawRegular(data, Record("card_01"), tutorial: true)!.identifier);
        // With two of three cards owned only card_03 is left, so this random draw has one possible
        // result and needs no seed.
        Assert.Equal("card_03", CollectibleDraws.DrawRegular(data, Record("card_01", "card_02"), tutorial: false)!.identifier);
        Assert.Null(CollectibleDraws.DrawRegular(data, Record("card_01", "card_02", "card_03"), tutorial: false));
    }

    [Theory]
    [InlineData(250, 0, true)]    // exactly the price
    [InlineData(249, 0, false)]   // one coin short
    [InlineData(10_000, 2, true)] // rich, one card missing
    [InlineData(10_000, 3, false)] // every regular card owned
    [InlineData(0, 3, false)]
    public void The_unlock_is_open_while_the_player_can_pay_and_a_regular_card_is_missing(int gold, int owned, bool open)
    {
        var data = Catalogue(3, 2);
        // daily_01 is owned in every case to show that it does not count as a regular card: with
        // two regular cards owned the list holds three entries, yet one of the three regular cards
        // is still missing.
        var record = Record(Enumerable.Range(1, owned).Select(i => $"card_{i:00}").Append("daily_01").ToArray());
        record.gold = gold;
        Assert.Equal(open, CollectibleDraws.CanUnlock(data, record));
    }

    [Theory]
    // counter before, daily cards owned (of 3), card won, counter after
    [InlineData(0, 0, true, 3)]
    [InlineData(0, 2, true, 3)]
    [InlineData(3, 0, false, 2)]
    [InlineData(1, 1, false, 0)]
    [InlineData(0, 3, false, 0)] // every daily card owned: nothing, and not below 0
    [InlineData(2, 3, false, 1)]
    public void A_daily_completion_awards_a_card_only_at_counter_zero_with_cards_missing(int counter, int owned, bool won, int after)
    {
        var data = Catalogue(2, 3);
        var record = Record(Enumerable.Range(1, owned).Select(i => $"daily_{i:00}").ToArray());
        record.dailyCollectibleCounter = counter;
        // At counter 0 with a card missing, the award adds a card and sets the counter to 3. At 3
        // it only counts down to 2, and at 1 it reaches 0 without a card, which then comes with
        // the next completion.
        var card = CollectibleDraws.AwardDaily(data, record);
        Assert.Equal(won, card != null);
        Assert.Equal(after, record.dailyCollectibleCounter);
        Assert.Equal(owned + (won ? 1 : 0), record.collectiblesUnlocked.Count);
        if (card != null)
        {
            // Exactly one entry means the won card was new: awarding one already owned would make
            // this 2.
            Assert.Equal(1, record.collectiblesUnlocked.Count(id => id == card.identifier));
            Assert.StartsWith("daily_", card.identifier);
        }
    }

    [Fact]
    public void Daily_cards_come_every_fourth_completion_until_all_are_owned()
    {
        var data = Catalogue(2, 3);
        var record = Record();
        Rng.InitState(5);
        var won = Enumerable.Range(0, 16).Select(_ => CollectibleDraws.AwardDaily(data, record) != null).ToArray();
        // The win at index 0 sets the counter to 3, and the next three completions bring it to 2,
        // 1 and 0, so the following wins fall at indexes 4 and 8. At index 12 the counter is 0
        // again, but all three daily cards are owned.
        Assert.Equal(new[] { true, false, false, false, true, false, false, false, true, false, false, false, false, false, false, false }, won);
        Assert.Equal(3, record.collectiblesUnlocked.Distinct().Count());
        Assert.Equal(0, record.dailyCollectibleCounter);
    }

    [Fact]
    public void Owning_only_daily_cards_counts_no_regular_card()
    {
        var data = Catalogue(4, 3);
        Assert.Equal(0, CollectibleDraws.OwnedRegularCount(data, Record("daily_01", "daily_03")));
        Assert.Equal(2, CollectibleDraws.OwnedRegularCount(data, Record("daily_01", "card_04", "card_01")));
    }
}
