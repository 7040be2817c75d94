/*
 * Follows native texture and render target lifetimes by counting what a NullGraphicsDevice still
 * holds. Native objects are made on first use, and those of collected wrappers are freed in the
 * next RenderFrame.
 */
using System.Runtime.CompilerServices;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Tests.Rendering;

public sealed class TextureLifetimeTests : IDisposable
{
    private readonly NullGraphicsDevice _device = new();

    public TextureLifetimeTests() => Graphics.device = _device;

    public void Dispose() => Graphics.Reset();

    /// <summary>
    /// Without inlining, no reference survives in the caller's frame to keep the objects alive
    /// through GC.Collect.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void UseAndDrop()
    {
        Texture.FromImage(new PixelImage(4, 4)).GetNativeId();
        new RenderTexture(8, 8).Create();
    }

    [Fact]
    public void DroppedTexturesAreFreedOnTheFrameThreadAtTheNextFrame()
    {
        UseAndDrop();
        Assert.Equal(1, _device.liveTextures);
        Assert.Equal(1, _device.liveRenderTargets);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The finalizers have run, yet the count is unchanged: the release waits for the frame.
        Assert.Equal(1, _device.liveTextures);

        RenderSystem.RenderFrame();
        Assert.Equal(0, _device.liveTextures);
        Assert.Equal(0, _device.liveRenderTargets);
    }

    [Fact]
    public void DestroyedTexturesAreFreedOnceAndDrawAsWhite()
    {
        var t = Texture.FromImage(new PixelImage(4, 4));
        t.GetNativeId();
        t.Destroy();
        t.Destroy();
        Assert.Equal(0, _device.liveTextures);
        Assert.Equal(Texture.white.GetNativeId(), t.GetNativeId());

        var rt = new RenderTexture(16, 16);
        Assert.True(rt.Create());
        rt.Release();
        Assert.False(rt.IsCreated());
        // Release is not final, unlike Destroy: Create works again, and one live target shows that
        // the first was freed.
        Assert.True(rt.Create());
        Assert.Equal(1, _device.liveRenderTargets);
    }

    [Fact]
    public void ANewDeviceGetsFreshUploads()
    {
        var t = Texture.FromImage(new PixelImage(4, 4));
        var first = t.GetNativeId();
        var next = new NullGraphicsDevice();
        Graphics.device = next;
        // The id from the old device means nothing to the new one, so asking again must upload.
        t.GetNativeId();
        Assert.Equal(1, next.liveTextures);
        _ = first;
    }
}
