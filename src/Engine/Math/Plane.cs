using System.Numerics;

namespace Engine;

/// <summary>Infinite plane of points p with Dot(Normal, p) + Distance = 0.</summary>
public struct Plane
{
    private Vector3 _normal;

    public Plane(Vector3 normal, Vector3 point)
    {
        _normal = Vector3.Normalize(normal);
        Distance = -Vector3.Dot(_normal, point);
    }

    public Plane(Vector3 normal, float distance)
    {
        _normal = Vector3.Normalize(normal);
        Distance = distance;
    }

    /// <summary>Through three points; the normal follows the left-handed clockwise rule (a, b, c clockwise seen from the front).</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        _normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Distance = -Vector3.Dot(_normal, a);
    }

    public Vector3 Normal
    {
        readonly get => _normal;
        set => _normal = Vector3.Normalize(value);
    }

    public float Distance { get; set; }

    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(_normal, point) + Distance;

    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - _normal * GetDistanceToPoint(point);

    /// <summary>
    /// Distance along the ray to the plane. False when the ray is parallel (enter 0) or the plane lies behind the
    /// origin (enter is then the negative distance).
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        var denom = Vector3.Dot(ray.Direction, _normal);
        var dist = -GetDistanceToPoint(ray.Origin);
        if (MathF.Abs(denom) < 1e-7f)
        {
            enter = 0f;
            return false;
        }

        enter = dist / denom;
        return enter > 0f;
    }
}
