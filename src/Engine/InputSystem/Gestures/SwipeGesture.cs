using System.Numerics;

namespace Engine.InputSystem;

/// <summary>
/// A drag released fast: <see cref="Velocity"/> is the release velocity in pixels per second, <see cref="Direction"/>
/// its unit vector.
/// </summary>
public readonly record struct SwipeGesture(int FingerId, Vector2 StartPosition, Vector2 EndPosition, Vector2 Velocity)
{
    public float Speed => Velocity.Length();

    public Vector2 Direction => Velocity == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(Velocity);
}
