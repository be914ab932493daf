using Engine.Rendering;

namespace Engine.UI;

/// <summary>Where immediate GUI drawing goes: window pixels, origin top-left, y down.</summary>
public interface IImmediateGuiBackend
{
    /// <summary>
    /// Draws the part of the texture under <paramref name="texCoords"/> (UVs, which may run past 1 for a repeating
    /// texture) over the rectangle, tinted; alpha-blended or opaque.
    /// </summary>
    void DrawTexture(Rect screenRect, Texture2D texture, Rect texCoords, Color tint, bool alphaBlend);

    /// <summary>Limits drawing to the rectangle until the matching <see cref="EndClip"/>.</summary>
    void BeginClip(Rect screenRect);

    void EndClip();
}

/// <summary>
/// A small immediate-mode GUI for tools: callbacks of <see cref="Drawing"/> run once a frame after the canvases and
/// draw textures at once, in group coordinates (pixels from the current group's top-left corner, y down), tinted by
/// <see cref="Color"/>. Outside a drawing pass the calls draw nothing.
/// </summary>
public static class ImmediateGui
{
    private static readonly Stack<Rect> Groups = new();
    private static IImmediateGuiBackend? s_backend;

    static ImmediateGui() => EngineRuntime.StateReset += static () =>
    {
        Drawing = null;
        Groups.Clear();
        s_backend = null;
        Color = Color.White;
    };

    /// <summary>The tint of everything drawn; white unless a callback changes it.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>Raised once a frame by the window, with drawing on.</summary>
    public static event Action? Drawing;

    /// <summary>Whether drawing calls reach a backend now.</summary>
    public static bool IsDrawing => s_backend is not null;

    /// <summary>Runs the <see cref="Drawing"/> callbacks against the backend; a failing callback is logged.</summary>
    public static void Draw(IImmediateGuiBackend backend, Action? extra = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (Drawing is null && extra is null)
        {
            return;
        }

        s_backend = backend;
        Groups.Clear();
        Color = Color.White;
        try
        {
            Drawing?.Invoke();
            extra?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            while (Groups.Count > 0)
            {
                EndGroup();
            }

            s_backend = null;
        }
    }

    public static void DrawTextureWithTexCoords(Rect position, Texture2D texture, Rect texCoords, bool alphaBlend = true)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (s_backend is not { } backend || texture.IsDestroyed)
        {
            return;
        }

        var origin = Groups.Count > 0 ? Groups.Peek().Position : System.Numerics.Vector2.Zero;
        backend.DrawTexture(new Rect(position.Position + origin, position.Size), texture, texCoords, Color, alphaBlend);
    }

    /// <summary>Starts a group: later positions count from its top-left corner and drawing is clipped to it.</summary>
    public static void BeginGroup(Rect position)
    {
        if (s_backend is not { } backend)
        {
            return;
        }

        var origin = Groups.Count > 0 ? Groups.Peek().Position : System.Numerics.Vector2.Zero;
        var screen = new Rect(position.Position + origin, position.Size);
        Groups.Push(screen);
        backend.BeginClip(screen);
    }

    public static void EndGroup()
    {
        if (s_backend is not { } backend || Groups.Count == 0)
        {
            return;
        }

        Groups.Pop();
        backend.EndClip();
    }
}
