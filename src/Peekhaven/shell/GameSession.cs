using Peekhaven.Play;

namespace Peekhaven.Shell;

/// <summary>The game scene's play controller, while the game scene is loaded.</summary>
public static class GameSession
{
    private static IGameSession? _current;
    private static GameControllerSession? _controller;

    /// <summary>A session registered by hand (tests), else the game scene's <see cref="GameController"/>.</summary>
    public static IGameSession? current
    {
        get
        {
            if (_current is Engine.Component { IsDestroyed: true })
            {
                _current = null;
            }

            if (_current != null)
            {
                return _current;
            }

            if (!GameController.instanceExists)
            {
                return null;
            }

            if (_controller == null || !ReferenceEquals(_controller.controller, GameController.instance))
            {
                _controller = new GameControllerSession(GameController.instance);
            }

            return _controller;
        }

        set => _current = value;
    }
}
