/*
 * Checks that the target camera draws at the loupe's size in screen pixels and that changing size
 * reuses its textures. Each test starts a level through PlayTest, then either drives the loupe
 * with Grow and Shrink or sets a picture size directly. It then compares the texture being shown
 * with the one the camera draws into.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.Scenes;

namespace Peekhaven.Tests.Play;

/// <summary>The loupe's picture: drawn at the loupe's size on screen, larger only while the loupe is grown.</summary>
public sealed class LoupePictureTests : PlayTest
{
    /// <summary>
    /// Rounds up to a whole pixel: size 150 at canvas scale 1.5 gives 225, while 150.2 gives 226.
    /// </summary>
    private int RestPixels()
    {
        var scale = Game.targetLoupe!.GetComponentInParent<Canvas>()!.currentScale;
        return (int)MathF.Ceiling(Game.targetLoupe.currentSize * scale);
    }

    /// <summary>
    /// Waits for the animated width to come within half a unit of its goal, then runs two more
    /// frames before callers read the picture.
    /// </summary>
    private void Grow()
    {
        var loupe = Game.targetLoupe!;
        loupe.Expand();
        Assert.True(Host.RunUntil(() => MathF.Abs(loupe.rectTransform!.sizeDelta.X - TargetLoupe.expandSize) < 0.5f, 3f), "the loupe did not grow");
        Host.Step(2);
    }

    private void Shrink()
    {
        var loupe = Game.targetLoupe!;
        loupe.Contract();
        Assert.True(Host.RunUntil(() => MathF.Abs(loupe.rectTransform!.sizeDelta.X - loupe.currentSize) < 0.5f, 3f), "the loupe did not shrink back");
        Host.Step(2);
    }

    [Fact]
    public void The_picture_follows_the_loupe_and_keeps_its_framing_and_textures()
    {
        StartLevel();
        var camera = Game.targetCamera!;
        // The world extent the picture covers. It must stay the same through every resize, so that
        // only the resolution changes.
        var framed = camera.desiredSize / camera.pixelsPerUnit;
        Host.Step(2);
        // If both sizes were equal, the comparisons below would pass even with a picture that
        // never resized.
        Assert.NotEqual(GameScene.TargetTextureSize, RestPixels());
        Assert.Equal(RestPixels(), camera.renderTexture!.width);
        var restPicture = camera.renderTexture;

        Grow();
        Assert.Equal(GameScene.TargetTextureSize, camera.renderTexture!.width);
        Assert.Equal(framed, camera.desiredSize / camera.pixelsPerUnit, 4);

        Shrink();
        Assert.Equal(RestPixels(), camera.renderTexture!.width);
        Assert.Equal(framed, camera.desiredSize / camera.pixelsPerUnit, 4);

        // Two sizes, two textures each (one shown, one drawn into): going back and forth makes no more.
        var seen = new HashSet<RenderTexture>();
        for (var round = 0; round < 3; round++)
        {
            Grow();
            seen.Add(camera.renderTexture!);
            seen.Add(camera.camera!.targetTexture!);
            Shrink();
            seen.Add(camera.renderTexture!);
            seen.Add(camera.camera!.targetTexture!);
        }

        Assert.Equal(4, seen.Count);
        Assert.Contains(restPicture, seen);
    }

    [Fact]
    public void A_new_size_shows_the_old_picture_until_one_at_the_new_size_is_drawn()
    {
        StartLevel();
        var camera = Game.targetCamera!;
        var display = Game.targetLoupe!.targetImage!;
        Host.Step(2);
        var shown = display.texture;
        Assert.Same(camera.renderTexture, shown);

        camera.SetPictureSize(RestPixels() + 40);
        // No frame has run since the size changed, so the display must still hold the finished
        // picture while the camera already targets the new texture.
        Assert.Same(shown, display.texture);
        Assert.NotSame(shown, camera.camera!.targetTexture);
        Assert.Equal(RestPixels() + 40, camera.camera.targetTexture!.width);
    }
}
