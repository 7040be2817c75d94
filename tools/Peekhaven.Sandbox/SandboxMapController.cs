/*
 * Pans and zooms an orthographic camera from pointer and wheel input. Each Update tries a pinch
 * first; if two pointers are down, that takes the whole frame and dragging and the wheel are
 * skipped. Otherwise one tracked pointer pans and the wheel zooms. Both routes end in Clamp, which
 * keeps the view on a map centred at the world origin.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Sandbox;

/// <summary>
/// Drag to pan the sandbox map; pinch with two pointers (or right-drag, which adds a mirrored finger)
/// or turn the wheel to zoom about the cursor. The camera stays over the picture.
/// </summary>
public sealed class SandboxMapController : Component
{
    public Camera? view;
    public Vector2 mapSize = new(24, 16);
    public float minSize = 1.5f;
    public float maxSize = 8f;

    /// <summary>
    /// Pointer that owns the drag; int.MinValue means none.
    /// </summary>
    private int _dragId = int.MinValue;
    private Vector2 _last;
    private float _pinchDistance;

    protected override void Update()
    {
        if (view == null)
        {
            return;
        }

        if (Pinch())
        {
            Clamp();
            return;
        }

        var dragging = false;
        for (var i = 0; i < Input.pointerCount; i++)
        {
            var p = Input.GetPointer(i);
            // Only a fresh press starts a drag, so a finger left over from a pinch doesn't pan
            // until it is lifted and pressed again.
            if (_dragId == int.MinValue && p.pressedThisFrame)
            {
                _dragId = p.id;
                _last = p.position;
            }

            if (p.id == _dragId && p.isDown)
            {
                dragging = true;
                var perPixel = 2f * view.orthographicSize / Math.Max(1, view.pixelHeight);
                var moved = p.position - _last;
                _last = p.position;
                // The camera moves against the pointer, so the picture follows it.
                view.transform.position -= new Vector3(moved * perPixel, 0);
            }
        }

        if (!dragging)
        {
            _dragId = int.MinValue;
        }

        var wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0 && Input.mousePresent)
        {
            // One notch of +1 shrinks the view to 0.88 of its size, and -1 enlarges it by about
            // 1.14.
            ZoomAbout(Input.mousePosition, MathF.Pow(0.88f, wheel));
        }

        Clamp();
    }

    private bool Pinch()
    {
        PointerInput a = default, b = default;
        var down = 0;
        for (var i = 0; i < Input.pointerCount && down < 2; i++)
        {
            var p = Input.GetPointer(i);
            if (p.isDown)
            {
                if (down == 0)
                {
                    a = p;
                }
                else
                {
                    b = p;
                }

                down++;
            }
        }

        if (down < 2)
        {
            _pinchDistance = 0;
            return false;
        }

        var distance = Vector2.Distance(a.position, b.position);
        // The first frame of a pinch only records the distance, as there is nothing to compare
        // with. Spreading from 100 to 200 pixels then gives 0.5, which halves the view size.
        if (_pinchDistance > 1f && distance > 1f)
        {
            ZoomAbout((a.position + b.position) * 0.5f, _pinchDistance / distance);
        }

        _pinchDistance = distance;
        _dragId = int.MinValue;
        return true;
    }

    /// <summary>
    /// Measures the world point under the cursor before and after resizing, then shifts the camera
    /// by the difference so that point stays put.
    /// </summary>
    private void ZoomAbout(Vector2 screenPoint, float factor)
    {
        var at = new Vector3(screenPoint, 0);
        var before = view!.ScreenToWorldPoint(at);
        view.orthographicSize = Math.Clamp(view.orthographicSize * factor, minSize, maxSize);
        var after = view.ScreenToWorldPoint(at);
        view.transform.position += before - after;
    }

    private void Clamp()
    {
        var half = new Vector2(view!.orthographicSize * view.aspect, view.orthographicSize);
        // Distance the centre may move each way. A 24x16 map seen at size 4 and aspect 1.5 leaves
        // 6 by 4; a view larger than the map leaves 0, which centres it.
        var room = Vector2.Max(Vector2.Zero, (mapSize * 0.5f) - half);
        var p = view.transform.position;
        view.transform.position = new Vector3(Math.Clamp(p.X, -room.X, room.X), Math.Clamp(p.Y, -room.Y, room.Y), p.Z);
    }
}
