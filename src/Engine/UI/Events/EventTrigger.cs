/*
 * Hands each event that reaches the object to whatever listeners were added for its kind. Callers
 * get a kind's listener list from On and add to it; the interface methods below pass their kind
 * and data to Raise, which looks up the same dictionary and invokes what it finds. Pointer data
 * travels as BaseEventData, so a listener that needs the position or button must cast it to
 * PointerEventData.
 */
namespace Engine.UI;

/// <summary>
/// Raises listeners per pointer or selection event kind, for objects that need no script of their own. It takes
/// every kind, drags included, so it keeps drags from reaching a scroll view above it.
/// </summary>
public sealed class EventTrigger : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    public enum EventTriggerType
    {
        PointerEnter,
        PointerExit,
        PointerDown,
        PointerUp,
        PointerClick,
        InitializePotentialDrag,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
        Select,
        Deselect,
        UpdateSelected,
    }

    /// <summary>
    /// Filled by On alone. A kind without an entry is still taken by this object, because
    /// ExecuteEvents looks at the interfaces a component implements and not at its listeners.
    /// </summary>
    private readonly Dictionary<EventTriggerType, UIEvent<BaseEventData>> _entries = [];

    /// <summary>The listeners of one kind, created on first use.</summary>
    public UIEvent<BaseEventData> On(EventTriggerType type)
    {
        // Repeated calls return the same instance, so listeners from separate callers add up and a
        // caller can keep the result to remove its own later.
        if (!_entries.TryGetValue(type, out var entry))
        {
            entry = new UIEvent<BaseEventData>();
            _entries[type] = entry;
        }

        return entry;
    }

    public void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) =>
        Raise(EventTriggerType.InitializePotentialDrag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);

    public void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);

    /// <summary>
    /// Selection kinds may carry a plain BaseEventData, as SetSelectedGameObject creates by
    /// default, so their listeners can't count on a cast to PointerEventData.
    /// </summary>
    public void OnSelect(BaseEventData eventData) => Raise(EventTriggerType.Select, eventData);

    public void OnDeselect(BaseEventData eventData) => Raise(EventTriggerType.Deselect, eventData);

    public void OnUpdateSelected(BaseEventData eventData) => Raise(EventTriggerType.UpdateSelected, eventData);

    private void Raise(EventTriggerType type, BaseEventData data)
    {
        // Looks the kind up without going through On, so events nobody listens to don't create
        // empty entries.
        if (_entries.TryGetValue(type, out var entry))
        {
            entry.Invoke(data);
        }
    }
}
