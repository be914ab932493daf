/*
 * Describes a rectangle by one corner and a signed size, and derives its edges from them. XMin,
 * XMax, YMin and YMax sort the two ends of each axis, and the containment, overlap and normalising
 * methods work from those edges, so they also handle negative sizes. Position, Size and equality
 * use the stored fields directly.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Axis-aligned 2D rectangle: position is the minimum corner, width and height may be negative.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect Zero => default;

    /// <summary>
    /// The arguments are not sorted: swapped bounds give a negative size, which the edge getters
    /// still order correctly.
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Vector2 Position
    {
        readonly get => new(X, Y);
        set
        {
            X = value.X;
            Y = value.Y;
        }
    }

    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set
        {
            Width = value.X;
            Height = value.Y;
        }
    }

    public Vector2 Center
    {
        readonly get => new(X + Width / 2f, Y + Height / 2f);
        set
        {
            // Moves the corner and keeps the size: centring a rect of width 4 on x = 10 sets X to
            // 8.
            X = value.X - Width / 2f;
            Y = value.Y - Height / 2f;
        }
    }

    /// <summary>Moving the minimum edge keeps the maximum edge where it is.</summary>
    public float XMin
    {
        readonly get => MathF.Min(X, X + Width);
        set
        {
            // Must be read before X changes, because XMax is computed from X. With X = 2 and Width
            // = 3, setting XMin to 0 keeps the edge at 5 and makes Width 5.
            var max = XMax;
            X = value;
            Width = max - value;
        }
    }

    public float YMin
    {
        readonly get => MathF.Min(Y, Y + Height);
        set
        {
            var max = YMax;
            Y = value;
            Height = max - value;
        }
    }

    public float XMax
    {
        readonly get => MathF.Max(X, X + Width);
        // Measures from X, which stays put: with X = 2, setting 10 gives Width 8, and a value
        // below X gives a negative width.
        set => Width = value - X;
    }

    public float YMax
    {
        readonly get => MathF.Max(Y, Y + Height);
        set => Height = value - Y;
    }

    public readonly Vector2 Min => new(XMin, YMin);
    public readonly Vector2 Max => new(XMax, YMax);

    /// <summary>Inclusive of the minimum edges, exclusive of the maximum ones, so tiled rects never share a point.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>
    /// Drops Z, so a point at any depth can match.
    /// </summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>
    /// Strict comparisons mean that rects sharing only an edge do not overlap: 0..5 and 5..10 give
    /// false.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>Point inside the rect at normalised coordinates (0,0 = min corner, 1,1 = max corner).</summary>
    public readonly Vector2 NormalizedToPoint(Vector2 normalized) =>
        new(XMin + (XMax - XMin) * normalized.X, YMin + (YMax - YMin) * normalized.Y);

    public readonly Vector2 PointToNormalized(Vector2 point)
    {
        var w = XMax - XMin;
        var h = YMax - YMin;
        // Reverses NormalizedToPoint without clamping: on a 0..10 axis, 15 gives 1.5. An axis of
        // zero extent reports 0 instead of dividing by zero.
        return new Vector2(w == 0f ? 0f : (point.X - XMin) / w, h == 0f ? 0f : (point.Y - YMin) / h);
    }

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>
    /// Compares the stored fields, not the covered area: X = 5 with Width -5 differs from X = 0
    /// with Width 5, though both span 0..5.
    /// </summary>
    public readonly bool Equals(Rect other) =>
        X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{X:F2}, y:{Y:F2}, width:{Width:F2}, height:{Height:F2})");
}
