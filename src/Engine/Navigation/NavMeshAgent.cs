using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh. A destination is planned at the next navigation step
/// (<see cref="PathPending"/> until then); the agent then follows the pulled path, speeding up and braking with
/// <see cref="Acceleration"/>, turning toward its velocity at <see cref="AngularSpeed"/>, and gives way to agents
/// with a smaller <see cref="AvoidancePriority"/>. The agent reads its transform each step, so an object moved by
/// hand is followed from where it is.
/// </summary>
public sealed partial class NavMeshAgent : Behaviour
{
    private const float PlaceDistance = 1f;
    private const float DestinationSnap = 100f;

    private float _speed = 3.5f;
    private float _angularSpeed = 120f;
    private float _acceleration = 8f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _avoidancePriority = 50;
    private int _areaMask = NavMesh.AllAreas;
    private bool _autoBraking = true;
    private bool _updateRotation = true;
    private bool _updatePosition = true;

    [NonSerialized] private readonly List<Vector3> _corners = new(16);
    [NonSerialized] private int _cornerIndex;
    [NonSerialized] private bool _onMesh;
    [NonSerialized] private bool _hasPath;
    [NonSerialized] private bool _complete;
    [NonSerialized] private bool _pathPending;
    [NonSerialized] private bool _isStopped;
    [NonSerialized] private Vector3 _requested;
    [NonSerialized] private Vector3 _destination;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _simPosition;
    [NonSerialized] private float _speedNow;
    [NonSerialized] private int _pathVersion;
    [NonSerialized] private int _surfaceVersion;

    // per-step hand-over with the separation pass
    [NonSerialized] internal Vector3 Planned;
    [NonSerialized] internal Vector2 Push;
    [NonSerialized] internal bool TakesPart;

    public float Speed
    {
        get => _speed;
        set => _speed = MathF.Max(0f, value);
    }

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = MathF.Max(0f, value);
    }

    /// <summary>Units per second squared; 0 or less changes speed at once.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = value;
    }

    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = MathF.Max(0f, value);
    }

    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0f, value);
    }

    public float Height
    {
        get => _height;
        set => _height = MathF.Max(0f, value);
    }

    /// <summary>0–99; the smaller number wins when agents press against each other.</summary>
    public int AvoidancePriority
    {
        get => _avoidancePriority;
        set => _avoidancePriority = System.Math.Clamp(value, 0, 99);
    }

    /// <summary>Areas the agent may walk (bit per area index; −1 for all).</summary>
    public int AreaMask
    {
        get => _areaMask;
        set
        {
            if (_areaMask != value)
            {
                _areaMask = value;
                if (_hasPath)
                {
                    _pathPending = true;
                }
            }
        }
    }

    /// <summary>Slow down before the end of the path instead of overshooting at full speed.</summary>
    public bool AutoBraking
    {
        get => _autoBraking;
        set => _autoBraking = value;
    }

    public bool UpdateRotation
    {
        get => _updateRotation;
        set => _updateRotation = value;
    }

    /// <summary>Off: the agent walks on its own and leaves the transform to the caller (see <see cref="NextPosition"/>).</summary>
    public bool UpdatePosition
    {
        get => _updatePosition;
        set
        {
            if (value == _updatePosition)
            {
                return;
            }

            _updatePosition = value;
            if (!value && IsAttached)
            {
                _simPosition = Transform.Position;
            }
        }
    }

    /// <summary>Where the agent is on the mesh; the transform's position while it updates the transform.</summary>
    public Vector3 NextPosition => CurrentPosition;

    private Vector3 CurrentPosition => _updatePosition ? Transform.Position : _simPosition;

    private void Place(Vector3 p)
    {
        _simPosition = p;
        if (_updatePosition)
        {
            Transform.Position = p;
        }
    }

    public bool IsOnNavMesh => _onMesh && IsActiveAndEnabled;

    /// <summary>A stopped agent keeps its path and goes on when released.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _speedNow = 0f;
            }
        }
    }

    public bool PathPending => _pathPending;

    public bool HasPath => _hasPath;

    /// <summary>Length left along the path; 0 without a path.</summary>
    public float RemainingDistance => _hasPath ? RemainingFrom(CurrentPosition) : 0f;

    /// <summary>The requested destination, moved onto the mesh once planned.</summary>
    public Vector3 Destination
    {
        get => _pathPending ? _requested : _destination;
        set => SetDestination(value);
    }

    /// <summary>The corner the agent is walking toward.</summary>
    public Vector3 SteeringTarget =>
        _hasPath && _cornerIndex < _corners.Count ? _corners[_cornerIndex] : CurrentPosition;

    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Asks for a path to <paramref name="target"/>; it is planned at the next navigation step.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh)
        {
            Debug.LogWarning("SetDestination can only be called on an active agent that has been placed on a NavMesh.");
            return false;
        }

        _requested = target;
        _pathPending = true;
        return true;
    }

    /// <summary>Drops the path; the agent stands.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _pathPending = false;
        _corners.Clear();
        _cornerIndex = 0;
        _velocity = Vector3.Zero;
        _speedNow = 0f;
    }

    /// <summary>Puts the agent at the mesh point nearest to <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        if (!NavMesh.SamplePosition(position, out var hit, PlaceDistance, _areaMask))
        {
            _onMesh = false;
            Debug.LogWarning("Failed to warp the agent: the position is not close enough to the NavMesh.");
            return false;
        }

        _onMesh = true;
        Place(hit.Position);
        return true;
    }

    /// <summary>Moves at once by <paramref name="offset"/> on XZ, sliding along the mesh edge where it is blocked.</summary>
    public void Move(Vector3 offset)
    {
        if (!IsOnNavMesh)
        {
            Debug.LogWarning("\"Move\" can only be called on an active agent that has been placed on a NavMesh.");
            return;
        }

        var pos = CurrentPosition;
        var grid = NavMesh.GridAt(pos, _areaMask);
        if (grid is null)
        {
            return;
        }

        Place(Slide(grid, pos, new Vector2(offset.X, offset.Z), _areaMask));
    }

    private protected override void EngineEnable()
    {
        NavMesh.AddAgent(this);
        _simPosition = Transform.Position;
        if (!TryPlace())
        {
            Debug.LogWarning("Failed to create agent because it is not close enough to the NavMesh");
        }
    }

    private protected override void EngineDisable()
    {
        NavMesh.RemoveAgent(this);
        TakesPart = false;
        ResetPath();
        _onMesh = false;
    }

    private bool TryPlace()
    {
        _surfaceVersion = NavMesh.SurfaceVersion;
        if (!NavMesh.SamplePosition(CurrentPosition, out var hit, PlaceDistance, _areaMask))
        {
            _onMesh = false;
            return false;
        }

        _onMesh = true;
        Place(hit.Position);
        return true;
    }
}
