using InputState = Peekhaven.Engine.Input.Input;
using Physics = Peekhaven.Engine.Physics2D.Physics2D;

namespace Peekhaven.Engine.UI;

/// <summary>
/// Hooks pointer input into the frame: at the start of the engine's input stage it reads the input source
/// and lets the current <see cref="EventSystem"/> send this frame's pointer events. Installing twice is
/// harmless; an engine reset clears input, canvases, event systems and colliders.
/// </summary>
public static class InputModule
{
    private static readonly Action Stage = RunStage;
    private static bool _resetHooked;

    public static void Install()
    {
        if (!EngineLoop.InputStage.Contains(Stage))
        {
            EngineLoop.InputStage.Insert(0, Stage);
        }

        if (!_resetHooked)
        {
            _resetHooked = true;
            EngineLoop.ResetCallbacks.Add(ResetState);
        }
    }

    public static void Uninstall() => EngineLoop.InputStage.Remove(Stage);

    private static void RunStage()
    {
        InputState.Update();
        EventSystem.current?.Process();
    }

    private static void ResetState()
    {
        var source = InputState.source;
        InputState.Reset();
        InputState.source = source;
        Canvas.ResetAll();
        EventSystem.ResetAll();
        FocusNavigator.ResetAll();
        Physics2DRaycaster.ResetAll();
        Physics.Reset();
        LayoutRebuilder.Reset();
    }
}
