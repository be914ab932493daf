using Engine;
using Engine.Rendering;

namespace ZamoUtils;

public static partial class Extend
{
    /// <summary>Sets the pixels from fromX to toX (either order, both included) on row y; nothing is uploaded.</summary>
    public static void DrawLineHorizontal(this Texture2D texture, int fromX, int y, int toX, Color color,
        bool doubleLine = false)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var from = System.Math.Min(fromX, toX);
        var to = System.Math.Max(fromX, toX);
        for (var x = from; x <= to; x++)
        {
            texture.SetPixel(x, y, color);
            if (doubleLine)
            {
                texture.SetPixel(x, y + 1, color);
            }
        }
    }

    /// <summary>Sets the pixels from fromY to toY (either order, both included) on column x; nothing is uploaded.</summary>
    public static void DrawLineVertical(this Texture2D texture, int x, int fromY, int toY, Color color,
        bool doubleLine = false)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var from = System.Math.Min(fromY, toY);
        var to = System.Math.Max(fromY, toY);
        for (var y = from; y <= to; y++)
        {
            texture.SetPixel(x, y, color);
            if (doubleLine)
            {
                texture.SetPixel(x + 1, y, color);
            }
        }
    }

    /// <summary>The outline of the rectangle between the two corners; nothing is uploaded.</summary>
    public static void DrawRect(this Texture2D texture, int x1, int y1, int x2, int y2, Color color)
    {
        var minX = System.Math.Min(x1, x2);
        var maxX = System.Math.Max(x1, x2);
        var minY = System.Math.Min(y1, y2);
        var maxY = System.Math.Max(y1, y2);
        texture.DrawLineHorizontal(minX, minY, maxX, color);
        texture.DrawLineHorizontal(minX, maxY, maxX, color);
        texture.DrawLineVertical(minX, minY, maxY, color);
        texture.DrawLineVertical(maxX, minY, maxY, color);
    }

    /// <summary>A left-right mirror of the texture, uploaded.</summary>
    public static Texture2D NewFlippedTexture(this Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var width = texture.Width;
        var height = texture.Height;
        var flipped = new Texture2D(width, height);
        for (var i = 0; i < width; i++)
        {
            flipped.SetPixels(i, 0, 1, height, texture.GetPixels(width - 1 - i, 0, 1, height));
        }

        flipped.Apply();
        return flipped;
    }
}
