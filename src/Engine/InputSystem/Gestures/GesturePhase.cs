namespace Engine.InputSystem;

/// <summary>Where a continuous gesture (drag, pinch) stands in this event.</summary>
public enum GesturePhase
{
    Began,
    Moved,
    Ended,

    /// <summary>Stopped without a normal end, e.g. a drag taken over by a second finger.</summary>
    Canceled,
}
