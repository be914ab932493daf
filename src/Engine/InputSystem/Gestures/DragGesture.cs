using System.Numerics;

namespace Engine.InputSystem;

/// <summary>
/// One step of a one-finger drag: <see cref="Delta"/> is the move since the previous step (on Began, the move
/// since the press). Finger −1 is the mouse.
/// </summary>
public readonly record struct DragGesture(
    GesturePhase Phase, int FingerId, Vector2 StartPosition, Vector2 Position, Vector2 Delta);
