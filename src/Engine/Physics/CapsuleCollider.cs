/*
 * Holds the capsule's local settings and turns them into a world segment A–B with a radius. The
 * setters only store the value and mark the shape dirty; BuildShape does the work at the next read
 * of Shape.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A capsule in the object's local space along <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z). The height counts the
/// end caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // Clamped because BuildShape uses the value as a vector index, where 3 or -1 would be
            // out of range.
            _direction = System.Math.Clamp(value, 0, 2);
            MarkShapeDirty();
        }
    }

    private protected override WorldShape BuildShape(Transform t)
    {
        var s = Abs(t.LossyScale);
        var axisScale = s[_direction];
        // The two axes across the capsule share one radius, so the larger scale wins.
        var radiusScale = MathF.Max(s[(_direction + 1) % 3], s[(_direction + 2) % 3]);
        var radius = MathF.Abs(_radius) * radiusScale;
        // Half the length between the cap centres. Height 2 and radius 0.5 at scale 1 give 1 - 0.5
        // = 0.5; doubling only a cross axis makes the radius 1 and leaves 0, a sphere.
        var half = MathF.Max(0f, MathF.Abs(_height) * axisScale * 0.5f - radius);
        var local = Vector3.Zero;
        local[_direction] = 1f;
        var axis = Vector3.Transform(local, t.Rotation);
        var c = t.TransformPoint(_center);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = c,
            Rotation = t.Rotation,
            A = c - axis * half,
            B = c + axis * half,
            Radius = radius,
        };
    }
}
