namespace ZamoUI.BetterLayout;

/// <summary>
/// Four sides in logical form: start and end swap places in right-to-left layout, top and bottom do not. Sides
/// within 0.001 of each other count as equal.
/// </summary>
public struct LayoutRect : IEquatable<LayoutRect>
{
    private const float Tolerance = 0.001f;

#pragma warning disable CA1051 // plain value type read and written side by side, as paddings and margins are
    public float start;
    public float end;
    public float top;
    public float bottom;
#pragma warning restore CA1051

    public LayoutRect(float start, float end, float top, float bottom)
    {
        this.start = start;
        this.end = end;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly bool Equals(LayoutRect other) =>
        MathF.Abs(start - other.start) < Tolerance && MathF.Abs(end - other.end) < Tolerance &&
        MathF.Abs(top - other.top) < Tolerance && MathF.Abs(bottom - other.bottom) < Tolerance;

    public override readonly bool Equals(object? obj) => obj is LayoutRect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(start, end, top, bottom);

    public override readonly string ToString() => $"(start {start}, end {end}, top {top}, bottom {bottom})";

    public static bool operator ==(LayoutRect left, LayoutRect right) => left.Equals(right);

    public static bool operator !=(LayoutRect left, LayoutRect right) => !left.Equals(right);
}
