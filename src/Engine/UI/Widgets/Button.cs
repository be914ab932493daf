namespace Engine.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UIEvent
    {
    }

    public ButtonClickedEvent OnClick { get; set; } = new();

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
