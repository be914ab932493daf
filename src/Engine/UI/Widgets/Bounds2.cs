using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned box in a rectangle's plane.</summary>
public readonly record struct Bounds2(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;

    public Vector2 Center => (Min + Max) * 0.5f;
}
