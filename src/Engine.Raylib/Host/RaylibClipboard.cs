namespace Engine.Raylib;

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib_cs.Raylib.GetClipboardText_() ?? string.Empty;
        set => Raylib_cs.Raylib.SetClipboardText(value ?? string.Empty);
    }
}
