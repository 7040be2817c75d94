/*
 * Checks loading of templates, data assets and scenes from JSON files, and the copies made from a
 * template. Each test writes its files with Write under a temporary content root, loads them
 * through Resources or SceneManager and compares the objects it gets with the JSON. The component
 * and asset types declared first are the targets: the JSON names them and their members, so
 * renaming one here means changing the JSON text and the expected error messages too. The content
 * root is shared state, set in the constructor and put back in Dispose.
 */
using System.Numerics;

namespace Peekhaven.Engine.Tests.Core;

/// <summary>
/// Set from JSON by member name: "Busy" loads, while a name not listed here, such as "Sleepy",
/// makes the load fail.
/// </summary>
public enum Mood
{
    Calm,
    Busy,
}

public sealed class Spot
{
    public string title = string.Empty;
    public Vector2 at;
}

/// <summary>
/// Keeps only its path. The loader never reads the file's bytes, so an empty .png is enough to
/// stand for a picture.
/// </summary>
public sealed class Picture
{
    public Picture(string path) => this.path = path;

    public string path { get; }
}

/// <summary>
/// Has one member for each kind of value the loader must fill: component lists, object and
/// transform references, an asset, an enum, a colour, an array of plain objects, a property and a
/// reference to itself.
/// </summary>
public sealed class Level : Component
{
    public List<Seeker> targets = new();
    public SceneObject? doors;
    public Transform? doorsTransform;
    public Picture? background;
    public Mood mood;
    public Color tint;
    public Spot[] spots = [];
    public Level? self;
    /// <summary>
    /// The attribute lets the JSON set this private field, under its exact name _speed.
    /// </summary>
    [Serialized]
    private float _speed;

    /// <summary>
    /// Separates prototype from copy: it stays 0 on the loaded template and becomes 1 on an
    /// instance.
    /// </summary>
    public int awakes;

    public float speed => _speed;

    public string caption { get; set; } = string.Empty;

    protected override void Awake() => awakes++;
}

public sealed class Seeker : Component
{
    public int reward;
    public Level? level;
    public SceneObject? spawn;
}

public sealed class Catalogue : DataAsset
{
    public List<Spot> entries = new();
    public int loadedCalls;

    /// <summary>
    /// Counts calls, so a test can show that loading an asset and fetching it again from the cache
    /// calls this once.
    /// </summary>
    protected internal override void OnLoaded() => loadedCalls++;
}

public sealed class TemplateTests : EngineTest
{
    /// <summary>
    /// A new name for each test instance, so tests neither see each other's files nor meet remains
    /// of an earlier run.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "peekhaven-templates-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the test changed it.
    /// </summary>
    private readonly string _previousRoot = ContentRoot.Path;

    public TemplateTests()
    {
        Directory.CreateDirectory(_dir);
        ContentRoot.Path = _dir;
        // Gives null when no file exists, so a missing picture is reported as not found instead of
        // yielding an empty Picture.
        Resources.RegisterLoader(path => File.Exists(ContentRoot.Resolve(path, ".png")) ? new Picture(path) : null);
    }

    public override void Dispose()
    {
        // The root is put back before the folder goes, so it does not point at a deleted directory
        // if the deletion throws.
        ContentRoot.Path = _previousRoot;
        Directory.Delete(_dir, true);
        base.Dispose();
    }

    private static void Write(string resourcePath, string text, string extension = ".json")
    {
        var file = ContentRoot.Resolve(resourcePath, extension);
        // Resource paths contain folders such as levels/, and WriteAllText does not create them.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// References are paths from the template's root, and an empty path means the root itself. The
    /// Fisher target names its component, while Baker leaves it out and the list's element type
    /// decides. Position and scale give two numbers only; the test expects z to become 0 and 1.
    /// </summary>
    private const string LevelJson = """
        {
          "template": 1,
          "root": {
            "name": "Level01", "layer": 2,
            "transform": { "position": [1, 2], "rotation": 15, "scale": [2, 2] },
            "components": [
              { "type": "Level", "fields": {
                  "targets": [ { "$ref": "Targets/Fisher", "component": "Seeker" }, { "$ref": "Targets/Baker" } ],
                  "doors": { "$ref": "Doors" },
                  "doorsTransform": { "$ref": "Doors" },
                  "self": { "$ref": "" },
                  "background": { "$asset": "pics/paper" },
                  "mood": "Busy", "tint": "FF000080", "_speed": 2.5, "caption": "Harbour",
                  "spots": [ { "title": "pier", "at": [3, 4] } ] } }
            ],
            "children": [
              { "name": "Targets", "children": [
                  { "name": "Fisher", "components": [ { "type": "Seeker", "fields": { "reward": 5, "level": { "$ref": "" } } } ] },
                  { "name": "Baker", "active": false, "components": [ { "type": "Seeker", "enabled": false } ] } ] },
              { "name": "Doors", "transform": { "rect": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [10, 20] } }
            ]
          }
        }
        """;

    [Fact]
    public void Template_loads_as_inactive_prototype_with_refs_and_assets_and_copies_remap()
    {
        Write("levels/level_01", LevelJson);
        Write("pics/paper", string.Empty, ".png");

        var template = Resources.Load<Template>("levels/level_01")!;
        Assert.Same(template, Resources.Load<Template>("levels/level_01"));
        var proto = template.root.GetComponent<Level>()!;
        // The prototype is loaded but not woken, and it belongs to no scene.
        Assert.Equal(0, proto.awakes);
        Assert.Null(template.root.scene);
        Assert.Equal(2, template.root.layer);
        Assert.Equal(new Vector3(1, 2, 0), template.root.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 1), template.root.transform.localScale);
        Assert.Equal(15, template.root.transform.localRotation);
        Assert.Equal(Mood.Busy, proto.mood);
        // The last two digits are the alpha: hexadecimal 80 is 128, and 128 / 255 is about 0.502,
        // which equals 0.5 at two decimals.
        Assert.Equal(0.5f, proto.tint.a, 2);
        Assert.Equal(2.5f, proto.speed);
        Assert.Equal("Harbour", proto.caption);
        Assert.Equal("pier", proto.spots[0].title);
        Assert.Equal(new Vector2(3, 4), proto.spots[0].at);
        Assert.Equal("pics/paper", proto.background!.path);
        Assert.Same(proto, proto.self);
        Assert.Same(template.root.transform.Find("Doors")!.sceneObject, proto.doors);
        // The "rect" entry in the JSON makes this object's transform a RectTransform, though the
        // field is declared as plain Transform.
        Assert.IsType<RectTransform>(proto.doorsTransform);
        Assert.Equal(new Vector2(10, 20), ((RectTransform)proto.doorsTransform).sizeDelta);
        Assert.Equal(["Fisher", "Baker"], proto.targets.Select(t => t.name));
        Assert.Same(proto, proto.targets[0].level);
        Assert.False(proto.targets[1].enabled);

        var copy = template.Instantiate().GetComponent<Level>()!;
        Assert.Equal(1, copy.awakes);
        // References within the template must point into the copy. Were they copied as they are,
        // this would be the prototype's Level, and changing one copy would alter the template.
        Assert.Same(copy, copy.targets[0].level);
        Assert.Same(copy.transform.Find("Targets/Fisher")!.GetComponent<Seeker>(), copy.targets[0]);
        // Assets lie outside the tree, so the copy shares them with the prototype.
        Assert.Same(proto.background, copy.background);
        Assert.False(copy.targets[1].sceneObject.activeSelf);
        Assert.Equal(new Vector2(10, 20), ((RectTransform)copy.doorsTransform!).sizeDelta);
        Assert.NotSame(proto.doorsTransform, copy.doorsTransform);

        // Asking for the same path as a SceneObject returns the prototype root itself, not a copy.
        var byObject = Resources.Load<SceneObject>("levels/level_01");
        Assert.Same(template.root, byObject);
    }

    /// <summary>
    /// Each case pairs a faulty component with the text its error must contain. The misspelt names
    /// rewrd and titel are the faults under test and must stay as they are. The last case loads
    /// bad/one from within bad/one, which has to end in an error and not in endless loading.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Seeker", "fields": { "rewrd": 1 } }""", "Seeker.rewrd")]
    [InlineData("""{ "type": "Seeker", "fields": { "reward": "many" } }""", "Seeker.reward")]
    [InlineData("""{ "type": "Seeker", "fields": { "level": { "$ref": "Nowhere" } } }""", "Nowhere")]
    [InlineData("""{ "type": "Level", "fields": { "mood": "Sleepy" } }""", "Level.mood")]
    [InlineData("""{ "type": "Level", "fields": { "spots": [ { "titel": "x" } ] } }""", "Spot.titel")]
    [InlineData("""{ "type": "NoSuchThing" }""", "NoSuchThing")]
    [InlineData("""{ "type": "Seeker", "fields": { "spawn": { "$asset": "bad/one" } } }""", "refers to itself")]
    public void Load_errors_name_the_file_type_and_member(string component, string expected)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as text.
        Write("bad/one", $$"""{ "template": 1, "root": { "name": "R", "components": [ {{component}} ] } }""");
        var e = Assert.Throws<ContentLoadException>(() => Resources.Load<Template>("bad/one"));
        Assert.Contains(Path.Combine("bad", "one.json"), e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Data_asset_loads_sync_and_async_and_missing_resources_give_null()
    {
        Write("data/catalogue", """{ "asset": "Catalogue", "fields": { "entries": [ { "title": "one" }, { "title": "two", "at": [1, 1] } ] } }""");
        var request = Resources.LoadAsync<Catalogue>("data/catalogue");
        Assert.False(request.isDone);
        Host.Step();
        Assert.True(request.isDone);
        var asset = request.GetAsset<Catalogue>()!;
        Assert.Equal(["one", "two"], asset.entries.Select(e => e.title));
        Assert.Equal("catalogue", asset.name);
        Assert.Equal(1, asset.loadedCalls);
        // Asked for by its base type, the path still gives the cached instance and not a second
        // one.
        Assert.Same(asset, Resources.Load<DataAsset>("data/catalogue"));

        using var log = Log.Capture();
        Log.EchoToConsole = false;
        Assert.Null(Resources.Load<Catalogue>("data/none"));
        Log.EchoToConsole = true;
        Assert.Contains(log.Warnings, w => w.Contains("data/none", StringComparison.Ordinal));
    }

    [Fact]
    public void Unused_assets_are_forgotten_and_held_ones_stay_cached()
    {
        Write("data/kept", """{ "asset": "Catalogue" }""");
        Write("data/dropped", """{ "asset": "Catalogue" }""");
        var kept = Resources.Load<Catalogue>("data/kept");
        // Loads in a method of its own, so no local or temporary in this one keeps the asset
        // reachable during the clean-up.
        LoadAndForget();
        var op = Resources.UnloadUnusedAssets();
        Host.Step();
        Assert.True(op.isDone);
        Assert.True(Resources.IsCached("data/kept", typeof(Catalogue)));
        Assert.False(Resources.IsCached("data/dropped", typeof(Catalogue)));
        Assert.Same(kept, Resources.Load<Catalogue>("data/kept"));
        // Keeps the reference alive up to this point, so the collector cannot take the asset
        // before the checks above are done.
        GC.KeepAlive(kept);

        // Inlining would move the call into the test body, where a leftover reference could keep
        // the asset alive and fail the test.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        static void LoadAndForget() => Resources.Load<Catalogue>("data/dropped");
    }

    [Fact]
    public void Scene_loads_from_a_template_when_no_builder_is_registered()
    {
        // This test writes no picture file, so the asset reference is replaced by null.
        Write("scenes/harbour", LevelJson.Replace("""{ "$asset": "pics/paper" }""", "null", StringComparison.Ordinal));
        var scene = SceneManager.LoadScene("scenes/harbour", LoadSceneMode.Additive);
        var level = scene.GetRootObjects().Single().GetComponent<Level>()!;
        // Awake ran once, so the scene holds a live object and not the sleeping prototype.
        Assert.Equal(1, level.awakes);
        Assert.True(level.isActiveAndEnabled);
    }
}
