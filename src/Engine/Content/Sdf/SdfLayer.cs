using System.Numerics;

namespace Engine.Content;

/// <summary>
/// One shape painted by a fill, with an optional outline drawn inside the edge (so it never grows the shape) and an
/// optional drop shadow under it. Sizes are in pixels.
/// </summary>
public sealed class SdfLayer
{
    public SdfLayer(SdfShape shape, SdfFill fill)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(fill);
        Shape = shape;
        Fill = fill;
    }

    public SdfShape Shape { get; }

    public SdfFill Fill { get; }

    /// <summary>Outline colour; no outline when null or when <see cref="OutlineWidth"/> is not positive.</summary>
    public Color? OutlineColor { get; init; }

    public float OutlineWidth { get; init; }

    /// <summary>Shadow colour; no shadow when null.</summary>
    public Color? ShadowColor { get; init; }

    /// <summary>Shadow displacement in pixels; y up, so a shadow below the shape has a negative y.</summary>
    public Vector2 ShadowOffset { get; init; }

    /// <summary>Width in pixels of the shadow's soft edge; at most one pixel of softening below 1.</summary>
    public float ShadowBlur { get; init; }

    internal bool HasOutline => OutlineColor.HasValue && OutlineWidth > 0f;
}
