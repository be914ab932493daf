using System.Numerics;

namespace Engine;

/// <summary>Raw input of one frame as the platform reports it; the input system derives edges and phases from it.</summary>
public sealed class InputSnapshot
{
    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse buttons held this frame (0 left, 1 right, 2 middle).</summary>
    public bool[] MouseButtons { get; } = new bool[3];

    public Vector2 MouseScroll { get; set; }

    /// <summary>Keys held this frame.</summary>
    public HashSet<KeyCode> KeysHeld { get; } = [];

    /// <summary>Characters typed this frame.</summary>
    public System.Text.StringBuilder TypedText { get; } = new();

    /// <summary>Touch points held this frame, by finger id, positions in pixels, origin bottom-left.</summary>
    public Dictionary<int, Vector2> Touches { get; } = [];

    public void Clear()
    {
        MouseScroll = Vector2.Zero;
        Array.Clear(MouseButtons);
        KeysHeld.Clear();
        TypedText.Clear();
        Touches.Clear();
    }
}
