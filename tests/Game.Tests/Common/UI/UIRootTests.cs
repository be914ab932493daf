/*
 * Checks the UI root's layers and the followers that keep a UI element over a target in the world.
 * Each test gets a fresh headless game, an initialised root and a world camera; Follow then builds
 * a target, an element on the Bubble layer and the follower joining them. Followers are moved as
 * the game steps, so most tests change the target, step once and read the element's anchored
 * position. Expected works out the same position separately through the camera.
 */
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Game.Tests.Common.UI;

public sealed class UIRootTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly Camera _world;

    public UIRootTests()
    {
        _game.Step(2);
        UIRootManager.Instance.Init();
        var go = new GameObject("World Camera");
        // From z -10 the camera sees targets at z 0 in front of it, while one at z -20 is behind
        // it.
        go.Transform.Position = new Vector3(0, 0, -10);
        _world = go.AddComponent<Camera>();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Init_makes_the_four_layers_in_order_and_unknown_layers_come_on_demand()
    {
        var root = UIRootManager.Instance;
        var cover = root.GetLayer(UILayer.Cover);
        var layers = cover.Parent!;
        Assert.Equal(["Bubble", "Common", "Guide", "Cover"],
            Enumerable.Range(0, layers.ChildCount).Select(i => layers.GetChild(i).GameObject.Name));
        Assert.Equal(3000, cover.GameObject.GetComponent<Canvas>()!.SortingOrder);
        Assert.Same(root.UICamera, cover.GameObject.GetComponent<Canvas>()!.WorldCamera);
        Assert.Same(cover, root.GetLayer(UILayer.Cover));

        // No layer is named for 500, so the object is called "500" after the number, which also
        // becomes its sorting order.
        var odd = root.GetLayer((UILayer)500);
        Assert.Equal("500", odd.GameObject.Name);
        Assert.Equal(500, odd.GameObject.GetComponent<Canvas>()!.SortingOrder);
        Assert.Same(odd, root.GetLayer((UILayer)500));
        Assert.Same(layers, odd.Parent);

        // A second Init must keep the existing layers, since callers may already hold them.
        root.Init();
        Assert.Same(cover, root.GetLayer(UILayer.Cover));
        Assert.False(root.UICamera!.AllowDynamicResolution);
        Assert.Equal(CameraRenderType.Overlay, root.UICamera.AdditionalData.RenderType);
    }

    [Fact]
    public void A_follower_sits_over_its_target_and_hides_while_the_target_is_behind_the_camera()
    {
        var (follower, element, target) = Follow(new Vector3(2, 1, 0));
        _game.Step();
        var inFront = element.AnchoredPosition;
        Assert.True(inFront.X > 0 && inFront.Y > 0, "not right of and above the middle: " + inFront);
        Assert.Equal(inFront, Expected(target.Position), new Vector2Near(0.5f));

        // This is 10 units behind the camera, with x and y unchanged, so only the depth can cause
        // the hiding.
        target.Position = new Vector3(2, 1, -20);
        _game.Step();
        Assert.True(follower.IsHiddenBehindCamera);
        Assert.Equal(0f, element.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        // While hidden the element keeps its last position; only its alpha drops to 0.
        Assert.Equal(inFront, element.AnchoredPosition);

        target.Position = new Vector3(-2, 1, 0);
        _game.Step();
        Assert.False(follower.IsHiddenBehindCamera);
        Assert.Equal(1f, element.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(element.AnchoredPosition.X < 0);
    }

    [Fact]
    public void Tracking_off_keeps_the_element_and_on_places_it_at_once()
    {
        var (follower, element, target) = Follow(new Vector3(1, 0, 0));
        _game.Step();
        var before = element.AnchoredPosition;
        follower.SetTrackingEnabled(false);
        target.Position = new Vector3(-3, 0, 0);
        _game.Step();
        Assert.Equal(before, element.AnchoredPosition);
        follower.SetTrackingEnabled(true);
        // There is no step between switching on and this check, so SetTrackingEnabled itself must
        // place the element. The target went from x 1 to x -3, hence the change of sign.
        Assert.True(element.AnchoredPosition.X < 0);

        follower.ClearTarget();
        var cleared = element.AnchoredPosition;
        var other = new GameObject("Other").Transform;
        other.Position = new Vector3(3, 2, 0);
        follower.Initialize(other, _world, Vector3.Zero);
        _game.Step();
        // Tracking was on before ClearTarget, yet a new Initialize and a step do not move the
        // element. After a clear, tracking has to be switched on again, unlike on a newly added
        // follower.
        Assert.Equal(cleared, element.AnchoredPosition);
        follower.SetTrackingEnabled(true);
        Assert.Equal(Expected(other.Position), element.AnchoredPosition, new Vector2Near(0.5f));
    }

    [Fact]
    public void Several_pre_draw_notices_in_one_frame_make_one_pass_and_destroyed_followers_drop_out()
    {
        var (_, element, target) = Follow(new Vector3(1, 0, 0));
        _game.Step();
        var placed = element.AnchoredPosition;
        Canvas.ForceUpdateCanvases();
        target.Position = new Vector3(-2, 0, 0);
        Canvas.ForceUpdateCanvases();
        // The step has already placed the element in this frame, so another forced update must not
        // move it, although the target has.
        Assert.Equal(placed, element.AnchoredPosition);

        var system = UIRootManager.Instance.WorldToUIFollowSystem!;
        Assert.Equal(1, system.FollowerCount);
        // The follower is destroyed along with its element, and the count is read after the next
        // step.
        EngineObject.DestroyImmediate(element.GameObject);
        _game.Step();
        Assert.Equal(0, system.FollowerCount);
    }

    [Fact]
    public void A_follower_without_a_camera_keeps_the_main_camera_of_that_moment()
    {
        // Read before the follower exists, because the tags change later in the test.
        var main = Camera.Main;
        var (follower, _, _) = Follow(Vector3.Zero, null);
        Assert.Same(main, follower.WorldCamera);
        // Moving the tag to the other camera changes which one is the main camera; the follower
        // must hold on to the one it took at Initialize.
        main!.GameObject.Tag = "Untagged";
        _world.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(main, follower.WorldCamera);
    }

    private (WorldToUIFollower Follower, RectTransform Element, Transform Target) Follow(Vector3 at) => Follow(at, _world);

    private (WorldToUIFollower Follower, RectTransform Element, Transform Target) Follow(Vector3 at, Camera? camera)
    {
        var target = new GameObject("Target").Transform;
        target.Position = at;
        var element = new GameObject("Bubble").AddComponent<RectTransform>();
        element.SetParent(UIRootManager.Instance.GetLayer(UILayer.Bubble), false);
        element.SizeDelta = new Vector2(40, 20);
        var follower = element.GameObject.AddComponent<WorldToUIFollower>();
        // The offset is zero, so Expected can project the target's position as it is. A null
        // camera is passed on for the follower to settle.
        follower.Initialize(target, camera, Vector3.Zero);
        return (follower, element, target);
    }

    // the target's screen point in the layer's local space, its centre at the middle of the screen
    private Vector2 Expected(Vector3 world)
    {
        // The world camera projects to the screen, then the UI camera turns that point into the
        // layer's own coordinates; swapping the two would give a different point.
        var screen = _world.WorldToScreenPoint(world);
        var layer = (RectTransform)UIRootManager.Instance.GetLayer(UILayer.Bubble);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(layer, new Vector2(screen.X, screen.Y),
            UIRootManager.Instance.UICamera, out var local);
        return local;
    }

    /// <summary>
    /// Lets Assert.Equal accept small rounding differences. With a tolerance of 0.5, (10, 10)
    /// equals (10.3, 10) but not (11, 10).
    /// </summary>
    private sealed class Vector2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Near vectors count as equal, so they must share a hash code; a constant is the simple
        /// way to ensure it.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
