/*
 * Drives the engine clock through the inherited Host and reads the static Time values back.
 * Settings such as timeScale are assigned before the step they should affect, and the exact frame
 * counts rely on each test starting at frame zero.
 */
namespace Peekhaven.Engine.Tests.Core;

public sealed class TimeTests : EngineTest
{
    /// <summary>
    /// The 2 s rows show the order: the step is first cut to 1/3 s, then multiplied by the scale,
    /// so scale 2 gives 2/3.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 0.02f)]
    [InlineData(0.02f, 0.5f, 0.01f)]
    [InlineData(0.02f, 0f, 0f)]
    [InlineData(2f, 1f, 1f / 3f)]
    [InlineData(2f, 2f, 2f / 3f)]
    public void Delta_is_clamped_then_scaled_and_unscaled_time_is_untouched(float dt, float scale, float expectedDelta)
    {
        Time.timeScale = scale;
        Host.Step(1, dt);
        Assert.Equal(expectedDelta, Time.deltaTime, 5);
        Assert.Equal(dt, Time.unscaledDeltaTime, 5);
        Assert.Equal(expectedDelta, Time.time, 5);
        Assert.Equal(dt, Time.unscaledTime, 5);
        Assert.Equal(1, Time.frameCount);
    }

    [Fact]
    public void Realtime_follows_the_fake_clock_and_run_helpers_count_frames()
    {
        Host.RunFor(0.5f, 0.1f);
        Assert.Equal(5, Time.frameCount);
        Assert.Equal(0.5, Time.realtimeSinceStartupAsDouble, 5);

        // Frames carry on from 5, and the run that times out still adds 0.3 / 0.1 = 3 frames,
        // giving 11.
        Assert.True(Host.RunUntil(() => Time.frameCount == 8, 1f, 0.1f));
        Assert.Equal(8, Time.frameCount);
        Assert.False(Host.RunUntil(() => false, 0.3f, 0.1f));
        Assert.Equal(11, Time.frameCount);

        Time.maximumDeltaTime = 0.05f;
        Host.Step(1, 0.2f);
        Assert.Equal(0.05f, Time.deltaTime, 5);
    }

    [Fact]
    public void Reset_restores_defaults()
    {
        Time.timeScale = 3f;
        Time.targetFrameRate = 30;
        Host.Step(4);
        EngineLoop.Reset();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(60, Time.targetFrameRate);
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0f, Time.time);
    }
}
