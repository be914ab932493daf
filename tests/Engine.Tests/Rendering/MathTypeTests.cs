/*
 * Checks the engine's small value types for colours, rectangles, boxes, rays and planes against
 * numbers worked out by hand. The tests are pure calculations: they need no host or rendering
 * world and share no state, so they can run in any order. Tables of cases feed the parsing and ray
 * tests, and the rest check a few values in line, mostly at edges where a comparison could go
 * either way.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class MathTypeTests
{
    /// <summary>
    /// The leading # is optional and case doesn't matter. Six digits get full alpha, and short
    /// forms double each digit, so 8 becomes 88 hex, which is 136. Failed parses must yield Clear.
    /// </summary>
    public static TheoryData<string?, bool, Color32> Hex => new()
    {
        { "#FF8000", true, new Color32(255, 128, 0, 255) },
        { "ff800080", true, new Color32(255, 128, 0, 128) },
        { "#F80", true, new Color32(255, 136, 0, 255) },
        { "#GG0000", false, Color32.Clear },
        { "#12345", false, Color32.Clear },
        { "", false, Color32.Clear },
        { null, false, Color32.Clear },
    };

    [Theory]
    [MemberData(nameof(Hex))]
    public void Hex_colours_parse_or_fail_cleanly(string? text, bool ok, Color32 expected)
    {
        Assert.Equal(ok, Color.TryParseHex(text, out var c));
        Assert.Equal(expected, (Color32)c);
        if (ok)
        {
            // ToHexRgba returns the digits without a #, alpha included, so parsing its output must
            // give the same bytes back.
            Assert.True(Color.TryParseHex("#" + c.ToHexRgba(), out var again));
            Assert.Equal(expected, (Color32)again);
        }
    }

    [Fact]
    public void Colour_lerp_clamps_and_byte_colours_round_trip()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 2f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // Goes through all 256 byte values, since a rounding slip in the float conversion might
        // show at just a few of them. Green runs downwards to differ from red and blue.
        for (var v = 0; v < 256; v++)
        {
            var c = new Color32((byte)v, (byte)(255 - v), (byte)v, 255);
            Assert.Equal(c, (Color32)(Color)c);
        }
    }

    [Fact]
    public void Rect_edges_move_independently_and_contain_min_but_not_max()
    {
        var r = new Rect(1f, 2f, 3f, 4f);
        Assert.Equal(new Vector2(2.5f, 4f), r.Center);
        Assert.True(r.Contains(new Vector2(1f, 2f)));
        Assert.False(r.Contains(new Vector2(4f, 6f)));

        // The rect spans 1 to 4 in X. Moving the left edge to 0 keeps the right edge at 4, so the
        // width grows from 3 to 4 instead of the rect sliding.
        r.XMin = 0f;
        Assert.Equal(4f, r.XMax);
        Assert.Equal(4f, r.Width);
        Assert.True(new Rect(0f, 0f, 2f, 2f).Overlaps(new Rect(1f, 1f, 2f, 2f)));
        // Rects that share just an edge don't overlap, in line with the excluded maximum.
        Assert.False(new Rect(0f, 0f, 1f, 1f).Overlaps(new Rect(1f, 0f, 1f, 1f)));
    }

    [Fact]
    public void Bounds_encapsulate_contain_intersect_and_clamp()
    {
        var b = new Bounds(Vector3.Zero, Vector3.One * 2f);
        b.Encapsulate(new Vector3(3f, 0f, 0f));

        Assert.Equal(new Vector3(-1f, -1f, -1f), b.Min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.Max);
        // Unlike Rect, Bounds include their maximum corner, and boxes that merely touch intersect:
        // the next one begins at X 3, where this one ends.
        Assert.True(b.Contains(new Vector3(3f, 1f, 1f)));
        Assert.True(b.Intersects(new Bounds(new Vector3(4f, 0f, 0f), Vector3.One * 2f)));
        Assert.False(b.Intersects(new Bounds(new Vector3(5f, 0f, 0f), Vector3.One)));
        // Each axis is clamped by itself: X from 9 to 3, Y from 9 to 1, and Z is already within
        // range.
        Assert.Equal(new Vector3(3f, 1f, 0f), b.ClosestPoint(new Vector3(9f, 9f, 0f)));
        Assert.Equal(new Vector3(0.5f, 0f, 0f), b.ClosestPoint(new Vector3(0.5f, 0f, 0f)));
    }

    public static TheoryData<Vector3, Vector3, bool, float> BoxRays => new()
    {
        { new Vector3(-5f, 0f, 0f), Vector3.UnitX, true, 4f },
        { new Vector3(0f, 0f, 0f), Vector3.UnitX, true, 0f },     // starts inside
        { new Vector3(-5f, 0f, 0f), -Vector3.UnitX, false, 0f },  // pointing away
        { new Vector3(-5f, 2f, 0f), Vector3.UnitX, false, 0f },   // passes above
    };

    [Theory]
    [MemberData(nameof(BoxRays))]
    public void Rays_hit_boxes_in_front_only(Vector3 origin, Vector3 direction, bool hit, float distance)
    {
        var box = new Bounds(Vector3.Zero, Vector3.One * 2f);

        Assert.Equal(hit, box.IntersectRay(new Ray(origin, direction), out var d));
        Assert.Equal(distance, d, 4);
    }

    /// <summary>
    /// The distance is in world units whatever the length of the direction: (0, -2, 0) from height
    /// 10 gives 10, not 5. A plane behind is a miss but still reports its negative distance. The
    /// last row climbs 3 units at 45 degrees, so it travels 3 times the root of 2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> PlaneRays => new()
    {
        { new Vector3(0f, 10f, 0f), new Vector3(0f, -2f, 0f), true, 10f },
        { new Vector3(0f, 10f, 0f), new Vector3(0f, 1f, 0f), false, -10f },  // plane behind
        { new Vector3(0f, 10f, 0f), new Vector3(1f, 0f, 0f), false, 0f },    // parallel
        { new Vector3(0f, -3f, 0f), new Vector3(0f, 1f, 1f), true, 3f * MathF.Sqrt(2f) },
    };

    [Theory]
    [MemberData(nameof(PlaneRays))]
    public void Ground_plane_raycast(Vector3 origin, Vector3 direction, bool hit, float enter)
    {
        // This Plane is the engine's type; the one in System.Numerics has neither this constructor
        // nor Raycast.
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);

        Assert.Equal(hit, ground.Raycast(new Ray(origin, direction), out var e));
        Assert.Equal(enter, e, 4);
    }

    [Fact]
    public void Ray_of_zero_direction_stays_finite()
    {
        // Normalising a zero vector by plain division would give NaN, so the ray has to handle it;
        // each point along it is then the origin.
        var ray = new Ray(Vector3.One, Vector3.Zero);

        Assert.Equal(Vector3.One, ray.GetPoint(5f));
    }
}
