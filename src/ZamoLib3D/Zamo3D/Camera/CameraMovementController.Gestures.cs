/*
 * Turns drag, tap and pinch events from _gestures into camera motion and messages to scene
 * objects. A drag only shifts _targetPosition and sets _status; Update then moves the camera frame
 * by frame, while a pinch applies its zoom at once through SetZoom. OnEnable attaches both handler
 * groups. A pinch detaches the drag and tap handlers, and its end attaches them again, with
 * _isZooming recording that they are owed back.
 */
using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.Physics;

namespace Zamo3D;

public sealed partial class CameraMovementController
{
    private const float TapRayLength = 100_000f;

    /// <summary>
    /// Guards against attaching twice: a second += would run each handler twice per gesture.
    /// </summary>
    [NonSerialized] private bool _moveSubscribed;
    [NonSerialized] private bool _zoomSubscribed;
    [NonSerialized] private GameObject? _dragPicked;

    public void EnableMove()
    {
        if (!_moveSubscribed)
        {
            _moveSubscribed = true;
            _gestures.Dragged += HandleDragGesture;
            _gestures.Tapped += HandleTap;
        }

        UpdateListening();
    }

    public void DisableMove()
    {
        if (_moveSubscribed)
        {
            _moveSubscribed = false;
            _gestures.Dragged -= HandleDragGesture;
            _gestures.Tapped -= HandleTap;
        }

        UpdateListening();
    }

    public void EnableZoom()
    {
        if (!_zoomSubscribed)
        {
            _zoomSubscribed = true;
            _gestures.Pinched += HandlePinchGesture;
        }

        UpdateListening();
    }

    /// <summary>Also ends a pinch in progress, which gives the move handlers back.</summary>
    public void DisableZoom()
    {
        UnsubscribeZoom();
        if (_isZooming)
        {
            _isZooming = false;
            EnableMove();
        }
    }

    /// <summary>
    /// Ranges from 0 to 2; the drag and tap handlers count as one.
    /// </summary>
    internal int SubscriptionCount => (_moveSubscribed ? 1 : 0) + (_zoomSubscribed ? 1 : 0);

    /// <summary>
    /// OnDisable calls this rather than DisableZoom, whose EnableMove would reattach the handlers
    /// just removed.
    /// </summary>
    private void UnsubscribeZoom()
    {
        if (_zoomSubscribed)
        {
            _zoomSubscribed = false;
            _gestures.Pinched -= HandlePinchGesture;
        }

        UpdateListening();
    }

    /// <summary>
    /// During a pinch the zoom flag alone keeps the recognizer enabled, so the pinch's end can
    /// still arrive.
    /// </summary>
    private void UpdateListening() => _gestures.Enabled = _moveSubscribed || _zoomSubscribed;

    // one finger (or the mouse) dragging is the swipe that pans the camera, and a drag of the touched object
    private void HandleDragGesture(DragGesture gesture)
    {
        switch (gesture.Phase)
        {
            case GesturePhase.Began:
                HandleSwipeStart(gesture);
                HandleDragStart(gesture);
                break;
            case GesturePhase.Moved:
                HandleSwipe(gesture.Position);
                Forward("OnDrag", gesture);
                break;
            default:
                HandleSwipeEnd();
                Forward("OnDragEnd", gesture);
                _dragPicked = null;
                break;
        }
    }

    private void HandleSwipeStart(DragGesture gesture)
    {
        if (CurrentCamera is null)
        {
            return;
        }

        if (CheckUI(gesture.StartPosition))
        {
            _lastSwipeStartOk = false;
            return;
        }

        _lastSwipeStartOk = true;
        // Restarts from where the camera stands; otherwise distance left over from an earlier
        // swipe would be added to this one.
        _targetPosition = _cameraTransform!.Position;
        _status = EnumStatus.Swipe;
        // Seeding with the start position lets the HandleSwipe call below apply the distance
        // already covered when the drag began.
        _touch2D[0] = gesture.StartPosition;
        HandleSwipe(gesture.Position);
        GameObject.SendMessage("OnSwipeStart", SendMessageOptions.DontRequireReceiver);
    }

    // the ground under the finger follows the finger
    private void HandleSwipe(Vector2 position)
    {
        if (!_lastSwipeStartOk || CurrentCamera is null || Input.TouchCount > 1)
        {
            return;
        }

        _touch2D[1] = position;
        // Both points are cast from the camera's present pose, so only finger travel counts, not
        // the camera's own easing. If the plane point goes from x = 10 to x = 12, the target's x
        // drops by 2.
        _touch3D[0] = SwipePlanePoint(_touch2D[0]);
        _touch3D[1] = SwipePlanePoint(_touch2D[1]);
        _touch2D[0] = _touch2D[1];
        _targetPosition -= _touch3D[1] - _touch3D[0];
    }

    private void HandleSwipeEnd()
    {
        // Update now coasts on _lastMove, damping it until its length falls below 0.05.
        _status = EnumStatus.Inertia;
        GameObject.SendMessage("OnSwipeEnd", SendMessageOptions.DontRequireReceiver);
    }

    private void HandleDragStart(DragGesture gesture)
    {
        // Cleared first so that a miss cannot leave the previous drag's object receiving messages.
        _dragPicked = null;
        if (CurrentCamera is { } camera && Physics.Raycast(camera.ScreenPointToRay(gesture.StartPosition), out var hit)
            && hit.Collider is { } collider)
        {
            _dragPicked = collider.GameObject;
        }

        Forward("OnDragStart", gesture);
    }

    private void Forward(string message, DragGesture gesture)
    {
        // The object may be destroyed in mid-drag, so it is checked before each message.
        if (_dragPicked.Exists())
        {
            _dragPicked.SendMessage(message, gesture, SendMessageOptions.DontRequireReceiver);
        }
    }

    private void HandleTap(TapGesture tap)
    {
        if (CheckUI(tap.Position) || CurrentCamera is not { } camera)
        {
            return;
        }

        var layer = LayerMask.NameToLayer(eventLayerName);
        // An unknown layer name gives a negative index, and 1 << -1 in C# would select bit 31
        // instead of nothing.
        if (layer < 0)
        {
            return;
        }

        if (Physics.Raycast(camera.ScreenPointToRay(tap.Position), out var hit, TapRayLength, 1 << layer)
            && hit.Collider is { } collider)
        {
            collider.GameObject.SendMessage("OnClick", hit.Point, SendMessageOptions.DontRequireReceiver);
        }
    }

    // fingers together (a wheel notch down) widen the view towards maxZoom
    private void HandlePinchGesture(PinchGesture gesture)
    {
        switch (gesture.Phase)
        {
            case GesturePhase.Began:
                HandlePinch();
                break;
            case GesturePhase.Moved:
                // Repeated on each move, so handlers reattached by an EnableMove call in mid-pinch
                // come off again.
                HandlePinch();
                if (gesture.DistanceDelta < 0f)
                {
                    // With zoomInverseSpeed at 750, a delta of -75 raises the factor by 0.1;
                    // SetZoom clamps the sum, so 0.95 ends at 1. A zero delta skips both branches
                    // and raises no OnCameraZoomChanged.
                    SetZoom(CurrentZoomFactor + -gesture.DistanceDelta / zoomInverseSpeed);
                }
                else if (gesture.DistanceDelta > 0f)
                {
                    SetZoom(CurrentZoomFactor - gesture.DistanceDelta / zoomInverseSpeed);
                }

                break;
            default:
                HandlePinchEnd();
                break;
        }
    }

    // no swipe runs during a pinch
    private void HandlePinch()
    {
        _isZooming = true;
        DisableMove();
    }

    private void HandlePinchEnd()
    {
        // If DisableZoom or OnDisable has already cleared the flag, a late end must not reattach
        // the move handlers.
        if (_isZooming)
        {
            _isZooming = false;
            EnableMove();
        }
    }

    /// <summary>Whether an interface object the UI camera renders is under the screen point.</summary>
    private bool CheckUI(Vector2 screen)
    {
        if (!uiCamera.Exists())
        {
            return false;
        }

        if (!Physics.Raycast(uiCamera.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, uiCamera.CullingMask)
            || hit.Collider is not { } collider)
        {
            return false;
        }

        // A hit on a listed object counts as world, not interface; with no list, any hit blocks
        // the gesture.
        return nonGUIObjects is null || Array.IndexOf(nonGUIObjects, collider.GameObject) < 0;
    }
}
