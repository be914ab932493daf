using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.UI;

/// <summary>Immediate GUI drawing straight to the window, after the canvases; groups clip with the scissor.</summary>
internal sealed class RaylibGuiBackend(RaylibRenderer renderer) : IImmediateGuiBackend
{
    private readonly Stack<Rect> _clips = new();

    public void DrawTexture(Rect screenRect, Texture2D texture, Rect texCoords, Color tint, bool alphaBlend)
    {
        // brought up to date here, so the wrap mode is the one the texture has now (a tiled draw repeats just for its call)
        var gpu = renderer.GetGpuTexture(texture);
        // rows are stored bottom first: a negative height draws the rectangle from its bottom UV upwards
        var source = new Raylib_cs.Rectangle(texCoords.X * texture.Width, texCoords.Y * texture.Height,
            texCoords.Width * texture.Width, -texCoords.Height * texture.Height);
        var colour = alphaBlend ? tint : tint.WithAlpha(1f);
        RL.DrawTexturePro(gpu, source, new Raylib_cs.Rectangle(screenRect.X, screenRect.Y, screenRect.Width, screenRect.Height),
            System.Numerics.Vector2.Zero, 0f, new Raylib_cs.Color(Byte(colour.R), Byte(colour.G), Byte(colour.B), Byte(colour.A)));
        Raylib_cs.Rlgl.DrawRenderBatchActive();
    }

    public void BeginClip(Rect screenRect)
    {
        var clip = _clips.Count > 0 ? Intersect(_clips.Peek(), screenRect) : screenRect;
        _clips.Push(clip);
        Apply(clip);
    }

    public void EndClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.Pop();
        if (_clips.Count > 0)
        {
            Apply(_clips.Peek());
        }
        else
        {
            RL.EndScissorMode();
        }
    }

    private static void Apply(Rect clip) =>
        RL.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));

    private static Rect Intersect(Rect a, Rect b) => Rect.MinMaxRect(System.Math.Max(a.XMin, b.XMin), System.Math.Max(a.YMin, b.YMin),
        System.Math.Max(System.Math.Max(a.XMin, b.XMin), System.Math.Min(a.XMax, b.XMax)),
        System.Math.Max(System.Math.Max(a.YMin, b.YMin), System.Math.Min(a.YMax, b.YMax)));

    private static byte Byte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
