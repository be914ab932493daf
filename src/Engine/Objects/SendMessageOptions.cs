namespace Engine;

public enum SendMessageOptions
{
    /// <summary>An error line when no component has a method of that name.</summary>
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}
