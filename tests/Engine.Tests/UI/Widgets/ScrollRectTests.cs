/*
 * Drives a vertical ScrollRect with simulated pointer input and direct property writes, then
 * checks where the content ends up and which change events fire. xUnit builds a new instance per
 * test, so the constructor's view, content and row button start fresh each time. Input queued on
 * Pointer takes effect when Host.Step runs a frame, so tests step before they assert. Positions
 * are read through Y, events through _changes.
 */
using System.Numerics;
using Engine.Tests.UI.Events;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

public sealed class ScrollRectTests : EventFixture
{
    // a 200×400 view centred on the screen (y 200..600) over a 1000-high list whose top starts at the view's top
    private static readonly Vector2 Center = new(200, 400);
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly Button _row;
    private readonly List<Vector2> _changes = [];

    public ScrollRectTests()
    {
        var view = Box(Canvas.Transform, "view", new Vector2(200, 400));
        view.GameObject.AddComponent<RectMask2D>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _content = UIFixture.Child(view.Transform, "content", new Vector2(200, 1000));
        // Anchoring and pivoting at the top centre makes Y the distance scrolled down from the
        // top.
        _content.AnchorMin = _content.AnchorMax = new Vector2(0.5f, 1f);
        _content.Pivot = new Vector2(0.5f, 1f);
        _content.AnchoredPosition = Vector2.Zero;
        // The row sits 300 above the content's middle, so 200 below its top, which is the view's
        // centre where presses land.
        _row = Box(_content, "row", new Vector2(200, 80), new Vector2(0, 300)).GameObject.AddComponent<Button>();
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _scroll.OnValueChanged.AddListener(_changes.Add);
        // Fixes where a drag begins; the distances expected below depend on it.
        System.PixelDragThreshold = 10;
        Host.Step();
        // Drops any event raised by the first layout, so tests count only their own.
        _changes.Clear();
    }

    /// <summary>
    /// 0 shows the top of the list and 600 the bottom, since 1000 of content less 400 of view
    /// leaves 600 to scroll.
    /// </summary>
    private float Y => _content.AnchoredPosition.Y;

    [Fact]
    public void Drag_from_a_row_button_scrolls_and_does_not_click()
    {
        var results = new List<RaycastResult>();
        // Proves the button is the topmost hit, so the drag really starts on it and has to reach
        // the ScrollRect from there.
        System.RaycastAll(new PointerEventData(System) { Position = Center }, results);
        Assert.Same(_row.GameObject, results[0].GameObject);
        var clicks = 0;
        _row.OnClick.AddListener(() => clicks++);
        _scroll.Inertia = false;

        // Six steps of 20: the first passes the threshold and starts the drag, the other five move
        // the content by 100.
        DragFrames(Center, Center + new Vector2(0, 120), 6);

        Assert.Equal(0, clicks);
        Assert.False(_row.IsPressed());
        // the content follows from where the drag began, one step past the press
        Assert.Equal(100f, Y, 1);
        Assert.NotEmpty(_changes);

        // the row moved up with the content
        Click(Center + new Vector2(0, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Clamped_content_never_leaves_and_elastic_springs_back_after_release()
    {
        _scroll.Movement = ScrollRect.MovementType.Clamped;
        DragFrames(Center, Center - new Vector2(0, 100), 4);
        Assert.Equal(0f, Y, 3);

        _scroll.Movement = ScrollRect.MovementType.Elastic;
        _scroll.Inertia = false;
        Pointer.Press(Center);
        Host.Step();
        // Moving 10 reaches the threshold and starts the drag here, so the next move is a pull of
        // 100 past the top.
        Pointer.MoveTo(Center - new Vector2(0, 10));
        Host.Step();
        Pointer.MoveTo(Center - new Vector2(0, 110));
        Host.Step();
        // pulled past the top, it gives less than the pointer moved
        Assert.InRange(Y, -99f, -10f);

        Pointer.Release();
        Host.Step(60);
        Assert.Equal(0f, Y, 1);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Released_content_glides_with_inertia_and_slows_down(bool inertia)
    {
        _scroll.Inertia = inertia;
        // Without bounds, no edge can stop or pull back the content, so any movement after release
        // comes from inertia alone.
        _scroll.Movement = ScrollRect.MovementType.Unrestricted;
        DragFrames(Center, Center + new Vector2(0, 150), 5);
        var atRelease = Y;

        Host.Step(10);
        var moved = Y - atRelease;

        if (!inertia)
        {
            Assert.Equal(0f, moved);
            return;
        }

        Assert.True(moved > 20f, $"moved {moved}");
        var speed = _scroll.Velocity.Y;
        Host.Step(30);
        Assert.True(_scroll.Velocity.Y < speed);
        Host.Step(600);
        Assert.Equal(0f, _scroll.Velocity.Y);
    }

    [Fact]
    public void Programmatic_moves_raise_value_changed()
    {
        // Normalized 0 is the bottom. The event is expected at once, with no frame run in between.
        _scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(600f, Y, 2);
        Assert.Single(_changes);
        Assert.Equal(0f, _changes[0].Y, 3);

        // A write straight to the transform bypasses the ScrollRect, so the change is noticed only
        // in the next frame: 1 - 300/600 = 0.5. A further frame without movement must stay silent.
        _content.AnchoredPosition = new Vector2(0, 300);
        Host.Step();
        Assert.Equal(2, _changes.Count);
        Assert.Equal(0.5f, _changes[1].Y, 3);

        Host.Step();
        Assert.Equal(2, _changes.Count);
    }

    [Fact]
    public void Wheel_moves_by_the_sensitivity_and_clamps_at_the_top()
    {
        _scroll.ScrollSensitivity = 30f;
        _scroll.Movement = ScrollRect.MovementType.Clamped;
        Pointer.MoveTo(Center);
        Pointer.Scroll(new Vector2(0, -1));
        Host.Step();
        Assert.Equal(30f, Y, 3);

        // Three notches up would give 30 - 90 = -60, which the clamp turns into 0.
        Pointer.Scroll(new Vector2(0, 3));
        Host.Step();
        Assert.Equal(0f, Y, 3);
    }

    [Fact]
    public void Subclass_can_shift_the_drag_origin()
    {
        // Both components share the object and the content, so the fixture's own one is switched
        // off to leave a single mover.
        _scroll.Enabled = false;
        var shifting = _scroll.GameObject.AddComponent<ShiftingScroll>();
        shifting.Content = _content;
        shifting.Horizontal = false;
        shifting.Inertia = false;
        shifting.Movement = ScrollRect.MovementType.Unrestricted;
        Host.Step();

        DragFrames(Center, Center + new Vector2(0, 40), 2);

        // Two steps of 20: the first starts the drag, the second moves 20, and the shifted origin
        // adds 50.
        Assert.Equal(20f + 50f, Y, 1);
    }

    private sealed class ShiftingScroll : ScrollRect
    {
        public override void OnBeginDrag(PointerEventData eventData)
        {
            base.OnBeginDrag(eventData);
            // Must follow the base call, which records the start position that this shifts.
            ContentStartPosition += new Vector2(0, 50);
        }
    }
}
