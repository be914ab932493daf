/*
 * Checks a Slider's value, change events and the anchors of its handle and fill under clicks,
 * drags and direct assignment. The constructor builds the slider 200 wide, so a pointer at x maps
 * to (x - 100) / 200 of the range. Host.Step lays out the parts before a test points at them, and
 * _changes gathers the values reported.
 */
using System.Numerics;
using Engine.Tests.UI.Events;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

public sealed class SliderTests : EventFixture
{
    // the slider spans x 100..300 at y 400
    private readonly Slider _slider;
    private readonly RectTransform _handle;
    private readonly RectTransform _fill;
    private readonly List<float> _changes = [];

    public SliderTests()
    {
        var background = Box(Canvas.Transform, "slider", new Vector2(200, 20));
        _slider = background.GameObject.AddComponent<Slider>();
        var area = Stretched(background.Transform, "handle area");
        _handle = Box(area, "handle", new Vector2(20, 20)).RectTransform;
        var fillArea = Stretched(background.Transform, "fill area");
        _fill = UIFixture.Child(fillArea, "fill", Vector2.Zero);
        _slider.HandleRect = _handle;
        _slider.FillRect = _fill;
        _slider.OnValueChanged.AddListener(_changes.Add);
        Host.Step();
    }

    private static RectTransform Stretched(Transform parent, string name)
    {
        var rt = UIFixture.Child(parent, name, Vector2.Zero);
        // Anchors at opposite corners with a zero size make the area exactly as large as its
        // parent.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        return rt;
    }

    [Fact]
    public void Track_press_jumps_and_moves_handle_and_fill()
    {
        // (250 - 100) / 200 = 0.75.
        Click(new Vector2(250, 400));

        Assert.Equal(0.75f, _slider.Value, 3);
        Assert.Equal([0.75f], _changes.ConvertAll(v => MathF.Round(v, 3)));
        Assert.Equal(new Vector2(0.75f, 0f), _handle.AnchorMin);
        Assert.Equal(new Vector2(0.75f, 1f), _fill.AnchorMax);
    }

    [Fact]
    public void Dragging_the_handle_keeps_the_grab_point()
    {
        _slider.SetValueWithoutNotify(0.5f);
        Host.Step();
        Assert.Empty(_changes);

        // grabbed 5 px right of the handle's centre: no jump on press
        DragFrames(new Vector2(205, 400), new Vector2(255, 400), 5);

        Assert.Equal(0.75f, _slider.Value, 3);
        Assert.Equal(0.55f, _changes[0], 3);
    }

    [Theory]
    [InlineData(Slider.SliderDirection.LeftToRight, 0.25f)]
    [InlineData(Slider.SliderDirection.RightToLeft, 0.75f)]
    public void Direction_sets_where_the_range_starts(Slider.SliderDirection direction, float expected)
    {
        _slider.Direction = direction;
        _slider.MinValue = 0f;
        _slider.MaxValue = 10f;

        // A quarter of the way from the left: 2.5 of 10 left to right, 7.5 right to left.
        Click(new Vector2(150, 400));

        Assert.Equal(expected * 10f, _slider.Value, 3);
    }

    [Fact]
    public void Values_outside_the_range_are_clamped_and_not_interactable_ignores_the_pointer()
    {
        _slider.Value = 7f;
        Assert.Equal(1f, _slider.Value);
        // NaN fails every comparison, so a clamp made of comparisons alone would let it through.
        _slider.Value = float.NaN;
        Assert.Equal(1f, _slider.Value);

        _slider.Interactable = false;
        // On an interactable slider this click would set 0.25.
        Click(new Vector2(150, 400));
        Assert.Equal(1f, _slider.Value);
    }
}
