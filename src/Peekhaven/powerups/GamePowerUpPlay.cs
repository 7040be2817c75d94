/*
 * Answers each question from the game controller at the moment it is asked and stores no copy, so
 * a level change shows at once.
 */
using System.Numerics;
using Peekhaven.Play;

namespace Peekhaven.PowerUps;

/// <summary>The power-ups' view of the game scene's play controller.</summary>
public sealed class GamePowerUpPlay : IPowerUpPlay
{
    private readonly GameController _game;

    public GamePowerUpPlay(GameController game) => _game = game;

    public string levelIdentifier => _game.levelData?.identifier ?? _game.level?.identifier ?? string.Empty;

    /// <summary>
    /// Background units times pixels per unit; with no level the size is zero.
    /// </summary>
    public Vector2 levelSize => (_game.level?.GetBackgroundSize() ?? Vector2.Zero) * _game.pixelsPerUnit;

    public float pixelsPerUnit => _game.pixelsPerUnit;

    public void HandlePowerUpDoorOpen() => _game.HandlePowerUpDoorOpen();

    public string CurrentTargetIdentifier() => _game.CurrentTargetIdentifier();
}
