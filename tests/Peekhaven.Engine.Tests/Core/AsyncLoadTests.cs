/*
 * Covers Resources.LoadAsync, which reads templates and their assets on worker threads and
 * completes them on the frame thread within a budget per frame. The constructor points ContentRoot
 * at a temporary folder and registers a two-stage loader for WorkerArt, whose stages record the
 * thread they ran on. Tests write content with Write and Holder, start requests, run frames with
 * Host.Step and compare the recorded thread ids with their own. Dispose puts back the static
 * settings that the tests change.
 */
namespace Peekhaven.Engine.Tests.Core;

public sealed class WorkerArt
{
    /// <summary>
    /// Set by the loading stage; the two fields below are set by the finishing stage, so a test can
    /// tell where and when each ran.
    /// </summary>
    public int loadThread;
    public int finishThread;
    public int finishFrame;
}

public sealed class ArtHolder : Component
{
    public WorkerArt? art;
    public SceneObject? nested;

    /// <summary>
    /// Captured as the component is constructed, so it names the thread that built the hierarchy.
    /// NonSerialized keeps a copy from carrying over the value of its source.
    /// </summary>
    [NonSerialized]
    public int builtThread = Environment.CurrentManagedThreadId;
}

public sealed class AsyncLoadTests : EngineTest
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "peekhaven-async-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the base constructor, so the saved settings are those from
    /// before EngineLoop.Reset.
    /// </summary>
    private readonly string _previousRoot = ContentRoot.Path;
    private readonly bool _previousWait = AsyncLoads.waitForWorkers;
    private readonly double _previousBudget = AsyncLoads.frameBudgetMilliseconds;

    public AsyncLoadTests()
    {
        Directory.CreateDirectory(_dir);
        ContentRoot.Path = _dir;
        // Template files name components by type, so ArtHolder must be registered before one that
        // mentions it is loaded.
        ComponentRegistry.Register<ArtHolder>();
        // The first delegate loads and may run on any thread, giving null when no .art file
        // exists. The second finishes the same object and is expected on the frame thread.
        Resources.RegisterThreadSafeLoader(
            path => File.Exists(ContentRoot.Resolve(path, ".art")) ? new WorkerArt { loadThread = Environment.CurrentManagedThreadId } : null,
            art =>
            {
                art.finishThread = Environment.CurrentManagedThreadId;
                art.finishFrame = Time.frameCount;
            });
    }

    /// <summary>
    /// ContentRoot must leave the temporary folder before that folder is deleted, and the engine is
    /// reset last.
    /// </summary>
    public override void Dispose()
    {
        AsyncLoads.waitForWorkers = _previousWait;
        AsyncLoads.frameBudgetMilliseconds = _previousBudget;
        ContentRoot.Path = _previousRoot;
        Directory.Delete(_dir, true);
        base.Dispose();
    }

    /// <summary>
    /// Resolves against the current ContentRoot, so it must run after the constructor has set it.
    /// Subfolders such as maps are created as needed.
    /// </summary>
    private static void Write(string resourcePath, string text, string extension = ".json")
    {
        var file = ContentRoot.Resolve(resourcePath, extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// With two dollar signs single braces are plain JSON and only the doubled ones insert the
    /// argument. The path goes in unescaped, so it must not hold quotes or backslashes.
    /// </summary>
    private static string Holder(string art) => $$"""
        { "template": 1, "root": { "name": "holder", "components": [ { "type": "ArtHolder", "fields": { "art": { "$asset": "{{art}}" } } } ] } }
        """;

    [Fact]
    public void A_templates_assets_load_on_a_worker_and_finish_on_the_frame_thread()
    {
        Write("art/one", "x", ".art");
        Write("maps/holder", Holder("art/one"));
        var main = Environment.CurrentManagedThreadId;

        var request = Resources.LoadAsync<Template>("maps/holder");
        // Must be false however quick the worker is, because a request completes only while a
        // frame runs.
        Assert.False(request.isDone);
        // One step is enough here, whereas tests that turn waitForWorkers off have to poll over
        // many frames.
        Host.Step();

        Assert.True(request.isDone);
        var art = request.GetAsset<Template>()!.root.GetComponent<ArtHolder>()!.art!;
        Assert.NotEqual(main, art.loadThread);
        Assert.Equal(main, art.finishThread);
        Assert.Same(art, Resources.Load<WorkerArt>("art/one"));
    }

    [Fact]
    public void A_batch_finishes_over_several_frames_within_the_budget_and_bad_files_are_reported()
    {
        AsyncLoads.waitForWorkers = false;
        // A zero budget still has to let one load finish in a frame, or nothing would ever
        // complete.
        AsyncLoads.frameBudgetMilliseconds = 0;
        Write("art/one", "x", ".art");
        var requests = new List<ResourceRequest>();
        for (var i = 0; i < 4; i++)
        {
            Write($"maps/h{i}", Holder("art/one"));
            requests.Add(Resources.LoadAsync<Template>($"maps/h{i}"));
        }

        Write("maps/broken", "{ not json");
        using var log = Log.Capture();
        Log.EchoToConsole = false;
        var broken = Resources.LoadAsync<Template>("maps/broken");
        requests.Add(broken);

        var done = 0;
        // The cap of 500 frames turns a stuck load into a failed assertion instead of a hang, and
        // the sleep gives the workers time to run.
        for (var frame = 0; frame < 500 && done < requests.Count; frame++)
        {
            Host.Step();
            var now = requests.Count(r => r.isDone);
            Assert.True(now - done <= 1, "more than one load finished in a frame with no budget left");
            done = now;
            Thread.Sleep(1);
        }

        Log.EchoToConsole = true;
        // The count is five: four good templates and the broken one, which must also become done,
        // with a null asset and a logged error.
        Assert.Equal(requests.Count, done);
        Assert.All(requests.Take(4), r => Assert.NotNull(r.GetAsset<Template>()));
        Assert.Null(broken.asset);
        Assert.Contains(log.Errors, e => e.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void A_templates_assets_are_taken_in_one_a_frame_when_the_budget_is_spent()
    {
        // Taking an asset in may upload it, so a map's pictures must not all go up in the same frame.
        AsyncLoads.waitForWorkers = false;
        AsyncLoads.frameBudgetMilliseconds = 0;
        for (var i = 0; i < 3; i++)
        {
            Write($"art/p{i}", "x", ".art");
        }

        // The three holders sit on the root and its two children and name different pictures, so
        // three separate assets belong to one request.
        Write("maps/three", """
            { "template": 1, "root": { "name": "three", "components": [
              { "type": "ArtHolder", "fields": { "art": { "$asset": "art/p0" } } } ],
              "children": [
                { "name": "b", "components": [ { "type": "ArtHolder", "fields": { "art": { "$asset": "art/p1" } } } ] },
                { "name": "c", "components": [ { "type": "ArtHolder", "fields": { "art": { "$asset": "art/p2" } } } ] } ] } }
            """);
        var request = Resources.LoadAsync<Template>("maps/three");
        for (var frame = 0; frame < 500 && !request.isDone; frame++)
        {
            Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(request.isDone);
        var arts = request.GetAsset<Template>()!.root.GetComponentsInChildren<ArtHolder>(true).Select(h => h.art!).ToList();
        Assert.Equal(3, arts.Count);
        // Three distinct frame numbers for three assets prove that no two were finished in the
        // same frame.
        Assert.Equal(3, arts.Select(a => a.finishFrame).Distinct().Count());
    }

    [Fact]
    public void A_templates_hierarchy_is_built_on_the_worker_and_shares_the_assets_already_in_memory()
    {
        Write("art/one", "x", ".art");
        Write("maps/holder", Holder("art/one"));
        var main = Environment.CurrentManagedThreadId;
        // Loaded before the request starts, so the worker's build has to pick up this instance
        // instead of making a second one.
        var art = Resources.Load<WorkerArt>("art/one");

        var request = Resources.LoadAsync<Template>("maps/holder");
        Host.Step();

        var holder = request.GetAsset<Template>()!.root.GetComponent<ArtHolder>()!;
        Assert.NotEqual(main, holder.builtThread);
        Assert.Same(art, holder.art);
    }

    [Fact]
    public void Templates_loading_side_by_side_share_the_asset_they_both_name_and_both_build_on_workers()
    {
        Write("art/one", "x", ".art");
        var main = Environment.CurrentManagedThreadId;
        var requests = new List<ResourceRequest>();
        for (var i = 0; i < 6; i++)
        {
            Write($"maps/h{i}", Holder("art/one"));
            // The requests start before any frame runs and name the same asset, which is not in
            // memory yet, so their workers may meet over it.
            requests.Add(Resources.LoadAsync<Template>($"maps/h{i}"));
        }

        Host.Step();

        var holders = requests.Select(r => r.GetAsset<Template>()!.root.GetComponent<ArtHolder>()!).ToList();
        Assert.All(holders, h => Assert.NotEqual(main, h.builtThread));
        Assert.All(holders, h => Assert.Same(Resources.Load<WorkerArt>("art/one"), h.art));
    }

    /// <summary>
    /// The outer template refers to another template instead of plain art. That makes the build
    /// fall back to the frame thread, seen in builtThread, and the nested field receives the root
    /// of the inner template.
    /// </summary>
    [Fact]
    public void A_template_naming_one_the_worker_cannot_load_is_built_on_the_frame_thread()
    {
        Write("art/one", "x", ".art");
        Write("maps/inner", Holder("art/one"));
        Write("maps/outer", """
            { "template": 1, "root": { "name": "outer", "components": [ { "type": "ArtHolder", "fields": { "nested": { "$asset": "maps/inner" } } } ] } }
            """);
        var main = Environment.CurrentManagedThreadId;

        var request = Resources.LoadAsync<Template>("maps/outer");
        Host.Step();

        var holder = request.GetAsset<Template>()!.root.GetComponent<ArtHolder>()!;
        Assert.Equal(main, holder.builtThread);
        Assert.Same(Resources.Load<Template>("maps/inner")!.root, holder.nested);
    }

    [Fact]
    public void Objects_made_on_the_frame_thread_join_the_scene_while_a_worker_builds_a_prototype()
    {
        using var inside = new ManualResetEventSlim();
        using var madeOnFrameThread = new ManualResetEventSlim();
        // The worker stops inside the build delegate until the frame thread has made its own
        // object, so the two overlap for certain. If the building mode were global instead of per
        // thread, "live" would end up without a scene.
        var worker = Task.Run(() => Template.Build("code/proto", () =>
        {
            inside.Set();
            // The time limits on both waits keep a failure on one side from blocking the other for
            // ever.
            madeOnFrameThread.Wait(TimeSpan.FromSeconds(10));
            return new SceneObject("proto");
        }));

        Assert.True(inside.Wait(TimeSpan.FromSeconds(10)));
        var live = new SceneObject("live");
        madeOnFrameThread.Set();
        // Result waits for the build to end and rethrows a failure from the worker.
        var prototype = worker.Result.root;

        Assert.NotNull(live.scene);
        Assert.Null(prototype.scene);
    }
}
