/*
 * Checks that the clue under the target bar follows the language and that a tooltip comes and goes
 * with the real pointer. Run puts the window's own input in place and restores input and language
 * at the end. Scenario loads a map on an in-memory record, steps through the languages, then moves
 * the pointer onto another cell and away to the map. The session's clues are the yardstick: the
 * caption is compared with the current clue, the tooltip with the clue of the cell that OnScreen
 * let through.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Clues;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;
using Peekhaven.Scenes;

namespace Peekhaven.Scenarios;

/// <summary>
/// A story map with its clues: the caption under the current cell in English, German and Japanese, then the
/// window's own pointer (the driver moves the real mouse) resting on another cell until its tooltip shows.
/// </summary>
[AutoTest("clue-tooltip")]
public sealed class ClueTooltipAutoTest : IAutoTest
{
    public const string LevelIdentifier = "level_01";

    private static readonly string[] Languages = ["en", "de", "ja"];

    private readonly RealClicks _clicks = new();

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
            // Input source and language are both static and would outlive this scenario, so both
            // are reset here, also after an early exit.
            Input.source = scripted;
            LocalizationManager.CurrentLanguageCode = "en";
        }
    }

    private IEnumerator Scenario(AutoTestContext context)
    {
        var record = Peekhaven.Persistence.SaveManager.NewRecord();
        // The introductions are marked done before the game scene loads, so that none of them
        // stands between the loaded level and its bar.
        record.tutorialCompleted = true;
        record.doorTutorialCompleted = true;
        record.dailyTutorialCompleted = true;
        record.zenTutorialCompleted = true;
        record.powerupStoreTutorialCompleted = true;
        PlayRecord.UseInMemory(record);
        LocalizationManager.CurrentLanguageCode = "en";
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path, LoadSceneMode.Additive);
        yield return null;
        var game = GameController.instance;
        var entry = game?.levelsData?.LevelDataForIdentifier(LevelIdentifier);
        context.Check(game != null && entry != null, "the game scene and the catalogue entry exist");
        if (game == null || entry == null)
        {
            yield break;
        }

        yield return game.LoadLevel(entry);
        yield return RealClicks.WaitUntilPlayable(game);
        var bar = game.targetBarView!;
        // The argument true includes inactive objects, so a caption or tooltip that is hidden at
        // this moment is found as well.
        var caption = bar.sceneObject.GetComponentInChildren<ClueCaption>(true);
        var tooltip = bar.sceneObject.GetComponentInChildren<ClueTooltip>(true);
        context.Check(caption != null && tooltip != null, "the bar has its clue caption and tooltip");
        if (caption == null || tooltip == null)
        {
            yield break;
        }

        foreach (var code in Languages)
        {
            LocalizationManager.CurrentLanguageCode = code;
            // The clue is read anew at each poll because it depends on the language. The length
            // test keeps an empty caption from matching an empty clue and ending the wait too
            // soon.
            yield return RealClicks.WaitFor(() => caption.shown && caption.text == game.session.clues.currentClue && caption.text.Length > 0, 5);
            context.Check(caption.shown && caption.text == game.session.clues.currentClue, $"{code}: the caption shows the current target's clue");
            context.Record($"caption-{code}", caption.text);
            yield return context.Frames(10);
            yield return context.Screenshot($"clue-caption-{code}.png");
        }

        LocalizationManager.CurrentLanguageCode = "en";
        // The current target's cell is left out because its clue is already in the caption, so a
        // tooltip there would prove less.
        var cell = bar.cells.FirstOrDefault(c => c.sceneObject.activeInHierarchy && c.targetState != game.currentTarget && OnScreen(c));
        context.Check(cell != null, "another cell of the bar is on screen");
        if (cell == null)
        {
            yield break;
        }

        // Read after the return to English, so the expected text and the tooltip are in the same
        // language.
        var clue = game.session.clues.ClueOf(cell.targetState!.target);
        yield return _clicks.MoveTo(context, UiAutoTestHelpers.ScreenCentre(cell.rectTransform!), "cell");
        yield return RealClicks.WaitFor(() => tooltip.shown, 5);
        context.Check(tooltip.shown, "resting the real pointer on a cell shows its tooltip");
        context.Check(tooltip.text == clue && clue.Length > 0, "the tooltip tells that cell's clue");
        context.Record("tooltip", tooltip.text);
        yield return context.Frames(10);
        yield return context.Screenshot("clue-tooltip.png");

        // Six tenths of the height lies well outside the strip OnScreen accepts, which ends at
        // three tenths, so the pointer surely leaves the cell.
        yield return _clicks.MoveTo(context, new Vector2(Screen.width * 0.5f, Screen.height * 0.6f), "map");
        yield return RealClicks.WaitFor(() => !tooltip.shown, 5);
        context.Check(!tooltip.shown, "the tooltip goes when the pointer leaves the cell");
        yield return _clicks.Done(context);
    }

    /// <summary>
    /// An active cell may still be scrolled out of sight, so its centre is tested against a strip
    /// of the window. At 1920 by 1080 that is x between 192 and 1344 and y between 0 and 324,
    /// borders excluded.
    /// </summary>
    private static bool OnScreen(TargetCell c)
    {
        var p = UiAutoTestHelpers.ScreenCentre(c.rectTransform!);
        return p.X > Screen.width * 0.1f && p.X < Screen.width * 0.7f && p.Y > 0 && p.Y < Screen.height * 0.3f;
    }
}
