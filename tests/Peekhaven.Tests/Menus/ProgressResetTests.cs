/*
 * Passes a well-filled old record and a new one to ProgressReset.Fresh and checks which values are
 * carried over. Old builds the used record, and the theory rows vary the two tutorial flags and
 * the number of cards owned.
 */
using Peekhaven.Menus;
using Peekhaven.Persistence;

namespace Peekhaven.Tests.Menus;

public sealed class ProgressResetTests
{
    /// <summary>
    /// The fixed fields are set to values that differ from those expected after a reset, so one
    /// carried over by mistake shows up.
    /// </summary>
    private static SaveData Old(bool tutorial, bool cardTutorial, params string[] cards)
    {
        var old = new SaveData
        {
            tutorialCompleted = tutorial, collectibleTutorialCompleted = cardTutorial, doorTutorialCompleted = true, zenTutorialCompleted = true,
            powerupStoreTutorialCompleted = true, categoryTutorialCompleted = true, allowNotifications = true, gold = 4000, powerUpCurrency = 30,
            highestUnlockedLevel = 6, lastPlayedLevel = 4, piecePosition = 2, languageOverrideCode = "fr", dailyRewardDay = 3,
        };
        old.collectiblesUnlocked.AddRange(cards);
        old.levelsData.Add(new LevelSaveData { identifier = "level_01" });
        return old;
    }

    /// <summary>
    /// With both tutorials done and three cards, card_0 is kept and no gold is given. With no card,
    /// or with the card tutorial unfinished, the player gets 250 gold, the price of one card, and
    /// that tutorial is open again. Without the main tutorial there is neither.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 0, false)]
    [InlineData(true, true, 3, 0, true)]
    [InlineData(true, true, 0, 250, false)]
    [InlineData(true, false, 2, 250, false)]
    public void Only_the_tutorials_the_reminder_answer_and_the_first_card_survive(bool tutorial, bool cardTutorial, int cards, int gold, bool cardTutorialAfter)
    {
        var old = Old(tutorial, cardTutorial, Enumerable.Range(0, cards).Select(i => "card_" + i).ToArray());
        var fresh = ProgressReset.Fresh(old, SaveManager.NewRecord(), collectiblePrice: 250);

        Assert.True(fresh.allowNotifications);
        Assert.Equal(tutorial, fresh.tutorialCompleted);
        Assert.Equal(gold, fresh.gold);
        Assert.Equal(cardTutorialAfter, fresh.collectibleTutorialCompleted);
        Assert.Equal(cardTutorialAfter ? new[] { "card_0" } : Array.Empty<string>(), fresh.collectiblesUnlocked);
        // The old record had reached 6; a finished tutorial leaves 1, otherwise 0.
        Assert.Equal(tutorial ? 1 : 0, fresh.highestUnlockedLevel);
        Assert.Equal(tutorial, fresh.doorTutorialCompleted && fresh.zenTutorialCompleted);
        Assert.False(fresh.powerupStoreTutorialCompleted || fresh.categoryTutorialCompleted);
        Assert.Equal((0, 0, 0, (string?)null), (fresh.powerUpCurrency, fresh.piecePosition, fresh.dailyRewardDay, fresh.languageOverrideCode));
        Assert.Empty(fresh.levelsData);
    }
}
