/*
 * Checks the editing of a text field from focus to end of edit. The constructor wires a field to
 * its text and placeholder components and records change and end events in one list, so their
 * order can be compared. `Type` and `Tap` feed the simulated keyboard and step the host, so input
 * has been handled when they return.
 */
using System.Numerics;
using Engine.Tests.UI.Events;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

public sealed class InputFieldTests : EventFixture
{
    private static readonly Vector2 Center = new(200, 400);
    private readonly InputField _field;
    private readonly Engine.UI.Text _shown;
    private readonly Engine.UI.Text _placeholder;
    private readonly List<string> _events = [];

    public InputFieldTests()
    {
        var box = Box(Canvas.Transform, "field", new Vector2(200, 40));
        _field = box.GameObject.AddComponent<InputField>();
        _shown = UIFixture.Add<Engine.UI.Text>(box.Transform, "text", new Vector2(190, 30));
        _placeholder = UIFixture.Add<Engine.UI.Text>(box.Transform, "placeholder", new Vector2(190, 30));
        _placeholder.Text = "Name";
        _field.TextComponent = _shown;
        _field.Placeholder = _placeholder;
        _field.OnValueChanged.AddListener(v => _events.Add("changed:" + v));
        _field.OnEndEdit.AddListener(v => _events.Add("end:" + v));
        // Lets the field start up with its components connected before a test sends input.
        Host.Step();
    }

    private void Type(string text)
    {
        Pointer.Type(text);
        Host.Step();
    }

    private void Tap(KeyCode key)
    {
        // Press and release are put in separate frames, so the field sees the key go down before
        // it goes up.
        Pointer.KeyDown(key);
        Host.Step();
        Pointer.KeyUp(key);
        Host.Step();
    }

    [Fact]
    public void Click_focuses_then_typing_and_backspace_edit_and_enter_ends()
    {
        // Nothing has focus yet, so this text must be dropped, and it leaves no event in the list
        // checked at the end.
        Type("ignored");
        Assert.Equal("", _field.Text);
        Assert.True(_placeholder.Enabled);

        Click(Center);
        Assert.True(_field.IsFocused);
        Type("ab");
        Tap(KeyCode.Backspace);
        Type("c");
        Assert.False(_placeholder.Enabled);
        Tap(KeyCode.Return);

        Assert.Equal("ac", _field.Text);
        Assert.Equal("ac", _shown.Text);
        Assert.False(_field.IsFocused);
        // "ab" arrives in one frame and raises a single change event. Enter raises the end event
        // with the final text.
        Assert.Equal(["changed:ab", "changed:a", "changed:ac", "end:ac"], _events);
    }

    [Fact]
    public void Password_shows_masks_and_keeps_the_text()
    {
        _field.Type = InputField.ContentType.Password;
        Click(Center);
        Type("pw1");

        Assert.Equal("pw1", _field.Text);
        Assert.Equal("***", _shown.Text);
    }

    [Theory]
    [InlineData(InputField.ContentType.Standard, "a-1.5\n", "a-1.5")]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a3-", "-123")]
    [InlineData(InputField.ContentType.DecimalNumber, "4.5.x,1", "4.51")]
    [InlineData(InputField.ContentType.Pin, "12ab34", "1234")]
    public void Content_type_keeps_only_what_it_allows(InputField.ContentType type, string input, string expected)
    {
        // The type is set before the text, so the assignment below is filtered by it. In the
        // integer case a minus is kept at the start only, and in the decimal case the second dot
        // is dropped, so "4.5.x,1" becomes "4.51".
        _field.Type = type;
        _field.Text = input;

        Assert.Equal(expected, _field.Text);
    }

    [Fact]
    public void Escape_restores_and_clicking_elsewhere_ends_the_edit()
    {
        _field.Text = "old";
        Click(Center);
        Type("er");
        // Returns to the text the field had when the edit began, so "older" becomes "old".
        Tap(KeyCode.Escape);
        Assert.Equal("old", _field.Text);

        Click(Center);
        // Lands after "old", as focusing by click puts the caret at the end.
        Type("!");
        // Well outside the field. It ends the edit but, unlike Escape, keeps the typed text, and
        // it also clears the selection.
        Click(new Vector2(10, 10));

        Assert.False(_field.IsFocused);
        Assert.Equal("old!", _field.Text);
        Assert.Equal("end:old!", _events[^1]);
        Assert.Null(System.CurrentSelectedGameObject);
    }

    [Fact]
    public void Character_limit_and_caret_moves()
    {
        _field.CharacterLimit = 4;
        Click(Center);
        // Cut to "abcd" by the limit, with the caret at 4. Left moves it to 3, backspace removes
        // "c" and leaves it at 2, and "X" goes in there, which gives "abXd" and caret 3.
        Type("abcdef");
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.Backspace);
        Type("X");

        Assert.Equal("abXd", _field.Text);
        Assert.Equal(3, _field.CaretPosition);
    }
}
