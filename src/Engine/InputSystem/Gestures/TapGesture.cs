using System.Numerics;

namespace Engine.InputSystem;

/// <summary>A short press and release that stayed in place. Finger −1 is the mouse.</summary>
public readonly record struct TapGesture(int FingerId, Vector2 Position, float Duration);
