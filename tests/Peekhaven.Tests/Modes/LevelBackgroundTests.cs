/*
 * Lays four border strips round a map of known size with one UpdateBackground call and checks
 * their scale, position and colour. EngineLoop is static, so it is reset before the host is made
 * and again after the host is disposed.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Modes;
using Peekhaven.Play;

namespace Peekhaven.Tests.Modes;

public sealed class LevelBackgroundTests : IDisposable
{
    private readonly HeadlessHost _host;

    public LevelBackgroundTests()
    {
        EngineLoop.Reset();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
    }

    [Fact]
    public void The_strips_are_edge_pixels_thick_hug_the_map_and_the_top_and_bottom_cover_the_corners()
    {
        var root = new SceneObject("Zen");
        var level = root.AddComponent<Level>()!;
        // 800 × 600 pixels at 100 per unit make 8 × 6 units, and the central pivot puts the edges
        // at ±4 and ±3.
        level.background = new Sprite(Texture.FromImage(new PixelImage(800, 600)), "bg", 0, 0, 800, 600, pivot: new Vector2(0.5f, 0.5f), pixelsPerUnit: 100f);
        level.backgroundColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        SpriteRenderer Strip(string name)
        {
            var o = new SceneObject(name);
            // Passing false keeps the local values, so positions are measured from the map's
            // centre.
            o.transform.SetParent(root.transform, false);
            return o.AddComponent<SpriteRenderer>()!;
        }

        var border = root.AddComponent<LevelBackground>()!;
        (border.level, border.top, border.right, border.bottom, border.left) = (level, Strip("top"), Strip("right"), Strip("bottom"), Strip("left"));
        border.edgePixelSize = 40f;
        border.pixelsPerUnit = 100f;

        // The level, the strips and both sizes must be set before this call, which works from
        // them.
        border.UpdateBackground();

        // an 8 × 6 map: 880 px wide strips above and below (over the corners), 600 px tall ones at the sides, each 40 px (0.4 units) thick
        Assert.Equal(new Vector3(880, 40, 0), border.top!.transform.localScale);
        // Half the map's height plus half the strip's thickness: 3 + 0.2 = 3.2, so the strip's
        // inner edge touches the map.
        Assert.Equal(new Vector3(0, 3.2f, 0), border.top.transform.localPosition);
        Assert.Equal(new Vector3(0, -3.2f, 0), border.bottom!.transform.localPosition);
        Assert.Equal(new Vector3(40, 600, 0), border.right!.transform.localScale);
        // The same sum sideways: 4 + 0.2 = 4.2.
        Assert.Equal(new Vector3(4.2f, 0, 0), border.right.transform.localPosition);
        Assert.Equal(new Vector3(-4.2f, 0, 0), border.left!.transform.localPosition);
        Assert.All(new[] { border.top, border.right, border.bottom, border.left }, s => Assert.Equal(level.backgroundColor, s.color));
    }
}
