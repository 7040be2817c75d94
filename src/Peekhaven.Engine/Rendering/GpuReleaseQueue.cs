using System.Collections.Concurrent;

namespace Peekhaven.Engine.Rendering;

/// <summary>
/// GPU objects whose textures were garbage-collected. Finalizers run on their own thread and may not
/// touch GL, so they only queue the ids; the frame thread frees them before it draws.
/// </summary>
internal static class GpuReleaseQueue
{
    private static readonly ConcurrentQueue<(uint texture, uint framebuffer, int generation)> Queue = new();

    public static void Enqueue(uint texture, uint framebuffer, int generation) => Queue.Enqueue((texture, framebuffer, generation));

    public static void Drain(IGraphicsDevice device)
    {
        while (Queue.TryDequeue(out var item))
        {
            if (item.generation != Graphics.generation)
            {
                continue;
            }

            if (item.framebuffer != 0)
            {
                device.DestroyRenderTarget(item.framebuffer, item.texture);
            }
            else if (item.texture != 0)
            {
                device.DestroyTexture(item.texture);
            }
        }
    }
}
