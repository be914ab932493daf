using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Zamo3D;

/// <summary>Keeps a UI element over a 3D target: after every frame it projects the target into the UI camera.</summary>
public class WorldToUIPositionCom : ScriptBehaviour
{
    public Vector3 offset3d;
    public Vector3 offset2d;
    public bool destroyWhenTargetDestroyed = true;

    [NonSerialized] private Camera? _uiCamera;
    [NonSerialized] private Transform? _targetTrans;
    [NonSerialized] private Transform? _selfTrans;
    [NonSerialized] private Vector3 _camPos;

    /// <summary>The last projected position, before <see cref="offset2d"/>.</summary>
    public Vector3 CamPos => _camPos;

    public void SetTargetAndUICamera(Transform? target, Camera? uiCamera)
    {
        _targetTrans = target;
        _uiCamera = uiCamera;
    }

    /// <summary>Adds a new follower to the element's object (also when it has one) and points it at the target.</summary>
    public static WorldToUIPositionCom SetWorldToUIPositionComTo(Component element, Transform target, Camera uiCamera)
    {
        ArgumentNullException.ThrowIfNull(element);
        var com = element.GameObject.AddComponent<WorldToUIPositionCom>();
        com.SetTargetAndUICamera(target, uiCamera);
        return com;
    }

    /// <summary>
    /// The screen point of <paramref name="worldPosition"/> + <paramref name="offset"/> seen by the world camera
    /// (pixels and depth), turned back into a world position by the UI camera at that depth.
    /// </summary>
    public static Vector3 ConvertWorldToUIPosition(Vector3 worldPosition, Camera worldCamera, Camera uiCamera, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(worldCamera);
        ArgumentNullException.ThrowIfNull(uiCamera);
        var screen = worldCamera.WorldToScreenPoint(worldPosition + offset);
        return uiCamera.ScreenToWorldPoint(screen);
    }

    protected override void Awake() => _selfTrans = Transform;

    protected override void LateUpdate() => FollowTarget();

    /// <summary>The after-frame step; overridable.</summary>
    protected virtual void FollowTarget()
    {
        if (_targetTrans is null)
        {
            return;
        }

        if (!_targetTrans.Exists())
        {
            if (destroyWhenTargetDestroyed)
            {
                Destroy(GameObject);
            }

            return;
        }

        // without a UI camera there is nothing to project into yet
        if (Camera.Main is not { } main || _uiCamera is null || !_uiCamera.Exists())
        {
            return;
        }

        _camPos = ConvertWorldToUIPosition(_targetTrans.Position, main, _uiCamera, offset3d);
        var self = _selfTrans!;
        self.Position = new Vector3(_camPos.X + offset2d.X, _camPos.Y + offset2d.Y, self.Position.Z + offset2d.Z);
    }
}
