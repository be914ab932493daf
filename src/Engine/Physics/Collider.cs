using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A shape on an object that ray casts, overlap queries and trigger contacts see while it is enabled on an active
/// object. The world shape follows the transform (position, rotation and scale) and is recomputed only when the
/// transform or the collider's own settings change.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int s_nextSerial;

    [NonSerialized] private WorldShape _shape;
    [NonSerialized] private int _shapeVersion = int.MinValue;
    [NonSerialized] private bool _shapeDirty = true;
    [NonSerialized] internal readonly int Serial = Interlocked.Increment(ref s_nextSerial);

    private bool _isTrigger;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports contacts and is skipped by queries that ignore triggers.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>World-space box around the shape.</summary>
    public Bounds Bounds => Shape.Bounds;

    /// <summary>The body on this object or the nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>The point itself when inside, else the nearest point on the surface.</summary>
    public Vector3 ClosestPoint(Vector3 position) => Shape.ClosestPoint(position);

    /// <summary>Ray against this collider alone, enabled or not. A ray starting inside reports nothing.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!Shape.Raycast(ray.Origin, ray.Direction, maxDistance, out var t, out var normal))
        {
            return false;
        }

        hitInfo = new RaycastHit { Point = ray.Origin + ray.Direction * t, Normal = normal, Distance = t, Collider = this };
        return true;
    }

    internal ref readonly WorldShape Shape
    {
        get
        {
            var version = Transform.Version;
            if (_shapeDirty || version != _shapeVersion)
            {
                _shape = BuildShape(Transform);
                _shapeVersion = version;
                _shapeDirty = false;
            }

            return ref _shape;
        }
    }

    private protected void MarkShapeDirty() => _shapeDirty = true;

    private protected abstract WorldShape BuildShape(Transform t);

    /// <summary>Counts enables, so a contact that spans a switch-off reads as new.</summary>
    [NonSerialized] internal int Generation;

    private protected override void EngineEnable()
    {
        Generation++;
        Physics.Add(this);
    }

    private protected override void EngineDisable() => Physics.Remove(this);

    private protected static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
