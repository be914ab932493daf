using System.Numerics;

namespace Engine.Hosting;

/// <summary>
/// Input a test scripts: held state (buttons, keys, touches, pointer) persists until changed; typed text and scroll
/// last one frame. Actions can be scheduled for a later frame number. Positions are pixels, origin bottom-left.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _buttons = new bool[3];
    private readonly HashSet<KeyCode> _keys = [];
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly System.Text.StringBuilder _typed = new();
    private readonly List<(int Frame, Action<ScriptedInput> Action)> _scheduled = [];
    private Vector2 _scroll;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Moves the pointer without pressing.</summary>
    public void MoveTo(Vector2 position) => PointerPosition = position;

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    /// <summary>Moves the pointer to position and holds the button (0 left, 1 right, 2 middle).</summary>
    public void Press(Vector2 position, int button = 0)
    {
        PointerPosition = position;
        _buttons[button] = true;
    }

    public void Press(float x, float y, int button = 0) => Press(new Vector2(x, y), button);

    public void Release(int button = 0) => _buttons[button] = false;

    public void Release(Vector2 position, int button = 0)
    {
        PointerPosition = position;
        _buttons[button] = false;
    }

    public void KeyDown(KeyCode key) => _keys.Add(key);

    public void KeyUp(KeyCode key) => _keys.Remove(key);

    public void Type(string text) => _typed.Append(text);

    public void Scroll(Vector2 delta) => _scroll += delta;

    public void TouchDown(int fingerId, Vector2 position) => _touches[fingerId] = position;

    public void TouchMove(int fingerId, Vector2 position)
    {
        if (_touches.ContainsKey(fingerId))
        {
            _touches[fingerId] = position;
        }
    }

    public void TouchUp(int fingerId) => _touches.Remove(fingerId);

    /// <summary>Runs action just before the frame whose <see cref="Time.FrameCount"/> will be <paramref name="frame"/> polls.</summary>
    public void At(int frame, Action<ScriptedInput> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _scheduled.Add((frame, action));
    }

    /// <summary>
    /// A press at from on the next frame, moves in equal steps over <paramref name="frames"/> frames to to, and a
    /// release on the frame after.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int button = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var start = Time.FrameCount + 1;
        At(start, i => i.Press(from, button));
        for (var k = 1; k <= frames; k++)
        {
            var p = Vector2.Lerp(from, to, (float)k / frames);
            At(start + k, i => i.MoveTo(p));
        }

        At(start + frames + 1, i => i.Release(button));
    }

    /// <summary>A key held for exactly one frame, starting next frame.</summary>
    public void TapKey(KeyCode key)
    {
        var start = Time.FrameCount + 1;
        At(start, i => i.KeyDown(key));
        At(start + 1, i => i.KeyUp(key));
    }

    void IInputSource.Poll(InputSnapshot snapshot)
    {
        var frame = Time.FrameCount;
        for (var i = 0; i < _scheduled.Count; i++)
        {
            if (_scheduled[i].Frame <= frame)
            {
                var action = _scheduled[i].Action;
                _scheduled.RemoveAt(i);
                i--;
                action(this);
            }
        }

        snapshot.MousePosition = PointerPosition;
        for (var b = 0; b < 3; b++)
        {
            snapshot.MouseButtons[b] = _buttons[b];
        }

        foreach (var k in _keys)
        {
            snapshot.KeysHeld.Add(k);
        }

        foreach (var (id, p) in _touches)
        {
            snapshot.Touches[id] = p;
        }

        snapshot.TypedText.Append(_typed);
        snapshot.MouseScroll = _scroll;
        _typed.Clear();
        _scroll = Vector2.Zero;
    }
}
