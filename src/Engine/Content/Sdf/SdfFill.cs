using System.Numerics;

namespace Engine.Content;

/// <summary>The colour a layer paints at a point of the canvas (pixel space, y up).</summary>
public abstract class SdfFill
{
    public abstract Color ColorAt(Vector2 p);

    public static SdfFill Solid(Color color) => new SolidFill(color);

    /// <summary><paramref name="from"/> colour at point <paramref name="start"/>, <paramref name="to"/> at <paramref name="end"/>, held beyond both.</summary>
    public static SdfFill Linear(Vector2 start, Vector2 end, Color from, Color to) => new LinearFill(start, end, from, to);

    /// <summary><paramref name="inner"/> at the centre, <paramref name="outer"/> from <paramref name="radius"/> outwards.</summary>
    public static SdfFill Radial(Vector2 center, float radius, Color inner, Color outer) =>
        new RadialFill(center, radius, inner, outer);

    public static implicit operator SdfFill(Color color) => new SolidFill(color);

    private sealed class SolidFill(Color color) : SdfFill
    {
        public override Color ColorAt(Vector2 p) => color;
    }

    private sealed class LinearFill(Vector2 start, Vector2 end, Color from, Color to) : SdfFill
    {
        private readonly Vector2 _axis = end - start;
        private readonly float _len2 = (end - start).LengthSquared();

        public override Color ColorAt(Vector2 p) =>
            _len2 > 0f ? Color.Lerp(from, to, Vector2.Dot(p - start, _axis) / _len2) : from;
    }

    private sealed class RadialFill(Vector2 center, float radius, Color inner, Color outer) : SdfFill
    {
        public override Color ColorAt(Vector2 p) =>
            radius > 0f ? Color.Lerp(inner, outer, Vector2.Distance(p, center) / radius) : outer;
    }
}
