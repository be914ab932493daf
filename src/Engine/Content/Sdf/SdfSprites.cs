using System.Numerics;
using Engine.UI;

namespace Engine.Content;

/// <summary>Ready-made sprites drawn with <see cref="SdfCanvas"/>.</summary>
public static class SdfSprites
{
    /// <summary>A rounded button with its border inside the edge, sliced so the corners never stretch.</summary>
    public static Sprite NineSliceButton(int width, int height, float radius, Color fill, Color border, float borderWidth) =>
        NineSliceButton(width, height, radius, SdfFill.Solid(fill), border, borderWidth);

    public static Sprite NineSliceButton(int width, int height, float radius, SdfFill fill, Color border, float borderWidth)
    {
        ArgumentNullException.ThrowIfNull(fill);
        var canvas = new SdfCanvas(width, height);
        var half = canvas.Size * 0.5f;
        var maxRadius = MathF.Min(half.X, half.Y);
        radius = float.IsFinite(radius) ? System.Math.Clamp(radius, 0f, maxRadius) : 0f;
        borderWidth = float.IsFinite(borderWidth) ? System.Math.Clamp(borderWidth, 0f, maxRadius) : 0f;
        canvas.Add(new SdfLayer(SdfShape.RoundedBox(canvas.Center, half, radius), fill)
        {
            OutlineColor = border,
            OutlineWidth = borderWidth,
        });
        var texture = canvas.Render("button");

        // A slice must hold the whole corner curve and the border band; keep at least one pixel for the middle.
        var slice = MathF.Ceiling(MathF.Max(radius, borderWidth));
        var sliceX = MathF.Min(slice, MathF.Floor((width - 1) * 0.5f));
        var sliceY = MathF.Min(slice, MathF.Floor((height - 1) * 0.5f));
        return Sprite.Create(texture, new Vector4(sliceX, sliceY, sliceX, sliceY));
    }
}
