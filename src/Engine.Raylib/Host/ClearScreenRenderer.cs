using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Stand-in renderer: clears the window and draws the overlay. Brackets its own BeginDrawing/EndDrawing, which also
/// polls window events.
/// </summary>
public sealed class ClearScreenRenderer : IRenderer
{
    private readonly Color clear;

    public ClearScreenRenderer(byte r = 40, byte g = 90, byte b = 140)
    {
        clear = new Color(r, g, b, (byte)255);
    }

    public void Render()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(clear);
        RaylibOverlay.Draw();
        Raylib_cs.Raylib.EndDrawing();
    }

    public bool TrySaveScreenshot(string path) => RaylibScreenshot.TrySave(path);
}
