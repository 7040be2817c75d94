/*
 * Checks the card catalogue loaded from the game's resources, and the label that shows a card's
 * rarity. The first test loads the catalogue and then the picture each entry points to, so a
 * repeated identifier, a shared path or a picture that does not load fails it. The second puts a
 * label on a scene object by hand, switches the language to German and compares the shown text
 * with the translation of the rarity's term.
 */
using Peekhaven.Collectibles;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Collectibles;

public class CardContentTests : HeadlessTest
{
    [Fact]
    public void The_catalogue_has_forty_regular_and_ten_daily_cards_over_every_rarity_each_with_a_picture_of_its_own()
    {
        var data = Resources.Load<CollectiblesData>(CollectiblesData.ResourcePath)!;
        Assert.NotNull(data);
        Assert.True(data.collectibles.Length >= 40 && data.dailyCollectibles.Length >= 10);
        var all = data.collectibles.Concat(data.dailyCollectibles).ToList();
        // Distinct drops repeats, so equal counts mean no identifier occurs twice. Both lists are
        // checked together: a daily card may not reuse a regular card's identifier.
        Assert.Equal(all.Count, all.Select(c => c.identifier).Distinct().Count());
        Assert.Equal(all.Count, all.Select(c => c.path.path).Distinct().Count());
        Assert.Equal(5, data.collectibles.Select(c => c.rarity).Distinct().Count());
        Assert.Equal(5, data.dailyCollectibles.Select(c => c.rarity).Distinct().Count());
        foreach (var card in all)
        {
            Assert.True(Resources.Load<Sprite>(card.path) != null, $"no picture for {card.identifier} at {card.path}");
        }

        Assert.NotNull(Resources.Load<Sprite>(Scenes.CollectiblesMenuBuilder.CardBack));

        // About one story level's coins: the first level's finds, its unlock and completion screens pay more.
        Assert.InRange(data.collectiblePrice, 500, 1000);
    }

    [Theory]
    [InlineData(CollectibleRarity.NotRare, "Light/Rarity1")]
    [InlineData(CollectibleRarity.OneOfAKind, "Light/Rarity5")]
    public void The_rarity_label_reads_the_translation_in_parentheses(CollectibleRarity rarity, string term)
    {
        LocalizationManager.CurrentLanguageCode = "de";
        var obj = new SceneObject("Rarity", true);
        var label = obj.AddComponent<Engine.UI.Label>()!;
        var text = obj.AddComponent<CollectibleCardRarityText>()!;
        text.text = label;
        text.localize = obj.AddComponent<Localize>();
        Host.Step();
        text.SetRarity(rarity);
        Assert.Equal("(" + LocalizationManager.GetTranslation(term) + ")", label.text);
        // Guards the line above: with an empty translation both of its sides would be "()" and
        // still match.
        Assert.NotEqual("()", label.text);
        // A value outside the known rarities must leave the last good text in place, neither
        // throwing nor blanking the label.
        text.SetRarity((CollectibleRarity)9);
        Assert.Equal("(" + LocalizationManager.GetTranslation(term) + ")", label.text);
    }
}
