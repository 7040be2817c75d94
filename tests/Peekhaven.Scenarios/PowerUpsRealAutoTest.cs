using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.PowerUps;
using Peekhaven.Scenes;

namespace Peekhaven.Scenarios;

/// <summary>
/// Power-ups with the window's own mouse in a story level, flowers in the record: real clicks open the row
/// under the power-up button, its flower button opens the store, each power-up is bought and the store is
/// closed; then for each power-up in turn a real click opens the row, another activates it (a screenshot of
/// its help on screen), and real drags bring the target under the loupe, which ends it. The window test
/// sends the clicks and drags the "step-N.json" files ask for.
/// </summary>
[AutoTest("powerups-real")]
public sealed class PowerUpsRealAutoTest : IAutoTest
{
    // The arrow last: it is the help most sure to point away from the loupe once the others have moved the map.
    private static readonly PowerUpType[] UseOrder = { PowerUpType.Quadrant, PowerUpType.HotCold, PowerUpType.CoinMultiplier, PowerUpType.Arrow };

    private readonly RealClicks _pointer = new();

    public IEnumerator Run(AutoTestContext context)
    {
        var scripted = Input.source;
        Input.source = new RaylibInputSource();
        try
        {
            yield return Scenario(context);
        }
        finally
        {
            Input.source = scripted;
        }

        yield return _pointer.Done(context);
    }

    private IEnumerator Scenario(AutoTestContext context)
    {
        var record = Peekhaven.Persistence.SaveManager.NewRecord();
        record.powerUpCurrency = PowerUpsAutoTest.Flowers;
        // The store's own tutorial is not part of this run: the record says it was seen.
        record.powerupStoreTutorialCompleted = true;
        record.doorTutorialCompleted = true;
        PlayRecord.UseInMemory(record);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path, LoadSceneMode.Additive);
        yield return null;
        var game = GameController.instance;
        var entry = game?.levelsData?.LevelDataForIdentifier(PowerUpsAutoTest.LevelIdentifier);
        context.Check(game != null && entry != null, "the game scene and the catalogue entry exist");
        if (game == null || entry == null)
        {
            yield break;
        }

        yield return game.LoadLevel(entry);
        yield return context.Frames(30);
        var parts = PowerUpsBuilder.lastBuilt;
        var button = game.powerupMenuButton;
        context.Check(parts?.manager != null && button != null && button.sceneObject.activeInHierarchy, "the power-up button shows in a story level");
        if (parts?.manager == null || button == null)
        {
            yield break;
        }

        var manager = parts.manager;
        yield return _pointer.Click(context, button);
        yield return RealClicks.WaitFor(() => parts.menu.showing, 5f);
        yield return context.Frames(30);
        context.Check(parts.menu.showing, "a real click on the power-up button opens the row");
        yield return _pointer.Click(context, parts.menu.buttons[^2]);
        yield return RealClicks.WaitFor(() => parts.store.sceneObject.activeInHierarchy, 5f);
        yield return context.Frames(40);
        context.Check(parts.store.sceneObject.activeInHierarchy, "a real click on the row's flower button opens the store");

        foreach (var offer in parts.store.powerUpStoreButtons)
        {
            yield return _pointer.Click(context, offer.button);
            yield return RealClicks.WaitFor(() => manager.PowerUpData(offer.type).count == 1, 5f);
            yield return context.Frames(10);
            context.Check(manager.PowerUpData(offer.type).count == 1, $"a real click buys one {offer.type} in the store");
        }

        context.Record("flowersAfter", manager.powerUpCurrency);
        context.Check(manager.powerUpCurrency == PowerUpsAutoTest.Flowers - parts.store.powerUpStoreButtons.Sum(b => b.cost), "the flowers paid for what was bought");
        yield return context.Screenshot("real-store-bought.png");
        yield return _pointer.Click(context, parts.store.closeButton);
        yield return RealClicks.WaitFor(() => !parts.store.sceneObject.activeInHierarchy, 5f);
        yield return context.Frames(40);
        context.Check(!parts.store.sceneObject.activeInHierarchy, "the store closes");

        var matched = 0;
        game.targetMatched += _ => matched++;
        foreach (var type in UseOrder)
        {
            // Look for a target with no door: the coin multiplier leaves doors shut.
            var open = game.levelState!.targetStates.FirstOrDefault(s => s.state == TargetState.State.Unlocked && s.target.door == null);
            if (open != null && !ReferenceEquals(open, game.currentTarget))
            {
                game.SetCurrentTarget(open, false);
                yield return context.Frames(10);
            }

            yield return _pointer.Click(context, button);
            yield return RealClicks.WaitFor(() => parts.menu.showing, 5f);
            yield return context.Frames(30);
            var rowButton = parts.menu.buttons.FirstOrDefault(b => b.type == type);
            context.Check(rowButton != null && rowButton.sceneObject.activeInHierarchy, $"the row shows the owned {type}");
            yield return _pointer.Click(context, rowButton);
            yield return RealClicks.WaitFor(() => manager.activePowerUpType == type, 5f);
            yield return context.Frames(50);
            context.Check(manager.activePowerUpType == type, $"a real click on {type} in the row makes it active");
            context.Check(manager.PowerUpData(type).count == 0, $"using {type} takes it from the stock");
            if (type == PowerUpType.Arrow)
            {
                context.Record("arrowVisible", parts.arrow.targetArrowVisible);

                // On screen the target lies against the drag that brings it to the loupe; the arrow is on that side.
                var towards = -(game.currentTargetPosition - game.Center());
                var side = UiAutoTestHelpers.ScreenCentre(parts.arrow.arrow!.rectTransform!) - UiAutoTestHelpers.ScreenCentre(game.targetLoupe!.rectTransform!);
                var agreement = System.Numerics.Vector2.Dot(System.Numerics.Vector2.Normalize(side), System.Numerics.Vector2.Normalize(towards));
                context.Record("arrowAgreement", agreement.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
                context.Check(agreement > 0.95f, $"the arrow sits on the loupe's side towards the target ({agreement:0.00})");
            }

            yield return context.Screenshot($"real-powerup-{type}.png");

            var before = matched;
            var reached = false;
            yield return _pointer.BringUnderLoupe(context, game, r => reached = r);
            yield return RealClicks.WaitFor(() => matched > before, 6f);
            context.Check(matched > before, $"with {type} on, real drags brought the target under the loupe and it was found (reached {reached})");
            yield return RealClicks.WaitFor(() => manager.activePowerUpType == PowerUpType.None, 20f);
            context.Check(manager.activePowerUpType == PowerUpType.None, $"finding the target ends {type}");
            yield return RealClicks.WaitUntilPlayable(game);
        }

        context.Record("matched", matched);
        yield return context.Screenshot("real-powerups-found.png");
    }
}
