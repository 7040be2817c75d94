using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Physics = Peekhaven.Engine.Physics2D.Physics2D;

namespace Peekhaven.Play;

// Pan, zoom, taps and doors.
public sealed partial class GameController
{
    private readonly FingerFade _fingerFade = new();

    private bool _draggedSinceDown;
    private int _pointerCount;
    private Routine? _zoomRoutine;
    private Routine? _moveToPositionRoutine;
    private bool _disableDoubleTap;
    private int _numberOfTaps;
    private float _lastTapTime;
    private TargetDoor? _tapDoor;
    private TargetDoor? _openDoor;

    public int numberOfTaps => _numberOfTaps;

    public bool zoomRoutineHeld => _zoomRoutine != null;

    public bool disableDoubleTap
    {
        get => _disableDoubleTap;
        set => _disableDoubleTap = value;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pointerCount++;
        CancelMoveToPosition();
        if (_pointerCount == 1)
        {
            _draggedSinceDown = false;
            FadeForFinger(true);
            session.powerUps.HidePopupMenu();
            var hit = RayCastMap(eventData.position);
            if (hit != null)
            {
                _tapDoor = hit.GetComponent<TargetDoor>();
                return;
            }
        }
        else
        {
            CancelDoubleTap();
        }

        _tapDoor = null;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        CancelDoubleTap();
        CancelZoom();
        _tapDoor = null;
        _draggedSinceDown = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pointerCount == 0)
        {
            return;
        }

        _pointerCount--;
        if (_pointerCount > 0)
        {
            return;
        }

        FadeForFinger(false);

        // With play input off (a found sequence, a menu) taps neither work doors nor zoom.
        if (_gameUIDisabled)
        {
            _tapDoor = null;
            CancelDoubleTap();
            return;
        }

        var max = scrollView?.maxZoom ?? 1f;
        var min = scrollView?.minZoom ?? 0.25f;
        if (_zoomRoutine == null && max - _view.zoom < 0.1f && !MathUtil.Approximately(max, _view.zoom))
        {
            // A pinch let go just short of the nearest view finishes it.
            Zoom(max);
        }

        if (_tapDoor != null)
        {
            var tapped = _tapDoor;
            _openDoor?.SetOpen(false);
            if (!ReferenceEquals(tapped, _openDoor))
            {
                tapped.SetOpen(true);
                _openDoor = tapped;
                doorOpenSound?.Play();
                CheckIfTargetNearby();
                session.tutorials.DoorOpened();
            }
            else
            {
                _openDoor = null;
                doorCloseSound?.Play();
            }

            _tapDoor = null;
            return;
        }

        // A press that turned into a drag is not a tap: it must not start a double tap either.
        if (_draggedSinceDown)
        {
            return;
        }

        PokeMap(eventData.position);
        if (_disableDoubleTap)
        {
            return;
        }

        _numberOfTaps = Time.time - _lastTapTime >= doubleTapTimeout ? 1 : _numberOfTaps + 1;
        _lastTapTime = Time.time;
        if (_numberOfTaps >= 2)
        {
            // In toward the tapped spot; out to the whole map, which the scroll view centres.
            if (_view.zoom >= min + ((max - min) * 0.5f))
            {
                Zoom(min);
            }
            else
            {
                ZoomAt(max, eventData.position);
            }

            CancelDoubleTap();
        }
    }

    /// <summary>The map content moved: the map camera follows it and the nearness test runs.</summary>
    public void OnScroll(Vector2 value)
    {
        var travel = 0f;
        if (mapCamera != null && content != null)
        {
            var old = mapCamera.transform.localPosition;
            var c = _view.CameraPosition(content.anchoredPosition);
            mapCamera.transform.localPosition = new Vector3(c.X, c.Y, old.Z);
            travel = Vector2.Distance(new Vector2(old.X, old.Y), c);
        }

        // The tutorial's pan step counts the travel and runs no nearness test.
        if (session.tutorials.ContentMoved(travel))
        {
            return;
        }

        CheckIfTargetNearby();
    }

    /// <summary>A zoom change from the scroll view: loupe, map camera and content scale follow.</summary>
    public void OnZoom(float value)
    {
        _view.SetZoom(value);
        if (targetLoupe != null)
        {
            targetLoupe.transform.localScale = new Vector3(value, value, value);
        }

        SetLevelVolume(value);
        if (mapCamera != null)
        {
            mapCamera.pixelsPerUnit = _view.cameraPixelsPerUnit;
        }

        if (content != null)
        {
            content.localScale = new Vector3(value, value, 1f);
        }

        ApplyContentSize();
        session.tutorials.ZoomApplied(value);
    }

    public void Zoom(float value)
    {
        if (_zoomRoutine != null)
        {
            StopRoutine(_zoomRoutine);
        }

        _zoomRoutine = StartRoutine(ZoomRoutine(value, null));
    }

    /// <summary>An animated zoom that keeps the map point under a screen position in place.</summary>
    public void ZoomAt(float value, Vector2 screen)
    {
        if (_zoomRoutine != null)
        {
            StopRoutine(_zoomRoutine);
        }

        _zoomRoutine = StartRoutine(ZoomRoutine(value, screen));
    }

    public void CancelZoom()
    {
        if (_zoomRoutine != null)
        {
            StopRoutine(_zoomRoutine);
            _zoomRoutine = null;
        }
    }

    private IEnumerator ZoomRoutine(float value, Vector2? anchor)
    {
        if (scrollView == null)
        {
            yield break;
        }

        var target = Math.Clamp(value, scrollView.minZoom, scrollView.maxZoom);
        var velocity = 0f;
        while (MathF.Abs(_view.zoom - target) > 0.005f)
        {
            SetZoomStep(MathUtil.SmoothDamp(_view.zoom, target, ref velocity, 0.1f), anchor);
            OnScroll(Vector2.Zero);
            yield return null;
        }

        SetZoomStep(target, anchor);
        OnScroll(Vector2.Zero);
    }

    private void SetZoomStep(float zoom, Vector2? anchor)
    {
        if (anchor is { } at)
        {
            scrollView!.SetZoomAbout(zoom, at);
        }
        else
        {
            scrollView!.SetZoom(zoom);
        }
    }

    /// <summary>Pans the content to an offset with an out-back tween lasting <paramref name="delay"/> seconds.</summary>
    public void MoveToPositionWithDelay(Vector2 position, float delay, float overshoot)
    {
        CancelMoveToPosition();

        // A pan toward a spot near the map's edge stops where the view may go rather than bounce back from past it.
        _moveToPositionRoutine = StartRoutine(MoveToPositionRoutine(ClampToBounds(position), delay, overshoot));
    }

    public void CancelMoveToPosition()
    {
        if (content != null)
        {
            Tweens.Kill(content);
        }

        if (_moveToPositionRoutine != null)
        {
            StopRoutine(_moveToPositionRoutine);
            _moveToPositionRoutine = null;
        }
    }

    private IEnumerator MoveToPositionRoutine(Vector2 position, float delay, float overshoot)
    {
        if (content == null)
        {
            yield break;
        }

        yield return content.TweenAnchorPos(position, delay).SetEase(Ease.OutBack, overshoot).SetTarget(content).WaitForCompletion();
    }

    /// <summary>Jumps to a content offset, the map camera with it.</summary>
    public void SnapToPosition(Vector2 position)
    {
        if (mapCamera != null)
        {
            var c = _view.CameraPosition(position);
            mapCamera.transform.localPosition = new Vector3(c.X, c.Y, mapCamera.transform.localPosition.Z);
        }

        SetContentOffset(position);
    }

    /// <summary>A find takes over from any finger still down; true when one was.</summary>
    internal bool ReleasePointers()
    {
        if (_pointerCount == 0)
        {
            return false;
        }

        _pointerCount = 0;
        return true;
    }

    public void CancelDoubleTap()
    {
        _numberOfTaps = 0;
        _lastTapTime = 0f;
    }

    public void CancelDoorTap() => _tapDoor = null;

    /// <summary>Losing focus: the input module has released every pointer; make sure nothing is left counted.</summary>
    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus && _pointerCount > 0)
        {
            _pointerCount = 0;
            FadeForFinger(false);
        }
    }

    // A tap that opened no door: whatever is drawn under it may answer (it never counts as a find).
    private void PokeMap(Vector2 screen)
    {
        var cam = mapCamera?.camera;
        if (cam != null)
        {
            var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
            session.reactions.Poke(new Vector2(w.X, w.Y));
        }
    }

    private SceneObject? RayCastMap(Vector2 screen)
    {
        var cam = mapCamera?.camera;
        if (cam == null)
        {
            return null;
        }

        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        return Physics.OverlapPoint(new Vector2(w.X, w.Y))?.sceneObject;
    }

    // While a finger is on the map the loupe lets the map show through and drops its shadow.
    private void FadeForFinger(bool down)
    {
        _fingerFade.Fade(targetCamera, targetLoupe?.shadow, down);

        if (down)
        {
            session.powerUps.HideHotColdShadow();
        }
        else
        {
            session.powerUps.RestoreHotColdShadow();
        }
    }
}
