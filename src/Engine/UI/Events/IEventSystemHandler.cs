namespace Engine.UI;

/// <summary>Marks a component that takes pointer or selection events.</summary>
public interface IEventSystemHandler
{
}
