using Engine;
using Engine.UI;
using ZamoUI;

namespace MainBattle.UI;

/// <summary>
/// The slot's long press: held for the configured time it runs its action once, and the click the button raises
/// when the finger lifts is swallowed by the slot (the flag never outlives the following frame).
/// </summary>
public sealed class MainEquipmentNodePressHandler : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler,
    IPointerExitHandler
{
    private const string TriggerLongPressName = nameof(TriggerLongPress);

    private Action? _longPressed;
    private bool _clearPending;
    private int _clearFrame;
    private bool _pressed;
    private bool _triggered;

    public bool IsTriggered => _triggered;

    public bool IsPressed => _pressed;

    public void Bind(Action? longPressed)
    {
        // a slot refreshed by its own long press binds the same action again: the press and its swallowed click stay
        if (longPressed is not null && ReferenceEquals(longPressed, _longPressed) && Enabled)
        {
            return;
        }

        CancelPress();
        _clearPending = false;
        _longPressed = longPressed;
        _triggered = false;
        Enabled = longPressed is not null;
    }

    public bool ConsumeLongPress()
    {
        if (!_triggered)
        {
            return false;
        }

        ClearTriggered();
        return true;
    }

    public void ClearTriggered()
    {
        _clearPending = false;
        _triggered = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Enabled || _longPressed is null)
        {
            return;
        }

        _clearPending = false;
        _pressed = true;
        _triggered = false;
        CancelInvoke(TriggerLongPressName);
        Invoke(TriggerLongPressName, UIConfig.Config.LongPressDurationInSeconds);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Enabled)
        {
            return;
        }

        CancelPress();
        if (_triggered)
        {
            _clearPending = true;
            _clearFrame = Time.FrameCount + 1;
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!Enabled)
        {
            return;
        }

        CancelPress();
        ClearTriggered();
    }

    protected override void Update()
    {
        if (_clearPending && Time.FrameCount >= _clearFrame)
        {
            _clearPending = false;
            _triggered = false;
        }
    }

    protected override void OnDisable()
    {
        CancelPress();
        ClearTriggered();
    }

    private void TriggerLongPress()
    {
        if (_pressed && _longPressed is { } action)
        {
            _triggered = true;
            action();
        }
    }

    private void CancelPress()
    {
        CancelInvoke(TriggerLongPressName);
        _pressed = false;
    }
}
