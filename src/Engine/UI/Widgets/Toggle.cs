/*
 * Holds an on/off state shown through a graphic's alpha. Clicks, IsOn and SetIsOnWithoutNotify all
 * end in Set, which may be refused by the group, then stores the state, has the group turn the
 * others off, updates the graphic and raises the event. Membership in the group follows the
 * toggle's enabling and disabling.
 */
namespace Engine.UI;

/// <summary>An on/off selectable; in a group, turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private UIEvent<bool> _onValueChanged = new();

    private bool _isOn;
    private ToggleGroup? _group;

    public UIEvent<bool> OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            // The old group is left before the new one is joined. An inactive toggle only
            // remembers its group and registers in OnEnable.
            _group?.UnregisterToggle(this);
            _group = value;
            if (value is not null && IsActive())
            {
                value.RegisterToggle(this);
                if (_isOn)
                {
                    value.NotifyToggleOn(this);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left && IsActive() && IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null)
        {
            _group.RegisterToggle(this);
            // Another toggle may have been turned on while this one was disabled; the one being
            // enabled wins and the others go off.
            if (_isOn)
            {
                _group.NotifyToggleOn(this);
            }
        }

        ShowState();
    }

    protected override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // the group may refuse to turn its last toggle off
        if (!value && _group is { AllowSwitchOff: false } g && IsActive() && !g.AnyOtherOn(this))
        {
            // A refusal is silent: the state stays and no event is raised.
            return;
        }

        _isOn = value;
        if (value && _group is not null && IsActive())
        {
            // The state is stored before this call, so the group already sees this toggle as on.
            // The others' events come before this toggle's own.
            _group.NotifyToggleOn(this, notify);
        }

        ShowState();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowState() => Graphic?.CanvasRenderer.SetAlpha(_isOn ? 1f : 0f);
}
