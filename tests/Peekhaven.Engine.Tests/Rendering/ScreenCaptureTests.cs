/*
 * Exercises screen captures on a headless host with a 64x32 device that draws to no window. Each
 * test queues a request first and then calls Step, because the work is done as part of a frame.
 * The constructor resets the static engine loop before it builds the host, and Dispose tears the
 * host down before it resets the shared state.
 */
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Tests.Rendering;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly HeadlessHost _host;

    public ScreenCaptureTests()
    {
        EngineLoop.Reset();
        Graphics.device = new NullGraphicsDevice(64, 32);
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
        Graphics.Reset();
    }

    [Fact]
    public void CaptureWritesThisFramesPictureAfterItIsDrawn()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.backgroundColor = new Color(1, 0, 0, 1);
        var dir = Directory.CreateTempSubdirectory("peekhaven-shot");
        try
        {
            // The sub folder does not exist yet, so the capture has to create it.
            var path = Path.Combine(dir.FullName, "sub", "Brimlo Pic.png");
            ScreenCapture.CaptureScreenshot(path);
            Assert.False(File.Exists(path));
            _host.Step();

            var image = PixelImage.LoadPng(path);
            Assert.Equal((64, 32), (image.width, image.height));
            Assert.Equal(new Color32(255, 0, 0, 255), image.GetPixel(10, 10));
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void AFailingCallbackDoesNotStopTheOthers()
    {
        var got = 0;
        ScreenCapture.RequestCapture(_ => throw new InvalidOperationException("boom"));
        ScreenCapture.RequestCapture(_ => got++);
        using var log = Log.Capture();
        RenderSystem.EnsureInstalled();
        _host.Step();
        // The second step shows that a request is served once: got would reach 2 if callbacks
        // stayed queued.
        _host.Step();

        Assert.Equal(1, got);
        Assert.True(log.Contains("boom"));
    }
}
