/*
 * Checks that map items react to real mouse clicks and return to their starting pose. Run swaps in
 * the window's input source for the length of the scenario, and Scenario prepares a record, loads
 * the level and clears any opening message. Poke then runs once for a character and once for a
 * prop: it picks an item that a click can reach, clicks it, watches it move and compares its pose
 * before and after. The second poke starts after the first has waited for the reactions to fall
 * idle.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;
using Peekhaven.Reactions;
using Peekhaven.Scenes;

namespace Peekhaven.Scenarios;

/// <summary>
/// A story map poked through the window's own mouse (the driver sends real clicks): a character on open
/// ground reacts, then a prop, each put back on its spot when its show ends.
/// </summary>
[AutoTest("map-poke")]
public sealed class MapPokeAutoTest : IAutoTest
{
    public const string LevelIdentifier = "level_01";

    /// <summary>
    /// One instance makes the clicks and is also the one told at the end that they are done.
    /// </summary>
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
            // In an iterator this runs when the body ends or the enumerator is disposed, so the
            // earlier source also comes back after Scenario's early exits.
            Input.source = scripted;
        }
    }

    private IEnumerator Scenario(AutoTestContext context)
    {
        // Tutorials are marked as completed before the level loads, to keep them from interrupting
        // the pokes; a message may still come up and is handled below.
        var record = Peekhaven.Persistence.SaveManager.NewRecord();
        record.tutorialCompleted = true;
        record.doorTutorialCompleted = true;
        record.dailyTutorialCompleted = true;
        record.zenTutorialCompleted = true;
        record.powerupStoreTutorialCompleted = true;
        PlayRecord.UseInMemory(record);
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
        yield return context.Frames(10);
        if (game.session.tutorials is Peekhaven.Tutorials.GameTutorials tutorials)
        {
            // Ends on whichever comes first, a message waiting for a tap or free play input. The
            // click is made only for a message, as otherwise it would land on the map.
            yield return RealClicks.WaitFor(() => tutorials.waitingForTap || !game.inputOff, 5);
            if (tutorials.waitingForTap)
            {
                yield return _clicks.ClickAt(context, new Vector2(Screen.width * 0.5f, Screen.height * 0.5f), "message");
                yield return RealClicks.WaitFor(() => !game.inputOff, 10);
            }
        }

        var reactions = game.session.reactions as MapReactions;
        context.Check(reactions != null, "the game scene has the map's reactions");
        if (reactions == null)
        {
            yield break;
        }

        context.Record("pickables", reactions.picker.items.Count);
        yield return context.Frames(20);
        yield return context.Screenshot("poke-before.png");
        // Leaves out characters that have a target and those whose reaction is to hide.
        yield return Poke(context, game, reactions, p => p.isCharacter && p.target == null && p.reaction != ReactionKind.Hide, "character");
        // The "or" words belong to the pattern, so the test for not being a character applies to
        // all three reactions.
        yield return Poke(context, game, reactions, p => !p.isCharacter && p.reaction is ReactionKind.Birds or ReactionKind.Wobble or ReactionKind.Rattle, "prop");
        yield return _clicks.Done(context);
    }

    private IEnumerator Poke(AutoTestContext context, GameController game, MapReactions reactions, Func<Pickable, bool> kind, string what)
    {
        var cam = game.mapCamera!.camera!;
        Pickable? chosen = null;
        var at = Vector2.Zero;
        foreach (var p in reactions.picker.items)
        {
            // An item already in its show is skipped: its pose would not be the resting one, and
            // its playing flag would say nothing about the click.
            if (!kind(p) || p.playing)
            {
                continue;
            }

            // a drawn point of the picture that is front-most, on open screen away from the loupe and the bar
            var c = p.shape.transform.position;
            var world = new Vector2(c.X, c.Y);
            var s = cam.WorldToScreenPoint(new Vector3(world, 0f));
            var screen = new Vector2(s.X, s.Y);
            // On a 1000 by 800 screen this keeps points with x from 150 to 600 and y from 240 to
            // 680.
            if (screen.X < Screen.width * 0.15f || screen.X > Screen.width * 0.6f || screen.Y < Screen.height * 0.3f || screen.Y > Screen.height * 0.85f)
            {
                continue;
            }

            // Asks the picker what lies at this point; if another item is returned, it covers this
            // one and would take the click.
            if (ReferenceEquals(reactions.picker.Pick(world), p))
            {
                chosen = p;
                at = screen;
                break;
            }
        }

        context.Check(chosen != null, $"a {what} stands on open screen to poke");
        if (chosen == null)
        {
            yield break;
        }

        context.Record(what, $"{chosen.shape.sceneObject.name} {chosen.reaction}");
        // The resting pose, taken before the click. Both later comparisons are exact, so the show
        // must restore these very values.
        var before = (chosen.moved.localPosition, chosen.moved.localRotation, chosen.moved.localScale);
        yield return _clicks.ClickAt(context, at, what);
        yield return RealClicks.WaitFor(() => chosen.playing, 3);
        context.Check(chosen.playing, $"the real click made the {what} react");
        // a loaded machine may draw only a few frames of a half-second show: look at every one
        var moved = false;
        var until = Time.realtimeSinceStartup + 5f;
        // Stops at the first changed pose without yielding another frame, so the picture is asked
        // for while the item is out of place.
        while (chosen.playing && !moved && Time.realtimeSinceStartup < until)
        {
            moved = (chosen.moved.localPosition, chosen.moved.localRotation, chosen.moved.localScale) != before;
            if (!moved)
            {
                yield return null;
            }
        }

        context.Check(moved, $"the {what} moves while it reacts");
        yield return context.Screenshot($"poke-{what}.png");
        yield return RealClicks.WaitFor(() => !chosen.playing, 5);
        var after = (chosen.moved.localPosition, chosen.moved.localRotation, chosen.moved.localScale);
        context.Check(after == before, $"the {what} is back on its spot after its show");
        // Counts other items' shows too, since the reactions can switch themselves off only when
        // none is left playing.
        yield return RealClicks.WaitFor(() => reactions.playingCount == 0, 5);
        yield return context.Frames(30);
        context.Check(!reactions.enabled, "the reactions sleep again once nothing plays");
    }
}
