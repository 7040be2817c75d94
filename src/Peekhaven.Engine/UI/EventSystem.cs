using System.Numerics;
using Peekhaven.Engine.Input;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Engine.UI;

/// <summary>
/// Turns the frame's pointers into handler calls. Each pointer is cast against the interface first
/// (top-most graphic of the top-most canvas) and then against 2D physics through every
/// <see cref="Physics2DRaycaster"/>. Touches are handled before the mouse, and the mouse only when no touch
/// is down. On release it sends up, click (same object, still eligible), drop, end drag and, for touches,
/// exit. Pointers are walked as the input stage's steps, so several presses and releases of one pointer
/// within a frame are each handled, in order. Without focus it releases every pointer it tracks, without clicks.
/// </summary>
public class EventSystem : Component
{
    private static readonly List<EventSystem> Systems = new();

    [NonSerialized]
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    [NonSerialized]
    private readonly List<int> _stale = new();
    [NonSerialized]
    private readonly List<RaycastResult> _results = new();
    [NonSerialized]
    private readonly List<Graphic> _graphicHits = new();
    [NonSerialized]
    private readonly List<Canvas> _canvasOrder = new();
    [NonSerialized]
    private readonly List<SceneObject> _enterScratch = new();
    [NonSerialized]
    private SceneObject? _selected;
    [NonSerialized]
    private bool _selecting;

    /// <summary>Pixels a pressed pointer must travel before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>A press on the same object within this many seconds counts as a repeated click.</summary>
    public float multiClickTime = 0.3f;

    public static EventSystem? current => Systems.Count > 0 ? Systems[^1] : null;

    public SceneObject? currentSelectedGameObject => _selected;

    public bool alreadySelecting => _selecting;

    public void SetSelectedGameObject(SceneObject? selected, PointerEventData? eventData = null)
    {
        if (_selecting || ReferenceEquals(selected, _selected))
        {
            return;
        }

        _selecting = true;
        try
        {
            ExecuteEvents.Execute(_selected, eventData, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(_selected, eventData, ExecuteEvents.selectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>True while the pointer (mouse by default) is over an interface element or collider that was hit.</summary>
    public bool IsPointerOverGameObject(int pointerId = InputState.MouseLeftId) =>
        _pointers.TryGetValue(pointerId, out var d) && d.pointerEnter != null;

    /// <summary>Everything under the pointer, nearest first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var p = eventData.position;
        // Highest sorting order first; among equals the later canvas, which also draws later.
        _canvasOrder.Clear();
        var all = Canvas.activeCanvases;
        for (var i = all.Count - 1; i >= 0; i--)
        {
            var c = all[i];
            var at = _canvasOrder.Count;
            while (at > 0 && _canvasOrder[at - 1].sortingOrder < c.sortingOrder)
            {
                at--;
            }

            _canvasOrder.Insert(at, c);
        }

        var index = 0;
        foreach (var canvas in _canvasOrder)
        {
            if (!canvas.isRootCanvas)
            {
                continue;
            }

            canvas.Raycast(p, _graphicHits);
            foreach (var g in _graphicHits)
            {
                results.Add(new RaycastResult
                {
                    sceneObject = g.sceneObject,
                    graphic = g,
                    sortingOrder = canvas.sortingOrder,
                    index = index++,
                    screenPosition = p,
                    worldPosition = new Vector3(p, 0f),
                });
            }
        }

        Physics2DRaycaster.RaycastAll(eventData, results, ref index);
    }

    /// <summary>Sends this frame's pointer events; the input stage calls it after reading input.</summary>
    public void Process()
    {
        if (!isActiveAndEnabled)
        {
            return;
        }

        Canvas.UpdateAllCanvases();
        if (!InputState.isFocused)
        {
            ReleaseAll();
            return;
        }

        var touches = false;
        var lastMouseStep = -1;
        for (var i = 0; i < InputState.pointerStepCount; i++)
        {
            var p = InputState.GetPointerStep(i);
            if (!p.fromMouse && (p.isDown || p.releasedThisFrame))
            {
                touches = true;
            }

            if (p.id == InputState.MouseLeftId)
            {
                lastMouseStep = i;
            }
        }

        foreach (var data in _pointers.Values)
        {
            data.isPressedSeen = false;
        }

        for (var i = 0; i < InputState.pointerStepCount; i++)
        {
            var p = InputState.GetPointerStep(i);
            if (touches && p.fromMouse)
            {
                continue;
            }

            // The frame's wheel turn goes out once, with the mouse's last step.
            ProcessPointer(p, i == lastMouseStep);
        }

        // Pointers the source stopped reporting while pressed (a touch cut off, mouse set aside for touches).
        _stale.Clear();
        foreach (var (id, data) in _pointers)
        {
            if (!data.isPressedSeen && data.isPressed)
            {
                _stale.Add(id);
            }
        }

        foreach (var id in _stale)
        {
            var data = _pointers[id];
            Release(data, allowClick: false);
            ExitAll(data);
            _pointers.Remove(id);
        }
    }

    /// <summary>Ends every tracked pointer with the full release sequence and no click.</summary>
    public void ReleaseAll()
    {
        _stale.Clear();
        _stale.AddRange(_pointers.Keys);
        foreach (var id in _stale)
        {
            var data = _pointers[id];
            if (data.isPressed)
            {
                Release(data, allowClick: false);
            }

            ExitAll(data);
        }

        _pointers.Clear();
    }

    protected override void OnEnable()
    {
        Systems.Remove(this);
        Systems.Add(this);
        InputModule.Install();
    }

    protected override void OnDisable()
    {
        ReleaseAll();
        Systems.Remove(this);
    }

    internal static void ResetAll() => Systems.Clear();

    private void ProcessPointer(in PointerInput p, bool takesWheel)
    {
        if (!_pointers.TryGetValue(p.id, out var data))
        {
            if (!p.isDown && !p.pressedThisFrame && !p.fromMouse)
            {
                return;
            }

            data = new PointerEventData(p.id);
            data.position = p.position;
            _pointers[p.id] = data;
        }

        data.isPressedSeen = true;
        data.Reset();
        data.button = p.button;
        data.delta = p.position - data.position;
        data.position = p.position;
        data.scrollDelta = takesWheel ? InputState.mouseScrollDelta : Vector2.Zero;

        RaycastAll(data, _results);
        data.pointerCurrentRaycast = _results.Count > 0 ? _results[0] : default;
        var over = data.pointerCurrentRaycast.sceneObject;

        if (p.pressedThisFrame)
        {
            Press(data, over);
        }

        var hovers = p.fromMouse && p.id == InputState.MouseLeftId;
        if (hovers || data.isPressed)
        {
            HandleEnterExit(data, over);
        }

        // Also on release: a press and release far apart within one frame is a drag, not a click.
        if (data.isPressed)
        {
            Drag(data);
        }

        // A lifted finger keeps its record (last press, click time) so a quick second tap counts as a double.
        if (p.releasedThisFrame && data.isPressed)
        {
            Release(data, allowClick: true);
            HandleEnterExit(data, hovers ? over : null);
        }

        if (data.IsScrolling())
        {
            var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(over);
            ExecuteEvents.Execute(handler, data, ExecuteEvents.scrollHandler);
        }
    }

    private void Press(PointerEventData data, SceneObject? over)
    {
        data.isPressed = true;
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        if (!ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(over), _selected))
        {
            SetSelectedGameObject(null, data);
        }

        if (!ReferenceEquals(data.pointerEnter, over))
        {
            HandleEnterExit(data, over);
        }

        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = Time.unscaledTime;
        if (pressed != null && ReferenceEquals(pressed, data.lastPress) && now - data.clickTime < multiClickTime)
        {
            data.clickCount++;
        }
        else
        {
            data.clickCount = 1;
        }

        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = over;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag != null)
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
    }

    private void Drag(PointerEventData data)
    {
        if (data.pointerDrag == null || !data.IsPointerMoving())
        {
            return;
        }

        if (!data.dragging)
        {
            var threshold = (float)pixelDragThreshold;
            if (!data.useDragThreshold || (data.pressPosition - data.position).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
                data.dragging = true;

                // A drag is never also a click, even when one object handles both.
                data.eligibleForClick = false;
            }
        }

        if (!data.dragging)
        {
            return;
        }

        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }

        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData data, bool allowClick)
    {
        var over = data.pointerCurrentRaycast.sceneObject;
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (allowClick && data.pointerPress != null && ReferenceEquals(data.pointerPress, clickHandler) && data.eligibleForClick)
        {
            data.pointerClick = data.pointerPress;
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        }
        else if (allowClick && data.pointerDrag != null && data.dragging)
        {
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
        }

        data.lastPress = data.pointerPress ?? data.lastPress;
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        if (data.pointerDrag != null && data.dragging)
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        }

        data.dragging = false;
        data.pointerDrag = null;
        data.isPressed = false;
    }

    private void ExitAll(PointerEventData data) => HandleEnterExit(data, null);

    /// <summary>Exit for objects the pointer left, enter for the ones it reached; shared ancestors hear nothing.</summary>
    private void HandleEnterExit(PointerEventData data, SceneObject? target)
    {
        if (target == null || data.pointerEnter == null)
        {
            for (var i = data.hovered.Count - 1; i >= 0; i--)
            {
                ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            }

            data.hovered.Clear();
            data.pointerEnter = null;
            if (target == null)
            {
                return;
            }
        }

        if (ReferenceEquals(data.pointerEnter, target))
        {
            return;
        }

        // Nearest ancestor the old and new targets share.
        SceneObject? common = null;
        for (var t = target.transform; t != null && common == null; t = t.parent)
        {
            if (data.hovered.Contains(t.sceneObject))
            {
                common = t.sceneObject;
            }
        }

        for (var i = data.hovered.Count - 1; i >= 0; i--)
        {
            var obj = data.hovered[i];
            if (ReferenceEquals(obj, common))
            {
                break;
            }

            ExecuteEvents.Execute(obj, data, ExecuteEvents.pointerExitHandler);
            data.hovered.RemoveAt(i);
        }

        data.pointerEnter = target;
        _enterScratch.Clear();
        for (var t = target.transform; t != null && !ReferenceEquals(t.sceneObject, common); t = t.parent)
        {
            _enterScratch.Add(t.sceneObject);
        }

        for (var i = _enterScratch.Count - 1; i >= 0; i--)
        {
            data.hovered.Add(_enterScratch[i]);
            ExecuteEvents.Execute(_enterScratch[i], data, ExecuteEvents.pointerEnterHandler);
        }
    }
}
