using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Stopgap screen text drawn over the 3D pass until the UI canvas draws text. A line is queued for the frame it
/// was queued in: every draw of that frame shows it (a screenshot re-draws the frame), later frames do not.
/// </summary>
public static class RaylibOverlay
{
    private readonly record struct Line(string Text, Vector2 Anchor, int Size, RlColor Fill, RlColor Shadow);

    private static readonly List<Line> Lines = [];

    // a common installed face looks far better scaled up than raylib's pixel font, which stays the fallback
    private const string PreferredFontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const int FontBaseSize = 64;

    private static Font? loadedFont;
    private static int queuedFrame = -1;

    /// <summary>True while a window shows the overlay; without one, lines are not queued at all.</summary>
    public static bool Enabled { get; set; }

    /// <summary>
    /// Queues <paramref name="text"/> centred on <paramref name="anchor"/>, a point in window fractions (0..1,
    /// origin top-left), <paramref name="size"/> pixels high, with a soft drop shadow.
    /// </summary>
    public static void Text(string text, Vector2 anchor, int size, Color32 color)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Enabled)
        {
            return;
        }

        if (queuedFrame != Time.FrameCount)
        {
            Lines.Clear();
            queuedFrame = Time.FrameCount;
        }

        var fill = new RlColor(color.R, color.G, color.B, color.A);
        Lines.Add(new Line(text, anchor, Math.Max(1, size), fill, new RlColor(0, 0, 0, (int)(color.A * 0.6f))));
    }

    /// <summary>Lines queued for this frame.</summary>
    public static int Count => queuedFrame == Time.FrameCount ? Lines.Count : 0;

    /// <summary>Draws this frame's lines; call between BeginDrawing and EndDrawing, after the 3D pass.</summary>
    public static void Draw()
    {
        if (Count == 0)
        {
            return;
        }

        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        var font = OverlayFont();
        foreach (var line in Lines)
        {
            var spacing = loadedFont is null ? line.Size / 10f : 0f;
            var extent = Raylib_cs.Raylib.MeasureTextEx(font, line.Text, line.Size, spacing);
            var at = new Vector2(line.Anchor.X * width, line.Anchor.Y * height) - (extent / 2f);
            var shadowOffset = Math.Max(1f, line.Size / 16f);
            Raylib_cs.Raylib.DrawTextEx(font, line.Text, at + new Vector2(shadowOffset), line.Size, spacing, line.Shadow);
            Raylib_cs.Raylib.DrawTextEx(font, line.Text, at, line.Size, spacing, line.Fill);
        }
    }

    /// <summary>Drops the queue and frees the font; the host calls it before closing the window.</summary>
    public static void Unload()
    {
        Lines.Clear();
        queuedFrame = -1;
        if (loadedFont is { } font)
        {
            Raylib_cs.Raylib.UnloadFont(font);
            loadedFont = null;
        }
    }

    private static Font OverlayFont()
    {
        if (loadedFont is { } font)
        {
            return font;
        }

        if (File.Exists(PreferredFontFile))
        {
            font = Raylib_cs.Raylib.LoadFontEx(PreferredFontFile, FontBaseSize, null, 0);
            if (Raylib_cs.Raylib.IsFontValid(font))
            {
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                loadedFont = font;
                return font;
            }
        }

        return Raylib_cs.Raylib.GetFontDefault();
    }
}
