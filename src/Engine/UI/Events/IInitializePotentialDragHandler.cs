namespace Engine.UI;

/// <summary>A press landed where a drag could start; the drag threshold may be switched off here.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
