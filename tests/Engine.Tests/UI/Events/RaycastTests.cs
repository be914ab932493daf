/*
 * Checks which graphics a point on the screen hits and in what order, from the front to the back.
 * Tests stack named boxes on one or more canvases, step a frame so that layout and sorting are
 * current, and compare the hit names. Most queries go straight to RaycastAll through HitNames; the
 * last test moves the scripted pointer instead and asks the event system what it saw.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Events;

public sealed class RaycastTests : EventFixture
{
    private static readonly Vector2 Center = new(200, 400);

    /// <summary>
    /// Builds its own event data at the given point, so the result does not depend on the scripted
    /// pointer. The order of the results is kept, as the tests compare it.
    /// </summary>
    private List<string> HitNames(Vector2 at)
    {
        var results = new List<RaycastResult>();
        System.RaycastAll(new PointerEventData(System) { Position = at }, results);
        return results.ConvertAll(r => r.GameObject!.Name);
    }

    [Fact]
    public void Later_siblings_and_higher_canvases_come_first()
    {
        var back = Box(Canvas.Transform, "back", new Vector2(200, 200));
        Box(back.Transform, "child", new Vector2(100, 100));
        Box(Canvas.Transform, "front", new Vector2(100, 100));
        var popup = UIFixture.OverlayCanvas("popup", sortingOrder: 5);
        popup.GameObject.AddComponent<GraphicRaycaster>();
        Box(popup.Transform, "dialog", new Vector2(50, 50));
        // a canvas of lower order enabled later still sorts below
        var under = UIFixture.OverlayCanvas("under", sortingOrder: -1);
        under.GameObject.AddComponent<GraphicRaycaster>();
        Box(under.Transform, "backdrop", new Vector2(400, 800));
        Host.Step();

        // All five boxes cover the centre. At 80 pixels off, only back (half size 100) and the
        // full-screen backdrop remain, as child and front reach 50 and dialog 25. The last point
        // is off the screen.
        Assert.Equal(["dialog", "front", "child", "back", "backdrop"], HitNames(Center));
        Assert.Equal(["back", "backdrop"], HitNames(Center + new Vector2(80, 80)));
        Assert.Empty(HitNames(new Vector2(-5, 400)));
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below. A name without a case would leave
    /// the front box hittable and fail the test.
    /// </summary>
    public static TheoryData<string> Filters => ["raycastTarget", "blocksRaycasts", "clip", "alpha", "inactive"];

    [Theory]
    [MemberData(nameof(Filters))]
    public void Filtered_graphic_lets_the_hit_through_to_the_one_below(string filter)
    {
        Box(Canvas.Transform, "below", new Vector2(300, 300));
        var holder = UIFixture.Child(Canvas.Transform, "holder", new Vector2(300, 300));
        var front = Box(holder, "front", new Vector2(200, 200));
        // 60 right of the centre is x 260: inside front (100 to 300) and below (50 to 350), so
        // without a filter both would be hit.
        var point = Center + new Vector2(60, 0);
        switch (filter)
        {
            case "raycastTarget":
                front.RaycastTarget = false;
                break;
            case "blocksRaycasts":
                // The group sits on the parent, so the setting has to reach the image through its
                // ancestor.
                holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "clip":
                // the mask covers only the left half of the front image
                var mask = UIFixture.Child(Canvas.Transform, "mask", new Vector2(100, 300), new Vector2(-50, 0));
                // Keeping the world position leaves front at x 100 to 300 while the mask covers
                // 100 to 200, so the point at 260 is clipped away.
                front.Transform.SetParent(mask, true);
                mask.GameObject.AddComponent<RectMask2D>();
                break;
            case "alpha":
                var texture = new Engine.Rendering.Texture2D(2, 1);
                texture.SetPixel(0, 0, Color.White);
                texture.SetPixel(1, 0, new Color(1, 1, 1, 0));
                // Point filtering keeps the two pixels from blending. The point lies 80% across
                // the image, on the transparent right pixel, whose alpha 0 is under the 0.5
                // threshold.
                texture.FilterMode = Engine.Rendering.FilterMode.Point;
                front.Sprite = Sprite.Create(texture);
                front.AlphaHitTestMinimumThreshold = 0.5f;
                break;
            case "inactive":
                front.GameObject.SetActive(false);
                break;
        }

        Host.Step();

        Assert.Equal(["below"], HitNames(point));
    }

    [Fact]
    public void Nested_canvas_without_own_sorting_keeps_its_place_in_the_parent_order()
    {
        var nested = UIFixture.Child(Canvas.Transform, "nested", new Vector2(300, 300));
        // OverrideSorting is left alone, so the nested canvas ranks as an ordinary sibling and the
        // box added after it is hit first.
        nested.GameObject.AddComponent<Canvas>();
        nested.GameObject.AddComponent<GraphicRaycaster>();
        Box(nested, "inNested", new Vector2(200, 200));
        Box(Canvas.Transform, "after", new Vector2(100, 100));
        Host.Step();

        Assert.Equal(["after", "inNested"], HitNames(Center));
    }

    [Fact]
    public void Pointer_over_ui_is_known_after_the_frame_reads_it()
    {
        Box(Canvas.Transform, "panel", new Vector2(100, 100));
        Pointer.MoveTo(Center);
        // The answer comes from the last processed frame, so each move needs a step before it is
        // asked.
        Host.Step();
        Assert.True(System.IsPointerOverGameObject());

        Pointer.MoveTo(10, 10);
        Host.Step();
        Assert.False(System.IsPointerOverGameObject());
        Assert.Same(System, EventSystem.Current);
    }
}
