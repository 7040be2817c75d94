/*
 * Tests the SkeletonAnimation component inside a running scene: starting, pausing, copying,
 * waiting from a routine and drawing. Character builds the object, and the tests step the host
 * before they use its state or skeleton. The drawing tests call Draw on the shared batch
 * themselves and read the result from the recording device. Loop, pipeline and graphics state are
 * static, so they are reset on both sides of each test.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Skeletal;

namespace Peekhaven.Engine.Tests.Skeletal;

public sealed class SkeletonAnimationTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly NullGraphicsDevice _device = new() { recordDraws = true };

    public SkeletonAnimationTests()
    {
        EngineLoop.Reset();
        RenderPipeline.Reset();
        Graphics.Reset();
        Graphics.device = _device;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
        RenderPipeline.Reset();
        Graphics.Reset();
    }

    private static SkeletonAnimation Character(Vector3 at, bool playOnStart = true)
    {
        var obj = new SceneObject("fisher");
        obj.transform.localPosition = at;
        var anim = obj.AddComponent<SkeletonAnimation>();
        // Set before the host steps, because the component acts on this flag when it starts.
        anim.playOnStart = playOnStart;
        anim.skeletonData = SkeletonFixture.Load();
        return anim;
    }

    [Fact]
    public void PlaysItsLoopOnStartAndPausesWithTimeScale()
    {
        var anim = Character(Vector3.Zero);
        _host.Step();
        var entry = anim.state!.GetCurrent(0)!;
        Assert.Equal("play", entry.animation.name);
        Assert.True(entry.loop);

        // 1.25 s passes the 1.2 s loop end once.
        _host.RunFor(1.25f);
        Assert.Equal(1, entry.completedCount);

        anim.timeScale = 0f;
        var held = entry.trackTime;
        _host.RunFor(2f);
        // Exact equality is right here: with a zero scale the time must not drift at all.
        Assert.Equal(held, entry.trackTime);
    }

    [Fact]
    public void WithoutPlayOnStartItShowsTheSetupPoseUntilToldToPlay()
    {
        var anim = Character(Vector3.Zero, playOnStart: false);
        _host.Step(10);
        Assert.Null(anim.state!.GetCurrent(0));

        var entry = anim.state.SetAnimation(0, "once", false);
        var done = 0;
        entry.Complete += _ => done++;
        _host.RunFor(1.5f);

        Assert.Equal(1, done);
        // "once" ended after 1 s of the 1.5 s, so this also shows that the final pose is held.
        Assert.Equal(90f, anim.skeleton!.GetBoneRotation(2), 0.01f);
    }

    [Fact]
    public void ACopyAnimatesOnItsOwn()
    {
        var original = Character(Vector3.Zero);
        _host.RunFor(0.5f);

        var copy = SceneObject.Instantiate(original.sceneObject).GetComponent<SkeletonAnimation>()!;
        _host.Step();

        Assert.NotSame(original.state, copy.state);
        Assert.NotSame(original.skeleton, copy.skeleton);
        Assert.Same(original.skeletonData, copy.skeletonData);
        // The copy has run for one step and starts from the beginning; it does not take over the
        // original's 0.5 s. The loaded skeleton data is shared, while state and pose are not.
        Assert.True(copy.state!.GetCurrent(0)!.trackTime < 0.1);
        Assert.True(original.state!.GetCurrent(0)!.trackTime > 0.5);
    }

    [Fact]
    public void ARoutineCanWaitForAnAnimationToComplete()
    {
        var anim = Character(Vector3.Zero, playOnStart: false);
        _host.Step();
        var finishedAt = -1f;
        IEnumerator<object?> PlayOnce()
        {
            // Yielding the entry suspends the routine while the entry's KeepWaiting is true.
            yield return anim.state!.SetAnimation(0, "once", false);
            finishedAt = Time.time;
        }

        anim.StartRoutine(PlayOnce());
        _host.RunFor(2f);

        // The animation lasts 1 s; the range leaves room for the frames spent on starting and
        // resuming.
        Assert.InRange(finishedAt, 1f, 1.1f);
    }

    [Fact]
    public void DrawsEachVisibleSlotUnderItsTransform()
    {
        var anim = Character(new Vector3(2f, 1f, 0f), playOnStart: false);
        anim.sortingLayerName = "Characters";
        anim.color = new Color(1f, 1f, 1f, 0.5f);
        _host.Step();
        // Half the view height is 5, so around (2, 1) the view spans x -3 to 7 and y -4 to 6, the
        // same limits given to the batch below.
        var view = new CameraView { center = new Vector2(2f, 1f), orthographicSize = 5, viewportWidth = 200, viewportHeight = 200, cullingMask = -1 };

        Assert.Contains(anim, RenderPipeline.GetDrawOrder(view));
        var batch = Graphics.batch;
        batch.Begin(null, 0, 0, 200, 200, -3, 7, -4, 6);
        anim.Draw(batch);
        batch.End();

        // body and arm (the hat's region is missing): both on one texture, so one call of two quads
        var draw = Assert.Single(_device.draws);
        Assert.Equal(8, draw.vertices.Length);
        // the body's trimmed picture: 20 × 30 pixels centred 2 px left of the bone at (0, 40)
        Assert.Equal(new Vector2(2f - 0.12f, 1f + 0.25f), draw.vertices[0].position);
        // Half alpha is 0.5 * 255 = 127.5, which rounds to 128.
        Assert.Equal(128, draw.vertices[0].color.a);
        Assert.Equal(SortingLayers.ValueOf("Characters"), ((IWorldRenderable)anim).sortingLayerValue);

        anim.sceneObject.SetActive(false);
        Assert.DoesNotContain(anim, RenderPipeline.GetDrawOrder(view));

        var group = new SceneObject("crowd").AddComponent<SortingGroup>();
        anim.transform.SetParent(group.transform);
        // The object is still inactive here, so the group must be found through the parent chain,
        // whether or not the object is drawn.
        Assert.Same(group, ((IWorldRenderable)anim).sortingGroup);
    }

    [Fact]
    public void FlipXMirrorsAboutTheObject()
    {
        var anim = Character(new Vector3(2f, 0f, 0f), playOnStart: false);
        anim.flipX = true;
        _host.Step();
        var batch = Graphics.batch;
        batch.Begin(null, 0, 0, 200, 200, -3, 7, -4, 6);
        anim.Draw(batch);
        batch.End();

        // Unflipped, the body's left edge is 2 + 10 = 12 pixels left of the object, or -0.12
        // units. Mirroring puts that same corner at +0.12, and it stays vertex 0.
        Assert.Equal(2f + 0.12f, _device.draws[0].vertices[0].position.X, 0.0001f);
    }
}
