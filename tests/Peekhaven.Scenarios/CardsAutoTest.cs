/*
 * Drives the collectible cards from the tutorial's gift to a purchase and a full-screen view, with
 * clicks in the real window in place of the scripted input. Run swaps the input source around
 * Scenario, which prepares the save record and then walks the menus; Buy handles one trip through
 * the unlock screen and serves both the tutorial card and the paid one. Scenario keeps hold of the
 * album and the record across the menu changes, so a stage builds on the gold and cards left by
 * the one before. The record must be edited before the second transition, which is the one that
 * lands on the collectibles menu.
 */
using System.Collections;
using Peekhaven.Collectibles;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// The collectible cards with the window's real mouse (the window test clicks where each "step-N.json" says).
/// A record whose first level is done but whose card tutorial is not opens the menus on the collectibles menu:
/// the tutorial's unlock gives the first card and goes home. Then, with coins put in the record, the home
/// menu's collectibles button opens the album, a card is bought and revealed. The album and each reveal are
/// photographed.
/// </summary>
[AutoTest("cards")]
public sealed class CardsAutoTest : IAutoTest
{
    private readonly RealClicks _clicks = new();

    public IEnumerator Run(AutoTestContext context)
    {
        // Input.source is static, so the scripted one is kept here and put back in the finally
        // block, which is also reached when Scenario breaks off early.
        var scripted = Input.source;
        Input.source = new RaylibInputSource();
        try
        {
            yield return Scenario(context);
            // Done stands outside Scenario so that it is reached after an early yield break there
            // too, while the real input source is still in place.
            yield return _clicks.Done(context);
        }
        finally
        {
            Input.source = scripted;
        }
    }

    private IEnumerator Scenario(AutoTestContext context)
    {
        SceneManager.LoadScene(ManagersScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);
        if (!TransitionController.instanceExists || !SaveManager.instanceExists)
        {
            context.Fail("the managers are not up");
            yield break;
        }

        var transitions = TransitionController.instance;
        transitions.TransitionToMenu(MenuState.Home, checkUserAuth: true);
        yield return RealClicks.WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && !transitions.isTransitioning, 30);
        var price = GameServices.current.collectibles.collectiblePrice;
        // The pattern is false for null as well as for zero, so a missing price fails here; the
        // later "price ?? 0" just lets the steps go on.
        context.Check(price is > 0, "the card service has a price");

        // The record every new player has after the first-level tutorial, then the menus again.
        var record = SaveManager.instance.currentRecordData;
        record.tutorialCompleted = true;
        record.collectibleTutorialCompleted = false;
        // Math.Max raises the record to level 1 at least without lowering one that is further on.
        record.highestUnlockedLevel = Math.Max(record.highestUnlockedLevel, 1);
        record.collectiblesUnlocked.Clear();
        // Gold is exactly one card's price, so the tutorial's purchase must bring it down to 0, as
        // checked below.
        record.gold = price ?? 0;
        SaveManager.instance.Save();
        transitions.TransitionToMenu(MenuState.Home, checkUserAuth: false);
        // The transition must be seen to start first: WaitForMenu asks for no running transition,
        // which would also hold in the moment before this one begins.
        yield return RealClicks.WaitFor(() => transitions.isTransitioning, 5);
        yield return WaitForMenu(m => m.collectiblesMenu);
        AutoTestContext.Find<NotificationsPopupMenu>()?.sceneObject.SetActive(false);
        // Taken after the second transition, so that the controller and the album belong to the
        // menus now on screen.
        var menus = MenuController.instance;
        var album = menus.collectiblesMenu as CollectiblesMenu;
        context.Check(album != null && menus.menuController?.currentMenu == album, "the record opens the menus on the collectibles menu");
        if (album == null)
        {
            yield break;
        }

        context.Check(album.tutorial && album.tutorialCanvasGroup!.alpha > 0.9f, "the card tutorial shows");
        yield return context.Screenshot("album-tutorial.png");
        // The tutorial is expected to give the catalogue's first card; the identifier is kept to
        // show later that the bought card is a different one.
        var first = album.data!.collectibles[0].identifier;
        yield return Buy(context, album, "tutorial");
        context.Check(album.lastRevealed?.identifier == first, "the tutorial gives the first card");
        yield return WaitForMenu(m => m.homeMenu);
        context.Check(menus.menuController?.currentMenu == menus.homeMenu, "the tutorial ends on the home menu");
        context.Check(record.collectibleTutorialCompleted && record.gold == 0, "the tutorial is done and the card paid for");

        // Coins for one more card: the home button's badge comes up, and the album sells it.
        record.gold = (price ?? 0) + 40;
        // The gold is written straight into the record with no call to the button, so the badge
        // gets a few frames to follow.
        yield return context.Frames(5);
        var button = AutoTestContext.Find<CollectiblesButton>();
        context.Check(button?.badgeShown == true && button.notification!.sceneObject.activeSelf, "the collectibles button shows its badge");
        yield return context.Screenshot("home-badge.png");
        yield return _clicks.Click(context, button?.button);
        yield return WaitForMenu(m => m.collectiblesMenu);
        context.Check(!album.tutorial && album.unlockButton!.state == HomeButton.State.Enabled, "the album's unlock button is open with coins in the record");
        yield return context.Screenshot("album-before.png");
        yield return Buy(context, album, "bought");
        var bought = album.lastRevealed;
        context.Check(bought != null && bought.identifier != first, "the bought card is a new one");
        // At a price of 100 the record went from 140 to 40. The two cards are the tutorial's and
        // this one, since the list was cleared at the start.
        context.Check(record.gold == 40 && record.collectiblesUnlocked.Count == 2, "the price was paid and the card kept");
        context.Record("bought", bought?.identifier ?? "none");
        context.Record("gold", record.gold);
        yield return new WaitForSecondsRealtime(1f);
        context.Check(album.EntryFor(bought?.identifier ?? "")?.sceneObject.activeSelf == true, "the album shows the bought card");
        // Relies on the 40 coins left being less than the price; with a cheaper card the button
        // would rightly stay open.
        context.Check(album.unlockButton.state == HomeButton.State.Disabled, "no coins left for another: the unlock button is off");
        yield return context.Screenshot("album-after.png");
        yield return _clicks.Click(context, album.EntryFor(bought?.identifier ?? "")?.button);
        yield return RealClicks.WaitFor(() => album.exitFullScreenButton!.sceneObject.activeSelf, 5);
        context.Check(album.fullScreenCard != null, "tapping an album card shows it full screen");
        yield return context.Screenshot("full-screen.png");
        yield return _clicks.Click(context, album.exitFullScreenButton);
        yield return RealClicks.WaitFor(() => album.fullScreenCard == null, 5);
        context.Check(album.fullScreenCard == null, "a tap closes the full-screen view");
    }

    /// <summary>
    /// Takes one card through the unlock screen: opens it, picks the carousel's current card, waits
    /// for the reveal and taps to close. The album must already be the current menu with enough
    /// gold in the record. The name goes into the check texts and picture names, which keeps the
    /// two purchases apart.
    /// </summary>
    private IEnumerator Buy(AutoTestContext context, CollectiblesMenu album, string name)
    {
        yield return _clicks.Click(context, album.unlockButton?.button);
        // Both conditions are needed: the fade must be complete and the screen must take input
        // before a card is clicked.
        yield return RealClicks.WaitFor(() => album.unlockCanvasGroup!.alpha >= 1f && album.unlockCanvasGroup.interactable, 5);
        context.Check(album.unlockCanvasGroup!.sceneObject.activeSelf, $"{name}: the unlock button opens the unlock screen");
        yield return new WaitForSecondsRealtime(0.5f);
        yield return context.Screenshot($"offer-{name}.png");
        var carousel = album.carousel!;
        // A negative page counts as the first card: -1 gives index 0, while 2 stays 2. The card is
        // held in a local so that the check after the reveal looks at the very one that was
        // clicked.
        var offered = carousel.cards[Math.Max(0, carousel.currentPage)];
        yield return _clicks.Click(context, offered.button);
        // The tap to continue is held back until the menu says it is waiting for it, which is
        // after the card has turned.
        yield return RealClicks.WaitFor(() => album.waitingForTap, 8);
        context.Check(album.waitingForTap && !offered.card!.isLocked, $"{name}: the chosen card turns face up");
        yield return new WaitForSecondsRealtime(0.4f);
        yield return context.Screenshot($"reveal-{name}.png");
        yield return _clicks.Click(context, album.tapToContinue?.GetComponent<Button>());
        yield return RealClicks.WaitFor(() => !album.unlocking, 5);
        context.Check(!album.unlocking, $"{name}: tap to continue closes the unlock screen");
    }

    /// <summary>
    /// Waits until the chosen menu is current and no transition runs. The menu is given as a
    /// function because the controller may not exist yet when the wait starts. The "is { }" pattern
    /// keeps a null current menu from matching a null result. Reports nothing on a timeout, so
    /// callers check the menu themselves.
    /// </summary>
    private static IEnumerator WaitForMenu(Func<MenuController, UIMenu?> which)
    {
        yield return RealClicks.WaitFor(() => MenuController.instanceExists && MenuController.instance.menuController?.currentMenu is { } current
                                            && current == which(MenuController.instance) && !TransitionController.instance.isTransitioning, 20);
        // Extra real time for the menu to settle before it is photographed or clicked.
        yield return new WaitForSecondsRealtime(1.2f);
    }
}
