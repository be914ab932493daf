/*
 * Tests how the battle joystick turns mouse, touch and key input into move directions and stop
 * signals. The constructor binds recording callbacks through the director, so each test feeds the
 * host's input, steps a frame for it to be processed, and then reads the recorded moves and stops
 * beside the joystick's own state. Pointer positions are screen pixels while the knob and its
 * radius are in canvas units, so drags of a set length are converted with Scale.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using MainBattle.UI;

namespace Game.Tests.MainBattle.UI;

public sealed class JoystickTests : IDisposable
{
    private readonly HudFixture _hud = new();
    /// <summary>
    /// Directions in the order they were reported: index 0 is the first of a drag, and the last
    /// entry is the current steering.
    /// </summary>
    private readonly List<Vector2> _moves = [];
    private int _stops;

    /// <summary>
    /// Field initialisers run before this body, so the fixture and its director already exist when
    /// the callbacks are bound.
    /// </summary>
    public JoystickTests() => _hud.Director.BindJoystickMove(_moves.Add, () => _stops++);

    public void Dispose() => _hud.Dispose();

    /// <summary>
    /// The offset is divided by the radius, taken as at least 1, and shortened only if longer than
    /// 1. So 28 / 56 gives 0.5, and (-100, 100) / 56 has length 2.53 and is cut to the diagonal
    /// 0.7071. A zero offset stays zero, with no division by its length.
    /// </summary>
    [Theory]
    [InlineData(28f, 0f, 56f, 0.5f, 0f)]
    [InlineData(0f, -56f, 56f, 0f, -1f)]
    [InlineData(168f, 0f, 56f, 1f, 0f)] // three radii away: length 1
    [InlineData(-100f, 100f, 56f, -0.7071f, 0.7071f)]
    [InlineData(0.5f, 0f, 0.2f, 0.5f, 0f)] // a radius below 1 counts as 1
    [InlineData(0f, 0f, 56f, 0f, 0f)]
    public void Directions_scale_by_the_radius_and_clamp_to_length_one(float x, float y, float radius, float ex, float ey)
    {
        var d = MainBattleJoystickViewController.DirectionFor(new Vector2(x, y), radius);
        Assert.Equal(ex, d.X, 3);
        Assert.Equal(ey, d.Y, 3);
    }

    [Fact]
    public void A_mouse_drag_on_empty_ground_steers_clamps_the_knob_and_a_release_stops_and_recentres()
    {
        var input = _hud.Game.Host.Input;
        var rest = HudFixture.ScreenCentre(_hud.Joystick.View.TouchArea!);
        // Away from the rest point on purpose: only then do the jump under the press and the
        // return after release show.
        var start = new Vector2(rest.X - 60f, rest.Y + 120f);
        input.Press(start);
        _hud.Step();
        Assert.True(_hud.Joystick.IsDragging);
        Assert.Equal(MainBattleJoystickViewController.MousePointerId, _hud.Joystick.ActivePointerId);
        // the joystick jumped under the press: the first direction is zero
        Assert.True(_moves[0].Length() < 0.01f, "first move " + _moves[0]);

        var scale = Scale();
        // 28 canvas units are half of the 56 unit radius, hence the 0.5.
        input.MoveTo(start + new Vector2(28f * scale, 0f));
        _hud.Step();
        Assert.Equal(0.5f, _moves[^1].X, 2);
        Assert.Equal(0f, _moves[^1].Y, 2);

        input.MoveTo(start + new Vector2(0f, 3f * 56f * scale));
        _hud.Step();
        Assert.Equal(1f, _moves[^1].Length(), 3);
        // The pointer is three radii away, but the knob stops at the rim.
        Assert.Equal(56f, _hud.Joystick.View.Handle!.AnchoredPosition.Length(), 1);

        input.Release();
        _hud.Step();
        Assert.False(_hud.Joystick.IsDragging);
        // A release reports a zero direction as well as the stop, so a listener to moves alone
        // also comes to rest.
        Assert.Equal(Vector2.Zero, _moves[^1]);
        Assert.Equal(1, _stops);
        Assert.Equal(Vector2.Zero, _hud.Joystick.View.Handle.AnchoredPosition);
        Assert.Equal(rest.X, HudFixture.ScreenCentre(_hud.Joystick.View.TouchArea!).X, 1);
    }

    [Fact]
    public void A_press_on_a_HUD_button_starts_no_drag()
    {
        _hud.Game.Host.Input.Press(HudFixture.ScreenCentre((RectTransform)_hud.Hud.View.BagButton!.Transform));
        _hud.Step();
        Assert.False(_hud.Joystick.IsDragging);
        // Not even a zero direction may be reported, unlike a press on open ground.
        Assert.Empty(_moves);
        _hud.Game.Host.Input.Release();
        _hud.Step();
    }

    [Fact]
    public void A_second_finger_is_ignored_and_lifting_the_first_ends_the_drag()
    {
        var input = _hud.Game.Host.Input;
        var rest = HudFixture.ScreenCentre(_hud.Joystick.View.TouchArea!);
        input.TouchDown(3, rest);
        _hud.Step();
        Assert.Equal(3, _hud.Joystick.ActivePointerId);
        input.TouchDown(7, rest + new Vector2(50f, 0f));
        _hud.Step();
        Assert.Equal(3, _hud.Joystick.ActivePointerId);
        // Finger 7 is still down at this point, yet the drag ends with finger 3 and is not handed
        // over.
        input.TouchUp(3);
        _hud.Step();
        Assert.False(_hud.Joystick.IsDragging);
        Assert.Equal(1, _stops);
    }

    [Fact]
    public void Switching_input_off_ends_the_drag_with_the_release_and_refuses_presses_until_on_again()
    {
        var input = _hud.Game.Host.Input;
        var rest = HudFixture.ScreenCentre(_hud.Joystick.View.TouchArea!);
        input.Press(rest);
        _hud.Step();
        _hud.Director.SetMainBattleInputEnabled(false);
        // No step comes before these checks: switching off ends the drag within the call, with the
        // zero move and the stop.
        Assert.False(_hud.Joystick.IsDragging);
        Assert.Equal(1, _stops);
        Assert.Equal(Vector2.Zero, _moves[^1]);
        input.Release();
        _hud.Step();
        input.Press(rest);
        _hud.Step();
        Assert.False(_hud.Joystick.IsDragging);
        // The refused press is let go before input returns, so the drag at the end comes from a
        // fresh press.
        input.Release();
        _hud.Director.SetMainBattleInputEnabled(true);
        _hud.Step();
        input.Press(rest);
        _hud.Step();
        Assert.True(_hud.Joystick.IsDragging);
    }

    [Fact]
    public void The_keys_steer_while_no_finger_does_and_letting_go_stops()
    {
        var input = _hud.Game.Host.Input;
        input.KeyDown(KeyCode.W);
        input.KeyDown(KeyCode.D);
        _hud.Step();
        // Two keys together give (1, 1) cut to length one, so diagonals are no faster than a
        // single key.
        Assert.Equal(0.7071f, _moves[^1].X, 3);
        Assert.Equal(0.7071f, _moves[^1].Y, 3);
        input.KeyUp(KeyCode.W);
        input.KeyUp(KeyCode.D);
        _hud.Step();
        Assert.Equal(Vector2.Zero, _moves[^1]);
        // Both keys go up in the same frame, which counts as one stop.
        Assert.Equal(1, _stops);
    }

    [Fact]
    public void A_resized_screen_moves_the_idle_joystick_to_its_new_rest_point()
    {
        _hud.Game.Host.SetScreenSize(600, 950);
        _hud.Step(3);
        var rest = HudFixture.ScreenCentre(_hud.Joystick.View.TouchArea!);
        // The rest point is half the new width, 600 / 2, and a fixed share of the new height.
        Assert.Equal(300f, rest.X, 1);
        Assert.Equal(950f * MainBattleJoystickViewController.DefaultHeightRatio, rest.Y, 1);
    }

    // screen pixels per canvas unit, from the touch area's drawn width
    private float Scale() => HudFixture.ScreenWidth(_hud.Joystick.View.TouchArea!) / _hud.Joystick.View.TouchArea!.Rect.Width;
}
