using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.Rendering;
using Engine.Tweening;
using ZamoLog;

namespace Zamo3D;

/// <summary>
/// Moves a 3D camera over a map: one finger (the mouse on the desktop) drags it with inertia after release, two
/// fingers (the wheel) zoom it, inside bounds that widen or narrow with the zoom. Also animated moves, zoom and
/// shake, locking, and taps and drags forwarded to the touched objects as messages.
/// </summary>
public sealed partial class CameraMovementController : ScriptBehaviour
{
    public string eventLayerName = "Event";
    public GameObject? boundaryMinZoomIn;
    public GameObject? boundaryMaxZoomIn;
    public GameObject? boundaryMinZoomOut;
    public GameObject? boundaryMaxZoomOut;
    public Camera? uiCamera;
    public GameObject[]? nonGUIObjects;
    public float yOffset;
    public float zoomInverseSpeed = 750f;
    public float minZoom;
    public float maxZoom;
    public float distanceToGround = 100f;

    private const float SwipeFollow = 15f;
    private const float InertiaDamping = 5f;
    private const float InertiaStop = 0.05f;

    [NonSerialized] private readonly GestureRecognizer _gestures = new();
    [NonSerialized] private readonly Vector2[] _touch2D = new Vector2[2];
    [NonSerialized] private readonly Vector3[] _touch3D = new Vector3[2];
    [NonSerialized] private EnumStatus _status;
    [NonSerialized] private Camera? _currentCamera;
    [NonSerialized] private Transform? _cameraTransform;
    [NonSerialized] private Vector3 _targetPosition;
    [NonSerialized] private Vector3 _lastMove;
    [NonSerialized] private bool _isMoving;
    [NonSerialized] private Tween? _currentMoveTween;
    [NonSerialized] private bool _isZooming;
    [NonSerialized] private Tween? _currentZoomTween;
    [NonSerialized] private bool _lastSwipeStartOk;

    public enum EnumStatus
    {
        None = 0,
        Swipe = 1,
        Inertia = 2,
    }

    public bool IsInitialized { get; private set; }

    public bool IsLocked { get; private set; }

    public GameObject? ElementLockedOn { get; private set; }

    public bool IsLockedOnElement => ElementLockedOn is not null;

    public bool ListeningEvents { get; private set; }

    internal EnumStatus Status => _status;

    /// <summary>The inertia velocity: the camera's last per-frame displacement.</summary>
    internal Vector3 LastMove => _lastMove;

    internal bool IsMoving => _isMoving;

    internal bool IsZooming => _isZooming;

    /// <summary>Receives the new field of view or orthographic size whenever the zoom is set.</summary>
    public Action<float>? OnCameraZoomChanged { get; set; }

    /// <summary>The gesture source.</summary>
    internal GestureRecognizer Gestures => _gestures;

    /// <summary>The camera moved: the one set, else one on this object, else the scene's main camera.</summary>
    public Camera? CurrentCamera
    {
        get
        {
            if (_currentCamera.Exists())
            {
                return _currentCamera;
            }

            var found = GetComponent<Camera>() ?? Camera.Main;
            if (found is null)
            {
                Log.E("Can't find mainCamera");
                return null;
            }

            CurrentCamera = found;
            return found;
        }

        set
        {
            _currentCamera = value;
            _cameraTransform = value?.Transform;
        }
    }

    /// <summary>Where the zoom stands between <see cref="minZoom"/> (0) and <see cref="maxZoom"/> (1), unclamped.</summary>
    public float CurrentZoomFactor
    {
        get
        {
            var camera = CurrentCamera;
            if (camera is null)
            {
                return 1f;
            }

            var value = camera.Orthographic ? camera.OrthographicSize : camera.FieldOfView;
            return (value - minZoom) / (maxZoom - minZoom);
        }
    }

    public void Initialize()
    {
        IsInitialized = true;
        if (CurrentCamera is { } camera)
        {
            _targetPosition = camera.Transform.Position;
        }

        SetZoom(CurrentZoomFactor);
    }

    public void SetBoundary(GameObject? minZoomIn, GameObject? maxZoomIn, GameObject? minZoomOut, GameObject? maxZoomOut)
    {
        boundaryMinZoomIn = minZoomIn;
        boundaryMaxZoomIn = maxZoomIn;
        boundaryMinZoomOut = minZoomOut;
        boundaryMaxZoomOut = maxZoomOut;
        Initialize();
    }

    public float GetCameraFov() => CurrentCamera?.FieldOfView ?? 0f;

    public float GetCameraOrthographicSize() => CurrentCamera?.OrthographicSize ?? 0f;

    public bool IsOrthographic() => CurrentCamera?.Orthographic ?? false;

    /// <summary>Places the camera at the position, clamped into the bounds.</summary>
    public void SetCameraPosition(Vector3 position)
    {
        if (CurrentCamera is not null)
        {
            _cameraTransform!.Position = Reposition(position);
        }
    }

    public void Lock() => IsLocked = true;

    public void Unlock()
    {
        ElementLockedOn = null;
        IsLocked = false;
    }

    public void LockOnElement(GameObject element)
    {
        ElementLockedOn = element;
        IsLocked = true;
    }

    /// <summary>Places the camera, unclamped, so that the point lies where the view centre focuses.</summary>
    public void FocusOnWorldPoint(Vector3 worldPoint)
    {
        if (CurrentCamera is not null)
        {
            _cameraTransform!.Position = PositionFocusing(worldPoint, new Vector2(0.5f, 0.5f));
        }
    }

    protected override void OnEnable()
    {
        if (!ListeningEvents)
        {
            EnableMove();
            EnableZoom();
            ListeningEvents = true;
        }
    }

    protected override void Start()
    {
        if (!IsInitialized)
        {
            Initialize();
        }
    }

    protected override void OnDisable()
    {
        DisableMove();
        UnsubscribeZoom();
        _isZooming = false;
        ListeningEvents = false;
    }

    protected override void OnDestroy()
    {
        _currentMoveTween?.Kill();
        _currentZoomTween?.Kill();
        _gestures.Enabled = false;
    }

    protected override void Update()
    {
        if (ElementLockedOn is not null)
        {
            if (ElementLockedOn.Exists())
            {
                FocusOnWorldPoint(ElementLockedOn.Transform.Position);
            }

            return;
        }

        if (IsLocked || CurrentCamera is null)
        {
            return;
        }

        var position = _cameraTransform!.Position;
        switch (_status)
        {
            case EnumStatus.Swipe:
                var t = Math.Clamp(Time.DeltaTime * SwipeFollow, 0f, 1f);
                var next = position + (_targetPosition - position) * t;
                _lastMove = next - position;
                SetCameraPosition(next);
                break;
            case EnumStatus.Inertia:
                SetCameraPosition(position + _lastMove);
                _lastMove -= _lastMove * Math.Clamp(Time.DeltaTime * InertiaDamping, 0f, 1f);
                if (_lastMove.Length() < InertiaStop)
                {
                    _status = EnumStatus.None;
                }

                break;
        }
    }

    protected override void LateUpdate()
    {
        if (!IsLocked && CurrentCamera is not null)
        {
            _cameraTransform!.Position = Reposition(_cameraTransform.Position);
        }
    }

    /// <summary>Clamps x and z into the bounds at the current zoom; y never changes. Unclamped without all four corners.</summary>
    internal Vector3 Reposition(Vector3 position)
    {
        if (!boundaryMinZoomIn.Exists() || !boundaryMaxZoomIn.Exists() || !boundaryMinZoomOut.Exists()
            || !boundaryMaxZoomOut.Exists())
        {
            return position;
        }

        var f = Math.Clamp(CurrentZoomFactor, 0f, 1f);
        var min = Vector3.Lerp(boundaryMinZoomIn.Transform.Position, boundaryMinZoomOut.Transform.Position, f);
        var max = Vector3.Lerp(boundaryMaxZoomIn.Transform.Position, boundaryMaxZoomOut.Transform.Position, f);
        position.X = MathF.Min(max.X, MathF.Max(position.X, min.X));
        position.Z = MathF.Min(max.Z, MathF.Max(position.Z, min.Z));
        return position;
    }

    /// <summary>Sets the zoom factor, clamped to [0, 1]; does nothing while locked.</summary>
    internal void SetZoom(float factor)
    {
        if (IsLocked || CurrentCamera is not { } camera)
        {
            return;
        }

        var value = ZoomValue(Math.Clamp(factor, 0f, 1f));
        camera.FieldOfView = value;
        camera.OrthographicSize = value;
        OnCameraZoomChanged?.Invoke(value);
    }

    private float ZoomValue(float factor) => minZoom + factor * (maxZoom - minZoom);

    // the point at distanceToGround along the camera ray through the viewport point
    private Vector3 FocusedPoint(Vector2 viewport)
    {
        var camera = CurrentCamera!;
        var ray = camera.ViewportPointToRay(new Vector3(viewport, 0f));
        return ray.Origin + Vector3.Normalize(ray.Direction) * (distanceToGround - camera.NearClipPlane);
    }

    private Vector3 PositionFocusing(Vector3 worldPoint, Vector2 viewport) =>
        worldPoint - FocusedPoint(viewport) + _cameraTransform!.Position;

    // where the camera ray through the screen point crosses the plane y = yOffset + 1
    private Vector3 SwipePlanePoint(Vector2 screen)
    {
        var ray = CurrentCamera!.ScreenPointToRay(screen);
        var h = MathF.Abs(ray.Origin.Y - (yOffset + 1f));
        return ray.Origin - ray.Direction / ray.Direction.Y * h;
    }
}
