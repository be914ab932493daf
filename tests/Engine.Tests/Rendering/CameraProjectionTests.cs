/*
 * Checks the camera's mapping between world, viewport, screen and clip space, and the static
 * camera lists, frustum culling and settings copy that go with it. Most tests place a camera with
 * RenderingWorld, set its lens or rect, project a point and compare it with a value worked out by
 * hand. Screen points count pixels from the bottom left, with the depth along the view in Z. The
 * world is rebuilt for each test case and disposed after it, so cameras are made afresh inside the
 * tests.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraProjectionTests : IDisposable
{
    private const float W = RenderingWorld.ScreenWidth;
    private const float H = RenderingWorld.ScreenHeight;
    private readonly RenderingWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The second pose looks from 18 up and 9 along Z at an angle of atan(18 / 9), about 63.4
    /// degrees. The orthographic rows repeat the checks without a perspective divide.
    /// </summary>
    public static TheoryData<Vector3, float, float, bool> Poses => new()
    {
        // position, yaw, pitch, orthographic
        { Vector3.Zero, 0f, 0f, false },
        { new Vector3(0f, 18f, 9f), 180f, 63.4f, false },
        { new Vector3(-3f, 2f, 5f), 37f, -20f, false },
        { new Vector3(4f, 10f, -2f), -120f, 45f, true },
        { Vector3.Zero, 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Point_straight_ahead_lands_mid_screen_at_its_distance(Vector3 position, float yaw, float pitch, bool ortho)
    {
        var camera = RenderingWorld.MakeCamera(position, RenderingWorld.Yaw(yaw) * RenderingWorld.Pitch(pitch));
        camera.Orthographic = ortho;
        // Forward has unit length, so the point is 12.5 units away and that same number must come
        // back as the screen depth, whatever the pose.
        var ahead = position + camera.Transform.Forward * 12.5f;

        var screen = camera.WorldToScreenPoint(ahead);

        Assert.Equal(W / 2f, screen.X, 2);
        Assert.Equal(H / 2f, screen.Y, 2);
        Assert.Equal(12.5f, screen.Z, 3);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_and_world_points_round_trip(Vector3 position, float yaw, float pitch, bool ortho)
    {
        var camera = RenderingWorld.MakeCamera(position, RenderingWorld.Yaw(yaw) * RenderingWorld.Pitch(pitch));
        camera.Orthographic = ortho;
        // Z is the depth at which the pixel is placed in the world: one point close to the camera,
        // one at the far corner pixel and one very deep.
        var screenPoints = new[] { new Vector3(10f, 20f, 0.5f), new Vector3(W - 1f, H - 1f, 30f), new Vector3(200f, 700f, 999f) };

        foreach (var s in screenPoints)
        {
            var world = camera.ScreenToWorldPoint(s);
            var back = camera.WorldToScreenPoint(world);
            Assert.Equal(s.X, back.X, 1);
            Assert.Equal(s.Y, back.Y, 1);
            // Float error grows with distance, so the point at depth 999 is compared to one
            // decimal and the nearer ones to three.
            Assert.Equal(s.Z, back.Z, s.Z > 100f ? 1 : 3);
        }
    }

    [Fact]
    public void Right_and_up_of_the_camera_map_right_and_up_on_screen()
    {
        // bottom-left origin: up in the world is a larger screen y
        var camera = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity);

        var right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 10f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 1f, 10f));
        // A point behind the camera keeps a negative depth rather than being clamped or mirrored,
        // so callers can tell it from one in front by the sign of Z.
        var behind = camera.WorldToScreenPoint(new Vector3(0f, 0f, -10f));

        Assert.True(right.X > W / 2f + 1f);
        Assert.Equal(H / 2f, right.Y, 2);
        Assert.True(up.Y > H / 2f + 1f);
        Assert.Equal(-10f, behind.Z, 3);
    }

    [Fact]
    public void Perspective_shrinks_offsets_with_depth_and_orthographic_does_not()
    {
        var camera = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity);
        camera.FieldOfView = 60f;
        // Half the screen height is subtracted to leave the offset from the middle, which is what
        // halves when the depth doubles from 5 to 10.
        var near = camera.WorldToScreenPoint(new Vector3(0f, 1f, 5f)).Y - H / 2f;
        var far = camera.WorldToScreenPoint(new Vector3(0f, 1f, 10f)).Y - H / 2f;
        Assert.Equal(near / 2f, far, 2);

        // 1 unit at 5 units depth under a 60 degree view: (H / 2) / (5 tan 30)
        Assert.Equal(H / 2f / (5f * MathF.Tan(MathF.PI / 6f)), near, 1);

        camera.Orthographic = true;
        camera.OrthographicSize = 4f;
        var orthoNear = camera.WorldToScreenPoint(new Vector3(0f, 1f, 5f)).Y - H / 2f;
        var orthoFar = camera.WorldToScreenPoint(new Vector3(0f, 1f, 50f)).Y - H / 2f;
        // OrthographicSize is half the height of the view: with 4, the view is 8 units high and
        // one unit covers an eighth of the screen, at depth 5 as at 50.
        Assert.Equal(H / 2f / 4f, orthoNear, 2);
        Assert.Equal(orthoNear, orthoFar, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projection_puts_near_plane_at_clip_minus_one_and_far_plane_at_plus_one(bool ortho)
    {
        var camera = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity);
        camera.Orthographic = ortho;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 1000f;
        var p = camera.ProjectionMatrix;

        // camera space looks down -Z
        var near = Vector4.Transform(new Vector4(0f, 0f, -0.3f, 1f), p);
        var far = Vector4.Transform(new Vector4(0f, 0f, -1000f, 1f), p);

        // Dividing by W turns clip coordinates into the -1 to 1 range. It matters in perspective,
        // where W varies with depth, and changes nothing in orthographic, where W is 1.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    /// <summary>
    /// Rects are x, y, width and height as fractions of the screen. A rect from 0.5 with width 0.5
    /// has its centre at 0.5 + 0.25 = 0.75 of the screen width.
    /// </summary>
    public static TheoryData<Rect, float, float> Viewports => new()
    {
        { new Rect(0f, 0f, 1f, 1f), W / 2f, H / 2f },
        { new Rect(0.5f, 0f, 0.5f, 1f), W * 0.75f, H / 2f },
        { new Rect(0f, 0.5f, 1f, 0.5f), W / 2f, H * 0.75f },

        // the UI camera's rect pokes past the right edge; the part off screen is cut away
        { new Rect(0.0001f, 0f, 1f, 1f), (0.0001f * W + W) / 2f, H / 2f },
    };

    [Theory]
    [MemberData(nameof(Viewports))]
    public void Viewport_rect_moves_the_centre_of_view(Rect rect, float expectedX, float expectedY)
    {
        var camera = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity);
        camera.Rect = rect;

        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        var viewport = camera.WorldToViewportPoint(new Vector3(0f, 0f, 10f));

        Assert.Equal(expectedX, centre.X, 1);
        Assert.Equal(expectedY, centre.Y, 1);
        // Viewport coordinates are relative to the camera's own rect, so the centre of view stays
        // at 0.5 however the rect moves on screen.
        Assert.Equal(0.5f, viewport.X, 4);
        Assert.Equal(0.5f, viewport.Y, 4);
        // The aspect must follow the pixel rect that is left after cutting, or the picture would
        // be stretched.
        Assert.Equal(camera.PixelRect.Width / camera.PixelRect.Height, camera.Aspect, 4);
    }

    [Fact]
    public void Ray_through_the_centre_follows_the_view_from_the_near_plane()
    {
        var camera = RenderingWorld.MakeCamera(new Vector3(1f, 2f, 3f), RenderingWorld.Yaw(30f) * RenderingWorld.Pitch(10f));

        var ray = camera.ScreenPointToRay(new Vector2(W / 2f, H / 2f));
        var corner = camera.ViewportPointToRay(new Vector3(1f, 1f, 0f));

        var forward = camera.Transform.Forward;
        Assert.True(Vector3.Distance(forward, ray.Direction) < 1e-4f);
        // The ray starts on the near plane, one NearClipPlane along forward, not at the camera's
        // position.
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f) + forward * camera.NearClipPlane, ray.Origin) < 1e-4f);
        // Any point along a corner ray must project back to that corner; 50 units is just one
        // sample.
        Assert.Equal(1f, camera.WorldToViewportPoint(corner.GetPoint(50f)).X, 3);
        Assert.Equal(1f, camera.WorldToViewportPoint(corner.GetPoint(50f)).Y, 3);
    }

    [Fact]
    public void Draw_order_is_by_depth_then_enable_order_and_leaves_out_overlays()
    {
        // Made first but given the highest depth, so creation order alone would fail. The two tie
        // cameras keep the default depth and must come out in the order they were enabled.
        var late = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity, "late");
        late.Depth = 5f;
        var first = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity, "first");
        first.Depth = -1f;
        var tieA = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity, "tieA");
        var tieB = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity, "tieB");
        var overlay = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity, "overlay");
        overlay.AdditionalData.RenderType = CameraRenderType.Overlay;

        var order = new List<Camera>();
        Camera.GetBaseCamerasInDrawOrder(order);

        Assert.Equal(["first", "tieA", "tieB", "late"], order.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main()
    {
        var untagged = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity, "untagged");
        var first = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity, "first");
        first.GameObject.Tag = Camera.MainCameraTag;
        var second = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity, "second");
        second.GameObject.Tag = Camera.MainCameraTag;

        Assert.Same(first, Camera.Main);
        // Switching off the component and deactivating the object must both take a camera out of
        // the running, so the tag alone isn't enough. The untagged camera never becomes main,
        // though it stays in AllCameras.
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Equal([untagged], Camera.AllCameras);
    }

    [Fact]
    public void CopyFrom_takes_every_setting()
    {
        var source = RenderingWorld.MakeCamera(Vector3.One, Quaternion.Identity);
        source.FieldOfView = 35f;
        source.Orthographic = true;
        source.OrthographicSize = 7f;
        source.NearClipPlane = 1f;
        source.FarClipPlane = 80f;
        source.ClearFlags = CameraClearFlags.SolidColor;
        source.BackgroundColor = Color.Red;
        source.CullingMask = 1 << 3;
        source.Rect = new Rect(0.1f, 0.2f, 0.5f, 0.6f);
        source.Depth = 4f;
        source.AllowDynamicResolution = true;
        var target = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity);

        target.CopyFrom(source);

        // Both tuples list the settings in the same order; a setting added to CopyFrom has to be
        // set on the source and added to both to be covered.
        Assert.Equal(
            (35f, true, 7f, 1f, 80f, CameraClearFlags.SolidColor, Color.Red, 1 << 3, new Rect(0.1f, 0.2f, 0.5f, 0.6f), 4f, true),
            (target.FieldOfView, target.Orthographic, target.OrthographicSize, target.NearClipPlane, target.FarClipPlane,
                target.ClearFlags, target.BackgroundColor, target.CullingMask, target.Rect, target.Depth, target.AllowDynamicResolution));
        // The matrix is derived from the lens settings and the rect, not from the pose, so it
        // agrees although the two cameras stand in different places.
        Assert.Equal(source.ProjectionMatrix, target.ProjectionMatrix);
    }

    /// <summary>
    /// Each row is a box centre, its edge length and whether it is in view. The straddling box
    /// spans 2.2 to 4.2 in X, so its centre is outside the edge at 2.73 while part of it is inside.
    /// </summary>
    public static TheoryData<Vector3, float, bool> FrustumBoxes => new()
    {
        { new Vector3(0f, 0f, 10f), 1f, true },      // straight ahead
        { new Vector3(0f, 0f, -10f), 1f, false },    // behind
        { new Vector3(40f, 0f, 10f), 1f, false },    // far off to the right
        { new Vector3(3.2f, 0f, 10f), 2f, true },    // straddles the right edge (2.73 off centre at this depth)
        { new Vector3(0f, 0f, 2000f), 1f, false },   // past the far plane
        { new Vector3(0f, 0f, 0f), 0.2f, false },    // wholly before the near plane
    };

    [Theory]
    [MemberData(nameof(FrustumBoxes))]
    public void Frustum_keeps_boxes_in_view_and_drops_the_rest(Vector3 centre, float size, bool visible)
    {
        var camera = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity);

        Assert.Equal(visible, FrustumPlanes.Of(camera).Intersects(new Bounds(centre, new Vector3(size))));
    }
}
