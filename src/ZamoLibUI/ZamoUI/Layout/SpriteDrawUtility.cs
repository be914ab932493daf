using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace ZamoUI.Layout;

/// <summary>
/// A sprite preview for developer tools, drawn with the immediate GUI (<see cref="ImmediateGui"/>, from its
/// drawing callback): the sprite fitted into a rectangle in its colour, and one-pixel checker guides where its
/// nine-slice borders lie. Rectangles are GUI rectangles: pixels from the top-left corner, y down.
/// </summary>
public static class SpriteDrawUtility
{
    private static Texture2D? s_ContrastTex;

    /// <summary>Where a preview landed: the fitted area, the part the texture covers and the guides, all in GUI pixels.</summary>
    public sealed record Preview(Rect Fitted, Rect Drawn, Rect Uv, IReadOnlyList<Rect> Guides);

    public static Texture2D ContrastTexture =>
        s_ContrastTex is { IsDestroyed: false } t ? t : s_ContrastTex = CreateCheckerTex(new Color(0f, 0f, 0f, 0.5f), new Color(1f, 1f, 1f, 0.5f));

    public static Texture2D CreateCheckerTex(Color c0, Color c1)
    {
        var tex = new Texture2D(16, 16) { Name = "[Generated] Checker Texture", FilterMode = FilterMode.Point };
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                tex.SetPixel(x, y, (x < 8) == (y < 8) ? c1 : c0);
            }
        }

        tex.Apply();
        return tex;
    }

    public static Texture2D CreateGradientTex()
    {
        var tex = new Texture2D(1, 16) { Name = "[Generated] Gradient Texture", FilterMode = FilterMode.Bilinear };
        for (var i = 0; i < 16; i++)
        {
            var k = i / 15f * 2f - 1f;
            tex.SetPixel(0, i, new Color(1f, 1f, 1f, 0.4f * System.Math.Min(1f, k * k)));
        }

        tex.Apply();
        return tex;
    }

    /// <summary>The texture repeated over the rectangle at its own pixel size; its wrap mode is put back afterwards.</summary>
    public static void DrawTiledTexture(Rect rect, Texture2D tex)
    {
        ArgumentNullException.ThrowIfNull(tex);
        var wrap = tex.WrapMode;
        tex.WrapMode = TextureWrapMode.Repeat;
        try
        {
            ImmediateGui.DrawTextureWithTexCoords(rect, tex, new Rect(0f, 0f, rect.Width / tex.Width, rect.Height / tex.Height), true);
        }
        finally
        {
            tex.WrapMode = wrap;
        }
    }

    public static Preview? DrawSprite(Sprite? sprite, Rect drawArea, Color color)
    {
        if (sprite?.Texture is not { IsDestroyed: false } texture)
        {
            return null;
        }

        var outer = sprite.Rect;
        var b = sprite.Border;
        var inner = Rect.MinMaxRect(outer.XMin + b.X, outer.YMin + b.Y, outer.XMax - b.Z, outer.YMax - b.W);
        var uv = sprite.OuterUv;
        var padding = new Vector4(sprite.Padding.X / outer.Width, sprite.Padding.Y / outer.Height,
            sprite.Padding.Z / outer.Width, sprite.Padding.W / outer.Height);
        return DrawSprite(texture, drawArea, padding, outer, inner, Rect.MinMaxRect(uv.X, uv.Y, uv.Z, uv.W), color, null);
    }

    public static Preview DrawSprite(Texture2D texture, Rect drawArea, Rect outer, Rect uv, Color color) =>
        DrawSprite(texture, drawArea, Vector4.Zero, outer, outer, uv, color, null);

    /// <summary>
    /// The full form: the outer size fitted to the draw area's width (then its height) and centred; without a
    /// material the texture drawn over the fitted area less the padding (left, bottom, right, top shares); then the
    /// border guides inside a group over the fitted area.
    /// </summary>
    public static Preview DrawSprite(Texture2D texture, Rect drawArea, Vector4 padding, Rect outer, Rect inner, Rect uv,
        Color color, Material? material)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ImmediateGui.Color = color;
        var size = new Vector2(MathF.Abs(outer.Width), MathF.Abs(outer.Height));
        if (size.X != 0f)
        {
            size *= drawArea.Width / size.X;
        }

        if (size.Y > drawArea.Height && size.Y > 0f)
        {
            size *= drawArea.Height / size.Y;
        }

        var fitted = new Rect(drawArea.X + (drawArea.Width - size.X) / 2f, drawArea.Y + (drawArea.Height - size.Y) / 2f, size.X, size.Y);
        var drawn = default(Rect);
        if (material is null)
        {
            // y runs down: the top share comes off the top, the bottom share off the bottom
            drawn = new Rect(fitted.X + padding.X * fitted.Width, fitted.Y + padding.W * fitted.Height,
                fitted.Width * (1f - padding.X - padding.Z), fitted.Height * (1f - padding.Y - padding.W));
            ImmediateGui.DrawTextureWithTexCoords(drawn, texture, uv, true);
        }

        var guides = new List<Rect>();
        ImmediateGui.BeginGroup(fitted);
        ImmediateGui.Color = Color.White;
        if (outer.Width != 0f && outer.Height != 0f)
        {
            foreach (var (edge, has) in new[] { (inner.XMin, inner.XMin != outer.XMin), (inner.XMax, inner.XMax != outer.XMax) })
            {
                if (has)
                {
                    var x = (edge - outer.XMin) / outer.Width * fitted.Width - 1f;
                    guides.Add(new Rect(x, 0f, 1f, fitted.Height));
                }
            }

            foreach (var (edge, has) in new[] { (inner.YMin, inner.YMin != outer.YMin), (inner.YMax, inner.YMax != outer.YMax) })
            {
                if (has)
                {
                    var y = fitted.Height - ((edge - outer.YMin) / outer.Height * fitted.Height - 1f);
                    guides.Add(new Rect(0f, y, fitted.Width, 1f));
                }
            }
        }

        foreach (var guide in guides)
        {
            DrawTiledTexture(guide, ContrastTexture);
        }

        ImmediateGui.EndGroup();
        return new Preview(fitted, drawn, uv, guides);
    }
}
