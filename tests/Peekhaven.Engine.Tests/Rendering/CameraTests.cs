/*
 * Checks cameras end to end: converting points, draw order, render targets, culling, drawing on
 * request and window clears. The constructor resets the engine's static state, installs a
 * recording 800 x 400 device and then creates the host. Tests build cameras with MakeCamera, call
 * _host.Step() to run a frame, and read the result from the device, from Graphics counters or from
 * camera hooks. Because the loop and Graphics are static, Dispose resets both after the host is
 * gone.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly NullGraphicsDevice _device = new(800, 400) { recordDraws = true };
    private readonly HeadlessHost _host;

    public CameraTests()
    {
        EngineLoop.Reset();
        Graphics.device = _device;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
        Graphics.Reset();
    }

    /// <summary>
    /// The size is half the visible height in world units; the width follows from the viewport's
    /// aspect. The default of 2 shows 4 units of height, or 8 x 4 in the full window.
    /// </summary>
    private static Camera MakeCamera(string name, Vector3 at, float size = 2f)
    {
        var obj = new SceneObject(name);
        obj.transform.position = at;
        var cam = obj.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    /// <summary>
    /// At 100 pixels per unit, screen (600, 300) is 200 right and 100 up from the window centre, so
    /// it lands 2 and 1 units from the camera, at (12, -2). Screen y grows upwards, as (0, 0) gives
    /// the lower left corner.
    /// </summary>
    public static TheoryData<float, float, float, float> ScreenWorldCases => new()
    {
        // screen x, y → world x, y for a camera at (10, -3), size 2, 800x400 window (4 units wide per 2 tall... 8 x 4)
        { 400, 200, 10, -3 },
        { 0, 0, 6, -5 },
        { 800, 400, 14, -1 },
        { 600, 300, 12, -2 },
    };

    [Theory]
    [MemberData(nameof(ScreenWorldCases))]
    public void ScreenAndWorldPointsRoundTrip(float sx, float sy, float wx, float wy)
    {
        var cam = MakeCamera("cam", new Vector3(10, -3, -10));
        // The screen point's z is a distance from the camera: 10 in front of a camera at z -10
        // gives world z 0.
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(0, world.Z, 4);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void ViewportRectNarrowsThePictureAndItsPoints()
    {
        var cam = MakeCamera("cam", Vector3.Zero);
        // The right half of the window is 400 x 400, so the aspect falls from 2 to 1 and the view
        // is 4 units wide. Pixel 600 is its centre (world x 0) and pixel 400 its left edge (world
        // x -2).
        cam.rect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(new Rect(400, 0, 400, 400), cam.pixelRect);
        Assert.Equal(1f, cam.aspect);
        Assert.Equal(Vector2.Zero, new Vector2(cam.ScreenToWorldPoint(new Vector3(600, 200, 0)).X, cam.ScreenToWorldPoint(new Vector3(600, 200, 0)).Y));
        Assert.Equal(-2f, cam.ScreenToWorldPoint(new Vector3(400, 0, 0)).X, 4);
    }

    [Fact]
    public void CamerasDrawByDepthWithHooksInOrder()
    {
        var calls = new List<string>();
        var a = MakeCamera("a", Vector3.Zero);
        var b = MakeCamera("b", Vector3.Zero);
        a.depth = 5;
        b.depth = -1;
        foreach (var cam in new[] { a, b })
        {
            cam.beforeCull += c => calls.Add($"{c.name}.cull");
            cam.beforeRender += c => calls.Add($"{c.name}.render");
            cam.afterRender += c => calls.Add($"{c.name}.after");
        }

        _host.Step();

        // The camera with the lower depth goes first, though it was created second, and it
        // finishes its three hooks before the next camera starts.
        Assert.Equal(new[] { "b.cull", "b.render", "b.after", "a.cull", "a.render", "a.after" }, calls);
        Assert.Same(b, Camera.main);
    }

    [Fact]
    public void ACameraWithATargetDrawsIntoItAndReleasesItWhenDestroyed()
    {
        var rt = new RenderTexture(256, 256);
        var cam = MakeCamera("loupe", Vector3.Zero);
        cam.targetTexture = rt;
        _host.Step();

        // Single also proves that the frame made exactly one pass into the texture.
        var pass = _device.passes.Single(p => p.target == rt);
        Assert.Equal((256, 256), (pass.viewportWidth, pass.viewportHeight));
        // The aspect comes from the square target, not from the 2:1 window, so a size of 2 spans
        // -2 to 2 across as well.
        Assert.Equal((-2f, 2f), (pass.left, pass.right));
        Assert.True(rt.IsCreated());
        Assert.Equal(1, _device.liveRenderTargets);

        SceneObject.Destroy(cam.sceneObject);
        // The release is checked after another frame has run, since Destroy is only asked for the
        // object here and the test does not rely on it acting at once.
        _host.Step();
        Assert.False(rt.IsCreated());
        Assert.Equal(0, _device.liveRenderTargets);
        Assert.Null(cam.targetTexture);
    }

    [Fact]
    public void CullingMaskAndViewDecideWhatEachCameraDraws()
    {
        var tex = Texture.FromImage(new PixelImage(100, 100));
        var sprite = Sprite.FromTexture(tex);
        SpriteRenderer Put(string name, Vector3 at, int layer)
        {
            var o = new SceneObject(name) { layer = layer };
            o.transform.position = at;
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            return r;
        }

        Put("near", new Vector3(1, 0, 0), 0);
        Put("far", new Vector3(50, 0, 0), 0);
        Put("special", new Vector3(0, 1, 0), 3);
        var main = MakeCamera("main", Vector3.Zero);
        // Inverting the single bit leaves every layer but 3 in the mask.
        main.cullingMask = ~(1 << 3);
        var other = MakeCamera("other", new Vector3(50, 0, 0));
        other.depth = 1;

        // Graphics.current.drawn runs on through the frame from camera to camera, so the second
        // entry includes the first camera's sprite.
        var drawn = new List<int>();
        main.afterRender += _ => drawn.Add(Graphics.current.drawn);
        other.afterRender += _ => drawn.Add(Graphics.current.drawn);
        _host.Step();

        // main sees "near" only ("special" is masked out, "far" culled); then "other" adds "far".
        Assert.Equal(new[] { 1, 2 }, drawn);
        // "main" culls "far", and "other" culls "near" and "special", which makes 3. The sprite
        // masked out of "main" is not counted as culled.
        Assert.Equal(3, Graphics.lastFrame.culled);
    }

    [Fact]
    public void CameraOnRequestDrawsOnlyInTheFramesItWasAskedFor()
    {
        var cam = MakeCamera("on request", Vector3.Zero);
        cam.renderOnRequest = true;
        var drawn = new List<int>();
        cam.afterRender += _ => drawn.Add(Time.frameCount);
        _host.Step();
        cam.RequestRender();
        Assert.True(cam.renderRequested);
        _host.Step();
        // The frame count read after Step still equals the one the hook saw during that frame, so
        // it can be compared with the recorded list.
        var asked = Time.frameCount;
        _host.Step();
        _host.Step();
        Assert.Equal(new[] { asked }, drawn);
        Assert.False(cam.renderRequested);
    }

    /// <summary>
    /// The count adds the screen clear and the cameras' own clears. A full-window clearing camera
    /// replaces the screen clear (1); a picture camera adds one for its own target (2); a
    /// half-width camera needs both (2); a camera that clears nothing leaves just the screen clear
    /// (1).
    /// </summary>
    public static TheoryData<string, float, CameraClearFlags, bool, int> WindowClearCases => new()
    {
        // what, window camera's viewport width (fraction), its clear, a picture camera drawing first, clears a frame
        { "full window camera clears for the screen", 1f, CameraClearFlags.SolidColor, false, 1 },
        { "a picture drawn first changes nothing", 1f, CameraClearFlags.SolidColor, true, 2 },
        { "part of the window stays for the screen clear", 0.5f, CameraClearFlags.SolidColor, false, 2 },
        { "a camera that keeps the window keeps the screen clear", 1f, CameraClearFlags.Nothing, false, 1 },
    };

    [Theory]
    [MemberData(nameof(WindowClearCases))]
    public void TheWindowIsClearedOnceWhenItsFirstCameraClearsAllOfIt(string what, float width, CameraClearFlags clear, bool picture, int clears)
    {
        var cam = MakeCamera("window", Vector3.Zero);
        cam.rect = new Rect(0, 0, width, 1);
        cam.clearFlags = clear;
        if (picture)
        {
            var pic = MakeCamera("picture", Vector3.Zero);
            pic.targetTexture = new RenderTexture(32, 32);
            pic.depth = -1;
        }

        // One frame runs before counting, so the difference covers a single later frame and
        // nothing from set-up.
        _host.Step();
        var before = _device.clearCount;
        _host.Step();
        Assert.True(clears == _device.clearCount - before, what);
    }

    [Fact]
    public void AWindowCameraOnRequestTakesOverTheScreenClearOnlyInFramesItDraws()
    {
        var cam = MakeCamera("window", Vector3.Zero);
        cam.renderOnRequest = true;
        _host.Step();
        var before = _device.clearCount;
        _host.Step();
        // The window is still cleared in a frame where the camera does not draw. In the requested
        // frame the count stays at 1, where a screen clear plus a camera clear would have made 2.
        Assert.Equal(1, _device.clearCount - before);
        cam.RequestRender();
        before = _device.clearCount;
        _host.Step();
        Assert.Equal(1, _device.clearCount - before);
    }
}
