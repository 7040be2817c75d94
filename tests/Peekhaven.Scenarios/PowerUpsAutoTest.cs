/*
 * Plays the power-up round with scripted presses sent through context.input, so no outside driver
 * is needed. Run prepares the record, loads the level, buys one of each offer and then uses them
 * in turn; Click makes each press and FindTarget does the closing drag. Every power-up but the
 * last is stopped by code before the next is chosen, which leaves the arrow running for FindTarget
 * to end. The level and flower constants are shared with PowerUpsRealAutoTest.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.PowerUps;
using Peekhaven.Scenes;

namespace Peekhaven.Scenarios;

/// <summary>
/// A story level with flowers in the record: opens the row under the power-up button, goes to the store, buys
/// each power-up, then uses them one by one from the row (a screenshot of each on screen), and finds the target
/// with the last one on.
/// </summary>
[AutoTest("powerups")]
public sealed class PowerUpsAutoTest : IAutoTest
{
    public const string LevelIdentifier = "level_02";
    /// <summary>
    /// Has to cover one of each store offer, or the purchase checks fail.
    /// </summary>
    public const int Flowers = 500;

    // The arrow last: it leads the drag to the target.
    private static readonly PowerUpType[] UseOrder = { PowerUpType.Quadrant, PowerUpType.HotCold, PowerUpType.CoinMultiplier, PowerUpType.Arrow };

    public IEnumerator Run(AutoTestContext context)
    {
        var record = Peekhaven.Persistence.SaveManager.NewRecord();
        record.powerUpCurrency = Flowers;
        // The store's own tutorial is not part of this run: the record says it was seen.
        record.powerupStoreTutorialCompleted = true;
        record.doorTutorialCompleted = true;
        // The record and the scene registration must both be in place before LoadScene asks for
        // the game scene.
        PlayRecord.UseInMemory(record);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path, LoadSceneMode.Additive);
        yield return null;
        var controller = GameController.instance;
        var entry = controller?.levelsData?.LevelDataForIdentifier(LevelIdentifier);
        context.Check(controller != null && entry != null, "the game scene and the catalogue entry exist");
        if (controller == null || entry == null)
        {
            yield break;
        }

        yield return controller.LoadLevel(entry);

        // The level's opening message holds play input until it is continued.
        yield return RealClicks.WaitFor(() => !controller.gameUIDisabled, 15);
        yield return context.Frames(20);
        var parts = PowerUpsBuilder.lastBuilt;
        var button = controller.powerupMenuButton;
        context.Check(parts?.manager != null && button != null && button.sceneObject.activeInHierarchy, "the power-up button shows in a story level");
        if (parts?.manager == null || button == null)
        {
            yield break;
        }

        var manager = parts.manager;
        context.Record("flowersBefore", manager.powerUpCurrency);

        // The row, then its flower button opens the store.
        yield return Click(context, button);
        yield return context.Frames(30);
        context.Check(parts.menu.showing, "the power-up button opens the row");
        // The flower button is found by its place, second from the end, so a change in the row's
        // order would send this click elsewhere.
        var flower = parts.menu.buttons[^2];
        yield return Click(context, flower);
        yield return context.Frames(40);
        context.Check(parts.store.sceneObject.activeInHierarchy, "the row's flower button opens the store");
        yield return context.Screenshot("store.png");

        foreach (var offer in parts.store.powerUpStoreButtons)
        {
            yield return Click(context, offer.button);
            yield return context.Frames(15);
            // The new record is expected to own none, so a single purchase must give exactly one;
            // a double purchase fails as well.
            context.Check(manager.PowerUpData(offer.type).count == 1, $"buying {offer.type} in the store adds one");
        }

        context.Record("flowersAfter", manager.powerUpCurrency);
        // Each offer was bought once, so the costs are simply summed: offers of 100 and 50 would
        // have to leave 350 of the 500.
        context.Check(manager.powerUpCurrency == Flowers - parts.store.powerUpStoreButtons.Sum(b => b.cost), "the flowers paid for what was bought");
        yield return context.Screenshot("store-bought.png");
        yield return Click(context, parts.store.closeButton);
        yield return context.Frames(40);
        context.Check(!parts.store.sceneObject.activeInHierarchy, "the store closes");

        foreach (var type in UseOrder)
        {
            yield return Click(context, button);
            yield return context.Frames(30);
            // Gives null when the row has no such button; Click then reports a failure instead of
            // throwing.
            var rowButton = parts.menu.buttons.FirstOrDefault(b => b.type == type);
            context.Check(rowButton != null && rowButton.sceneObject.activeInHierarchy, $"the row shows the owned {type}");
            yield return Click(context, rowButton);
            yield return context.Frames(50);
            context.Check(manager.activePowerUpType == type, $"pressing {type} in the row makes it active");
            // Only one was bought, so using it must bring the count back to 0.
            context.Check(manager.PowerUpData(type).count == 0, $"using {type} takes it from the stock");
            yield return context.Screenshot($"powerup-{type}.png");
            // The last one is left running, because the check after FindTarget is that finding the
            // target ends it.
            if (type != UseOrder[^1])
            {
                // One at a time: the row's buttons stay disabled while one runs.
                manager.StopActivePowerUp();
                yield return context.Frames(20);
            }
        }

        context.Record("arrowVisible", parts.arrow.targetArrowVisible);
        yield return FindTarget(context, controller);
        context.Check(manager.activePowerUpType == PowerUpType.None, "finding the target ends the arrow");
    }

    private static IEnumerator FindTarget(AutoTestContext context, GameController controller)
    {
        var matched = 0;
        // Subscribed before the first drag, so a match made during the drag is counted too.
        controller.targetMatched += _ => matched++;
        // The part of the content's scale that does not come from zoom. With a lossy scale of 3
        // and a zoom of 2 it is 1.5, so an offset of 10 becomes a drag of 10 * 2 * 1.5 = 30
        // pixels.
        var scale = controller.content!.lossyScale.X / controller.zoom;
        var centre = new Vector2(Screen.width * 0.45f, Screen.height * 0.55f);
        // Each pass measures the remaining offset again, so a drag that falls short is corrected
        // by the next, up to five times.
        for (var pass = 0; pass < 5; pass++)
        {
            // Stops well inside the matching range instead of at its edge: with a targetDistance
            // of 50, the offset must be under 20.
            if (Vector2.Distance(controller.currentTargetPosition, controller.Center()) < controller.targetDistance * 0.4f)
            {
                break;
            }

            var needed = (controller.currentTargetPosition - controller.Center()) * controller.zoom * scale;
            context.input.Press(Input.MouseLeftId, centre);
            yield return null;
            // One move per frame makes the game see a drag and not a jump. The last step has the
            // factor 1 and so ends exactly at the needed offset.
            const int steps = 16;
            for (var i = 1; i <= steps; i++)
            {
                context.input.Move(Input.MouseLeftId, centre + (needed * (i / (float)steps)));
                yield return null;
            }

            // The pointer rests before the release, so the drag does not end in mid-movement.
            yield return context.Frames(10);
            context.input.Release(Input.MouseLeftId);
            yield return context.Frames(20);
        }

        var clock = 0f;
        while (matched == 0 && clock < 4f)
        {
            // A frame adds at most 0.1, so one long stall cannot use up the limit: a frame of two
            // seconds counts as 0.1.
            clock += Math.Min(Time.unscaledDeltaTime, 0.1f);
            yield return null;
        }

        context.Record("matched", matched);
        // The next target may sit under the loupe too and match straight after.
        context.Check(matched >= 1, "the target was found");
        // Ending the power-up can take longer than the match, so it gets its own wait. Running out
        // is not reported here; the caller checks the state.
        clock = 0f;
        while (PowerUpManager.instance.activePowerUpType != PowerUpType.None && clock < 6f)
        {
            clock += Math.Min(Time.unscaledDeltaTime, 0.1f);
            yield return null;
        }

        yield return context.Screenshot("powerup-found.png");
    }

    private static IEnumerator Click(AutoTestContext context, Component? target)
    {
        // A missing target fails the scenario but ends only this click, and the caller carries on.
        if (target?.rectTransform == null)
        {
            context.Fail("nothing to click");
            yield break;
        }

        var at = UiAutoTestHelpers.ScreenCentre(target.rectTransform);
        context.input.Press(Input.MouseLeftId, at);
        // The button stays down for two frames and two more pass after the release, so the game
        // gets frames in which to see both changes.
        yield return null;
        yield return null;
        context.input.Release(Input.MouseLeftId);
        yield return null;
        yield return null;
    }
}
