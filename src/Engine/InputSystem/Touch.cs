using System.Numerics;

namespace Engine.InputSystem;

/// <summary>One finger this frame; positions in pixels, origin bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    public int TapCount => 1;
}
