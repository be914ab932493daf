/*
 * Keeps flags for hover, press and selection and turns them into one visible state. Handlers and
 * setters change a flag and then call ApplyState, which works out CurrentSelectionState afresh and
 * passes it to DoStateTransition, the method a subclass overrides to show states in its own way.
 * The state itself is not stored, so whatever changes a flag has to call ApplyState for the change
 * to be seen.
 */
namespace Engine.UI;

/// <summary>
/// Base of the widgets a pointer works: tracks hover, press and selection, and is off when not interactable
/// itself or under a canvas group that is not. Subclasses override the pointer handlers (calling the base).
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum TransitionType
    {
        None,
        ColorTint,
    }

    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    private bool _interactable = true;
    private Graphic? _targetGraphic;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                if (!value)
                {
                    // Dropping the press here keeps the widget from coming back as Pressed when it
                    // is made interactable again.
                    IsPointerDown = false;
                }

                ApplyState();
            }
        }
    }

    public TransitionType Transition { get; set; } = TransitionType.None;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic the transition tints; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic.Exists() ? _targetGraphic : null;
        set
        {
            _targetGraphic = value;
            // A newly assigned graphic takes on the current state's tint at once, without waiting
            // for the next pointer event.
            ApplyState();
        }
    }

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection { get; private set; }

    /// <summary>
    /// The order of the tests is the priority: disabled, pressed, selected, hovered. A selected
    /// widget under the pointer therefore reports Selected, although IsHighlighted is true for it
    /// while it is active.
    /// </summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPointerDown)
            {
                return SelectionState.Pressed;
            }

            if (HasSelection)
            {
                return SelectionState.Selected;
            }

            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and not under a canvas group that forbids it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>
    /// Also asks for IsActive, which CurrentSelectionState leaves out.
    /// </summary>
    public bool IsPressed() => IsActive() && IsInteractable() && IsPointerDown;

    public bool IsHighlighted() => IsActive() && IsInteractable() && IsPointerInside && !IsPointerDown;

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        var system = EventSystem.Current;
        // A call made while the event system is already changing its selection does nothing, so a
        // selection handler cannot start a nested change through here.
        if (system is null || system.AlreadySelecting)
        {
            return;
        }

        system.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }

        // When a selection change is already under way only the selecting is skipped; the press
        // still counts.
        if (eventData.EventSystem is { AlreadySelecting: false } system)
        {
            system.SetSelectedGameObject(GameObject, eventData);
        }

        IsPointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Unlike the press, the release does not ask whether the widget is interactable, so a
        // press is also cleared when a canvas group was switched off in the meantime.
        if (eventData.Button != PointerEventData.InputButton.Left)
        {
            return;
        }

        IsPointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        ApplyState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        ApplyState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        ApplyState();
    }

    protected override void Awake()
    {
        // Fills the field only when no graphic was assigned before. It goes past the property, so
        // nothing is tinted until OnEnable applies the state.
        _targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        // The flags are cleared so that the widget does not return hovered, pressed or selected.
        // ApplyState comes after them and shows the resting colour, or the disabled one when
        // interaction is forbidden.
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        ApplyState();
    }

    /// <summary>Shows the state on the target graphic; the base tints for <see cref="TransitionType.ColorTint"/>.</summary>
    protected virtual void DoStateTransition(SelectionState state)
    {
        // Changing Transition or one of the colours does not repaint by itself; the new setting is
        // read here the next time a state is applied.
        if (Transition != TransitionType.ColorTint || TargetGraphic is not { } graphic)
        {
            return;
        }

        graphic.CanvasRenderer.SetColor(state switch
        {
            SelectionState.Highlighted or SelectionState.Selected => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        });
    }

    private void ApplyState()
    {
        if (IsDestroyed)
        {
            return;
        }

        // DoStateTransition may be overridden, so an exception from it is logged here and does not
        // break off the event handler or setter that changed the flag.
        try
        {
            DoStateTransition(CurrentSelectionState);
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }
}
