/*
 * Assembles a working menu scene for the test classes derived from it. The constructor resets
 * static engine state, makes a save record current, registers an empty game scene, then builds the
 * menus and wires them to a controller and stack. A test usually edits Record, calls Open to bring
 * a menu in, and drives it with Tap, which goes through the scripted pointer. A level that gets
 * started ends up in Session.Loaded. Dispose clears the static session, input and graphics state
 * before the base class cleans up.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.CloudSave;
using Peekhaven.Tests.Persistence;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Tests.Menus;

/// <summary>
/// The menu scene's home and levels menus as the game builds them, over a real save record, a menu stack and a
/// transition controller whose game scene records the level it was asked for.
/// </summary>
public abstract class HomeMenuTest : HeadlessTest
{
    public const string GameScenePath = "tests/menus-game";

    private readonly ScriptedCloud _cloud = new();

    internal ScriptedCloud Cloud => _cloud;

    protected HomeMenuTest()
    {
        // In place before the managers are created, so whatever they take from the provider while
        // starting is the scripted cloud.
        SdkProvider.sdkImpl = _cloud;
        Graphics.Reset();
        Canvas.screenSizeOverride = null;
        InputState.Reset();
        InputState.source = Script;
        // A fixed seed makes the choices drawn from Rng repeat from run to run.
        Rng.InitState(11);

        Save = CreateManagers();
        // A record has to be current before a test touches Record, which only reads through to the
        // save manager.
        Run(Save, Save.SetCurrentRecordID("menus"));
        Transitions = Save.sceneObject.AddComponent<TransitionController>()!;
        Transitions.gameScene = new AssetPath(GameScenePath);
        // The transition can then load its target scene for real, but finds only a bare root
        // object there.
        SceneManager.RegisterBuilder(GameScenePath, _ => new SceneObject("Game Root"));
        GameSession.current = Session;

        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObj = UiKit.Canvas("Menu Canvas", 0, CanvasMatch.Height).sceneObject;
        var background = new SceneObject("Background", true);
        background.transform.SetParent(canvasObj.transform, false);
        var backdrop = background.AddComponent<Image>()!;
        Catalogue = Resources.Load<LevelsData>("levels/levels")!;
        Set = MenuScene.BuildMenus(canvasObj.transform, Catalogue);
        var controllerObj = new SceneObject("Menu Controller");
        Stack = controllerObj.AddComponent<UIMenuController>()!;
        Controller = controllerObj.AddComponent<MenuController>()!;
        Controller.menuController = Stack;
        Controller.background = backdrop;
        // Wire also fills the controller's levelsMenu, which the next statement reads, so it has
        // to come first.
        MenuScene.Wire(Controller, Set);
        Controller.levelsMenu!.sceneObject.SetActive(true);
        Host.Step();
    }

    protected ScriptedInput Script { get; } = new();

    protected SaveManager Save { get; }

    /// <summary>
    /// Read afresh on each access. Edit it before Open, because the menus take their state from it
    /// as they come in.
    /// </summary>
    protected SaveData Record => Save.currentRecordData;

    protected TransitionController Transitions { get; }

    protected RecordingSession Session { get; } = new();

    protected LevelsData Catalogue { get; }

    protected MenuScene.MenuSet Set { get; }

    protected UIMenuController Stack { get; }

    protected MenuController Controller { get; }

    protected HomeMenu Home => Set.home;

    protected LevelsMenu Levels => Set.levels;

    /// <summary>
    /// The first level's tutorial and the collectibles tutorial after it (else the menus open on the collectibles),
    /// with today's calendar present already collected (else the calendar opens over the home menu).
    /// </summary>
    protected void CompleteTutorial()
    {
        Record.tutorialCompleted = true;
        Record.collectibleTutorialCompleted = true;
        Record.dailyRewardTimestamp = GameServices.current.dailyClock.currentDayTimestamp;
    }

    /// <summary>Loads the menus as a transition would and waits until <paramref name="menu"/> is on screen.</summary>
    protected void Open(MenuState state, UIMenu menu)
    {
        Levels.Preload();
        Controller.LoadMenu(state);
        // The stack has no current menu while a swap is running, so equality here means the entry
        // has finished.
        Assert.True(StepUntil(() => Stack.currentMenu == menu), $"{menu.name} did not come in");
    }

    protected Vector2 CentreOf(Component c)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        c.rectTransform!.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre: (10, 20) and
        // (30, 60) give (20, 40). Tap uses the result as a pointer position.
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    protected void Tap(Component c)
    {
        var at = CentreOf(c);
        Script.Press(0, at);
        // Press and release need a frame each; otherwise the event system would not see a down
        // followed by an up at the same point.
        Host.Step();
        Script.Release(0);
        Host.Step();
    }

    public override void Dispose()
    {
        GameSession.current = null;
        InputState.Reset();
        Graphics.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Takes the place of the running game: it notes the levels it was asked for and finishes at
    /// once.
    /// </summary>
    protected sealed class RecordingSession : IGameSession
    {
        public readonly List<LevelData> Loaded = new();

        public LevelData? levelData => Loaded.Count > 0 ? Loaded[^1] : null;

        public IEnumerator LoadLevel(LevelData levelData)
        {
            // An iterator body runs only when it is enumerated, so a level is noted when the
            // routine is really run and not when LoadLevel is merely called.
            Loaded.Add(levelData);
            yield break;
        }

        public IEnumerator ZenModeChangeMapRoutine()
        {
            yield break;
        }

        public void Pause()
        {
        }

        public void Resume()
        {
        }

        public void FinishTutorial(bool skipped)
        {
        }
    }
}
