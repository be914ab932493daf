using System.Numerics;

namespace Engine.Navigation;

public enum NavMeshObstacleShape
{
    Capsule,
    Box,
}

/// <summary>
/// A shape that, with <see cref="Carve"/> set, takes its footprint out of the mesh while enabled on an active
/// object. The footprint is re-carved when the obstacle is switched, moved or reshaped, and agents whose way
/// crosses newly blocked cells plan again. Obstacles stand upright: only their turn about Y counts.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    private NavMeshObstacleShape _shape = NavMeshObstacleShape.Box;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private float _height = 1f;
    private bool _carve;
    [NonSerialized] private int _seenVersion = int.MinValue;

    public NavMeshObstacleShape Shape
    {
        get => _shape;
        set => Set(ref _shape, value);
    }

    public Vector3 Center
    {
        get => _center;
        set => Set(ref _center, value);
    }

    /// <summary>Box size in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    /// <summary>Capsule radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => Set(ref _height, value);
    }

    public bool Carve
    {
        get => _carve;
        set
        {
            if (_carve != value)
            {
                _carve = value;
                if (IsActiveAndEnabled)
                {
                    NavMesh.MarkCarveDirty();
                }
            }
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (IsActiveAndEnabled && _carve)
        {
            NavMesh.MarkCarveDirty();
        }
    }

    private protected override void EngineEnable()
    {
        _seenVersion = Transform.Version;
        NavMesh.AddObstacle(this);
    }

    private protected override void EngineDisable() => NavMesh.RemoveObstacle(this);

    /// <summary>True once after the transform moved.</summary>
    internal bool Changed()
    {
        var v = Transform.Version;
        if (v == _seenVersion)
        {
            return false;
        }

        _seenVersion = v;
        return true;
    }

    private static Vector2 Flat(Vector3 v, Vector2 fallback)
    {
        var f = new Vector2(v.X, v.Z);
        var len = f.Length();
        return len > 1e-5f ? f / len : fallback;
    }

    /// <summary>
    /// Blocks every cell whose centre lies within half a cell (plus the surface's agent radius) of the footprint,
    /// so thin walls still cut.
    /// </summary>
    internal void Stamp(NavGrid grid)
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var center = t.TransformPoint(_center);
        var forward = Flat(Vector3.Transform(Vector3.UnitZ, t.Rotation), Vector2.UnitY);
        var right = Flat(Vector3.Transform(Vector3.UnitX, t.Rotation), Vector2.UnitX);
        float hx, hz, reach;
        if (_shape == NavMeshObstacleShape.Box)
        {
            hx = MathF.Abs(_size.X) * scale.X * 0.5f;
            hz = MathF.Abs(_size.Z) * scale.Z * 0.5f;
            reach = MathF.Sqrt(hx * hx + hz * hz);
        }
        else
        {
            hx = hz = MathF.Abs(_radius) * MathF.Max(scale.X, scale.Z);
            reach = hx;
        }

        var margin = NavGrid.CellSize * 0.5f + grid.AgentRadius;
        reach += margin;
        var x0 = System.Math.Max(0, grid.CellX(center.X - reach));
        var x1 = System.Math.Min(grid.Width - 1, grid.CellX(center.X + reach));
        var z0 = System.Math.Max(0, grid.CellZ(center.Z - reach));
        var z1 = System.Math.Min(grid.Depth - 1, grid.CellZ(center.Z + reach));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var px = grid.OriginX + (x + 0.5f) * NavGrid.CellSize - center.X;
                var pz = grid.OriginZ + (z + 0.5f) * NavGrid.CellSize - center.Z;
                bool hit;
                if (_shape == NavMeshObstacleShape.Box)
                {
                    var lx = px * right.X + pz * right.Y;
                    var lz = px * forward.X + pz * forward.Y;
                    var gx = MathF.Max(0f, MathF.Abs(lx) - hx);
                    var gz = MathF.Max(0f, MathF.Abs(lz) - hz);
                    hit = gx * gx + gz * gz <= margin * margin;
                }
                else
                {
                    hit = px * px + pz * pz <= (hx + margin) * (hx + margin);
                }

                if (hit)
                {
                    grid.Carved[z * grid.Width + x] = true;
                }
            }
        }
    }
}
