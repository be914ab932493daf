using System.Numerics;

namespace Engine.InputSystem;

/// <summary>
/// One step of a pinch. <see cref="ScaleDelta"/> is this step's ratio of finger spread (above 1: fingers apart,
/// zoom in); <see cref="DistanceDelta"/> the change of spread in pixels. Began and Ended carry no change.
/// <see cref="FromWheel"/> marks the desktop stand-in driven by the mouse wheel.
/// </summary>
public readonly record struct PinchGesture(
    GesturePhase Phase, Vector2 Center, float ScaleDelta, float DistanceDelta, bool FromWheel);
