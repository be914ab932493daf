namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Placed in front of its world camera at the plane distance, filling the camera's view.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the world, seen through its world camera (or the main camera).</summary>
    WorldSpace = 2,
}
