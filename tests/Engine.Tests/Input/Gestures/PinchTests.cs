/*
 * Checks pinches made with two fingers or the mouse wheel, and how they interact with drags and
 * taps. Each test scripts pointer changes, steps the host so the recogniser sees them, and
 * compares the recorded phases, scales, distances and centres. Scale deltas are ratios between
 * successive distances, so they multiply to the total, while distance deltas add up.
 */
using System.Numerics;
using Engine.InputSystem;

namespace Engine.Tests.Gestures;

public sealed class PinchTests : GestureFixture
{
    [Fact]
    public void Two_fingers_spreading_pinch_with_scale_distance_and_centre()
    {
        Pointer.TouchDown(0, new Vector2(150, 400));
        Pointer.TouchDown(1, new Vector2(250, 400));
        Host.Step();
        for (var k = 1; k <= 5; k++)
        {
            // Both fingers move before the step, so one frame sees a symmetric spread and the
            // centre stays at (200, 400). Moving them in separate frames would shift it.
            Pointer.TouchMove(0, new Vector2(150 - 10 * k, 400));
            Pointer.TouchMove(1, new Vector2(250 + 10 * k, 400));
            Host.Step();
        }

        Pointer.TouchUp(1);
        Host.Step();
        Pointer.TouchUp(0);
        Host.Step();

        Assert.Equal(
            [GesturePhase.Began, .. Enumerable.Repeat(GesturePhase.Moved, 5), GesturePhase.Ended], PinchPhases);
        // The gap grows from 100 to 200 px in steps of 20, so 120/100 × 140/120 and so on up to
        // 200/180 leaves 200/100 = 2.
        var scale = Pinches.Aggregate(1f, (s, p) => s * p.ScaleDelta);
        Assert.Equal(2f, scale, 4);
        Assert.Equal(100f, Pinches.Sum(p => p.DistanceDelta), 3);
        Assert.All(Pinches, p => Assert.Equal(new Vector2(200, 400), p.Center));
        Assert.All(Pinches, p => Assert.False(p.FromWheel));
        // the finger left over from the pinch is neither a tap nor a drag
        Assert.Empty(Taps);
        Assert.Empty(Drags);
    }

    [Fact]
    public void Fingers_starting_on_one_spot_give_finite_scales()
    {
        Pointer.TouchDown(0, new Vector2(200, 200));
        Pointer.TouchDown(1, new Vector2(200, 200));
        Host.Step();
        // The starting gap is 0, so a plain ratio for this move would be 60/0. The next move goes
        // from 60 to 120 px and must give exactly the ordinary ratio of 2.
        Pointer.TouchMove(1, new Vector2(260, 200));
        Host.Step();
        Pointer.TouchMove(1, new Vector2(320, 200));
        Host.Step();

        Assert.All(Pinches, p => Assert.True(float.IsFinite(p.ScaleDelta) && p.ScaleDelta > 0f));
        Assert.Equal(2f, Pinches[^1].ScaleDelta, 4);
        Assert.Equal(120f, Pinches.Sum(p => p.DistanceDelta), 3);
    }

    [Fact]
    public void Second_finger_cancels_the_drag_and_starts_a_pinch()
    {
        Pointer.TouchDown(0, new Vector2(100, 100));
        Host.Step();
        for (var k = 1; k <= 4; k++)
        {
            Pointer.TouchMove(0, new Vector2(100 + 20 * k, 100));
            Host.Step();
        }

        // Finger 0 now rests at (180, 100), so the gap starts at 200 px with its centre at y =
        // 200. The next move makes it 280 px with the centre at y = 240.
        Pointer.TouchDown(1, new Vector2(180, 300));
        Host.Step();
        Pointer.TouchMove(1, new Vector2(180, 380));
        Host.Step();
        Pointer.TouchUp(0);
        Pointer.TouchUp(1);
        Host.Step();

        Assert.Equal(GesturePhase.Canceled, Drags[^1].Phase);
        Assert.DoesNotContain(GesturePhase.Ended, DragPhases);
        Assert.Empty(Swipes);
        Assert.Equal([GesturePhase.Began, GesturePhase.Moved, GesturePhase.Ended], PinchPhases);
        Assert.Equal(new Vector2(180, 200), Pinches[0].Center);
        Assert.Equal(new Vector2(180, 240), Pinches[1].Center);
        Assert.Equal(280f / 200f, Pinches[1].ScaleDelta, 4);
    }

    [Fact]
    public void Wheel_stands_in_for_a_pinch_and_ends_after_a_quiet_spell()
    {
        Recognizer.WheelPinchFactor = 0.25f;
        Pointer.MoveTo(120, 340);
        Pointer.Scroll(new Vector2(0, 2));
        Host.Step();
        Pointer.Scroll(new Vector2(0, -1));
        Host.Step();
        Assert.True(Recognizer.IsPinching);

        Host.Step(15); // 0.25 s without the wheel

        Assert.Equal([GesturePhase.Began, GesturePhase.Moved, GesturePhase.Moved, GesturePhase.Ended], PinchPhases);
        Assert.All(Pinches, p => Assert.True(p.FromWheel));
        Assert.Equal(new Vector2(120, 340), Pinches[0].Center);
        // The factor of 0.25 compounds per unit scrolled: 2 units give 1.25² = 1.5625, and -1
        // gives 1/1.25 = 0.8. Entry 0 is the Began event, so the two scrolls are read from entries
        // 1 and 2.
        Assert.Equal(1.5625f, Pinches[1].ScaleDelta, 4);
        Assert.Equal(0.8f, Pinches[2].ScaleDelta, 4);
        Assert.Equal(80f, Pinches[1].DistanceDelta, 3);
        Assert.False(Recognizer.IsPinching);
    }

    [Fact]
    public void Disabling_mid_gesture_cancels_it_and_enabling_twice_listens_once()
    {
        Pointer.Press(10, 10);
        Host.Step();
        Pointer.MoveTo(60, 10);
        Host.Step();

        Recognizer.Enabled = false;
        // No step runs after disabling, so the cancel has to be raised by the setter itself.
        Assert.Equal([GesturePhase.Began, GesturePhase.Canceled], DragPhases);

        Pointer.Release();
        Host.Step();
        Recognizer.Enabled = true;
        // A second subscription here would report the following press as two taps. The drag count
        // of 2 also shows that the release made while disabled added nothing.
        Recognizer.Enabled = true;
        Pointer.Press(30, 30);
        Host.Step();
        Pointer.Release();
        Host.Step();

        Assert.Single(Taps);
        Assert.Equal(2, Drags.Count);
    }
}
