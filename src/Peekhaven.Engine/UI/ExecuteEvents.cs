/*
 * Delivers UI events by pairing a handler interface with a static delegate that calls its method.
 * Execute gathers the matching components of one object into a pooled list and calls the live
 * ones, while GetEventHandler climbs the parents using CanHandle and ExecuteHierarchy joins the
 * two. Lists are rented per handler type and returned in finally blocks. The pool has no locking,
 * so calls belong on one thread.
 */
namespace Peekhaven.Engine.UI;

/// <summary>
/// Sends pointer events to handler components: to one object, or up the hierarchy to the nearest object
/// with a live handler. A throwing handler is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, PointerEventData? eventData);

    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, d) => h.OnPointerEnter(d!);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, d) => h.OnPointerExit(d!);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, d) => h.OnPointerDown(d!);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, d) => h.OnPointerUp(d!);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, d) => h.OnPointerClick(d!);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d!);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, d) => h.OnBeginDrag(d!);
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, d) => h.OnDrag(d!);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, d) => h.OnEndDrag(d!);
    public static readonly EventFunction<IDropHandler> dropHandler = static (h, d) => h.OnDrop(d!);
    public static readonly EventFunction<IScrollHandler> scrollHandler = static (h, d) => h.OnScroll(d!);
    /// <summary>
    /// Selection can change without a pointer, so these two handlers must accept null event data.
    /// </summary>
    public static readonly EventFunction<ISelectHandler> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = static (h, d) => h.OnDeselect(d);

    /// <summary>Calls every live handler of type <typeparamref name="T"/> on <paramref name="target"/>; true if there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData? eventData, EventFunction<T> function) where T : class
    {
        if (target == null || target.IsDestroyed)
        {
            return false;
        }

        // The rented list is off the stack until returned, so a handler that sends the same event
        // type again gets a different list.
        var list = Pool<T>.Rent();
        try
        {
            target.GetComponents(list);
            var any = false;
            for (var i = 0; i < list.Count; i++)
            {
                var handler = list[i];
                // Checked just before each call, so a handler disabled by an earlier one in this
                // loop is skipped. Handlers that aren't components have no enabled state and pass.
                if (handler is Component c && !c.isActiveAndEnabled)
                {
                    continue;
                }

                // Set before the call, so a handler that throws still counts as found.
                any = true;
                try
                {
                    function(handler, eventData);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }

            return any;
        }
        finally
        {
            Pool<T>.Return(list);
        }
    }

    /// <summary>Sends the event to the nearest object from <paramref name="root"/> upward that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, PointerEventData? eventData, EventFunction<T> function) where T : class
    {
        var handler = GetEventHandler<T>(root);
        if (handler != null)
        {
            // The result is ignored: the found object is returned even if its handler throws, and
            // ancestors above it don't get the event.
            Execute(handler, eventData, function);
        }

        return handler;
    }

    /// <summary>The nearest object from <paramref name="root"/> upward with a live handler of type <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class
    {
        // Starts at the root itself: for a label without a handler inside a button that has one,
        // the first pass fails and the second returns the button. A null root gives null.
        for (var t = root?.transform; t != null; t = t.parent)
        {
            if (CanHandle<T>(t.sceneObject))
            {
                return t.sceneObject;
            }
        }

        return null;
    }

    public static bool CanHandle<T>(SceneObject obj) where T : class
    {
        // Stricter than Execute, which tests only for destruction before looking at the
        // components.
        if (obj.IsDestroyed || !obj.activeInHierarchy)
        {
            return false;
        }

        var list = Pool<T>.Rent();
        try
        {
            obj.GetComponents(list);
            foreach (var handler in list)
            {
                if (handler is not Component c || c.isActiveAndEnabled)
                {
                    return true;
                }
            }

            return false;
        }
        finally
        {
            Pool<T>.Return(list);
        }
    }

    /// <summary>
    /// Being generic, it keeps a separate stack of lists for each handler type.
    /// </summary>
    private static class Pool<T>
    {
        private static readonly Stack<List<T>> Free = new();

        public static List<T> Rent() => Free.Count > 0 ? Free.Pop() : new List<T>(4);

        public static void Return(List<T> list)
        {
            // Cleared before pooling so that idle lists don't keep handlers alive and the next
            // renter starts empty.
            list.Clear();
            Free.Push(list);
        }
    }
}
