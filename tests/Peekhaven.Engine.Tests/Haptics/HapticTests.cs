/*
 * Replaces the static haptic output with a recorder that notes the frame and left strength of each
 * rumble, then plays presets and steps the host so delayed pulses can arrive. Output and switch
 * are global, so Dispose puts the earlier output back and turns haptics on again.
 */
using Peekhaven.Engine.Haptics;

namespace Peekhaven.Engine.Tests.Haptics;

public sealed class HapticTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Recorder _pad = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the output from before the
    /// recorder is installed.
    /// </summary>
    private readonly IHapticOutput _oldOutput = Haptic.output;

    public HapticTests()
    {
        EngineLoop.Reset();
        _host = new HeadlessHost();
        Haptic.output = _pad;
        Haptic.enabled = true;
    }

    public void Dispose()
    {
        Haptic.output = _oldOutput;
        Haptic.enabled = true;
        _host.Dispose();
        EngineLoop.Reset();
    }

    private sealed class Recorder : IHapticOutput
    {
        public bool connected = true;
        public readonly List<(int frame, float left)> rumbles = new();

        public bool isAvailable => connected;

        public void Rumble(float left, float right, float seconds) => rumbles.Add((Time.frameCount, left));
    }

    [Fact]
    public void AnImpactRumblesAtOnce()
    {
        Assert.True(Haptic.Play(HapticType.HeavyImpact));
        Assert.Equal(1f, Assert.Single(_pad.rumbles).left);
    }

    [Fact]
    public void PatternsSendTheirLaterPulsesOnTime_EvenWhilePaused()
    {
        Time.timeScale = 0f;
        _host.Step();
        Haptic.Play(HapticType.Failure); // pulses at 0, 0.1 and 0.2 s
        var start = Time.frameCount;
        _host.Step(15, 1 / 60f);

        // At 60 steps a second, 0.1 s is 6 frames and 0.2 s is 12. With timeScale at zero, the
        // pulses can only be following unscaled time.
        Assert.Equal(new[] { 0, 6, 12 }, _pad.rumbles.Select(r => r.frame - start));
    }

    [Fact]
    public void TheSwitchSilencesPresetsAndDropsPulsesStillWaiting()
    {
        Haptic.Play(HapticType.Success);
        Haptic.enabled = false;
        _host.Step(30);
        Haptic.enabled = true;
        // These extra steps would reveal a pulse that had merely been held back while the switch
        // was off.
        _host.Step(30);

        Assert.Single(_pad.rumbles);
        Haptic.enabled = false;
        Assert.False(Haptic.Play(HapticType.Selection));
        Assert.Single(_pad.rumbles);
    }

    [Fact]
    public void WithoutAPadNothingIsSent()
    {
        _pad.connected = false;

        Assert.False(Haptic.Play(HapticType.LightImpact));
        Assert.Empty(_pad.rumbles);
        Assert.All(Enum.GetValues<HapticType>(), t => Assert.NotEmpty(Haptic.PatternOf(t)));
    }
}
