/*
 * Turns one glyph's atlas rectangle into a tinted, textured quad for rlgl, holding no state of its
 * own, so the shared instance serves slanted glyphs drawn without a batch.
 */
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Text;

/// <summary>Draws each glyph quad at once through raylib's immediate quads, for texts drawn outside a batch.</summary>
internal sealed class ImmediateGlyphs : IGlyphSink
{
    public static readonly ImmediateGlyphs Instance = new();

    public void Glyph(uint textureId, int textureWidth, int textureHeight, Raylib_cs.Rectangle source, Raylib_cs.Rectangle destination,
        Color32 tint, float slant = 0f, float baseline = 0f)
    {
        var u0 = source.X / textureWidth;
        var v0 = source.Y / textureHeight;
        var u1 = (source.X + source.Width) / textureWidth;
        var v1 = (source.Y + source.Height) / textureHeight;
        var y0 = destination.Y;
        var y1 = destination.Y + destination.Height;
        // With slant 0.2, baseline 30, y0 10 and y1 35, the top shifts right by 4 and the bottom
        // left by 1.
        var topLean = slant * (baseline - y0);
        var bottomLean = slant * (baseline - y1);
        var x0 = destination.X;
        var x1 = destination.X + destination.Width;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Corners run counter-clockwise on screen from the top left; each texture coordinate must
        // precede its vertex, which takes the current one.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0 + topLean, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0 + bottomLean, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1 + bottomLean, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1 + topLean, y0);
        Rlgl.End();
        // Goes back to rlgl's default texture, so later shapes do not sample the atlas.
        Rlgl.SetTexture(0);
    }
}
