/*
 * Holds a local centre and size and turns them into an oriented world box. Both setters mark the
 * cached shape dirty, so the next read of Shape calls BuildShape again.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A box given in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    /// <summary>
    /// Abs keeps the half extents non-negative under mirrored scale: size 2 at scale -3 gives 3.
    /// </summary>
    private protected override WorldShape BuildShape(Transform t) => new()
    {
        Kind = ShapeKind.Box,
        Center = t.TransformPoint(_center),
        Rotation = t.Rotation,
        HalfExtents = Abs(_size * t.LossyScale) * 0.5f,
    };
}
