/*
 * Holds a local centre and radius and turns them into a world sphere, stored as a segment whose
 * ends coincide so that the capsule code handles it too. The setters mark the shape dirty, and
 * BuildShape runs at the next read of Shape.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere in the object's local space; the radius scales by the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    private protected override WorldShape BuildShape(Transform t)
    {
        // Mirrored axes count by size: radius 0.5 at scale (1, -3, 2) gives 1.5.
        var s = Abs(t.LossyScale);
        var c = t.TransformPoint(_center);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = c,
            Rotation = Quaternion.Identity,
            A = c,
            B = c,
            Radius = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
        };
    }
}
