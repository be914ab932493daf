/*
 * Delivers UI events by interface type: the delegate passed in fixes T, and the components that
 * implement T receive the call. GetEventHandler climbs the parents to find a receiver, Execute
 * calls the handlers on one object, and ExecuteHierarchy joins the two. Finding and calling share
 * the IsLive test, so disabled handlers are passed over in both. Execute borrows its working list
 * from a static pool per T that has no lock, so calls must stay on one thread.
 */
namespace Engine.UI;

/// <summary>Sends an event to the handlers on an object, or to the first object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Kept in a static field so that sending allocates no delegate. The cast requires
    /// PointerEventData; with other data it throws inside Execute, which logs it for each handler.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnterHandler =
        static (h, d) => h.OnPointerEnter((PointerEventData)d);

    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExitHandler =
        static (h, d) => h.OnPointerExit((PointerEventData)d);

    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDownHandler =
        static (h, d) => h.OnPointerDown((PointerEventData)d);

    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUpHandler =
        static (h, d) => h.OnPointerUp((PointerEventData)d);

    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClickHandler =
        static (h, d) => h.OnPointerClick((PointerEventData)d);

    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag =
        static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);

    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDragHandler =
        static (h, d) => h.OnBeginDrag((PointerEventData)d);

    public static readonly Action<IDragHandler, BaseEventData> DragHandler =
        static (h, d) => h.OnDrag((PointerEventData)d);

    public static readonly Action<IEndDragHandler, BaseEventData> EndDragHandler =
        static (h, d) => h.OnEndDrag((PointerEventData)d);

    public static readonly Action<IScrollHandler, BaseEventData> ScrollHandler =
        static (h, d) => h.OnScroll((PointerEventData)d);

    /// <summary>
    /// Selection delegates pass the data on without a cast, so any BaseEventData will do.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> SelectHandler = static (h, d) => h.OnSelect(d);

    public static readonly Action<IDeselectHandler, BaseEventData> DeselectHandler = static (h, d) => h.OnDeselect(d);

    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelectedHandler =
        static (h, d) => h.OnUpdateSelected(d);

    /// <summary>Calls every enabled handler of the kind on the object; false when it has none.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, Action<T, BaseEventData> functor)
        where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(functor);
        // A null or destroyed target is an ordinary case: SetSelectedGameObject passes null when
        // nothing was selected or the selection is being cleared.
        if (target is null || !target.Exists())
        {
            return false;
        }

        // a handler may add or remove components; work from a copy
        var handlers = HandlerList<T>.Rent();
        try
        {
            // Handlers are tested for being live here, once; one that an earlier handler disables
            // during the loop is still called.
            Collect(target, handlers);
            for (var i = 0; i < handlers.Count; i++)
            {
                // The try sits inside the loop so that one throwing handler is logged and the rest
                // still run.
                try
                {
                    functor(handlers[i], eventData);
                }
                catch (Exception e)
                {
                    Debug.LogException(e, handlers[i] as EngineObject);
                }
            }

            // True means handlers were found, even if they threw. The count is read before the
            // finally block empties the list.
            return handlers.Count > 0;
        }
        finally
        {
            HandlerList<T>.Return(handlers);
        }
    }

    /// <summary>Sends to the first object at or above the root with a handler of the kind; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, Action<T, BaseEventData> functor)
        where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is not null)
        {
            // The event stops at this object whatever its handlers do; nothing is passed further
            // up.
            Execute(handler, eventData, functor);
        }

        return handler;
    }

    /// <summary>The first object at or above <paramref name="root"/> with an enabled handler of the kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || !root.Exists())
        {
            return null;
        }

        // Starts at the root itself. If a label under a button is hit and only the button handles
        // clicks, the label fails the test and the button is returned.
        for (Transform? t = root.Transform; t is not null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Uses the same test as Collect, so an object accepted here gives Execute at least one handler
    /// as long as nothing changes in between.
    /// </summary>
    public static bool CanHandleEvent<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A Behaviour must be active and enabled; other components have no such switch here and need
    /// only not be destroyed.
    /// </summary>
    private static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;

    private static void Collect<T>(GameObject go, List<T> into) where T : class
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && IsLive(components[i]))
            {
                into.Add(handler);
            }
        }
    }

    /// <summary>
    /// A generic static class has separate statics for each T, so every handler type gets its own
    /// pool. A handler that sends the same kind again rents a second list, since the first is out
    /// until its Execute ends.
    /// </summary>
    private static class HandlerList<T>
    {
        private static readonly Stack<List<T>> Pool = new();

        public static List<T> Rent() => Pool.Count > 0 ? Pool.Pop() : [];

        public static void Return(List<T> list)
        {
            // Cleared before pooling, so the next renter starts empty and the pool doesn't keep
            // handlers alive.
            list.Clear();
            Pool.Push(list);
        }
    }
}
