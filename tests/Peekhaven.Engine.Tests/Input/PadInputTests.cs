/*
 * Checks gamepad state and the choice of last used device through the full engine step.
 * InputModule is installed over a scripted source, after which Host.Step alone refreshes the
 * input, with no direct call to Update. Each step is one input frame, so edges are checked after
 * one step and held state after the next.
 */
using System.Numerics;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Tests.Core;
using Peekhaven.Engine.UI;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Engine.Tests.Input;

public class PadInputTests : EngineTest
{
    private readonly ScriptedInput _script = new();

    public PadInputTests()
    {
        InputState.Reset();
        InputState.source = _script;
        InputModule.Install();
    }

    /// <summary>
    /// Clears the static input state, and with it this test's script, before the base class tears
    /// down its part.
    /// </summary>
    public override void Dispose()
    {
        InputState.Reset();
        base.Dispose();
    }

    [Fact]
    public void Pad_buttons_have_edges_held_state_and_axes_and_unplugging_releases_them()
    {
        Host.Step();
        Assert.False(InputState.padConnected);

        // Scripting a button is enough to make the pad count as connected; the step before saw
        // none.
        _script.PadButtonDown(PadButton.Start);
        _script.SetPadAxis(PadAxis.LeftX, -0.8f);
        Host.Step();
        Assert.True(InputState.padConnected);
        Assert.True(InputState.GetPadButtonDown(PadButton.Start));
        Assert.True(InputState.GetPadButton(PadButton.Start));
        Assert.Equal(-0.8f, InputState.GetPadAxis(PadAxis.LeftX));

        Host.Step();
        Assert.False(InputState.GetPadButtonDown(PadButton.Start));
        Assert.True(InputState.GetPadButton(PadButton.Start));

        // Start is still held here, so unplugging must produce its release edge and bring the axis
        // back to zero.
        _script.ConnectPad(false);
        Host.Step();
        Assert.True(InputState.GetPadButtonUp(PadButton.Start));
        Assert.Equal(0f, InputState.GetPadAxis(PadAxis.LeftX));

        // A scripted tap spans two steps, with the down edge in the first and the up edge in the
        // second.
        _script.TapPadButton(PadButton.A);
        Host.Step();
        Assert.True(InputState.GetPadButtonDown(PadButton.A));
        Host.Step();
        Assert.True(InputState.GetPadButtonUp(PadButton.A));
    }

    [Fact]
    public void The_last_device_follows_what_was_used_and_a_resting_stick_or_cursor_changes_nothing()
    {
        Host.Step();
        Assert.Equal(InputDevice.Pointer, InputState.lastDevice);

        _script.TapKey(KeyCode.Tab);
        Host.Step();
        Assert.Equal(InputDevice.Keyboard, InputState.lastDevice);

        _script.SetPadAxis(PadAxis.LeftY, 0.1f); // inside the dead zone
        Host.Step();
        Assert.Equal(InputDevice.Keyboard, InputState.lastDevice);

        _script.SetPadAxis(PadAxis.RightTrigger, 0.9f);
        Host.Step();
        Assert.Equal(InputDevice.Gamepad, InputState.lastDevice);
        // Letting go of the trigger and then idling uses no other device, so the gamepad stays the
        // last one.
        _script.SetPadAxis(PadAxis.RightTrigger, 0f);
        Host.Step();
        Host.Step();
        Assert.Equal(InputDevice.Gamepad, InputState.lastDevice);

        // Cursor movement alone, without a click, hands the role back to the pointer.
        _script.Move(InputState.MouseLeftId, new Vector2(300, 200));
        Host.Step();
        Assert.Equal(InputDevice.Pointer, InputState.lastDevice);
    }
}
