/*
 * Checks the path from files on disk to a playing character and to a still picture. The
 * constructor writes an atlas, a skeleton and a template into a fresh temporary folder, points the
 * content root at it and starts a headless host; the tests then load by asset name. Content root,
 * engine loop and asset caches are shared static state, so they are reset before and after each
 * test.
 */
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Skeletal;

namespace Peekhaven.Engine.Tests.Skeletal;

/// <summary>A character as the content tool writes it: atlas, skeleton and a template naming both.</summary>
public sealed class SkeletonContentTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string _oldRoot = ContentRoot.Path;
    private readonly string _dir = Directory.CreateTempSubdirectory("peekhaven-skel-").FullName;
    private readonly HeadlessHost _host;

    public SkeletonContentTests()
    {
        EngineLoop.Reset();
        // Every test uses the same asset names in a new folder, so a cached "characters/test"
        // would hide the files written below.
        SkeletonData.ClearCache();
        SpriteAtlas.ClearCache();
        Directory.CreateDirectory(Path.Combine(_dir, "atlases"));
        Directory.CreateDirectory(Path.Combine(_dir, "characters"));
        new PixelImage(64, 64).SavePng(Path.Combine(_dir, "atlases", "test.png"));
        File.WriteAllText(Path.Combine(_dir, "atlases", "test.atlas.json"), """
        { "image": "test.png", "width": 64, "height": 64, "regions": [
          { "name": "body_a", "x": 2, "y": 2, "w": 20, "h": 30, "offsetX": 3, "offsetY": 5, "origW": 30, "origH": 40 },
          { "name": "body_b", "x": 30, "y": 2, "w": 20, "h": 20 },
          { "name": "arm", "x": 2, "y": 40, "w": 10, "h": 24, "rotated": true, "offsetX": 2, "offsetY": 1, "origW": 14, "origH": 28, "pivotX": 0, "pivotY": 0 } ] }
        """);
        File.WriteAllText(Path.Combine(_dir, "characters", "test.skeleton.json"), SkeletonFixture.Json);
        File.WriteAllText(Path.Combine(_dir, "characters", "fisher.json"), """
        { "template": 1, "root": { "name": "Fisher", "transform": { "position": [1, 2, 0] },
          "components": [ { "type": "SkeletonAnimation", "fields": {
            "skeletonData": { "$asset": "characters/test" }, "timeScale": 2, "sortingLayerName": "Characters", "sortingOrder": 3, "flipX": true } } ] } }
        """);
        ContentRoot.Path = _dir;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        ContentRoot.Path = _oldRoot;
        EngineLoop.Reset();
        SkeletonData.ClearCache();
        SpriteAtlas.ClearCache();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void TemplateCharacterLoadsItsSkeletonAndPlaysItsLoop()
    {
        var template = Resources.Load<Template>("characters/fisher")!;
        var fisher = template.Instantiate()!;
        var anim = fisher.GetComponent<SkeletonAnimation>()!;

        // The template names no animation, so the count of one below also shows that the component
        // picked one and started it by itself.
        _host.RunFor(0.6f); // 1.2 s of animation at double speed

        Assert.Equal("characters/test", anim.skeletonData!.name);
        Assert.True(anim.flipX);
        Assert.Equal(1, anim.state!.GetCurrent(0)!.completedCount);
        // Same instance, not just equal: the skeleton must take its regions from the atlas cache.
        Assert.Same(SpriteAtlas.Load("atlases/test").GetSprite("arm"), anim.skeletonData.GetAttachment(1, "1")!.region);
    }

    [Fact]
    public void StillPictureOfARegionWithItsOwnPivotIsCentredForTheAttachment()
    {
        var data = Resources.Load<SkeletonData>("characters/test")!;

        var still = StillPicture.FromAttachment(data, 1, "1")!;

        // The atlas gives "arm" a pivot of (0, 0), so the still picture needs a sprite of its own
        // with a centred pivot.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), still.sprite.pivot);
        Assert.True(still.sprite.packingRotated);
        // An absent asset yields null rather than an exception, whichever type is asked for.
        Assert.Null(Resources.Load<SkeletonData>("characters/nobody"));
        Assert.Null(Resources.Load<AudioClip>("characters/nobody"));
    }
}
