/*
 * Drives a CameraMovementController with simulated touch and wheel input in a headless 400 by 800
 * host and checks where the camera ends up. The constructor builds a tilted camera whose field of
 * view, 45, lies halfway between the zoom limits 30 and 60, then steps one frame. Tests feed drags
 * or scrolls, or call the controller's moves directly, and step in frames of a sixtieth of a
 * second. They then read the position, field of view, status or callback counts. Movement is
 * bounded only in tests that call SetBounds.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using TestSupport;
using Zamo3D;

namespace ZamoLib3D.Tests.Zamo3D.TouchCamera;

using Camera = Engine.Rendering.Camera;

public sealed class CameraMovementControllerTests : IDisposable
{
    private const double Frame = 1.0 / 60;
    private readonly HeadlessHost _host = new(400, 800);
    private readonly LogCapture _log = new();
    private readonly Camera _camera;
    private readonly CameraMovementController _controller;

    public CameraMovementControllerTests()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 20f, -10f);
        go.Transform.Rotation = QuaternionX.Euler(60f, 0f, 0f);
        _camera = go.AddComponent<Camera>();
        _camera.FieldOfView = 45f;
        // The object is inactive while the controller is added, so the zoom limits are set before
        // it becomes active.
        go.SetActive(false);
        _controller = go.AddComponent<CameraMovementController>();
        _controller.minZoom = 30f;
        _controller.maxZoom = 60f;
        go.SetActive(true);
        _host.Step();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private Vector3 Position => _camera.Transform.Position;

    private static GameObject Corner(float x, float z)
    {
        var corner = new GameObject("corner");
        corner.Transform.Position = new Vector3(x, 0f, z);
        return corner;
    }

    /// <summary>
    /// The first two corners bound the camera at zoom factor 0, the last two at factor 1. Between
    /// them x widens from ±10 to ±20, and z from -20..0 to -30..10.
    /// </summary>
    private void SetBounds() => _controller.SetBoundary(Corner(-10f, -20f), Corner(10f, 0f), Corner(-20f, -30f), Corner(20f, 10f));

    private void Drag(Vector2 from, Vector2 to, int frames)
    {
        _host.Input.Drag(from, to, frames);
        // Two frames beyond the drag leave time for the release to be handled, so Status already
        // reads Inertia when this returns.
        _host.Step(frames + 2, Frame);
    }

    [Fact]
    public void A_drag_pans_the_camera_against_the_finger_then_it_coasts_with_decaying_velocity_and_stops()
    {
        var start = Position;
        Drag(new Vector2(200f, 400f), new Vector2(300f, 400f), 10);
        Assert.Equal(CameraMovementController.EnumStatus.Inertia, _controller.Status);

        // the ground under the finger follows it: a drag to the right moves the camera to the left, on its height
        Assert.True(Position.X < start.X - 0.5f, $"{Position}");
        Assert.Equal(start.Y, Position.Y, 1e-4f);

        var speeds = new List<float>();
        // The cap of 600 frames, ten seconds, makes a coast that never ends fail at the status
        // check below instead of hanging the run.
        for (var i = 0; i < 600 && _controller.Status == CameraMovementController.EnumStatus.Inertia; i++)
        {
            speeds.Add(_controller.LastMove.Length());
            _host.Step(1, Frame);
        }

        Assert.Equal(CameraMovementController.EnumStatus.None, _controller.Status);
        Assert.True(speeds.Count > 5);
        for (var i = 1; i < speeds.Count; i++)
        {
            // Each frame scales the velocity by 1 - 5 * dt, which is about 0.917 at this frame
            // length. A different frame length would give a different ratio.
            Assert.Equal(1f - 5f * (float)Frame, speeds[i] / speeds[i - 1], 1e-3f);
        }

        Assert.True(_controller.LastMove.Length() < 0.05f);
        var rest = Position;
        // Half a second more without input must leave the position exactly the same, so no
        // residual drift is tolerated.
        _host.Step(30, Frame);
        Assert.Equal(rest, Position);
    }

    /// <summary>
    /// One notch changes the angle by 40 / 750 * 30 = 1.6 degrees, so 45 becomes 43.4, and three
    /// notches give 40.2. Twenty would give 13 or 77, which the limits turn into 30 and 60.
    /// </summary>
    public static TheoryData<int, float> WheelSteps => new()
    {
        // wheel notches (up narrows the view), field of view afterwards, from 45 at factor 0.5
        { 1, 45f - 40f / 750f * 30f },
        { -1, 45f + 40f / 750f * 30f },
        { 3, 45f - 3 * 40f / 750f * 30f },
        { 20, 30f },
        { -20, 60f },
    };

    [Theory]
    [MemberData(nameof(WheelSteps))]
    public void Wheel_notches_zoom_by_the_pinch_distance_and_stop_at_the_limits(int notches, float fov)
    {
        var heard = new List<float>();
        _controller.OnCameraZoomChanged = heard.Add;
        var step = Math.Sign(notches);
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            // Notches are sent one per frame, so a large count arrives as a continuing pinch and
            // not as a single big step.
            _host.Input.Scroll(new Vector2(0f, step));
            _host.Step(1, Frame);
        }

        Assert.Equal(fov, _camera.FieldOfView, 1e-3f);
        // The callback receives the field of view in degrees, not the zoom factor, and its last
        // value is already the clamped one.
        Assert.Equal(fov, heard[^1], 1e-3f);
        Assert.True(_controller.IsZooming);

        // the wheel pinch ends after a pause and the drag handlers come back
        _host.Step(20, Frame);
        Assert.False(_controller.IsZooming);
        Drag(new Vector2(200f, 400f), new Vector2(300f, 400f), 10);
        Assert.Equal(CameraMovementController.EnumStatus.Inertia, _controller.Status);
    }

    /// <summary>
    /// Each limit is interpolated by the factor: at 0.5 the x limit is 10 + 0.5 * 10 = 15, and z
    /// runs from -25 to 5. A factor of 1.7 counts as 1. A position already inside, as in the third
    /// row, stays as it is.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3> Bounds => new()
    {
        // zoom factor, wanted position, allowed position: the corners move from zoom-in to zoom-out with the factor
        { 0.5f, new(100f, 20f, 0f), new(15f, 20f, 0f) },
        { 0.5f, new(-100f, 7f, -100f), new(-15f, 7f, -25f) },
        { 0.5f, new(3f, 20f, -4f), new(3f, 20f, -4f) },
        { 0f, new(100f, 5f, 100f), new(10f, 5f, 0f) },
        { 1f, new(100f, 5f, 100f), new(20f, 5f, 10f) },
        { 1.7f, new(-100f, 5f, -100f), new(-20f, 5f, -30f) },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void The_bounds_follow_the_zoom_and_never_touch_the_height(float zoom, Vector3 wanted, Vector3 allowed)
    {
        SetBounds();
        // The zoom comes before the position because the clamp uses the bounds of the zoom in
        // force at that moment.
        _controller.SetZoom(zoom);

        _controller.SetCameraPosition(wanted);
        Assert.Equal(allowed, Position);

        // the after-frame clamp holds a camera placed by hand too
        _camera.Transform.Position = wanted;
        _host.Step(1, Frame);
        Assert.Equal(allowed, Position);
    }

    [Fact]
    public void A_locked_camera_neither_zooms_nor_coasts_nor_is_clamped_but_an_animated_zoom_still_works()
    {
        SetBounds();
        // Leaves the camera coasting, so that the lock has a running movement to hold.
        Drag(new Vector2(200f, 400f), new Vector2(300f, 400f), 10);
        _controller.Lock();
        // Far outside the bounds: staying at exactly 500 for ten frames shows that neither the
        // clamp nor the coast acts under the lock.
        _camera.Transform.Position = new Vector3(500f, 20f, 0f);
        _host.Step(10, Frame);
        Assert.Equal(new Vector3(500f, 20f, 0f), Position);

        _controller.SetZoom(1f);
        Assert.Equal(45f, _camera.FieldOfView, 1e-3f);
        var done = 0;
        // With a duration of zero the zoom completes inside the call, so its result and the
        // callback can be checked without stepping a frame.
        _controller.ZoomAnimated(1f, 0f, () => done++);
        Assert.Equal((60f, 1), (_camera.FieldOfView, done));

        _controller.Unlock();
        _host.Step(1, Frame);
        // The zoom factor is now 1, so the first frame after unlocking pulls x from 500 back to
        // the outer limit of 20.
        Assert.Equal(20f, Position.X, 1e-3f);
    }

    [Fact]
    public void A_drag_that_starts_on_the_interface_moves_nothing()
    {
        const int uiLayer = 5;
        var uiCamera = new GameObject("UI Camera").AddComponent<Camera>();
        uiCamera.Transform.Position = new Vector3(1000f, 0f, -10f);
        // The interface camera sees only the panel's layer. The panel stands 10 units in front of
        // it with a collider 100 units wide and high, so the press that starts the drag lands on
        // it.
        uiCamera.CullingMask = 1 << uiLayer;
        var panel = new GameObject("Panel") { Layer = uiLayer };
        panel.Transform.Position = new Vector3(1000f, 0f, 0f);
        panel.AddComponent<BoxCollider>().Size = new Vector3(100f, 100f, 0.1f);
        _controller.uiCamera = uiCamera;
        var start = Position;

        Drag(new Vector2(200f, 400f), new Vector2(300f, 400f), 10);
        // The extra half second would reveal a coast started by the drag, even if the drag itself
        // had moved nothing.
        _host.Step(30, Frame);

        Assert.Equal(start, Position);
    }

    [Fact]
    public void A_shake_ends_where_it_started_and_calls_back_once()
    {
        var start = Position;
        var finished = 0;
        var moved = false;

        _controller.ShakeAnimated(0.5f, new Vector3(1f, 1f, 1f), () => finished++);
        // Forty frames last about 0.67 s, enough to outrun the 0.5 s shake.
        for (var i = 0; i < 40; i++)
        {
            _host.Step(1, Frame);
            // The flag latches, since the camera is back at its start when the loop ends.
            // Comparing only the final position could not tell a shake from no movement.
            moved |= Vector3.Distance(start, Position) > 0.05f;
        }

        Assert.True(moved);
        Assert.Equal(1, finished);
        // The comparison has no tolerance, so the shake must restore the starting position and not
        // merely add offsets that nearly cancel out.
        Assert.Equal(start, Position);
        Assert.False(_controller.IsMoving);
    }

    [Fact]
    public void An_animated_move_puts_the_point_under_the_view_centre_and_calls_back()
    {
        var point = new Vector3(5f, 0f, 8f);
        var done = 0;

        _controller.MoveAnimated(point, 0.5f, new Vector2(0.5f, 0.5f), () => done++);
        Assert.True(_controller.IsMoving);
        _host.Step(40, Frame);

        Assert.Equal(1, done);
        var centre = _camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        // The viewport ray is taken to start on the near plane, so that distance is subtracted to
        // reach the point lying distanceToGround from the camera along the view centre.
        var focused = centre.Origin + Vector3.Normalize(centre.Direction) * (_controller.distanceToGround - _camera.NearClipPlane);
        Assert.True(Vector3.Distance(point, focused) < 1e-3f, $"{focused}");
    }

    [Fact]
    public void A_move_to_a_moving_object_follows_it_and_ends_after_the_duration_once()
    {
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(0f, 0f, 20f);
        var done = new List<int>();
        var frames = 0;

        // The lambda captures the variable, not its value, so it records the frame in which the
        // callback ran. That is why the counter is declared outside the loop.
        _controller.MoveAnimated(target, 0.5f, new Vector2(0.5f, 0.5f), () => done.Add(frames));
        for (frames = 1; frames <= 60; frames++)
        {
            target.Transform.Position += new Vector3(0.1f, 0f, 0f);
            _host.Step(1, Frame);
        }

        Assert.Single(done);
        // 0.5 s at 60 frames per second is 30 frames, with one frame of slack on either side.
        Assert.InRange(done[0], 29, 31);
        Assert.False(_controller.IsMoving);
        var centre = _camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        var focused = centre.Origin + Vector3.Normalize(centre.Direction) * (_controller.distanceToGround - _camera.NearClipPlane);
        // The target moves 0.1 per frame, so it is at x = 3 in frame 30 and at 6 when the loop
        // ends. A focus near 3 shows that following stopped with the duration; the tolerance
        // covers one frame.
        Assert.True(MathF.Abs(focused.X - 3f) < 0.15f, $"{focused}");
    }

    [Fact]
    public void Disabling_during_a_pinch_and_enabling_again_leaves_each_handler_subscribed_once()
    {
        _host.Input.Scroll(new Vector2(0f, 1f));
        _host.Step(1, Frame);
        Assert.True(_controller.IsZooming);

        // A pinch is under way here, when the drag handlers are detached. Disabling must remove
        // whatever is subscribed at that moment, and enabling must restore the normal pair without
        // doubling it.
        _controller.Enabled = false;
        Assert.Equal(0, _controller.SubscriptionCount);
        _controller.Enabled = true;

        Assert.Equal(2, _controller.SubscriptionCount);
        Assert.True(_controller.Gestures.Enabled);
        // The count alone would not show that the right handlers came back; a drag ending in
        // Inertia does.
        Drag(new Vector2(200f, 400f), new Vector2(300f, 400f), 10);
        Assert.Equal(CameraMovementController.EnumStatus.Inertia, _controller.Status);
    }
}
