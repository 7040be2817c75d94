using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.PowerUps;

namespace Peekhaven.Play;

// The current target, the nearness test, the loupe fill and the match.
public sealed partial class GameController
{
    /// <summary>Raised once when the loupe has filled over the current target; the found sequence starts from it.</summary>
    public event Action<TargetState>? targetMatched;

    private TargetDoor? _powerUpOpenDoor;

    public TargetDoor? powerUpOpenDoor => _powerUpOpenDoor;

    public void SetCurrentTarget(TargetState? targetState, bool animated)
    {
        HandlePowerUpDoorOpen(_currentTarget, targetState);
        _currentTarget = targetState;
        _currentTargetTimestamp = Time.time;
        if (targetState != null)
        {
            targetLoupe?.SetTargetState(targetState);
            _currentTargetPosition = _view.MapPoint(targetState.target.pivot?.position ?? targetState.target.transform.position);
            targetCamera?.SetTarget(targetState.target);
        }

        currentTargetChanged?.Invoke(targetState, animated);
    }

    /// <summary>A request from the target bar: pan to a found target, or switch the search to another one.</summary>
    public void ChangeTarget(TargetState targetState)
    {
        if (targetState.state == TargetState.State.Found)
        {
            var p = _view.MapPoint(targetState.target.pivot?.position ?? targetState.target.transform.position);
            MoveToPositionWithDelay(_view.ContentOffsetCentred(p), 0.75f, 0.5f);
            return;
        }

        if (session.powerUps.activePowerUpType != PowerUpType.None)
        {
            return;
        }

        CancelTargetNearby();
        StartRoutine(ChangeTargetRoutine(targetState));
    }

    private IEnumerator ChangeTargetRoutine(TargetState targetState)
    {
        DisableGameUI();
        var loupe = targetLoupe?.transform;
        if (loupe != null)
        {
            yield return loupe.TweenScale(0f, 0.3f).SetEase(Ease.InBack, 3f).WaitForCompletion();
        }

        SetCurrentTarget(targetState, true);
        if (loupe != null)
        {
            yield return loupe.TweenScale(_view.zoom, 0.3f).SetEase(Ease.OutBack, 3f).WaitForCompletion();
        }

        EnableGameUI();
        CheckIfTargetNearby();
    }

    /// <summary>Near when the target's pivot lies within <see cref="targetDistance"/> of the loupe's centre and no closed door is in the way.</summary>
    public void CheckIfTargetNearby()
    {
        var door = _currentTarget?.target.door;
        var canMatch = _currentTarget != null && _targetVisible && (door == null || door.open);
        if (!_matcher.Check(Center(), _currentTargetPosition, canMatch))
        {
            ShowFill();
        }
    }

    /// <summary>Not near any more: the fill starts again from nothing and the ring is empty.</summary>
    public void CancelTargetNearby()
    {
        _matcher.Reset();
        ShowFill();
    }

    public void TargetNearby() => _matcher.MarkNearby();

    /// <summary>Opens the current target's door for a door-removing power-up, and closes the one opened for the previous target.</summary>
    public void HandlePowerUpDoorOpen(TargetState? previous, TargetState? next)
    {
        if (previous != null && previous.state != TargetState.State.Found && _powerUpOpenDoor != null)
        {
            _powerUpOpenDoor.SetOpen(false);
            _powerUpOpenDoor = null;
        }

        var removesDoors = session.powerUps.AutoRemoveDoor();
        var door = next?.target.door;
        if (next != null && removesDoors && next.state != TargetState.State.Found && door != null && !door.open)
        {
            door.SetOpen(true);
            _powerUpOpenDoor = door;
        }
    }

    public void HandlePowerUpDoorOpen() => HandlePowerUpDoorOpen(_currentTarget, _currentTarget);

    public string CurrentTargetIdentifier() => _currentTarget?.target.sceneObject.name ?? "no target";

    /// <summary>One frame of the fill while the target is near; at the match time the found sequence takes over.</summary>
    public void StepTargetFound(float deltaTime)
    {
        if (_currentTarget == null || !_matcher.targetNearby)
        {
            return;
        }

        var matched = _matcher.Step(deltaTime);
        ShowFill();
        if (matched)
        {
            targetMatched?.Invoke(_currentTarget);
            TargetFound();
        }
    }

    private void ShowFill()
    {
        if (targetLoupe?.progress != null)
        {
            targetLoupe.progress.fillAmount = _matcher.fill;
        }
    }

    private void UpdateTargetArrow()
    {
        if (targetArrow == null)
        {
            return;
        }

        var v = _currentTargetPosition - Center();
        targetArrow.localRotation = MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);
        var near = v.Length() < 400f;
        if (near && _targetArrowVisible)
        {
            _targetArrowVisible = false;
            FadeArrow(0f);
        }
        else if (!near && !_targetArrowVisible)
        {
            _targetArrowVisible = true;
            FadeArrow(1f);
        }
    }

    private void FadeArrow(float alpha)
    {
        var group = targetArrowIndicator;
        if (group != null)
        {
            Tweens.Kill(group);
            Tween.To(() => group.alpha, a => group.alpha = a, alpha, 0.15f).SetTarget(group);
        }
    }
}
