/*
 * Tracks one pointer at a time through a small state machine and raises taps, drags and swipes
 * from it. Process picks mouse or touch input for the frame, and both feed the same Press, Move
 * and Release steps; the wheel is handled afterwards. Press has to come first, because it sets the
 * start point and restarts the samples that Release reads. A second live finger hands tracking
 * over to the pinch code.
 */
using System.Numerics;

namespace Engine.InputSystem;

public sealed partial class GestureRecognizer
{
    private const int SampleCount = 16;

    private readonly double[] _sampleTimes = new double[SampleCount];
    private readonly Vector2[] _samplePositions = new Vector2[SampleCount];
    /// <summary>
    /// Next slot to write in the ring, so the newest sample sits one behind it. A new press resets
    /// only the count, since a run may start at any slot.
    /// </summary>
    private int _sampleHead;
    private int _samples;

    private Mode _mode;
    private int _finger;
    private Vector2 _start;
    /// <summary>
    /// Last position reported by the drag; until a drag begins it stays at the press point.
    /// </summary>
    private Vector2 _last;
    private double _pressTime;

    private int _pinchA;
    private int _pinchB;
    private float _pinchDistance;
    private Vector2 _pinchCenter;

    private bool _wheelPinching;
    private double _lastWheelTime;

    private enum Mode
    {
        Idle,
        Pressed,
        Dragging,
        Pinching,

        // fingers left over from a pinch: nothing until all are up
        Blocked,
    }

    private static double Now => Time.UnscaledTimeAsDouble;

    private void Process()
    {
        // The "or" is part of the pattern, so the finger test applies to both modes. A mouse
        // gesture therefore runs to its release even if touches appear meanwhile.
        if (_mode is Mode.Pressed or Mode.Dragging && _finger == MouseFingerId)
        {
            ProcessMouse();
        }
        else if (Input.TouchCount > 0 || _mode is Mode.Pinching or Mode.Blocked or Mode.Pressed or Mode.Dragging)
        {
            // Modes that belong to fingers come here even with no touches listed, so a finger that
            // vanished still gets its gesture finished.
            ProcessTouches();
        }
        else
        {
            ProcessMouse();
        }

        ProcessWheel();
    }

    private void ProcessMouse()
    {
        if (_mode == Mode.Idle)
        {
            if (Input.GetMouseButtonDown(0))
            {
                Press(MouseFingerId, Input.MousePosition);
            }

            return;
        }

        if (Input.GetMouseButton(0))
        {
            Move(Input.MousePosition);
        }
        else
        {
            // Movement seen in the release frame still counts. It may even cross the drag
            // threshold, and then Began and Ended are raised in the same frame.
            if (Input.MousePosition != _last)
            {
                Move(Input.MousePosition);
            }

            Release();
        }
    }

    private void ProcessTouches()
    {
        // A lifted finger is still listed for one frame as Ended, so TouchCount alone would
        // overstate the fingers that are down.
        var live = 0;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            if (IsLive(Input.GetTouch(i)))
            {
                live++;
            }
        }

        switch (_mode)
        {
            case Mode.Idle:
                if (live >= 2)
                {
                    // Picks the first two live fingers; int.MinValue serves as "exclude nobody".
                    // Two fingers landing in the same frame go straight to a pinch without a
                    // press.
                    BeginPinch(FirstLive(except: int.MinValue), FirstLive(except: FirstLive(except: int.MinValue)));
                }
                else if (live == 1 && FindBegan(out var began))
                {
                    // Only a touch in its Began frame starts a press, so a finger already down
                    // when the recogniser was enabled is ignored.
                    Press(began.FingerId, began.Position);
                }

                break;
            case Mode.Pressed or Mode.Dragging:
                TrackPrimary(live);
                break;
            case Mode.Pinching:
                TrackPinch(live);
                break;
            case Mode.Blocked:
                if (live == 0)
                {
                    _mode = Mode.Idle;
                }

                break;
        }
    }

    private void TrackPrimary(int live)
    {
        if (!FindTouch(_finger, out var touch))
        {
            Cancel(raise: true);
            // Cancel leaves the mode at Idle, so Blocked has to be set after it.
            _mode = live > 0 ? Mode.Blocked : Mode.Idle;
            return;
        }

        // If the tracked finger lifts just as others land, this is skipped and the gesture ends
        // normally below.
        if (live >= 2 && IsLive(touch))
        {
            // a second finger turns the drag into a pinch
            if (_mode == Mode.Dragging)
            {
                Dragged?.Invoke(new DragGesture(GesturePhase.Canceled, _finger, _start, _last, Vector2.Zero));
            }

            BeginPinch(_finger, FirstLive(except: _finger));
            return;
        }

        switch (touch.Phase)
        {
            case TouchPhase.Ended:
                // an ended touch repeats its last position: no new velocity sample
                Release();
                _mode = live > 0 ? Mode.Blocked : Mode.Idle;
                break;
            case TouchPhase.Canceled:
                Cancel(raise: true);
                _mode = live > 0 ? Mode.Blocked : Mode.Idle;
                break;
            default:
                Move(touch.Position);
                break;
        }
    }

    private void Press(int finger, Vector2 position)
    {
        _mode = Mode.Pressed;
        _finger = finger;
        _start = position;
        _last = position;
        _pressTime = Now;
        _samples = 0;
        AddSample(position);
    }

    private void Move(Vector2 position)
    {
        // Sampled even when nothing moved: a finger resting longer than the velocity window before
        // it lifts measures zero speed, so no swipe follows.
        AddSample(position);
        if (_mode == Mode.Pressed)
        {
            // With the default threshold of 10, a 192 dpi screen needs 20 pixels of travel.
            if (Vector2.Distance(position, _start) >= _dragThreshold * DpiScale)
            {
                _mode = Mode.Dragging;
                // Began already reports the whole move since the press, so later deltas must count
                // from here; together they add up to the full travel.
                _last = position;
                Dragged?.Invoke(new DragGesture(GesturePhase.Began, _finger, _start, position, position - _start));
            }
        }
        else if (_mode == Mode.Dragging && position != _last)
        {
            var delta = position - _last;
            _last = position;
            Dragged?.Invoke(new DragGesture(GesturePhase.Moved, _finger, _start, position, delta));
        }
    }

    private void Release()
    {
        // The mode is reset before any event, so handlers see the recogniser as no longer
        // dragging.
        var mode = _mode;
        _mode = Mode.Idle;
        if (mode == Mode.Pressed)
        {
            var duration = (float)(Now - _pressTime);
            // Uses the newest sample because _last does not follow the pointer before a drag
            // begins.
            var end = _samplePositions[(_sampleHead + SampleCount - 1) % SampleCount];
            // Both limits are inclusive. A press held too long, or ending too far away without
            // becoming a drag, raises nothing.
            if (duration <= _tapMaxDuration && Vector2.Distance(end, _start) <= _tapMaxDistance * DpiScale)
            {
                Tapped?.Invoke(new TapGesture(_finger, end, duration));
            }
        }
        else if (mode == Mode.Dragging)
        {
            Dragged?.Invoke(new DragGesture(GesturePhase.Ended, _finger, _start, _last, Vector2.Zero));
            // Measured after the Ended event: a handler that disables the recogniser there clears
            // the samples, which makes this zero and suppresses the swipe. The zero check below
            // also matters when SwipeMinSpeed is 0.
            var velocity = ReleaseVelocity();
            if (velocity.Length() >= _swipeMinSpeed * DpiScale && velocity != Vector2.Zero)
            {
                Swiped?.Invoke(new SwipeGesture(_finger, _start, _last, velocity));
            }
        }
    }

    /// <summary>Drops the gesture in progress; with raise, listeners hear a drag cancelled or a pinch ended.</summary>
    private void Cancel(bool raise)
    {
        if (raise && _mode == Mode.Dragging)
        {
            Dragged?.Invoke(new DragGesture(GesturePhase.Canceled, _finger, _start, _last, Vector2.Zero));
        }
        else if (raise && _mode == Mode.Pinching)
        {
            Pinched?.Invoke(new PinchGesture(GesturePhase.Canceled, _pinchCenter, 1f, 0f, false));
        }

        // Checked separately because a wheel pinch can run alongside a drag, and then both must be
        // cancelled.
        if (raise && _wheelPinching)
        {
            Pinched?.Invoke(new PinchGesture(GesturePhase.Canceled, Input.MousePosition, 1f, 0f, true));
        }

        _mode = Mode.Idle;
        _wheelPinching = false;
        _samples = 0;
    }

    private void AddSample(Vector2 position)
    {
        _sampleTimes[_sampleHead] = Now;
        _samplePositions[_sampleHead] = position;
        // Wraps from 15 to 0, so once 16 samples are held the oldest is overwritten.
        _sampleHead = (_sampleHead + 1) % SampleCount;
        _samples = Math.Min(_samples + 1, SampleCount);
    }

    /// <summary>
    /// Average velocity between the newest sample and the oldest one inside the window. With a
    /// window of 0.1 and samples at 0, 0.05, 0.08 and 0.12 s, it spans 0.05 to 0.12, as the first
    /// is 0.12 s old.
    /// </summary>
    private Vector2 ReleaseVelocity()
    {
        if (_samples < 2)
        {
            return Vector2.Zero;
        }

        // Adding SampleCount keeps the index from going negative: head 0 gives 15.
        var newest = (_sampleHead + SampleCount - 1) % SampleCount;
        var t1 = _sampleTimes[newest];
        // The sample before the newest is taken whatever its age, so a long frame still leaves two
        // points to compare.
        var oldest = (newest + SampleCount - 1) % SampleCount;
        for (var k = 2; k < _samples; k++)
        {
            var i = (newest + SampleCount - k) % SampleCount;
            if (t1 - _sampleTimes[i] > _velocityWindow)
            {
                break;
            }

            oldest = i;
        }

        var dt = t1 - _sampleTimes[oldest];
        // Samples sharing one time give zero instead of a division by zero.
        return dt > 0 ? (_samplePositions[newest] - _samplePositions[oldest]) / (float)dt : Vector2.Zero;
    }

    private static bool IsLive(Touch t) => t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);

    private static bool FindTouch(int finger, out Touch touch)
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            touch = Input.GetTouch(i);
            if (touch.FingerId == finger)
            {
                return true;
            }
        }

        touch = default;
        return false;
    }

    private static bool FindBegan(out Touch touch)
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
            {
                return true;
            }
        }

        touch = default;
        return false;
    }

    private static int FirstLive(int except)
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (IsLive(t) && t.FingerId != except)
            {
                return t.FingerId;
            }
        }

        // Matches the "exclude nobody" value, so a nested call with no live finger still works.
        return int.MinValue;
    }
}
