/*
 * Gives a finger's state for one frame; gesture tracking treats Ended and Canceled as no longer
 * live.
 */
namespace Engine.InputSystem;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
