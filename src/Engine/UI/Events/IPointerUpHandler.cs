namespace Engine.UI;

/// <summary>The press that landed on the object was released (or taken over by a drag).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
