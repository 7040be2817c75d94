/*
 * Drives the collectibles menu through whole purchases and compares what it shows with the save
 * record. Each test installs a small catalogue and fills the record before opening the menus, so
 * that they open on that state. Unlock then walks one purchase from paying to the closing tap,
 * waiting for each stage before it starts the next.
 */
using Peekhaven.Collectibles;
using Peekhaven.Menus;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;
using Peekhaven.Tests.Menus;

namespace Peekhaven.Tests.Collectibles;

/// <summary>The collectibles menu as the menu scene builds it, over a real record.</summary>
public class CollectiblesMenuTests : HomeMenuTest
{
    private CollectiblesMenu Menu => Set.collectibles!;

    /// <summary>
    /// The service holds a price of its own beside the catalogue's, so both are filled from the
    /// same value to keep them equal.
    /// </summary>
    private void UseCatalogue(CollectiblesData data) => GameServices.current.collectibles = new FakeCollectibles { collectiblesData = data, collectiblePrice = data.collectiblePrice };

    /// <summary>
    /// Makes one purchase and returns the card it revealed. The menu must already be open, with
    /// enough gold and a regular card missing.
    /// </summary>
    private CollectibleData Unlock()
    {
        Menu.PurchaseUnlock();
        // Waits for full opacity and for input, so the card is chosen only once the screen can
        // take it.
        Assert.True(StepUntil(() => Menu.unlockCanvasGroup!.alpha >= 1f && Menu.unlockCanvasGroup.interactable), "the unlock screen did not open");
        var offered = Menu.carousel!.cards[Menu.carousel.currentPage];
        Menu.UnlockCard(offered);
        Assert.True(StepUntil(() => Menu.waitingForTap), "the card was not revealed");
        Assert.False(offered.card!.isLocked);
        var revealed = Menu.lastRevealed!;
        // While the menu waits for a tap, PurchaseBack serves as that tap and ends the unlock.
        Menu.PurchaseBack();
        Assert.True(StepUntil(() => !Menu.unlocking), "tap to continue did not close the unlock screen");
        return revealed;
    }

    [Fact]
    public void After_the_first_level_the_menus_open_on_the_card_tutorial_which_gives_the_first_card_and_goes_home()
    {
        var data = CollectibleDrawsTests.Catalogue(4, 2, price: 300);
        UseCatalogue(data);
        Record.tutorialCompleted = true;
        Record.gold = 300;
        // Home is asked for, but with the play tutorial done and the card tutorial still open the
        // collectibles menu is the one that must come up.
        Open(MenuState.Home, Menu);
        Assert.True(Menu.tutorial);
        Assert.True(Menu.tutorialCanvasGroup!.sceneObject.activeSelf);
        Assert.False(Menu.unlockBackButton!.sceneObject.activeSelf);

        var revealed = Unlock();
        Assert.Equal("card_01", revealed.identifier);
        Assert.True(Record.collectibleTutorialCompleted);
        Assert.Equal(0, Record.gold);
        Assert.True(StepUntil(() => Stack.currentMenu == Home), "the tutorial did not return home");
    }

    [Fact]
    public void Buying_the_last_missing_card_reveals_it_pays_the_price_and_closes_the_unlock()
    {
        var data = CollectibleDrawsTests.Catalogue(3, 2, price: 250);
        UseCatalogue(data);
        CompleteTutorial();
        // The daily card between the two regular ones must be left out of the found count, which
        // reads 2, but still appear in the album.
        Record.collectiblesUnlocked.AddRange(new[] { "card_01", "daily_02", "card_03" });
        Record.gold = 1000;
        Open(MenuState.Collectibles, Menu);
        Assert.False(Menu.tutorial);
        Assert.Equal(HomeButton.State.Enabled, Menu.unlockButton!.state);
        Assert.Equal("2", Menu.progressBar!.foundText!.text);

        var revealed = Unlock();
        Assert.Equal("card_02", revealed.identifier);
        Assert.Equal(750, Record.gold);
        Assert.Equal("750", Menu.goldText!.text);
        Assert.Equal("3", Menu.progressBar.foundText.text);
        Assert.Equal("3", Menu.progressBar.totalText!.text);
        // The 750 coins left would pay for another card, so the button is disabled because no
        // regular card is missing.
        Assert.Equal(HomeButton.State.Disabled, Menu.unlockButton.state);

        // The album: owned cards only, the newest first.
        var shown = Menu.collectibleCards.Where(c => c.sceneObject.activeSelf).OrderBy(c => c.transform.GetSiblingIndex()).Select(c => c.data!.identifier);
        // The bought card is appended to the record's list, so the album shows that list in
        // reverse.
        Assert.Equal(new[] { "card_02", "card_03", "daily_02", "card_01" }, shown);
    }
}
