/*
 * Checks how one pointer's press is sorted into tap, drag, swipe or nothing, by distance, time
 * held, screen density and speed at release. The tests play a mouse press or a FingerStroke
 * through the fixture's host, then read the lists its event handlers filled. Expected speeds
 * follow from the fixture's 60 frames a second: pixels per frame times 60.
 */
using System.Numerics;
using Engine.InputSystem;

namespace Engine.Tests.Gestures;

public sealed class GestureRecognizerTests : GestureFixture
{
    // distance moved, frames held before release, dpi -> tap?, drag?
    public static TheoryData<float, int, float, bool, bool> TapOrDragCases => new()
    {
        { 0f, 1, 96f, true, false },
        { 6f, 3, 96f, true, false },
        { 15f, 3, 96f, false, true },
        { 0f, 30, 96f, false, false },     // held 0.5 s: too long for a tap
        { 15f, 3, 192f, true, false },     // 15 px is within the threshold on a dense screen
        { 25f, 3, 192f, false, true },
    };

    [Theory]
    [MemberData(nameof(TapOrDragCases))]
    public void Mouse_press_is_tap_or_drag_by_distance_time_and_dpi(
        float distance, int frames, float dpi, bool tap, bool drag)
    {
        Screen.Dpi = dpi;
        var from = new Vector2(100, 100);
        Pointer.Press(from);
        Host.Step();
        for (var k = 1; k <= frames; k++)
        {
            // Multiplying before dividing keeps this in floating point: 15 px over 3 frames visits
            // 5, 10 and 15 px. A distance of 0 just holds the press for the given frames.
            Pointer.MoveTo(from + new Vector2(distance * k / frames, 0));
            Host.Step();
        }

        Pointer.Release();
        Host.Step();

        Assert.Equal(tap, Taps.Count == 1);
        Assert.Equal(drag, Drags.Count > 0);
        if (tap)
        {
            Assert.Equal(GestureRecognizer.MouseFingerId, Taps[0].FingerId);
        }

        Assert.False(Recognizer.IsTracking);
    }

    [Fact]
    public void Drag_reports_begin_moves_and_end_whose_deltas_add_up()
    {
        FingerStroke(new Vector2(50, 50), new Vector2(4, 3), frames: 10, holdFrames: 10);

        Assert.Equal(GesturePhase.Began, Drags[0].Phase);
        Assert.Equal(GesturePhase.Ended, Drags[^1].Phase);
        Assert.All(Drags.Skip(1).SkipLast(1), d => Assert.Equal(GesturePhase.Moved, d.Phase));
        // The sum equals the whole travel, 10 frames of (4, 3), so the movement made before the
        // drag was recognised must also be carried by some delta.
        var total = Drags.Aggregate(Vector2.Zero, (sum, d) => sum + d.Delta);
        Assert.Equal(new Vector2(40, 30), total);
        Assert.Equal(new Vector2(90, 80), Drags[^1].Position);
        Assert.All(Drags, d => Assert.Equal(new Vector2(50, 50), d.StartPosition));
        Assert.Empty(Taps);
        Assert.Empty(Swipes); // held still before lifting: no release speed
    }

    [Fact]
    public void Fast_release_is_a_swipe_with_velocity_in_pixels_per_second()
    {
        // 20 px a frame at 60 fps
        FingerStroke(new Vector2(100, 400), new Vector2(0, -20), frames: 8);

        var swipe = Assert.Single(Swipes);
        Assert.Equal(0f, swipe.Velocity.X, 3);
        Assert.Equal(-1200f, swipe.Velocity.Y, 1);
        Assert.Equal(new Vector2(0, -1), swipe.Direction);
        Assert.Equal(new Vector2(100, 240), swipe.EndPosition);
        Assert.Equal(GesturePhase.Ended, Drags[^1].Phase);
    }

    [Theory]
    [InlineData(3f, 0, false)]   // 180 px/s: below the threshold
    [InlineData(20f, 2, true)]   // a brief pause still leaves the last tenth of a second fast
    [InlineData(20f, 12, false)] // stopped well before lifting
    public void Swipe_needs_speed_at_release(float pixelsPerFrame, int holdFrames, bool swipe)
    {
        // At 60 fps, 3 px a frame is 180 px/s and 20 px a frame is 1200 px/s. Holding for 12
        // frames lasts 0.2 s, which outlasts the tenth of a second that counts.
        FingerStroke(new Vector2(10, 10), new Vector2(pixelsPerFrame, 0), frames: 20, holdFrames);

        Assert.Equal(swipe, Swipes.Count == 1);
        Assert.Equal(GesturePhase.Ended, Drags[^1].Phase);
    }

    [Fact]
    public void Swipe_speed_uses_unscaled_time()
    {
        // At half scale a frame is only 1/120 s of game time, so measuring with scaled time would
        // report 2400 px/s instead of 1200.
        Time.TimeScale = 0.5f;
        FingerStroke(new Vector2(10, 10), new Vector2(20, 0), frames: 8);

        Assert.Equal(1200f, Assert.Single(Swipes).Speed, 1);
    }
}
