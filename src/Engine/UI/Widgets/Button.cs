/*
 * Turns a left click into an OnClick event by way of Press, which lets it through only while the
 * button is active and interactable.
 */
namespace Engine.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private ButtonClickedEvent _onClick = new();

    public sealed class ButtonClickedEvent : UIEvent
    {
    }

    public ButtonClickedEvent OnClick
    {
        get => _onClick;
        // Null is refused so that Press can invoke the event without a check.
        set => _onClick = value ?? throw new ArgumentNullException(nameof(value));
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
        {
            return;
        }

        Press();
    }

    private void Press()
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }
}
