/*
 * Reports pinches from two fingers and from the mouse wheel through the same Pinched event. For
 * fingers, BeginPinch stores the pair, their spread and centre, and TrackPinch measures each frame
 * against the stored values. The wheel keeps its own flag and, having no release, ends after a
 * time without notches.
 */
using System.Numerics;

namespace Engine.InputSystem;

public sealed partial class GestureRecognizer
{
    private void BeginPinch(int a, int b)
    {
        // A wheel pinch is closed first, so listeners never hear two pinches interleaved.
        if (_wheelPinching)
        {
            _wheelPinching = false;
            Pinched?.Invoke(new PinchGesture(GesturePhase.Ended, Input.MousePosition, 1f, 0f, true));
        }

        FindTouch(a, out var ta);
        FindTouch(b, out var tb);
        _mode = Mode.Pinching;
        _pinchA = a;
        _pinchB = b;
        _pinchDistance = Vector2.Distance(ta.Position, tb.Position);
        _pinchCenter = (ta.Position + tb.Position) * 0.5f;
        Pinched?.Invoke(new PinchGesture(GesturePhase.Began, _pinchCenter, 1f, 0f, false));
    }

    private void TrackPinch(int live)
    {
        if (!FindTouch(_pinchA, out var ta) || !FindTouch(_pinchB, out var tb) || !IsLive(ta) || !IsLive(tb))
        {
            // A finger left over from the pinch must lift before anything new starts, so it cannot
            // turn into a drag.
            _mode = live > 0 ? Mode.Blocked : Mode.Idle;
            Pinched?.Invoke(new PinchGesture(GesturePhase.Ended, _pinchCenter, 1f, 0f, false));
            return;
        }

        // Each step is measured against the previous one, not against Began: spreads of 100, 110
        // and 121 give a scale of 1.1 twice.
        var distance = Vector2.Distance(ta.Position, tb.Position);
        var center = (ta.Position + tb.Position) * 0.5f;
        if (distance == _pinchDistance && center == _pinchCenter)
        {
            return;
        }

        // fingers that started on one spot have no spread to compare with
        var scale = _pinchDistance > 0f ? distance / _pinchDistance : 1f;
        var change = distance - _pinchDistance;
        _pinchDistance = distance;
        _pinchCenter = center;
        Pinched?.Invoke(new PinchGesture(GesturePhase.Moved, center, scale, change, false));
    }

    private void ProcessWheel()
    {
        var notches = Input.MouseScrollDelta.Y;
        if (notches != 0f && _mode != Mode.Pinching)
        {
            var center = Input.MousePosition;
            if (!_wheelPinching)
            {
                _wheelPinching = true;
                Pinched?.Invoke(new PinchGesture(GesturePhase.Began, center, 1f, 0f, true));
            }

            _lastWheelTime = Now;
            // Notches are an exponent, so equal turns up and down cancel out: at factor 0.1, two
            // notches up give 1.21 and one down about 0.909.
            var scale = MathF.Pow(1f + _wheelPinchFactor, notches);
            Pinched?.Invoke(new PinchGesture(
                GesturePhase.Moved, center, scale, notches * _wheelPinchDistance * DpiScale, true));
        }
        else if (_wheelPinching && Now - _lastWheelTime >= _wheelPinchEndDelay)
        {
            _wheelPinching = false;
            Pinched?.Invoke(new PinchGesture(GesturePhase.Ended, Input.MousePosition, 1f, 0f, true));
        }
    }
}
