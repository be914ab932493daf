/*
 * Divides a land area into equal cells and answers which cell a world position falls in.
 * EnsureGridMetrics derives cell size, counts and covered size from the template mesh and caches
 * them; the metric getters, TryGetCell and GetCellCenter call it first, and setting the template,
 * width or height recomputes. Current shares one instance statically: Awake claims it, OnDestroy
 * releases it, and the getter searches the scene when none is held.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace MainBattle._3d.Entity.World;

/// <summary>
/// Equal cells laid over the land, sized from a ground tile at <see cref="PlaneLocalScale"/>; the battle keeps only
/// the monsters of the 3 × 3 cells around the hero awake. The grid is centred on its object; cell (0, 0) is at the
/// local −x, −z corner.
/// </summary>
public sealed class GridLandEntityController : ScriptBehaviour
{
    public const float MinSize = 0.01f;
    public const float BoundsEpsilonFactor = 0.0001f;

    private static GridLandEntityController? _current;

    /// <summary>
    /// Only its mesh bounds are used; the template's own scale is ignored in favour of
    /// PlaneLocalScale.
    /// </summary>
    [SerializeField] private Transform? planeTemplate;
    [SerializeField] private float width = 30f;
    [SerializeField] private float height = 60f;

    private Vector2 _cellSize;
    private (int X, int Y) _gridSize;
    private Vector2 _actualSize;
    private bool _areGridMetricsInitialized;
    private bool _hasValidGridMetrics;

    public static Vector3 PlaneLocalScale { get; } = new(3f, 1f, 6f);

    public static GridLandEntityController? Current
    {
        get
        {
            if (!_current.Exists())
            {
                _current = SceneSingleton.Find<GridLandEntityController>();
            }

            return _current;
        }
    }

    public Transform? PlaneTemplate
    {
        get => planeTemplate;
        set
        {
            planeTemplate = value;
            RecomputeGridMetrics();
        }
    }

    public float Width
    {
        get => width;
        set
        {
            // Keeps the field at MinSize or more; serialized values bypass this setter, so the
            // metrics apply the same floor again.
            width = MathF.Max(MinSize, value);
            RecomputeGridMetrics();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = MathF.Max(MinSize, value);
            RecomputeGridMetrics();
        }
    }

    public Vector2 CellSize
    {
        get
        {
            EnsureGridMetrics();
            return _cellSize;
        }
    }

    public (int X, int Y) GridSize
    {
        get
        {
            EnsureGridMetrics();
            return _gridSize;
        }
    }

    public Vector2 ActualSize
    {
        get
        {
            EnsureGridMetrics();
            return _actualSize;
        }
    }

    public bool HasValidGridMetrics
    {
        get
        {
            EnsureGridMetrics();
            return _hasValidGridMetrics;
        }
    }

    /// <summary>The 3 × 3 window around <paramref name="heroCell"/>.</summary>
    public static bool IsInActiveWindow((int X, int Y) heroCell, (int X, int Y) targetCell) =>
        Math.Abs(heroCell.X - targetCell.X) <= 1 && Math.Abs(heroCell.Y - targetCell.Y) <= 1;

    public bool IsInActiveWindow((int X, int Y) heroCell, Vector3 nestPosition) =>
        TryGetCell(nestPosition, out var cell) && IsInActiveWindow(heroCell, cell);

    /// <summary>The cell under a world position, its height ignored; positions on the far edge are in the last cell.</summary>
    public bool TryGetCell(Vector3 worldPosition, out (int X, int Y) cell)
    {
        cell = (0, 0);
        EnsureGridMetrics();
        if (!_hasValidGridMetrics)
        {
            return false;
        }

        var local = Transform.InverseTransformPoint(worldPosition);
        var half = _actualSize / 2f;
        // Rounding in the transform may put a border position slightly outside; cells of 3 by 6
        // allow 0.0006.
        var tol = MathF.Max(_cellSize.X, _cellSize.Y) * BoundsEpsilonFactor;
        if (local.X < -half.X - tol || local.X > half.X + tol || local.Z < -half.Y - tol || local.Z > half.Y + tol)
        {
            return false;
        }

        // Clamping after the tolerance test keeps the floor below from giving -1.
        var x = Math.Clamp(local.X, -half.X, half.X);
        var z = Math.Clamp(local.Z, -half.Y, half.Y);
        // The far edge divides to the cell count itself: with 10 cells of width 3, x = 15 gives 30
        // / 3 = 10, which Min turns into 9.
        cell = (Math.Min((int)MathF.Floor((half.X + x) / _cellSize.X), _gridSize.X - 1),
            Math.Min((int)MathF.Floor((half.Y + z) / _cellSize.Y), _gridSize.Y - 1));
        return true;
    }

    /// <summary>The world centre of a cell, at the grid's height.</summary>
    public Vector3 GetCellCenter((int X, int Y) cell)
    {
        EnsureGridMetrics();
        var half = _actualSize / 2f;
        // The cell is not range-checked. In a 10 by 10 grid of 3 by 6 cells, (0, 0) gives local x
        // = -15 + 1.5 = -13.5 and z = -30 + 3 = -27. With invalid metrics the result is the
        // object's own position.
        return Transform.TransformPoint(new Vector3(-half.X + ((cell.X + 0.5f) * _cellSize.X), 0f,
            -half.Y + ((cell.Y + 0.5f) * _cellSize.Y)));
    }

    protected override void Awake()
    {
        RecomputeGridMetrics();
        // Current may have found this very instance before its Awake ran, hence the comparison
        // with this. A duplicate keeps its own metrics but does not become Current.
        if (_current.Exists() && _current != this)
        {
            Debug.LogWarning("Duplicate GridLandEntityController found, use the first active instance.", this);
            return;
        }

        _current = this;
    }

    protected override void OnDestroy()
    {
        if (_current == this)
        {
            _current = null;
        }
    }

    private void RecomputeGridMetrics()
    {
        _areGridMetricsInitialized = false;
        EnsureGridMetrics();
    }

    private void EnsureGridMetrics()
    {
        if (_areGridMetricsInitialized)
        {
            return;
        }

        // Set before the early returns, so a failed attempt is cached too and is not retried until
        // RecomputeGridMetrics runs.
        _areGridMetricsInitialized = true;
        _hasValidGridMetrics = false;
        _cellSize = Vector2.Zero;
        _gridSize = (0, 0);
        _actualSize = Vector2.Zero;
        var mesh = planeTemplate.Exists() ? planeTemplate.GameObject.GetComponent<MeshFilter>()?.SharedMesh : null;
        if (mesh is null)
        {
            return;
        }

        var extents = mesh.Bounds.Extents;
        var cell = new Vector2(MathF.Abs(extents.X * 2f * PlaneLocalScale.X), MathF.Abs(extents.Z * 2f * PlaneLocalScale.Z));
        if (cell.X <= float.Epsilon || cell.Y <= float.Epsilon)
        {
            return;
        }

        // Counts round up, so the grid covers the requested size and may exceed it. Mesh half
        // extents of 0.5 give cells of 3 by 6; width 31 then needs 11 columns covering 33, and
        // height 60 needs 10 rows.
        var gx = Math.Max(1, (int)MathF.Ceiling(MathF.Max(width, MinSize) / cell.X));
        var gy = Math.Max(1, (int)MathF.Ceiling(MathF.Max(height, MinSize) / cell.Y));
        _cellSize = cell;
        _gridSize = (gx, gy);
        _actualSize = new Vector2(cell.X * gx, cell.Y * gy);
        _hasValidGridMetrics = true;
    }
}
