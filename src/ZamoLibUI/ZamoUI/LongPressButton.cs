/*
 * Times a press with a delayed Invoke of OnLongPress, started on pointer down and cancelled on
 * pointer up or exit. The flag _longPressedInSession links the handlers: once the begin event has
 * been raised, it makes up or exit raise the end event and makes the following click be swallowed.
 * While eventCount is zero, the pointer handlers only call their base.
 */
using Engine;
using Engine.UI;

namespace ZamoUI;

/// <summary>A button that tells listeners when a long press begins and ends; without listeners it is a plain button.</summary>
public class LongPressButton : Button
{
    private const string LongPressName = nameof(OnLongPress);

    [SerializeField] private float pressSeconds = 1.0f;
    private event Action? _onLongPressBegin;
    private event Action? _onLongPressEnd;
    private int eventCount;
    private bool _longPressedInSession;

    public float PressSeconds
    {
        get => pressSeconds;
        set => pressSeconds = value;
    }

    public void AddOnLongPressListener(Action onBegin, Action? onEnd)
    {
        _onLongPressBegin += onBegin;
        if (onEnd is not null)
        {
            _onLongPressEnd += onEnd;
        }

        // Counts registrations, not delegates: a begin counts once with or without an end, so each
        // removal must match an earlier add.
        eventCount++;
    }

    public void RemoveOnLongPressListener(Action onBegin, Action? onEnd)
    {
        _onLongPressBegin -= onBegin;
        if (onEnd is not null)
        {
            _onLongPressEnd -= onEnd;
        }

        eventCount--;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventCount == 0)
        {
            return;
        }

        _longPressedInSession = false;
        Invoke(LongPressName, pressSeconds);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventCount == 0)
        {
            return;
        }

        // The flag stays set here because OnPointerClick still needs it to drop the click;
        // OnPointerExit clears it, so an up after an exit raises no second end.
        if (_longPressedInSession)
        {
            _onLongPressEnd?.Invoke();
        }

        CancelInvoke(LongPressName);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        if (eventCount == 0)
        {
            return;
        }

        if (_longPressedInSession)
        {
            _longPressedInSession = false;
            _onLongPressEnd?.Invoke();
        }

        CancelInvoke(LongPressName);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventCount != 0 && _longPressedInSession)
        {
            _longPressedInSession = false;
            return;
        }

        base.OnPointerClick(eventData);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Each enable overwrites PressSeconds with the configured duration, so a value of one's
        // own must be set after enabling.
        pressSeconds = UIConfig.Config.LongPressDurationInSeconds;
    }

    private void OnLongPress()
    {
        _onLongPressBegin?.Invoke();
        _longPressedInSession = true;
    }
}
