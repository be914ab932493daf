using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Stand-in renderer for runs without a scene renderer: a sky-like gradient and the overlay. Brackets its own BeginDrawing/EndDrawing, which also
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
        var w = Raylib_cs.Raylib.GetScreenWidth();
        var h = Raylib_cs.Raylib.GetScreenHeight();
        Raylib_cs.Raylib.DrawRectangleGradientV(0, h / 2, w, h - (h / 2), clear, Color.DarkBlue);
        RaylibOverlay.Draw();
        Raylib_cs.Raylib.EndDrawing();
    }

    public bool TrySaveScreenshot(string path) => RaylibScreenshot.TrySave(path);
}
