using System.Numerics;

namespace Engine;

/// <summary>Half-line from <see cref="Origin"/>; the direction is kept normalised.</summary>
public struct Ray
{
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        _direction = Normalise(direction);
    }

    public Vector3 Origin { get; set; }

    public Vector3 Direction
    {
        readonly get => _direction;
        set => _direction = Normalise(value);
    }

    public readonly Vector3 GetPoint(float distance) => Origin + _direction * distance;

    // A zero direction stays zero instead of turning into NaNs.
    private static Vector3 Normalise(Vector3 v)
    {
        var len = v.Length();
        return len > 0f ? v / len : Vector3.Zero;
    }

    public override readonly string ToString() => $"Origin: {Origin}, Dir: {_direction}";
}
