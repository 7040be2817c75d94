using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Play;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Inputs;

/// <summary>
/// The small hint layer: the pad's buttons while a pad was used last, the mouse's gestures otherwise. In
/// play it names how to move, zoom, choose a target and pause; over a menu, with a pad, how to select and
/// go back (a mouse needs no telling there).
/// </summary>
public sealed class InputHints : Component
{
    public MenuKeys? keys;

    /// <summary>The play controller in the game scene; null in the menu scene.</summary>
    public GameController? game;

    public SceneObject? padPlay;
    public SceneObject? mousePlay;
    public SceneObject? padMenu;

    public bool padShown => InputState.lastDevice == InputDevice.Gamepad;

    protected override void LateUpdate()
    {
        var pad = padShown;
        var inMenu = keys?.top != null;
        var inPlay = !inMenu && game is { levelState: not null, isLevelLoading: false };
        Show(padPlay, inPlay && pad);
        Show(mousePlay, inPlay && !pad);
        Show(padMenu, inMenu && pad);
    }

    private static void Show(SceneObject? obj, bool shown)
    {
        if (obj != null && obj.activeSelf != shown)
        {
            obj.SetActive(shown);
        }
    }
}
