/*
 * Checks the generated primitive meshes for size, winding, normals, complete vertex channels and
 * repeatable output. Make turns a Shape into a mesh with fixed dimensions, and the theories feed
 * it either every enum value or the rows of ExpectedBounds. The expected boxes and the directions
 * from Outward are worked out by hand from those same dimensions, so the three have to change
 * together. Extruded slabs get two more tests, for a concave outline and for one with too few
 * distinct points.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// AllShapes picks up a new member by itself, and Make throws until it has a case for it.
    /// ExpectedBounds needs its row added by hand, and Outward falls back to the direction from the
    /// origin, which suits just the shapes whose faces all look away from it.
    /// </summary>
    public enum Shape
    {
        Box,
        Quad,
        Plane,
        Disc,
        Sphere,
        Capsule,
        Cylinder,
        Cone,
        Torus,
        Wedge,
        Slab,
    }

    /// <summary>
    /// Outline points are (x, z) pairs: the second component becomes Z in the slab, and the
    /// thickness goes up along Y from 0.
    /// </summary>
    private static readonly Vector2[] Square = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];

    // an L: concave, so ear clipping has to skip the reflex corner
    private static readonly Vector2[] LShape = [new(0f, 0f), new(4f, 0f), new(4f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f)];

    private static Mesh Make(Shape shape) => shape switch
    {
        Shape.Box => PrimitiveMeshes.Box(new Vector3(2f, 1f, 3f)),
        Shape.Quad => PrimitiveMeshes.Quad(2f, 1f),
        Shape.Plane => PrimitiveMeshes.Plane(),
        Shape.Disc => PrimitiveMeshes.Disc(0.5f, 16),
        Shape.Sphere => PrimitiveMeshes.Sphere(0.5f, 24, 16),
        Shape.Capsule => PrimitiveMeshes.Capsule(0.5f, 2f),
        Shape.Cylinder => PrimitiveMeshes.Cylinder(0.5f, 2f, 24),
        Shape.Cone => PrimitiveMeshes.Cone(0.5f, 1f, 24),
        Shape.Torus => PrimitiveMeshes.Torus(0.5f, 0.15f),
        Shape.Wedge => PrimitiveMeshes.Wedge(new Vector3(1f, 0.6f, 2f)),
        Shape.Slab => PrimitiveMeshes.ExtrudedSlab(Square, 0.5f, new Color32(0, 200, 0, 255), new Color32(100, 60, 20, 255)),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    /// <summary>
    /// Worked from the arguments in Make. The box has half of each size on either side of the
    /// origin, the capsule's height of 2 includes its caps, and the torus reaches 0.5 + 0.15 = 0.65
    /// sideways but 0.15 up. Cone and slab stand on y = 0 instead of being centred on it.
    /// </summary>
    public static TheoryData<Shape, Vector3, Vector3> ExpectedBounds => new()
    {
        { Shape.Box, new Vector3(-1f, -0.5f, -1.5f), new Vector3(1f, 0.5f, 1.5f) },
        { Shape.Quad, new Vector3(-1f, -0.5f, 0f), new Vector3(1f, 0.5f, 0f) },

        // 1x1 so a grid cell is |extent.x x 2 x 3| by |extent.z x 2 x 6| = 3 x 6
        { Shape.Plane, new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f) },
        { Shape.Disc, new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f) },
        { Shape.Sphere, new Vector3(-0.5f), new Vector3(0.5f) },
        { Shape.Capsule, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { Shape.Cylinder, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { Shape.Cone, new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { Shape.Torus, new Vector3(-0.65f, -0.15f, -0.65f), new Vector3(0.65f, 0.15f, 0.65f) },
        { Shape.Wedge, new Vector3(-0.5f, -0.3f, -1f), new Vector3(0.5f, 0.3f, 1f) },
        { Shape.Slab, new Vector3(-1f, 0f, -1f), new Vector3(1f, 0.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(ExpectedBounds))]
    public void Bounds_are_tight(Shape shape, Vector3 min, Vector3 max)
    {
        var bounds = Make(shape).Bounds;

        Assert.True(Vector3.Distance(min, bounds.Min) < 2e-3f, $"min {bounds.Min}");
        Assert.True(Vector3.Distance(max, bounds.Max) < 2e-3f, $"max {bounds.Max}");
    }

    public static TheoryData<Shape> AllShapes() => new(Enum.GetValues<Shape>());

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Clockwise_faces_point_outward_and_agree_with_vertex_normals(Shape shape)
    {
        var mesh = Make(shape);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.NotEmpty(t);

        for (var i = 0; i < t.Length; i += 3)
        {
            // clockwise seen from the front in a left-handed world: (b - a) x (c - a) points at the viewer
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Has to come before the normalization, which would turn a zero-area face into NaN and
            // make the later checks fail with a misleading message.
            Assert.True(face.LengthSquared() > 0f, $"degenerate triangle {i / 3}");
            face = Vector3.Normalize(face);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The sign alone matters, so Outward need not return unit vectors. For the torus it
            // points away from the nearest point on the ring's centre line, and for the wedge away
            // from a point inside it. For the slab it is horizontal below the top, so a face on
            // the underside would give 0 and fail: the slab is expected to have none.
            Assert.True(Vector3.Dot(face, Outward(shape, centroid)) > 0f, $"triangle {i / 3} at {centroid} faces inward");
            for (var k = 0; k < 3; k++)
            {
                // A positive dot product allows up to 90 degrees between face and normal, so
                // smoothed normals on curved shapes pass while flipped ones fail.
                Assert.True(Vector3.Dot(face, n[t[i + k]]) > 0f, $"triangle {i / 3} disagrees with its vertex normal");
            }
        }
    }

    // Which way is out at a point on the surface.
    private static Vector3 Outward(Shape shape, Vector3 p) => shape switch
    {
        Shape.Quad => -Vector3.UnitZ,
        Shape.Plane or Shape.Disc => Vector3.UnitY,
        Shape.Cone => p.Y < 1e-4f ? -Vector3.UnitY : new Vector3(p.X, 0f, p.Z),
        Shape.Torus => p - Vector3.Normalize(new Vector3(p.X, 0f, p.Z)) * 0.5f,
        Shape.Slab => p.Y > 0.5f - 1e-4f ? Vector3.UnitY : new Vector3(p.X, 0f, p.Z),
        Shape.Wedge => p - new Vector3(0f, 0f, -0.3f),
        _ => p,
    };

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Every_channel_covers_every_vertex_and_indices_stay_in_range(Shape shape)
    {
        var mesh = Make(shape);
        var count = mesh.VertexCount;

        // The channels are parallel arrays read with the same index, so a shorter one would leave
        // some vertices without data.
        Assert.Equal(count, mesh.Normals.Length);
        Assert.Equal(count, mesh.Uv.Length);
        Assert.Equal(count, mesh.Colors32.Length);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, count - 1));
        Assert.All(mesh.Normals, x => Assert.Equal(1f, x.Length(), 3));
    }

    [Fact]
    public void Generators_are_deterministic()
    {
        foreach (var shape in Enum.GetValues<Shape>())
        {
            var a = Make(shape);
            var b = Make(shape);
            // Compares element by element, so the order of vertices and indices has to repeat too,
            // not just the shape.
            Assert.Equal(a.Vertices, b.Vertices);
            Assert.Equal(a.Triangles, b.Triangles);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Concave_slab_top_covers_the_outline_exactly_in_either_direction(bool reversed)
    {
        // Reversing the points flips the winding of the outline; the top must face up and cover
        // the same area either way.
        var outline = reversed ? LShape.Reverse().ToArray() : LShape;
        var mesh = PrimitiveMeshes.ExtrudedSlab(outline, 2f, new Color32(1, 2, 3, 255), new Color32(4, 5, 6, 255));
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var colors = mesh.Colors32;

        var topArea = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            var cross = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The exact comparison relies on the thickness of 2 reaching the vertices unchanged. A
            // wall triangle has at least one corner at the bottom, so it goes to the other branch
            // and must carry the side colour.
            if (v[t[i]].Y == 2f && v[t[i + 1]].Y == 2f && v[t[i + 2]].Y == 2f)
            {
                Assert.True(cross.Y > 0f, "top triangle faces down");
                Assert.Equal(new Color32(1, 2, 3, 255), colors[t[i]]);
                // The cross product's length is the area of the parallelogram, twice that of the
                // triangle.
                topArea += cross.Length() / 2f;

                // no top triangle may stray into the notch of the L
                var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                // A triangle bridging the notch through (4, 1), (1, 3) and (0, 3), for example,
                // has its centre near (1.67, 2.33) and is caught here.
                Assert.False(c.X > 1f && c.Z > 1f, $"triangle centre {c} lies outside the outline");
            }
            else
            {
                Assert.Equal(new Color32(4, 5, 6, 255), colors[t[i]]);
            }
        }

        // The foot of the L is 4 by 1 and the upright above it 1 by 2. Gaps would lower the sum
        // and overlaps would raise it.
        Assert.Equal(4f + 2f, topArea, 4);
    }

    [Fact]
    public void Slab_of_too_few_points_is_empty()
    {
        // Three points are passed, but the last repeats the second, so two distinct ones remain
        // and enclose no area. The result is a mesh without vertices, not an exception.
        var mesh = PrimitiveMeshes.ExtrudedSlab([new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f)], 1f, Color32.White, Color32.White);

        Assert.Equal(0, mesh.VertexCount);
    }
}
