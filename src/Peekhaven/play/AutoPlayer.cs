using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Play;

/// <summary>
/// Plays a level for tests through scripted pointer input only: for each current target it drags the map
/// until the target's pivot is under the loupe, opens its door with a tap when one is shut, holds still
/// until the found sequence has run, and goes on. The game's time scale is raised meanwhile so a whole
/// level plays quickly; it is put back at the end.
/// </summary>
public sealed class AutoPlayer
{
    public const int MaxPasses = 6;

    /// <summary>Longest single drag in screen pixels, so every drag starts and ends on screen.</summary>
    public const float MaxDragStep = 420f;

    private readonly GameController _game;
    private readonly ScriptedInput _input;
    private readonly List<string> _failures = new();

    public AutoPlayer(GameController game, ScriptedInput input)
    {
        _game = game;
        _input = input;
    }

    /// <summary>Game clock speed while playing.</summary>
    public float timeScale { get; set; } = 4f;

    /// <summary>Real seconds allowed for one target, from the first drag to the end of its found sequence.</summary>
    public float targetTimeout { get; set; } = 30f;

    /// <summary>Where drags start, as a fraction of the screen: clear of the bar, the loupe and the buttons.</summary>
    public Vector2 dragAnchor { get; set; } = new(0.42f, 0.58f);

    public int found { get; private set; }

    public IReadOnlyList<string> failures => _failures;

    /// <summary>Called at every frame while a found sequence runs (counters, screenshots); a routine it returns is waited for.</summary>
    public Func<TargetState, IEnumerator?>? duringFound { get; set; }

    /// <summary>Called after each target's found sequence has finished.</summary>
    public Action<TargetState>? afterFound { get; set; }

    /// <summary>Finds every remaining target of the loaded level; stops at the first one it cannot find.</summary>
    public IEnumerator PlayLevel()
    {
        var previousScale = Time.timeScale;
        Time.timeScale = timeScale;
        try
        {
            while (_game.levelState != null && !_game.levelState.isCompleted)
            {
                var current = _game.currentTarget;
                if (current == null)
                {
                    _failures.Add("no current target while targets remain");
                    yield break;
                }

                var before = _game.targetFoundCount;
                yield return FindRoutine(current);
                if (_game.targetFoundCount == before)
                {
                    _failures.Add($"could not find {current.target.sceneObject.name} (play input {(_game.gameUIDisabled ? "off" : "on")}, "
                                  + $"{ScreenOffsetToTarget().Length():0} px from the loupe)");
                    yield break;
                }

                // Two targets on one spot can both be found in one pass under the loupe.
                found += _game.targetFoundCount - before;
                afterFound?.Invoke(current);
            }
        }
        finally
        {
            Time.timeScale = previousScale;
        }
    }

    private IEnumerator FindRoutine(TargetState current)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // Input comes back when the last sequence ends; wait for it rather than drag a locked map. A message that
        // waits for a tap gets one, as a player would give it.
        while (_game.gameUIDisabled && clock.Elapsed.TotalSeconds < targetTimeout)
        {
            if (_game.session.tutorials.waitingForTap)
            {
                _game.session.tutorials.ContinueAfterTap();
            }

            yield return null;
        }

        for (var pass = 0; pass < MaxPasses && !_game.isTargetFoundRunning; pass++)
        {
            var needed = ScreenOffsetToTarget();
            if (needed.Length() < 3f)
            {
                break;
            }

            yield return DragBy(needed);
        }

        var door = current.target.door;
        if (door != null && !door.open && !_game.isTargetFoundRunning)
        {
            yield return Tap(DoorScreenPoint(door));
        }

        // Hold still: the loupe fills and the found sequence starts, runs and ends.
        while (!_game.isTargetFoundRunning && ReferenceEquals(_game.currentTarget, current) && clock.Elapsed.TotalSeconds < targetTimeout)
        {
            yield return null;
        }

        while (_game.isTargetFoundRunning && clock.Elapsed.TotalSeconds < targetTimeout)
        {
            var extra = duringFound?.Invoke(current);
            if (extra != null)
            {
                yield return extra;
            }

            yield return null;
        }
    }

    /// <summary>Screen pixels the map must move so that the target's pivot comes under the loupe's centre.</summary>
    public Vector2 ScreenOffsetToTarget()
    {
        var content = _game.content;
        if (content == null)
        {
            return Vector2.Zero;
        }

        // The content follows the pointer: canvas units to screen pixels through its scale.
        var scale = content.lossyScale.X / _game.zoom;
        var loupe = _game.targetLoupe?.transform.localPosition ?? Vector3.Zero;
        var wanted = _game.view.ContentOffsetUnderLoupe(_game.currentTargetPosition, new Vector2(loupe.X, loupe.Y));
        return (wanted - content.anchoredPosition) * scale;
    }

    private IEnumerator DragBy(Vector2 needed)
    {
        var start = new Vector2(Screen.width * dragAnchor.X, Screen.height * dragAnchor.Y);
        while (needed.Length() >= 3f)
        {
            var step = needed.Length() > MaxDragStep ? Vector2.Normalize(needed) * MaxDragStep : needed;
            _input.Press(Input.MouseLeftId, start);
            yield return null;
            const int steps = 8;
            for (var i = 1; i <= steps; i++)
            {
                _input.Move(Input.MouseLeftId, start + (step * (i / (float)steps)));
                yield return null;
            }

            // Still before letting go, so the map does not coast past the target.
            for (var i = 0; i < 6; i++)
            {
                yield return null;
            }

            _input.Release(Input.MouseLeftId);
            yield return null;
            yield return null;
            needed -= step;
            if (_game.isTargetFoundRunning)
            {
                yield break;
            }
        }
    }

    private IEnumerator Tap(Vector2 at)
    {
        _input.Press(Input.MouseLeftId, at);
        yield return null;
        yield return null;
        _input.Release(Input.MouseLeftId);
        yield return null;
    }

    private Vector2 DoorScreenPoint(TargetDoor door)
    {
        var camera = _game.mapCamera?.camera;
        if (camera == null)
        {
            return Vector2.Zero;
        }

        var s = camera.WorldToScreenPoint(door.transform.position);
        return new Vector2(s.X, s.Y);
    }
}
