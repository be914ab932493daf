/*
 * Keeps one camera alive across scene loads and moves it. Init and the SceneLoaded handler fold
 * other cameras tagged as main into the kept one; a repeated Init and the handler then put the UI
 * camera back on its stack. LateUpdate does the following, but steps aside while
 * _isTemporaryFocusActive is set, so a focus move and the follow step do not fight over the
 * position. The focus methods share one tween slot and kill the running move before they start
 * another. EnsureMainCamera is the way to get the camera when it may not exist yet.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Tweening;
using ZamoUtils;

namespace Manager;

/// <summary>
/// The one persistent main camera: each loaded scene's own main camera lends it its settings and pose and is then
/// removed; the UI camera rides its overlay stack. It follows a target at a fixed offset with frame-rate-independent
/// smoothing, and flies to focus points with eased moves that hold until following resumes.
/// </summary>
public sealed class CameraManager : MonoSingleton<CameraManager>
{
    public const string MainCameraName = "Main Camera";

    [SerializeField] private Vector3 defaultCameraPosition = new(0f, 18f, 9f);
    /// <summary>
    /// Rate of the exponential smoothing, per second: higher follows more tightly, zero or less
    /// snaps to the target in one step.
    /// </summary>
    [SerializeField] private float followLerpSpeed = 12f;

    private readonly List<Camera> _sceneCameras = [];
    /// <summary>
    /// Scratch list reused between calls; it is filled before a scene camera is copied and emptied
    /// once the stack is restored.
    /// </summary>
    private readonly List<Camera> _stackSnapshot = [];
    private Camera? _mainCamera;
    private Camera? _uiCamera;
    private Transform? _followTarget;
    private Tween? _focusTween;
    /// <summary>
    /// Stays set after a focus move has arrived, which is what holds the camera there; ResumeFollow
    /// or CancelFocusTransition clears it.
    /// </summary>
    private bool _isTemporaryFocusActive;
    private bool _isInitialized;
    private bool _isListening;

    public Camera MainCamera => EnsureMainCamera();

    /// <summary>Looking from the offset back at the target: for the default offset about 63° down, facing -Z.</summary>
    public Quaternion GetDefaultCameraRotation() =>
        defaultCameraPosition.LengthSquared() > 1e-6f ? QuaternionX.LookRotation(-defaultCameraPosition) : Quaternion.Identity;

    /// <summary>The camera's offset from what it follows or focuses, in world axes.</summary>
    public Vector3 DefaultCameraPosition
    {
        get => defaultCameraPosition;
        set => defaultCameraPosition = value;
    }

    public float FollowLerpSpeed
    {
        get => followLerpSpeed;
        set => followLerpSpeed = value;
    }

    /// <summary>
    /// The field may still refer to a transform that no longer exists, so readers go through this
    /// check instead of the raw field.
    /// </summary>
    public Transform? FollowTarget => _followTarget.Exists() ? _followTarget : null;

    public bool IsTemporaryFocusActive => _isTemporaryFocusActive;

    public Camera? UICamera => _uiCamera;

    public void Init()
    {
        if (!_isInitialized)
        {
            _isInitialized = true;
            EnsureMainCamera();
            RefreshSceneMainCameras();
            Listen();
            return;
        }

        RefreshSceneMainCameras();
        RefreshUICameraStack();
    }

    /// <summary>
    /// Can be called before a main camera exists: the stack refresh then does nothing, and a later
    /// scene load or repeated Init tries again.
    /// </summary>
    public void SetUICamera(Camera? uiCamera)
    {
        _uiCamera = uiCamera;
        RefreshUICameraStack();
    }

    /// <summary>
    /// Stores the target without moving the camera; LateUpdate closes the distance. A focus in
    /// progress goes on undisturbed.
    /// </summary>
    public void SetFollowTarget(Transform? target)
    {
        if (target is null)
        {
            ClearFollowTarget(null);
            return;
        }

        EnsureMainCamera();
        _followTarget = target;
    }

    /// <summary>Stops following when <paramref name="target"/> is none or is what is followed.</summary>
    public void ClearFollowTarget(Transform? target)
    {
        // Comparing references keeps a caller whose target has since been replaced from stopping
        // the follow of the newer one.
        if (target is null || ReferenceEquals(target, _followTarget))
        {
            _followTarget = null;
        }
    }

    /// <summary>
    /// Reads the target's position once, so a target that moves during the flight is not tracked.
    /// With the default offset, a target at (5, 0, 2) sends the camera to (5, 18, 11). A missing
    /// target still completes at once, so a sequence waiting on the callback goes on.
    /// </summary>
    public void MoveToFocusTarget(Transform? target, float duration, Action? onComplete)
    {
        if (!target.Exists())
        {
            onComplete?.Invoke();
            return;
        }

        MoveToTemporaryFocusPosition(target.Position + defaultCameraPosition, duration, onComplete);
    }

    /// <summary>
    /// Takes the position of the camera itself, not of the point it looks at; the rotation is left
    /// alone.
    /// </summary>
    public void MoveToTemporaryFocusPosition(Vector3 position, float duration, Action? onComplete)
    {
        var camera = EnsureMainCamera();
        KillFocusTween();
        // Set before the move starts and also for a zero duration, otherwise the next LateUpdate
        // would pull the camera back to the followed target.
        _isTemporaryFocusActive = true;
        if (duration <= 0f)
        {
            camera.Transform.Position = position;
            onComplete?.Invoke();
            return;
        }

        _focusTween = StartMove(camera.Transform, position, duration, () =>
        {
            // Emptied before the callback, which may start the next move and store its tween here;
            // clearing afterwards would lose that one.
            _focusTween = null;
            onComplete?.Invoke();
        });
    }

    /// <summary>
    /// Flies back to the followed target and then hands over to LateUpdate. The destination is
    /// fixed at the start, so any distance the target covers meanwhile is made up by the smoothing.
    /// Without a target it just ends the focus and completes.
    /// </summary>
    public void ResumeFollow(float duration, Action? onComplete)
    {
        var target = FollowTarget;
        if (target is null)
        {
            CancelFocusTransition(false);
            onComplete?.Invoke();
            return;
        }

        var camera = EnsureMainCamera();
        KillFocusTween();
        _isTemporaryFocusActive = true;
        var destination = target.Position + defaultCameraPosition;
        if (duration <= 0f)
        {
            camera.Transform.Position = destination;
            _isTemporaryFocusActive = false;
            onComplete?.Invoke();
            return;
        }

        _focusTween = StartMove(camera.Transform, destination, duration, () =>
        {
            _focusTween = null;
            // Cleared before the callback, so a new focus started from there keeps its own flag.
            _isTemporaryFocusActive = false;
            onComplete?.Invoke();
        });
    }

    /// <summary>
    /// Ends the focus without calling onComplete itself. Without the snap the camera stays where it
    /// is, and LateUpdate eases it back from there if there is a target.
    /// </summary>
    public void CancelFocusTransition(bool snapToFollowTarget)
    {
        KillFocusTween();
        _isTemporaryFocusActive = false;
        if (snapToFollowTarget && FollowTarget is { } target && _mainCamera.Exists())
        {
            _mainCamera.Transform.Position = target.Position + defaultCameraPosition;
        }
    }

    protected override void LateUpdate()
    {
        if (_isTemporaryFocusActive || FollowTarget is not { } target || !_mainCamera.Exists())
        {
            return;
        }

        // The share of the remaining distance to cover this frame. At speed 12 and 1/60 s it is 1
        // - e^-0.2, about 0.18; two such frames cover about 0.33, the same as one frame of 1/30 s.
        var t = followLerpSpeed <= 0f ? 1f : Math.Clamp(1f - MathF.Exp(-followLerpSpeed * Time.DeltaTime), 0f, 1f);
        var cameraTransform = _mainCamera.Transform;
        var position = cameraTransform.Position;
        cameraTransform.Position = position + (t * (target.Position + defaultCameraPosition - position));
    }

    protected override void OnDisable()
    {
        CancelFocusTransition(false);
        // The event belongs to SceneManager and would go on calling this object, so the handler is
        // taken off here.
        if (_isListening)
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            _isListening = false;
        }

        base.OnDisable();
    }

    private void Listen()
    {
        // The flag keeps a second call from adding the handler twice, which would run each refresh
        // twice per scene load.
        if (!_isListening)
        {
            SceneManager.SceneLoaded += OnSceneLoaded;
            _isListening = true;
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        RefreshSceneMainCameras();
        RefreshUICameraStack();
    }

    /// <summary>
    /// Returns the kept camera while it exists. Otherwise it adopts Camera.Main, then any camera
    /// with the main tag, and builds a new one as the last resort; the choice is renamed, tagged
    /// and kept across scene loads.
    /// </summary>
    private Camera EnsureMainCamera()
    {
        if (_mainCamera.Exists())
        {
            return _mainCamera;
        }

        var camera = Camera.Main ?? FindFirstTaggedMainCamera() ?? CreateMainCamera();
        camera.GameObject.Name = MainCameraName;
        camera.GameObject.Tag = Camera.MainCameraTag;
        EnsureBaseCameraData(camera);
        DontDestroyOnLoad(camera.GameObject);
        _mainCamera = camera;
        return camera;
    }

    private Camera CreateMainCamera()
    {
        var go = new GameObject(MainCameraName) { Tag = Camera.MainCameraTag };
        // looks back along its offset, so whatever it follows sits in the middle of the view
        go.Transform.SetPositionAndRotation(defaultCameraPosition, GetDefaultCameraRotation());
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 1000f;
        go.AddComponent<AudioListener>();
        return camera;
    }

    /// <summary>
    /// Takes over the settings of the other tagged cameras one after another, so with several of
    /// them the last one copied wins.
    /// </summary>
    private void RefreshSceneMainCameras()
    {
        var main = EnsureMainCamera();
        FindTaggedMainCameras(_sceneCameras);
        foreach (var sceneCamera in _sceneCameras)
        {
            // Removing an earlier camera's object can take a later one in the list with it, if
            // that sat below it; hence the second check.
            if (sceneCamera == main || !sceneCamera.Exists())
            {
                continue;
            }

            ApplySceneCameraConfiguration(main, sceneCamera);
            // Has to follow the copy, which reads the scene camera and its transform.
            DestroyImmediate(sceneCamera.GameObject);
        }

        _sceneCameras.Clear();
        EnsureBaseCameraData(main);
    }

    private void ApplySceneCameraConfiguration(Camera main, Camera sceneCamera)
    {
        // The stack is saved before the copy and put back after it, so main keeps its own overlay
        // cameras, such as the UI camera, and does not take over those of the scene camera.
        GetCameraStackSnapshot(main, _stackSnapshot);
        main.CopyFrom(sceneCamera);
        CopyAdditionalCameraData(sceneCamera, main);
        var from = sceneCamera.Transform;
        main.Transform.SetPositionAndRotation(from.Position, from.Rotation);
        main.Transform.LocalScale = from.LocalScale;
        main.GameObject.Tag = Camera.MainCameraTag;
        RestoreCameraStack(main, _stackSnapshot);
    }

    /// <summary>
    /// Can be repeated at will: the camera is added when the stack lacks it, and entries that no
    /// longer exist are dropped first.
    /// </summary>
    private void RefreshUICameraStack()
    {
        if (!_mainCamera.Exists() || !_uiCamera.Exists())
        {
            return;
        }

        EnsureBaseCameraData(_mainCamera);
        _uiCamera.AdditionalData.RenderType = CameraRenderType.Overlay;
        _uiCamera.AllowDynamicResolution = false;
        var stack = _mainCamera.AdditionalData.Stack;
        stack.RemoveAll(static c => !c.Exists());
        if (!stack.Contains(_uiCamera))
        {
            stack.Add(_uiCamera);
        }
    }

    private static void GetCameraStackSnapshot(Camera camera, List<Camera> snapshot)
    {
        snapshot.Clear();
        snapshot.AddRange(camera.AdditionalData.Stack);
    }

    private static void RestoreCameraStack(Camera camera, List<Camera> snapshot)
    {
        EnsureBaseCameraData(camera);
        var stack = camera.AdditionalData.Stack;
        stack.Clear();
        foreach (var c in snapshot)
        {
            if (c.Exists() && !stack.Contains(c))
            {
                stack.Add(c);
            }
        }

        // Lets go of the cameras, so the reused list does not hold on to them until the next scene
        // load.
        snapshot.Clear();
    }

    // the stack holds live cameras and stays out of the JSON copy
    private static void CopyAdditionalCameraData(Camera from, Camera to) =>
        JsonUtility.FromJsonOverwrite(JsonUtility.ToJson(from.AdditionalData), to.AdditionalData);

    private static void EnsureBaseCameraData(Camera camera) => camera.AdditionalData.RenderType = CameraRenderType.Base;

    private static void FindTaggedMainCameras(List<Camera> result)
    {
        result.Clear();
        foreach (var camera in FindObjectsByType<Camera>(FindObjectsInactive.Include))
        {
            if (camera.GameObject.CompareTag(Camera.MainCameraTag))
            {
                result.Add(camera);
            }
        }
    }

    /// <summary>
    /// Inactive objects count too, so a switched-off main camera is adopted instead of a second one
    /// being built beside it.
    /// </summary>
    private static Camera? FindFirstTaggedMainCamera()
    {
        foreach (var camera in FindObjectsByType<Camera>(FindObjectsInactive.Include))
        {
            if (camera.GameObject.CompareTag(Camera.MainCameraTag))
            {
                return camera;
            }
        }

        return null;
    }

    private static Tween StartMove(Transform transform, Vector3 destination, float duration, Action onComplete) =>
        transform.DOMove(destination, duration).SetEase(Ease.InOutSine).SetOnComplete(onComplete);

    private void KillFocusTween()
    {
        // The slot is emptied before Kill, so anything that Kill may call finds no move running
        // and can store a new one.
        var tween = _focusTween;
        _focusTween = null;
        tween?.Kill();
    }
}
