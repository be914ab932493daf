using System.Numerics;

namespace Engine.InputSystem;

/// <summary>
/// Pointer, touch and key state of the current frame, derived from the platform's snapshot at the start of the
/// frame. "Down"/"Up" are true for the one frame in which the change was seen.
/// </summary>
public static class Input
{
    private const int KeySlots = 512;
    private static readonly bool[] KeysNow = new bool[KeySlots];
    private static readonly bool[] KeysBefore = new bool[KeySlots];
    private static readonly bool[] ButtonsNow = new bool[3];
    private static readonly bool[] ButtonsBefore = new bool[3];
    private static readonly Dictionary<int, Vector2> TouchesBefore = [];
    private static readonly List<int> FingerScratch = [];
    private static Touch[] s_touches = new Touch[10];
    private static bool s_edgesCleared;
    private static bool s_anyKeyDown;
    private static bool s_keysWithheld;

    public static Vector2 MousePosition { get; private set; }

    public static Vector2 MouseScrollDelta { get; private set; }

    public static int TouchCount { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public static string InputString { get; private set; } = string.Empty;

    /// <summary>Whether touches come in: false on the desktop unless the host emulates them.</summary>
    public static bool TouchSupported { get; set; }

    public static bool MousePresent => true;

    /// <summary>A key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown => !s_edgesCleared && s_anyKeyDown;

    /// <summary>A key or mouse button is held.</summary>
    public static bool AnyKey
    {
        get
        {
            foreach (var b in ButtonsNow)
            {
                if (b)
                {
                    return true;
                }
            }

            if (s_keysWithheld)
            {
                return false;
            }

            foreach (var k in KeysNow)
            {
                if (k)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), "Index out of bounds.");
        }

        return s_touches[index];
    }

    public static bool GetMouseButton(int button) => (uint)button < 3 && ButtonsNow[button];

    public static bool GetMouseButtonDown(int button) =>
        !s_edgesCleared && (uint)button < 3 && ButtonsNow[button] && !ButtonsBefore[button];

    public static bool GetMouseButtonUp(int button) =>
        !s_edgesCleared && (uint)button < 3 && !ButtonsNow[button] && ButtonsBefore[button];

    public static bool GetKey(KeyCode key) => !s_keysWithheld && Slot(key) is var i and >= 0 && KeysNow[i];

    public static bool GetKeyDown(KeyCode key) => !s_keysWithheld && KeyWentDown(key);

    public static bool GetKeyUp(KeyCode key) =>
        !s_keysWithheld && !s_edgesCleared && Slot(key) is var i and >= 0 && !KeysNow[i] && KeysBefore[i];

    /// <summary>The key went down this frame, whether or not the keyboard is withheld from the game.</summary>
    internal static bool KeyWentDown(KeyCode key) =>
        !s_edgesCleared && Slot(key) is var i and >= 0 && KeysNow[i] && !KeysBefore[i];

    private static int Slot(KeyCode key) => (int)key is var i && i > 0 && i < KeySlots ? i : -1;

    internal static void Reset()
    {
        Array.Clear(KeysNow);
        Array.Clear(KeysBefore);
        Array.Clear(ButtonsNow);
        Array.Clear(ButtonsBefore);
        TouchesBefore.Clear();
        TouchCount = 0;
        MousePosition = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        InputString = string.Empty;
        TouchSupported = false;
        s_edgesCleared = false;
        s_anyKeyDown = false;
        s_keysWithheld = false;
    }

    /// <summary>Takes in the frame's input. With <paramref name="withholdKeys"/> the keyboard belongs to what covers
    /// the game for this whole frame: keys and typed text read as nothing, though their state is still followed, so a
    /// key held across the end of the cover is no new press.</summary>
    internal static void BeginFrame(InputSnapshot snapshot, bool withholdKeys = false)
    {
        s_edgesCleared = false;
        s_keysWithheld = withholdKeys;
        Array.Copy(KeysNow, KeysBefore, KeySlots);
        Array.Clear(KeysNow);
        foreach (var key in snapshot.KeysHeld)
        {
            if (Slot(key) is var i and >= 0)
            {
                KeysNow[i] = true;
            }
        }

        Array.Copy(ButtonsNow, ButtonsBefore, 3);
        for (var b = 0; b < 3; b++)
        {
            ButtonsNow[b] = snapshot.MouseButtons[b];
        }

        s_anyKeyDown = false;
        for (var b = 0; b < 3 && !s_anyKeyDown; b++)
        {
            s_anyKeyDown = ButtonsNow[b] && !ButtonsBefore[b];
        }

        for (var i = 0; i < KeySlots && !s_anyKeyDown && !withholdKeys; i++)
        {
            s_anyKeyDown = KeysNow[i] && !KeysBefore[i];
        }

        MousePosition = snapshot.MousePosition;
        MouseScrollDelta = snapshot.MouseScroll;
        InputString = withholdKeys || snapshot.TypedText.Length == 0 ? string.Empty : snapshot.TypedText.ToString();
        BuildTouches(snapshot.Touches);
    }

    private static void BuildTouches(Dictionary<int, Vector2> now)
    {
        var count = 0;
        // fingers still down or new, in finger-id order so indices are stable
        FingerScratch.Clear();
        foreach (var id in now.Keys)
        {
            FingerScratch.Add(id);
        }

        foreach (var id in TouchesBefore.Keys)
        {
            if (!now.ContainsKey(id))
            {
                FingerScratch.Add(id);
            }
        }

        FingerScratch.Sort();
        EnsureTouchCapacity(FingerScratch.Count);
        foreach (var id in FingerScratch)
        {
            if (now.TryGetValue(id, out var position))
            {
                if (TouchesBefore.TryGetValue(id, out var before))
                {
                    var delta = position - before;
                    s_touches[count++] = new Touch(id, position, delta,
                        delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
                }
                else
                {
                    s_touches[count++] = new Touch(id, position, Vector2.Zero, TouchPhase.Began);
                }
            }
            else
            {
                s_touches[count++] = new Touch(id, TouchesBefore[id], Vector2.Zero, TouchPhase.Ended);
            }
        }

        TouchCount = count;
        TouchesBefore.Clear();
        foreach (var (id, position) in now)
        {
            TouchesBefore[id] = position;
        }
    }

    private static void EnsureTouchCapacity(int n)
    {
        if (s_touches.Length < n)
        {
            Array.Resize(ref s_touches, Math.Max(n, s_touches.Length * 2));
        }
    }

    /// <summary>End of frame: this frame's down/up edges are spent.</summary>
    internal static void EndFrame() => s_edgesCleared = true;
}
