using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walkable ground of a scene, described in code as rectangles and polygons on the world XZ plane, each with a
/// height and an area index (0–31), minus static blockers. Shapes are rasterised into 0.25 m cells on first use
/// after a change; a later shape overrides an earlier one where they overlap. The surface takes part in queries
/// while enabled on an active object, so it goes away with its scene.
/// </summary>
public sealed class NavSurface : Behaviour
{
    public const float CellSize = NavGrid.CellSize;

    private readonly List<ShapeDef> _shapes = [];
    private float _agentRadius;
    [NonSerialized] private NavGrid? _grid;
    [NonSerialized] private bool _dirty = true;

    private sealed class ShapeDef
    {
        public required Vector2[] Points;
        public required bool IsRect;
        public float Height;
        public int Area;
        public bool Blocker;
    }

    /// <summary>
    /// Clearance agents keep from the ground's edge, blockers and carved obstacles (0: none); agent centres stay this
    /// far inside, so bodies do not hang over edges.
    /// </summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set
        {
            _agentRadius = MathF.Max(0f, value);
            _dirty = true;
            NavMesh.SurfacesChanged();
        }
    }

    /// <summary>Walkable rectangle between two XZ corners.</summary>
    public NavSurface AddRect(Vector2 min, Vector2 max, float height = 0f, int area = 0)
    {
        AddShape([Vector2.Min(min, max), Vector2.Max(min, max)], true, height, area, false);
        return this;
    }

    /// <summary>Walkable polygon (XZ points, either winding).</summary>
    public NavSurface AddPolygon(ReadOnlySpan<Vector2> points, float height = 0f, int area = 0)
    {
        if (points.Length < 3)
        {
            Debug.LogWarning($"NavSurface: a polygon needs three points, got {points.Length}");
            return this;
        }

        AddShape(points.ToArray(), false, height, area, false);
        return this;
    }

    /// <summary>Takes the rectangle away from the walkable cells for good.</summary>
    public NavSurface AddBlockerRect(Vector2 min, Vector2 max)
    {
        AddShape([Vector2.Min(min, max), Vector2.Max(min, max)], true, 0f, 0, true);
        return this;
    }

    public NavSurface AddBlockerPolygon(ReadOnlySpan<Vector2> points)
    {
        if (points.Length >= 3)
        {
            AddShape(points.ToArray(), false, 0f, 0, true);
        }

        return this;
    }

    public void Clear()
    {
        _shapes.Clear();
        _dirty = true;
        NavMesh.SurfacesChanged();
    }

    private void AddShape(Vector2[] points, bool isRect, float height, int area, bool blocker)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(area);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(area, 31);
        _shapes.Add(new ShapeDef { Points = points, IsRect = isRect, Height = height, Area = area, Blocker = blocker });
        _dirty = true;
        NavMesh.SurfacesChanged();
    }

    internal NavGrid Grid
    {
        get
        {
            if (_dirty || _grid is null)
            {
                _grid = Rasterise();
                _dirty = false;
                NavMesh.GridRebuilt();
            }

            return _grid;
        }
    }

    private protected override void EngineEnable() => NavMesh.AddSurface(this);

    private protected override void EngineDisable() => NavMesh.RemoveSurface(this);

    private NavGrid Rasterise()
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var s in _shapes)
        {
            if (s.Blocker)
            {
                continue;
            }

            foreach (var p in s.Points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }

        if (float.IsPositiveInfinity(min.X))
        {
            return new NavGrid(0f, 0f, 0, 0);
        }

        var ox = MathF.Floor(min.X / CellSize) * CellSize;
        var oz = MathF.Floor(min.Y / CellSize) * CellSize;
        var width = System.Math.Max(1, (int)MathF.Ceiling((max.X - ox) / CellSize));
        var depth = System.Math.Max(1, (int)MathF.Ceiling((max.Y - oz) / CellSize));
        var grid = new NavGrid(ox, oz, width, depth);
        foreach (var s in _shapes)
        {
            Stamp(grid, s);
        }

        grid.Erode(_agentRadius);
        return grid;
    }

    private static void Stamp(NavGrid grid, ShapeDef s)
    {
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        foreach (var p in s.Points)
        {
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }

        var x0 = System.Math.Max(0, grid.CellX(lo.X));
        var x1 = System.Math.Min(grid.Width - 1, grid.CellX(hi.X));
        var z0 = System.Math.Max(0, grid.CellZ(lo.Y));
        var z1 = System.Math.Min(grid.Depth - 1, grid.CellZ(hi.Y));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var c = new Vector2(grid.OriginX + (x + 0.5f) * CellSize, grid.OriginZ + (z + 0.5f) * CellSize);
                var inside = s.IsRect
                    ? c.X >= lo.X && c.X <= hi.X && c.Y >= lo.Y && c.Y <= hi.Y
                    : InPolygon(s.Points, c);
                if (!inside)
                {
                    continue;
                }

                var i = z * grid.Width + x;
                if (s.Blocker)
                {
                    grid.StaticBlocked[i] = true;
                }
                else
                {
                    grid.Area[i] = (sbyte)s.Area;
                    grid.Height[i] = s.Height;
                }
            }
        }
    }

    private static bool InPolygon(Vector2[] poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
