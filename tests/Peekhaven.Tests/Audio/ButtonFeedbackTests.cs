/*
 * Tests that pressing a UI button sets off its feedback: a rumble through the static Haptic class
 * and a click through an AudioSource. Haptic is shared by the whole process, so a counting Pad
 * stands in as its output during a test and Dispose puts the earlier output back. Presses are made
 * by calling OnPointerDown directly, so no frame has to run between a press and its check.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Haptics;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Audio;

public class ButtonFeedbackTests : HeadlessTest
{
    private sealed class Pad : IHapticOutput
    {
        public int rumbles;

        public bool isAvailable => true;

        public void Rumble(float left, float right, float seconds) => rumbles++;
    }

    private readonly Pad _pad = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the output that was in
    /// place before _pad replaces it.
    /// </summary>
    private readonly IHapticOutput _previous = Haptic.output;

    public ButtonFeedbackTests() => Haptic.output = _pad;

    public override void Dispose()
    {
        Haptic.output = _previous;
        // The third theory case leaves haptics off, which would silence tests that run later.
        Haptic.enabled = true;
        base.Dispose();
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void A_press_plays_the_haptic_preset_only_on_a_live_button_with_haptics_on(bool interactable, bool haptics, int rumbles)
    {
        var obj = new SceneObject("Button", true);
        var button = obj.AddComponent<Button>()!;
        button.interactable = interactable;
        var feedback = obj.AddComponent<UIHapticFeedback>()!;
        feedback.button = button;
        feedback.type = HapticType.LightImpact;
        Haptic.enabled = haptics;

        feedback.OnPointerDown(new PointerEventData(0));
        Assert.Equal(rumbles, _pad.rumbles);
    }

    [Fact]
    public void The_click_sound_plays_while_the_listener_is_paused()
    {
        var obj = new SceneObject("Button", true);
        var button = obj.AddComponent<Button>()!;
        var source = obj.AddComponent<AudioSource>()!;
        // With this off, the press is what starts the source, so the isPlaying checks below test
        // the click.
        source.playOnAwake = false;
        source.clip = AudioClip.Create("click", new float[4800], 1, AudioSystem.outputSampleRate);
        // The object is inactive while UIAudioSource is added, so button and audioSource are set
        // before it becomes active; ignoreListenerPause is checked after that.
        obj.SetActive(false);
        var click = obj.AddComponent<UIAudioSource>()!;
        click.button = button;
        click.audioSource = source;
        obj.SetActive(true);
        Assert.True(source.ignoreListenerPause);

        button.interactable = false;
        click.OnPointerDown(new PointerEventData(0));
        Assert.False(source.isPlaying);
        button.interactable = true;
        click.OnPointerDown(new PointerEventData(0));
        Assert.True(source.isPlaying);
    }
}
