using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Reads raylib's mouse, keys and typed text into the engine's snapshot. Raylib's touch points are ignored: on the
/// desktop they only mirror the mouse, and the game expects the mouse as pointer −1. With touch emulation the held
/// left button is reported as finger 0 as well. Presses are read from the window's queues as well as from its
/// held state, so a tap that starts and ends within one frame still shows as a press (<see cref="TapLatch"/>).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly TapLatch[] _buttons = new TapLatch[Buttons.Length];
    private readonly TapLatch[] _keys = new TapLatch[KeyMap.All.Length];
    private readonly HashSet<KeyboardKey> _keysPressed = [];

    public RaylibInput(bool emulateTouch = false)
    {
        EmulateTouch = emulateTouch;
    }

    public bool EmulateTouch { get; }

    public void Poll(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        snapshot.Clear();

        var mouse = ToBottomLeft(Raylib_cs.Raylib.GetMousePosition(), Raylib_cs.Raylib.GetScreenHeight());
        snapshot.MousePosition = mouse;
        for (var i = 0; i < Buttons.Length; i++)
        {
            snapshot.MouseButtons[i] = _buttons[i].Next(Raylib_cs.Raylib.IsMouseButtonDown(Buttons[i]),
                MouseButtonEvents.TakePressed((int)Buttons[i]));
        }

        // raylib keeps only a poll's last wheel event: the chained callback's sum counts every notch
        snapshot.MouseScroll = MouseButtonEvents.TakeScroll() ?? Raylib_cs.Raylib.GetMouseWheelMoveV();

        // raylib queues every key that went down since its last event poll, even one already released
        _keysPressed.Clear();
        KeyboardKey pressed;
        while ((pressed = (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed()) != KeyboardKey.Null)
        {
            _keysPressed.Add(pressed);
        }

        var keys = KeyMap.All;
        for (var i = 0; i < keys.Length; i++)
        {
            var (code, key) = keys[i];
            if (_keys[i].Next(Raylib_cs.Raylib.IsKeyDown(key), _keysPressed.Contains(key)))
            {
                snapshot.KeysHeld.Add(code);
            }
        }

        int codepoint;
        while ((codepoint = Raylib_cs.Raylib.GetCharPressed()) > 0)
        {
            AppendCodepoint(snapshot.TypedText, codepoint);
        }

        if (EmulateTouch && snapshot.MouseButtons[0])
        {
            snapshot.Touches[0] = mouse;
        }
    }

    /// <summary>Raylib's window point (origin top-left) as an engine screen point (origin bottom-left).</summary>
    public static Vector2 ToBottomLeft(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);

    /// <summary>Appends one Unicode scalar, as a surrogate pair when it lies beyond the basic plane.</summary>
    public static void AppendCodepoint(StringBuilder text, int codepoint)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Rune.TryCreate(codepoint, out var rune))
        {
            return;
        }

        if (rune.IsBmp)
        {
            text.Append((char)rune.Value);
        }
        else
        {
            Span<char> pair = stackalloc char[2];
            var written = rune.EncodeToUtf16(pair);
            text.Append(pair[..written]);
        }
    }
}
