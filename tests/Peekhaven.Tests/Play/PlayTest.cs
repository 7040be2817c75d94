using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Physics2D;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Scenes;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Tests.Play;

/// <summary>A headless engine with the real game scene and a small code-built map: three targets, the last behind a door, and a second door.</summary>
public abstract class PlayTest : IDisposable
{
    public static readonly Vector3[] TargetSpots = { new(2f, 1f, 0), new(-6f, -3f, 0), new(8f, 5f, 0) };
    public static readonly Vector2 DoorBSpot = new(-9f, 6f);

    protected PlayTest()
    {
        EngineLoop.Reset();
        Graphics.Reset();
        Canvas.screenSizeOverride = null;
        InputState.Reset();
        Host = new HeadlessHost();
        Record = SaveManager.NewRecord();
        PastIntroductions(Record);
        PlayRecord.UseInMemory(Record);
        ComponentRegistry.RegisterAssembly(typeof(Level).Assembly);
    }

    protected HeadlessHost Host { get; }

    /// <summary>
    /// A player who has met doors, the daily map, zen and the power-ups already: their one-time introductions
    /// would otherwise take the first find of every test. Tutorial tests start from a fresh record instead.
    /// </summary>
    public static void PastIntroductions(SaveData record)
    {
        record.doorTutorialCompleted = true;
        record.dailyTutorialCompleted = true;
        record.zenTutorialCompleted = true;
        record.powerupStoreTutorialCompleted = true;
    }

    protected SaveData Record { get; }

    protected GameController Game { get; set; } = null!;

    protected Level Map => Game.level!;

    public virtual void Dispose()
    {
        InputState.Reset();
        Host.Dispose();
        EngineLoop.Reset();
    }

    /// <summary>A level root with targets at <see cref="TargetSpots"/> (pivots 0.5 above their origin), not yet in any scene.</summary>
    public static Level BuildLevel(string identifier = "test_level", bool withDoors = true)
    {
        var root = new SceneObject("Level_" + identifier);
        var level = root.AddComponent<Level>()!;
        level.identifier = identifier;
        var picture = Texture.FromImage(new PixelImage(8, 6));
        level.background = new Sprite(picture, "bg", 0, 0, 8, 6, pivot: new Vector2(0.5f, 0.5f), pixelsPerUnit: 0.2f);
        root.AddComponent<SpriteRenderer>()!.sprite = level.background;
        for (var i = 0; i < TargetSpots.Length; i++)
        {
            var t = new SceneObject($"{i:00}_Target");
            t.transform.SetParent(root.transform, false);
            t.transform.localPosition = TargetSpots[i];
            var target = t.AddComponent<Target>()!;
            var pivot = new SceneObject("Pivot");
            pivot.transform.SetParent(t.transform, false);
            pivot.transform.localPosition = new Vector3(0, 0.5f, 0);
            target.pivot = pivot.transform;
            level.targets.Add(target);
        }

        if (withDoors)
        {
            level.targets[2].door = Door(root, "Door A", new Vector2(TargetSpots[2].X, TargetSpots[2].Y + 0.5f));
            Door(root, "Door B", DoorBSpot);
        }

        return level;
    }

    /// <summary>The darkening layer a found target is lifted above during its show.</summary>
    public static void AddBlocker(Level level)
    {
        var blocker = new SceneObject("Blocker");
        blocker.transform.SetParent(level.transform, false);
        var above = new SceneObject("AboveBlocker");
        above.transform.SetParent(level.transform, false);
        level.targetBlockerContainer = blocker.transform;
        level.aboveBlocker = above.transform;
        level.targetBlocker = new Sprite(Texture.white, "blocker", 0, 0, 1, 1);
    }

    private static TargetDoor Door(SceneObject root, string name, Vector2 at)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(root.transform, false);
        obj.transform.localPosition = new Vector3(at, 0);
        var box = obj.AddComponent<BoxCollider2D>()!;
        box.size = new Vector2(1f, 1f);
        var picture = new SceneObject("Picture");
        picture.transform.SetParent(obj.transform, false);
        var door = obj.AddComponent<TargetDoor>()!;
        door.door = picture.transform;
        return door;
    }

    /// <summary>Loads the game scene and plays a code-built map in it.</summary>
    protected void StartLevel(Action<Level>? configure = null, Action<GameController>? beforeLoad = null)
    {
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path);
        Game = GameController.instance;
        beforeLoad?.Invoke(Game);
        var template = Template.Build("tests/map", () =>
        {
            var level = BuildLevel();
            configure?.Invoke(level);
            return level.sceneObject;
        });
        var entry = new LevelData { identifier = "test_level", path = new AssetPath("tests/map") };
        var routine = Game.StartRoutine(Game.LoadLevel(entry, template));
        Assert.True(Host.RunUntil(() => !routine.isRunning, 5f), "the level did not load");
        Host.Step();
    }

    /// <summary>Clicks through the messages a level opens with (a door reminder) until play input is back.</summary>
    protected void TapThroughMessages(float seconds = 5f)
    {
        if (Game.session.tutorials is not Peekhaven.Tutorials.GameTutorials tutorials)
        {
            return;
        }

        var end = Time.time + seconds;
        while (Time.time < end && !(tutorials.waitingForTap || (!Game.inputOff && !Game.isLevelLoading)))
        {
            Host.Step();
        }

        if (tutorials.waitingForTap)
        {
            tutorials.WaitingForTapHandler();
        }

        Assert.True(Host.RunUntil(() => !Game.inputOff, seconds), "play input stayed off after the opening messages");
    }

    /// <summary>Moves the content so that a map point (units) lies under the loupe's centre.</summary>
    protected void PutUnderLoupe(Vector2 mapPoint)
    {
        var loupe = Game.targetLoupe!.transform.localPosition;
        var offset = Game.view.ContentOffsetUnderLoupe(Game.view.MapPoint(new Vector3(mapPoint, 0f)), new Vector2(loupe.X, loupe.Y));
        Game.content!.anchoredPosition = offset;
        Game.OnScroll(Vector2.Zero);
    }

    protected static Vector2 PivotOf(Target t) => new(t.pivot!.position.X, t.pivot.position.Y);

    /// <summary>Screen pixel (y up) of a map point through the map camera.</summary>
    protected Vector2 ScreenOf(Vector2 mapPoint)
    {
        var s = Game.mapCamera!.camera!.WorldToScreenPoint(new Vector3(mapPoint, 0));
        return new Vector2(s.X, s.Y);
    }

    protected static PointerEventData Pointer(int id, Vector2 at) => new(id) { position = at };
}
