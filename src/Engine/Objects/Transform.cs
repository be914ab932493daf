using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent. World values are cached and recomputed
/// lazily; <see cref="Version"/> changes whenever this transform's world placement may have changed.
/// </summary>
/// <remarks>
/// A transform whose world values are clean has clean ancestors (computing its own computes theirs), so a dirty
/// one has a dirty subtree: a move stops telling the hierarchy below at the first child that is dirty already. A
/// crowd walker moved every step, whose bones nobody read since the last move, tells its direct children only.
/// </remarks>
public partial class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private int _version;

    internal Transform()
    {
        Awoken = true;
    }

    /// <summary>Differs from the value last read once the local values of this or an ancestor changed.</summary>
    /// <remarks>Reading it cleans the world values, so the next move of an ancestor is sure to reach it.</remarks>
    public int Version
    {
        get
        {
            EnsureWorld();
            return _version;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = QuaternionX.NormalizeSafe(value);
            MarkChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => QuaternionX.ToEuler(_localRotation);
        set => LocalRotation = QuaternionX.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            var m = LocalToWorldMatrix;
            return m.Translation;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null
            ? value
            : Quaternion.Inverse(Parent.Rotation) * QuaternionX.NormalizeSafe(value);
    }

    public Vector3 EulerAngles
    {
        get => QuaternionX.ToEuler(Rotation);
        set => Rotation = QuaternionX.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated, non-uniformly scaled ancestors.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = QuaternionX.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = QuaternionX.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = QuaternionX.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Both at once: children are told of the change once, not twice.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var parent = Parent;
        if (parent is null)
        {
            _localPosition = position;
            _localRotation = QuaternionX.NormalizeSafe(rotation);
        }
        else
        {
            _localPosition = parent.InverseTransformPoint(position);
            _localRotation =
                QuaternionX.NormalizeSafe(Quaternion.Inverse(parent.Rotation) * QuaternionX.NormalizeSafe(rotation));
        }

        MarkChanged();
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = QuaternionX.NormalizeSafe(localRotation);
        MarkChanged();
    }

    /// <summary>Local point to world, with translation, rotation and scale.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Local direction to world: rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Local vector to world: rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>Turns the forward axis towards a world point, keeping the up axis near worldUp.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = QuaternionX.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    /// <summary>Rotates by Euler angles (Z, then X, then Y) about local axes or world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = QuaternionX.Euler(eulers);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * QuaternionX.AngleAxis(angle, axis);
        }
        else
        {
            Rotation = QuaternionX.AngleAxis(angle, axis) * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = QuaternionX.AngleAxis(angle, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    private void EnsureWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            _worldRotation = QuaternionX.NormalizeSafe(Parent.Rotation * _localRotation);
        }

        _worldDirty = false;
    }

    private void MarkChanged()
    {
        _worldDirty = true;
        _version++;
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ChildList))
        {
            // a dirty child's subtree is dirty, and nobody has looked at it since it last changed
            if (!child._worldDirty)
            {
                child.MarkChanged();
            }
        }
    }
}
