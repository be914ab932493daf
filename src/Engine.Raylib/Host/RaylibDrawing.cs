using Engine.Raylib.Rendering;
using Engine.Raylib.Text;
using Engine.Raylib.UI;

namespace Engine.Raylib;

/// <summary>
/// The window's drawing set: the renderer, the text drawer and the UI drawer hooked onto it, in the order they must
/// be made and freed. Create it inside <see cref="RaylibHostOptions.CreateRenderer"/>, after the window exists.
/// </summary>
public sealed class RaylibDrawing : IDisposable
{
    public RaylibDrawing(Color? noCameraColor = null)
    {
        Renderer = new RaylibRenderer();
        if (noCameraColor is { } colour)
        {
            Renderer.NoCameraColor = colour;
        }

        Texts = new RaylibTextDrawer(Renderer);
        UI = new RaylibUIDrawer(Renderer, Texts);
    }

    public RaylibRenderer Renderer { get; }

    public RaylibTextDrawer Texts { get; }

    public RaylibUIDrawer UI { get; }

    /// <summary>Frees the drawers; the host disposes the renderer itself.</summary>
    public void Dispose()
    {
        UI.Dispose();
        Texts.Dispose();
    }
}
