/*
 * Checks buttons and toggles through simulated pointer input. The base fixture supplies the
 * canvas, the host, the pointer and the `Box` and `Click` helpers. A test places a box, adds the
 * widget to it, clicks at a screen position, and then looks at the widget's state and at what its
 * listeners recorded.
 */
using System.Numerics;
using Engine.Tests.Core;
using Engine.Tests.UI.Events;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

public sealed class ButtonTests : EventFixture
{
    /// <summary>
    /// Where a box without an offset lies on the screen; offsets given to `Box` are added to it.
    /// </summary>
    private static readonly Vector2 Center = new(200, 400);

    private Button MakeButton(Transform parent)
    {
        var image = Box(parent, "button", new Vector2(120, 60));
        return image.GameObject.AddComponent<Button>();
    }

    [Fact]
    public void Click_calls_the_listeners_in_order_and_a_failing_one_does_not_stop_the_rest()
    {
        var button = MakeButton(Canvas.Transform);
        var calls = new List<string>();
        // A named function, because delegates are equal when target and method match, so
        // `RemoveListener` can find the one that was added. A second lambda with the same body
        // would not match.
        void Second() => calls.Add("second");
        button.OnClick.AddListener(() => calls.Add("first"));
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.OnClick.AddListener(Second);
        button.OnClick.AddListener(() => calls.Add("third"));

        using (var log = new LogCapture())
        {
            Click(Center);
            // The throwing listener gives one logged error instead of an exception that escapes
            // from the click. The capture ends here, so the error of the second click is not
            // counted.
            Assert.Single(log.Errors);
        }

        button.OnClick.RemoveListener(Second);
        Click(Center);
        button.OnClick.RemoveAllListeners();
        Click(Center);

        // The first click records three names, the second lacks the removed one, and the third
        // adds nothing because the listeners are gone.
        Assert.Equal(["first", "second", "third", "first", "third"], calls);
    }

    [Fact]
    public void Pressed_while_held_over_it_and_not_after_release()
    {
        var button = MakeButton(Canvas.Transform);
        Pointer.Press(Center);
        // The press takes effect when the host steps, so the state is read after that.
        Host.Step();
        Assert.True(button.IsPressed());
        Assert.Equal(Selectable.SelectionState.Pressed, button.CurrentSelectionState);

        Pointer.Release();
        Host.Step();
        Assert.False(button.IsPressed());
    }

    [Theory]
    [InlineData("button")]
    [InlineData("canvas group")]
    public void Not_interactable_button_ignores_clicks(string switchedOff)
    {
        var group = UIFixture.Child(Canvas.Transform, "group", new Vector2(300, 300));
        var button = MakeButton(group);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        if (switchedOff == "button")
        {
            button.Interactable = false;
        }
        else
        {
            // Here the button's own flag stays on and the parent's group blocks it.
            // `IsInteractable()` therefore has to take ancestors into account, and both ways end
            // in the same disabled state.
            group.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        }

        Click(Center);

        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());
        Assert.Equal(Selectable.SelectionState.Disabled, button.CurrentSelectionState);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var a = Box(Canvas.Transform, "a", new Vector2(100, 50), new Vector2(0, 100)).GameObject.AddComponent<Toggle>();
        var b = Box(Canvas.Transform, "b", new Vector2(100, 50), new Vector2(0, -100)).GameObject.AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        // Set before the listeners are attached, so this change is not in the recorded list.
        a.IsOn = true;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("a:" + v));
        b.OnValueChanged.AddListener(v => changes.Add("b:" + v));

        Click(Center - new Vector2(0, 100));
        // The second click hits a toggle that is already on. The group does not let its last
        // active toggle go off, so no further change is recorded.
        Click(Center - new Vector2(0, 100));

        // The old toggle is switched off and reports it before the new one reports that it is on.
        Assert.Equal(["a:False", "b:True"], changes);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
    }
}
