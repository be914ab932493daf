using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace ZamoUI.Layout;

/// <summary>
/// A sprite preview for developer tools: the sprite fitted into a rectangle and one-pixel guides where its
/// nine-slice borders lie. The guides go to the engine's debug lines (in the rectangle's plane, y up); the fitted
/// and drawn rectangles come back for whoever draws the texture.
/// </summary>
public static class SpriteDrawUtility
{
    private static Texture2D? s_ContrastTex;

    /// <summary>Where a preview landed: the fitted area, the part the texture covers and the guides drawn.</summary>
    public sealed record Preview(Rect Fitted, Rect Drawn, Rect Uv, IReadOnlyList<(Vector2 From, Vector2 To)> Guides);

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

    public static Preview DrawSprite(Texture2D texture, Rect drawArea, Vector4 padding, Rect outer, Rect inner, Rect uv,
        Color color, Material? material)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _ = color;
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
        var drawn = material is null
            ? Rect.MinMaxRect(fitted.XMin + padding.X * fitted.Width, fitted.YMin + padding.Y * fitted.Height,
                fitted.XMax - padding.Z * fitted.Width, fitted.YMax - padding.W * fitted.Height)
            : default;
        var guides = new List<(Vector2, Vector2)>();
        if (outer.Width != 0f && outer.Height != 0f)
        {
            foreach (var edge in new[] { inner.XMin, inner.XMax })
            {
                if (edge != outer.XMin && edge != outer.XMax)
                {
                    var x = fitted.XMin + (edge - outer.XMin) / outer.Width * fitted.Width - 1f;
                    guides.Add((new Vector2(x, fitted.YMin), new Vector2(x, fitted.YMax)));
                }
            }

            foreach (var edge in new[] { inner.YMin, inner.YMax })
            {
                if (edge != outer.YMin && edge != outer.YMax)
                {
                    var y = fitted.YMin + (edge - outer.YMin) / outer.Height * fitted.Height - 1f;
                    guides.Add((new Vector2(fitted.XMin, y), new Vector2(fitted.XMax, y)));
                }
            }
        }

        foreach (var (from, to) in guides)
        {
            Debug.DrawLine(new Vector3(from, 0f), new Vector3(to, 0f), Color.White, 0f, false);
        }

        return new Preview(fitted, drawn, uv, guides);
    }
}
