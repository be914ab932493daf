using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Common.UI;

/// <summary>
/// Keeps a UI element over a target in the 3D world: the follow system projects the target through the world
/// camera each frame and writes the element's anchored position in its parent's rectangle. While the target is
/// behind the world camera the element is hidden (its projection would be mirrored), not moved.
/// </summary>
public sealed class WorldToUIFollower : UIBehaviour
{
    private Transform? _target;
    private Camera? _worldCamera;
    private Vector3 _offset;
    private RectTransform? _rectTransform;
    private RectTransform? _parentRectTransform;
    private WorldToUIFollowSystem? _followSystem;
    private bool _isInitialized;
    private bool _isTrackingEnabled = true;
    private CanvasGroup? _hideGroup;
    private float _alphaBeforeHidden = 1f;
    private bool _hiddenBehindCamera;

    public bool IsInitialized => _isInitialized;

    public bool IsTrackingEnabled => _isTrackingEnabled;

    /// <summary>True while the target is behind the world camera and the element is hidden for it.</summary>
    public bool IsHiddenBehindCamera => _hiddenBehindCamera;

    public Transform? Target => _target;

    public Camera? WorldCamera => _worldCamera;

    /// <summary>Binds the follower; a null camera means the scene's main camera of this moment.</summary>
    public void Initialize(Transform? target, Camera? worldCamera, Vector3 offset)
    {
        _target = target;
        _worldCamera = worldCamera ?? Camera.Main;
        _offset = offset;
        _isInitialized = true;
        LookUpRects();
        if (_isTrackingEnabled)
        {
            Register();
            RefreshNow();
        }
    }

    public void SetTrackingEnabled(bool enabled)
    {
        if (enabled == _isTrackingEnabled)
        {
            if (enabled)
            {
                RefreshNow();
            }

            return;
        }

        _isTrackingEnabled = enabled;
        if (enabled)
        {
            Register();
            RefreshNow();
        }
        else
        {
            Unregister();
        }
    }

    public void RefreshNow()
    {
        if (!_isTrackingEnabled || !_isInitialized)
        {
            return;
        }

        Register();
        _followSystem?.RefreshNow(this);
    }

    /// <summary>Unbinds the follower; tracking stays off until it is switched on again.</summary>
    public void ClearTarget()
    {
        if (_isTrackingEnabled)
        {
            _isTrackingEnabled = false;
            Unregister();
        }

        _target = null;
        _worldCamera = null;
        _offset = Vector3.Zero;
        _isInitialized = false;
        Reveal();
    }

    public void Register()
    {
        if (!_followSystem.Exists())
        {
            _followSystem = UIRootManager.Instance.WorldToUIFollowSystem;
            if (!_followSystem.Exists())
            {
                return;
            }
        }

        _followSystem.Register(this);
    }

    public void Unregister()
    {
        if (_followSystem.Exists())
        {
            _followSystem.Unregister(this);
        }
    }

    /// <summary>Places the element over the target as seen through <paramref name="uiCamera"/>.</summary>
    public void RefreshPosition(Camera? uiCamera)
    {
        if (!_isTrackingEnabled || !_isInitialized || !IsActiveAndEnabled || !_target.Exists() ||
            !_worldCamera.Exists() || !uiCamera.Exists())
        {
            return;
        }

        LookUpRects();
        if (_rectTransform is null || _parentRectTransform is null)
        {
            return;
        }

        var worldPoint = _target.Position + _offset;
        var projected = _worldCamera.WorldToScreenPoint(worldPoint);
        // at or behind the camera plane the projection comes out mirrored
        if (projected.Z <= 0f)
        {
            Hide();
            return;
        }

        Reveal();
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_parentRectTransform, new Vector2(projected.X, projected.Y), uiCamera, out var local))
        {
            _rectTransform.AnchoredPosition = local;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_isInitialized && _isTrackingEnabled)
        {
            Register();
        }
    }

    protected override void OnDisable()
    {
        Unregister();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }

    protected override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        _parentRectTransform = null;
        LookUpRects();
    }

    private void LookUpRects()
    {
        _rectTransform ??= Transform as RectTransform;
        _parentRectTransform ??= Transform.Parent as RectTransform;
    }

    private void Hide()
    {
        if (_hiddenBehindCamera)
        {
            return;
        }

        _hideGroup ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _alphaBeforeHidden = _hideGroup.Alpha;
        _hideGroup.Alpha = 0f;
        _hiddenBehindCamera = true;
    }

    private void Reveal()
    {
        if (!_hiddenBehindCamera)
        {
            return;
        }

        _hiddenBehindCamera = false;
        if (_hideGroup.Exists())
        {
            _hideGroup.Alpha = _alphaBeforeHidden;
        }
    }
}
