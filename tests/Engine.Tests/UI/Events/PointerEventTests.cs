/*
 * Checks which object receives which pointer event, and in what order, for hovering, clicking,
 * dragging, scrolling and touch. Tests place boxes around the screen centre, attach handlers that
 * write to the shared _lines list, play input frame by frame and compare the whole sequence.
 * Details that the lines leave out, such as click count or pointer id, are read from the handler's
 * last event data.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Events;

public sealed class PointerEventTests : EventFixture
{
    /// <summary>
    /// Middle of the 400×800 screen, where a box without an offset is centred.
    /// </summary>
    private static readonly Vector2 Center = new(200, 400);
    private readonly List<string> _lines = [];

    /// <summary>
    /// Swaps in the shared list before any frame runs, so the handler's first event already lands
    /// there.
    /// </summary>
    private HandlerLog Logged(Component graphic)
    {
        var log = graphic.GameObject.AddComponent<HandlerLog>();
        log.Lines = _lines;
        return log;
    }

    [Fact]
    public void Hover_press_and_release_on_the_same_object_clicks()
    {
        var button = Logged(Box(Canvas.Transform, "button", new Vector2(100, 50)));

        // Hovering gets a frame of its own before the press. The click 5 pixels to the right is
        // still inside the box (x 150 to 250), so no second Enter appears; (10, 10) is outside and
        // brings the Exit.
        Pointer.MoveTo(Center);
        Host.Step();
        Click(Center + new Vector2(5, 0));
        Pointer.MoveTo(10, 10);
        Host.Step();

        Assert.Equal(["button:Enter", "button:Down", "button:Up", "button:Click", "button:Exit"], _lines);
        Assert.Equal(1, button.Last!.ClickCount);
        Assert.Equal(PointerEventData.MouseLeftId, button.Last.PointerId);
    }

    [Fact]
    public void Release_over_another_object_does_not_click_either()
    {
        Logged(Box(Canvas.Transform, "a", new Vector2(100, 50), new Vector2(0, 100)));
        Logged(Box(Canvas.Transform, "b", new Vector2(100, 50), new Vector2(0, -100)));

        // The pointer goes down on a at y 500 and comes up on b at y 300 within the next frame. Up
        // still goes to a, which took the press, before the hover moves over to b.
        Pointer.Press(Center + new Vector2(0, 100));
        Host.Step();
        Pointer.Release(Center - new Vector2(0, 100));
        Host.Step();

        Assert.DoesNotContain(_lines, l => l.EndsWith(":Click", StringComparison.Ordinal));
        Assert.Equal(["a:Enter", "a:Down", "a:Up", "a:Exit", "b:Enter"], _lines);
    }

    [Fact]
    public void Events_bubble_to_the_first_handler_above_and_enter_covers_the_ancestors()
    {
        var row = Logged(Box(Canvas.Transform, "row", new Vector2(300, 100)));
        // The icon has no handler, so it is what the ray hits while the row above it takes the
        // events. The two asserts on Last tell these apart: LastPress is the row, the current
        // raycast is the icon.
        var icon = Box(row.Transform, "icon", new Vector2(40, 40));

        Click(Center);

        Assert.Equal(["row:Enter", "row:Down", "row:Up", "row:Click"], _lines);
        Assert.Same(row.GameObject, row.Last!.LastPress);
        Assert.Same(icon.GameObject, row.Last.PointerCurrentRaycast.GameObject);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(40f, true)]
    public void Moving_past_the_threshold_hands_the_press_to_the_drag_handler_above(float distance, bool drags)
    {
        var list = Logged(Box(Canvas.Transform, "list", new Vector2(300, 400)));
        var row = Box(list.Transform, "row", new Vector2(300, 60)).GameObject.AddComponent<ClickOnly>();
        row.Lines = _lines;
        // With a threshold of 10, a total move of 5 stays a click on the row. A move of 40 starts
        // a drag on the list, since the row takes no drags; the row then gets its Up but no Click.
        System.PixelDragThreshold = 10;

        DragFrames(Center, Center + new Vector2(0, distance), 4);

        var expected = drags
            ? new List<string> { "list:Enter", "row:Down", "list:BeginDrag", "row:Up", "list:Drag", "list:EndDrag" }
            : ["list:Enter", "row:Down", "row:Up", "row:Click"];
        Assert.Equal(expected, _lines);
        Assert.False(list.Last is { Dragging: true });
    }

    [Fact]
    public void Drag_handler_with_threshold_off_starts_on_the_first_move()
    {
        var knob = Logged(Box(Canvas.Transform, "knob", new Vector2(100, 100)));
        // Moving 2 pixels would be a small step for a threshold; with the threshold switched off
        // for this press it starts the drag, which also rules out the click.
        knob.GameObject.AddComponent<NoThreshold>();

        DragFrames(Center, Center + new Vector2(2, 0), 1);

        Assert.Contains("knob:BeginDrag", _lines);
        Assert.DoesNotContain("knob:Click", _lines);
    }

    [Fact]
    public void Wheel_goes_to_the_scroll_handler_under_the_pointer()
    {
        var list = Logged(Box(Canvas.Transform, "list", new Vector2(300, 400)));
        // This row lies under the pointer but handles nothing, so the wheel event has to climb to
        // the list.
        Box(list.Transform, "row", new Vector2(300, 60));
        Pointer.MoveTo(Center);
        Pointer.Scroll(new Vector2(0, -1));
        Host.Step();

        Assert.Equal(["list:Enter", "list:Scroll"], _lines);
        Assert.Equal(new Vector2(0, -1), list.Last!.ScrollDelta);
    }

    [Fact]
    public void Touches_are_pointers_of_their_own()
    {
        var button = Logged(Box(Canvas.Transform, "button", new Vector2(100, 50)));

        Pointer.TouchDown(3, Center);
        Host.Step();
        // Lifting a finger ends its pointer. That is why an Exit follows the click without any
        // move, and why no data is left under id 3.
        Pointer.TouchUp(3);
        Host.Step();

        Assert.Equal(["button:Enter", "button:Down", "button:Up", "button:Click", "button:Exit"], _lines);
        Assert.Equal(3, button.Last!.PointerId);
        Assert.Null(System.GetPointerData(3));
    }

    [Fact]
    public void Event_trigger_raises_the_listeners_of_each_kind_and_repeated_clicks_count()
    {
        var trigger = Box(Canvas.Transform, "trigger", new Vector2(100, 50)).GameObject.AddComponent<EventTrigger>();
        trigger.On(EventTrigger.EventTriggerType.PointerDown).AddListener(_ => _lines.Add("down"));
        trigger.On(EventTrigger.EventTriggerType.PointerClick).AddListener(d => _lines.Add("click " + ((PointerEventData)d).ClickCount));

        Click(Center);
        Click(Center);
        // Sixty steps of 1/60 s make a pause of one second, long enough for the click count to
        // restart.
        Host.Step(60, 1.0 / 60.0);
        Click(Center);

        // a quick second press counts as a double click; after a pause the count starts over
        Assert.Equal(["down", "click 1", "down", "click 2", "down", "click 1"], _lines);
    }

    private sealed class NoThreshold : ScriptBehaviour, IInitializePotentialDragHandler
    {
        public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
    }
}
