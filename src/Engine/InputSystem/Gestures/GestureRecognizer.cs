using System.Numerics;

namespace Engine.InputSystem;

/// <summary>
/// Turns the frame's touches (or the left mouse button when no finger is down) into taps, drags, swipes and pinches;
/// the mouse wheel stands in for a pinch on the desktop. Enabled recognisers read <see cref="Input"/> once per frame
/// at <see cref="PlayerLoopPhase.EarlyUpdate"/>. Distances are in pixels at 96 dpi and scale with
/// <see cref="Screen.Dpi"/>. Events are raised on the main thread, inside the frame.
/// </summary>
public sealed partial class GestureRecognizer
{
    /// <summary>The finger id gestures of the mouse carry.</summary>
    public const int MouseFingerId = -1;

    private float _tapMaxDuration = 0.3f;
    private float _tapMaxDistance = 10f;
    private float _dragThreshold = 10f;
    private float _swipeMinSpeed = 600f;
    private float _velocityWindow = 0.1f;
    private float _wheelPinchFactor = 0.1f;
    private float _wheelPinchDistance = 40f;
    private float _wheelPinchEndDelay = 0.2f;
    private bool _enabled;

    public event Action<TapGesture>? Tapped;

    public event Action<DragGesture>? Dragged;

    public event Action<SwipeGesture>? Swiped;

    public event Action<PinchGesture>? Pinched;

    /// <summary>Whether this recogniser reads input each frame. Turning it off cancels a gesture in progress.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled)
            {
                return;
            }

            _enabled = value;
            if (value)
            {
                Attach(this);
            }
            else
            {
                Detach(this);
                Cancel(raise: true);
            }
        }
    }

    /// <summary>Longest press in seconds (unscaled) that still counts as a tap.</summary>
    public float TapMaxDuration
    {
        get => _tapMaxDuration;
        set => _tapMaxDuration = NotNegative(value);
    }

    /// <summary>Farthest the pointer may end from where it went down for a tap.</summary>
    public float TapMaxDistance
    {
        get => _tapMaxDistance;
        set => _tapMaxDistance = NotNegative(value);
    }

    /// <summary>Distance from the press after which a drag begins.</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = NotNegative(value);
    }

    /// <summary>Release speed (pixels/s) from which a drag's end is also a swipe.</summary>
    public float SwipeMinSpeed
    {
        get => _swipeMinSpeed;
        set => _swipeMinSpeed = NotNegative(value);
    }

    /// <summary>Seconds of the latest movement the release velocity is measured over.</summary>
    public float VelocityWindow
    {
        get => _velocityWindow;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _velocityWindow = value;
        }
    }

    /// <summary>Scale change per wheel notch: a notch up scales by 1 + factor, a notch down divides by it.</summary>
    public float WheelPinchFactor
    {
        get => _wheelPinchFactor;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, -1f);
            _wheelPinchFactor = value;
        }
    }

    /// <summary>Finger spread change a wheel notch stands for, for consumers that read <see cref="PinchGesture.DistanceDelta"/>.</summary>
    public float WheelPinchDistance
    {
        get => _wheelPinchDistance;
        set => _wheelPinchDistance = value;
    }

    /// <summary>Seconds without wheel movement after which a wheel pinch ends.</summary>
    public float WheelPinchEndDelay
    {
        get => _wheelPinchEndDelay;
        set => _wheelPinchEndDelay = NotNegative(value);
    }

    /// <summary>A finger or the mouse is down and being tracked (pressed, dragging or pinching).</summary>
    public bool IsTracking => _mode is Mode.Pressed or Mode.Dragging or Mode.Pinching;

    public bool IsDragging => _mode == Mode.Dragging;

    public bool IsPinching => _mode == Mode.Pinching || _wheelPinching;

    private static float DpiScale => Screen.Dpi > 0f ? Screen.Dpi / 96f : 1f;

    private static float NotNegative(float value, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(value))] string? name = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value, name);
        return value;
    }
}
