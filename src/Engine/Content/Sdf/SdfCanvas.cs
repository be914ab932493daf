using System.Numerics;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Composites <see cref="SdfLayer"/>s bottom to top into an RGBA32 texture. Edges are anti-aliased from the distance
/// (coverage = clamp(0.5 − d / pixel, 0, 1)) and layers blend with straight-alpha "over". The same layers always give
/// the same bytes: nothing random, no threads.
/// </summary>
public sealed class SdfCanvas
{
    private readonly List<SdfLayer> _layers = [];
    private Color32[]? _buffer;

    public SdfCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(Width * 0.5f, Height * 0.5f);

    /// <summary>Layers in paint order; the last is on top.</summary>
    public IReadOnlyList<SdfLayer> Layers => _layers;

    public SdfCanvas Add(SdfLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        _layers.Add(layer);
        return this;
    }

    public SdfCanvas Add(SdfShape shape, SdfFill fill) => Add(new SdfLayer(shape, fill));

    public void Clear() => _layers.Clear();

    /// <summary>Draws into a new texture of the canvas size.</summary>
    public Texture2D Render(string name = "")
    {
        var texture = new Texture2D(Width, Height) { Name = name };
        RenderInto(texture);
        return texture;
    }

    /// <summary>Draws into <paramref name="target"/>, which must have the canvas size; false and a warning otherwise.</summary>
    public bool RenderInto(Texture2D target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Width != Width || target.Height != Height)
        {
            Debug.LogWarning($"SdfCanvas: target is {target.Width}x{target.Height}, canvas is {Width}x{Height}; not drawn");
            return false;
        }

        var buffer = _buffer ??= new Color32[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            var row = y * Width;
            for (var x = 0; x < Width; x++)
            {
                buffer[row + x] = Evaluate(new Vector2(x + 0.5f, y + 0.5f));
            }
        }

        target.SetPixels32(buffer);
        target.Apply();
        return true;
    }

    /// <summary>The composited colour at a point of pixel space (a pixel's centre is x + 0.5, y + 0.5).</summary>
    public Color Evaluate(Vector2 p)
    {
        var result = Color.Clear;
        foreach (var layer in _layers)
        {
            if (layer.ShadowColor is { } shadow)
            {
                var ds = layer.Shape.Distance(p - layer.ShadowOffset);
                var cs = Coverage(ds, MathF.Max(1f, layer.ShadowBlur));
                if (cs > 0f)
                {
                    result = Over(shadow.WithAlpha(shadow.A * cs), result);
                }
            }

            var d = layer.Shape.Distance(p);
            var coverage = Coverage(d, 1f);
            if (coverage <= 0f)
            {
                continue;
            }

            var color = layer.Fill.ColorAt(p);
            if (layer.HasOutline)
            {
                // The band runs from the edge inwards; its inner edge (d = -width) is anti-aliased too.
                var band = Coverage(-layer.OutlineWidth - d, 1f);
                color = Color.Lerp(color, layer.OutlineColor!.Value, band);
            }

            result = Over(color.WithAlpha(color.A * coverage), result);
        }

        return result;
    }

    /// <summary>Share of a pixel inside the shape at distance <paramref name="d"/>; NaN counts as outside.</summary>
    public static float Coverage(float d, float pixel = 1f)
    {
        var c = 0.5f - d / pixel;
        return c > 0f ? MathF.Min(c, 1f) : 0f;
    }

    /// <summary>Straight-alpha source-over-destination.</summary>
    public static Color Over(Color src, Color dst)
    {
        var sa = System.Math.Clamp(src.A, 0f, 1f);
        var da = System.Math.Clamp(dst.A, 0f, 1f) * (1f - sa);
        var a = sa + da;
        if (a <= 0f)
        {
            return Color.Clear;
        }

        return new Color((src.R * sa + dst.R * da) / a, (src.G * sa + dst.G * da) / a, (src.B * sa + dst.B * da) / a, a);
    }
}
