/*
 * Generates meshes for simple solids and flat shapes. A generator fills its own MeshBuilder and
 * ends with Build, so calls share no state. Vertices must be added before the triangles that use
 * them, because MeshBuilder.Triangle reads their positions and normals to drop degenerate faces
 * and choose the winding; a wrong normal therefore turns a face over. Disc, Cylinder and Cone
 * share AddDisc, and Sphere and Capsule share AddLatLong; both helpers append to the builder and
 * rely on their callers to raise low segment counts.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Deterministic primitive meshes with normals, UVs, vertex colours and bounds. All are centred on the origin
/// unless noted, Y up, and wound clockwise seen from outside.
/// </summary>
public static partial class PrimitiveMeshes
{
    /// <summary>Axis-aligned box with a hard edge on every face (24 vertices).</summary>
    public static Mesh Box(Vector3 size, Color32? color = null)
    {
        var b = new MeshBuilder(color ?? Color32.White);
        var h = size * 0.5f;
        // In these six calls u × v equals -n, which gives the faces' UVs the same handedness.
        // Flipping one sign would mirror that face's texture, though not its winding, which
        // Triangle corrects.
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.Build("Box");

        static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
        {
            // The products are per component, so each axis picks out its own half size. For size
            // (2, 4, 6), h is (1, 2, 3) and the +X face has c = (1, 0, 0), du = (0, 0, 3) and dv =
            // (0, 2, 0).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.FlatQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
    }

    /// <summary>
    /// Box() without arguments lands here, since the other overload requires a size, and gives a
    /// unit cube.
    /// </summary>
    public static Mesh Box(float size = 1f, Color32? color = null) => Box(new Vector3(size), color);

    /// <summary>Upright quad in the XY plane facing −Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, Color32? color = null)
    {
        var b = new MeshBuilder(color ?? Color32.White);
        float x = width * 0.5f, y = height * 0.5f;
        b.FlatQuad(new Vector3(-x, -y, 0f), new Vector3(x, -y, 0f), new Vector3(x, y, 0f), new Vector3(-x, y, 0f), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    /// <summary>Flat grid on XZ facing up; the default is a single 1×1 quad.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int segmentsX = 1, int segmentsZ = 1, Color32? color = null)
    {
        // At least one segment each way, because the counts are divisors for u and v below.
        segmentsX = System.Math.Max(1, segmentsX);
        segmentsZ = System.Math.Max(1, segmentsZ);
        var b = new MeshBuilder(color ?? Color32.White);
        for (var iz = 0; iz <= segmentsZ; iz++)
        {
            for (var ix = 0; ix <= segmentsX; ix++)
            {
                float u = (float)ix / segmentsX, v = (float)iz / segmentsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        // A row holds one vertex more than it has cells. With segmentsX = 2, row is 3, and the
        // cell at ix = 0, iz = 1 starts at i = 3 and joins vertices 3, 4, 7 and 6.
        var row = segmentsX + 1;
        for (var iz = 0; iz < segmentsZ; iz++)
        {
            for (var ix = 0; ix < segmentsX; ix++)
            {
                var i = iz * row + ix;
                b.Quad(i, i + 1, i + row + 1, i + row);
            }
        }

        return b.Build("Plane");
    }

    /// <summary>Flat disc on XZ facing up.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32, Color32? color = null)
    {
        segments = System.Math.Max(3, segments);
        var b = new MeshBuilder(color ?? Color32.White);
        AddDisc(b, Vector3.Zero, radius, segments, Vector3.UnitY);
        return b.Build("Disc");
    }

    /// <summary>UV sphere: smooth normals, seam column duplicated for the UVs.</summary>
    public static Mesh Sphere(float radius = 0.5f, int longitudeSegments = 24, int latitudeSegments = 16, Color32? color = null)
    {
        var b = new MeshBuilder(color ?? Color32.White);
        AddLatLong(b, radius, 0f, System.Math.Max(3, longitudeSegments), System.Math.Max(2, latitudeSegments), splitEquator: false);
        return b.Build("Sphere");
    }

    /// <summary>Capsule along Y; <paramref name="height"/> is the full height including both caps (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int longitudeSegments = 24, int capSegments = 8, Color32? color = null)
    {
        var b = new MeshBuilder(color ?? Color32.White);
        // Half the length of the straight part: radius 0.5 and height 2 give 0.5. A height below 2
        // × radius gives 0, which leaves a sphere; the band between the equator rings then has no
        // area and Triangle drops it.
        var half = System.Math.Max(0f, height * 0.5f - radius);
        // Doubling capSegments keeps the ring count even, so that lat / 2 falls exactly on the
        // equator where the halves are split.
        AddLatLong(b, radius, half, System.Math.Max(3, longitudeSegments), System.Math.Max(1, capSegments) * 2, splitEquator: true);
        return b.Build("Capsule");
    }

    /// <summary>Closed cylinder along Y, centred; smooth sides, flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, Color32? color = null)
    {
        segments = System.Math.Max(3, segments);
        var b = new MeshBuilder(color ?? Color32.White);
        var y = height * 0.5f;
        // Runs to segments inclusive: the last column repeats the first one's place with u = 1, so
        // the texture does not run backwards across the final side.
        for (var i = 0; i <= segments; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / segments);
            var n = new Vector3(c, 0f, s);
            var u = (float)i / segments;
            b.Vertex(new Vector3(c * radius, -y, s * radius), n, new Vector2(u, 0f));
            b.Vertex(new Vector3(c * radius, y, s * radius), n, new Vector2(u, 1f));
        }

        for (var i = 0; i < segments; i++)
        {
            // Columns were added as bottom then top, so bottoms have even indices and tops odd
            // ones; k + 2 and k + 3 are the next column.
            var k = i * 2;
            b.Quad(k, k + 2, k + 3, k + 1);
        }

        // The caps bring their own rim vertices. Reusing those of the side would blend the normals
        // and round off the edge.
        AddDisc(b, new Vector3(0f, y, 0f), radius, segments, Vector3.UnitY);
        AddDisc(b, new Vector3(0f, -y, 0f), radius, segments, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    /// <summary>Cone along Y: base disc at y = 0, apex at y = height.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, Color32? color = null)
    {
        segments = System.Math.Max(3, segments);
        var b = new MeshBuilder(color ?? Color32.White);

        // slanted side normal: perpendicular to the slope, pointing out and up
        var slope = MathF.Atan2(radius, height);
        // SinCos returns the sine first, so ny is radius and nr is height, each over the slant
        // length. Radius 0.5 and height 1 give ny ≈ 0.447 and nr ≈ 0.894.
        var (ny, nr) = MathF.SinCos(slope);
        for (var i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments, am = (i + 0.5f) * MathF.Tau / segments;
            var (s0, c0) = MathF.SinCos(a0);
            var (s1, c1) = MathF.SinCos(a1);
            var (sm, cm) = MathF.SinCos(am);
            var p0 = b.Vertex(new Vector3(c0 * radius, 0f, s0 * radius), new Vector3(c0 * nr, ny, s0 * nr), new Vector2((float)i / segments, 0f));
            var p1 = b.Vertex(new Vector3(c1 * radius, 0f, s1 * radius), new Vector3(c1 * nr, ny, s1 * nr), new Vector2((float)(i + 1) / segments, 0f));
            // Each side has its own apex vertex, with the normal and u of the angle midway between
            // its base corners, as one shared apex could not face every direction around the cone.
            var apex = b.Vertex(new Vector3(0f, height, 0f), new Vector3(cm * nr, ny, sm * nr), new Vector2((i + 0.5f) / segments, 1f));
            b.Triangle(p0, p1, apex);
        }

        AddDisc(b, Vector3.Zero, radius, segments, -Vector3.UnitY);
        return b.Build("Cone");
    }

    /// <summary>Ring in the XZ plane around Y.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int majorSegments = 32, int minorSegments = 12, Color32? color = null)
    {
        majorSegments = System.Math.Max(3, majorSegments);
        minorSegments = System.Math.Max(3, minorSegments);
        var b = new MeshBuilder(color ?? Color32.White);
        // Both loops include their end value, which duplicates the first ring and the first point
        // of each ring so that u and v can reach 1 at the seams.
        for (var i = 0; i <= majorSegments; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / majorSegments);
            var centre = new Vector3(c * majorRadius, 0f, s * majorRadius);
            var outward = new Vector3(c, 0f, s);
            for (var j = 0; j <= minorSegments; j++)
            {
                var (sj, cj) = MathF.SinCos(j * MathF.Tau / minorSegments);
                // A unit vector from the tube's centre line: j = 0 points away from the Y axis,
                // and a quarter turn later it points straight up. It serves as both normal and
                // offset.
                var n = outward * cj + Vector3.UnitY * sj;
                b.Vertex(centre + n * minorRadius, n, new Vector2((float)i / majorSegments, (float)j / minorSegments));
            }
        }

        var row = minorSegments + 1;
        for (var i = 0; i < majorSegments; i++)
        {
            for (var j = 0; j < minorSegments; j++)
            {
                // Moving by row goes to the next ring around Y, moving by 1 goes around the tube.
                // With 12 minor segments, row is 13.
                var k = i * row + j;
                b.Quad(k, k + row, k + row + 1, k + 1);
            }
        }

        return b.Build("Torus");
    }

    /// <summary>
    /// Blade-like wedge: a full rectangle at z = −depth/2 narrowing to a sharp edge along X at z = +depth/2, y = 0.
    /// </summary>
    public static Mesh Wedge(Vector3 size, Color32? color = null)
    {
        var b = new MeshBuilder(color ?? Color32.White);
        float x = size.X * 0.5f, y = size.Y * 0.5f, z = size.Z * 0.5f;
        Vector3 bl = new(-x, -y, -z), br = new(x, -y, -z), tr = new(x, y, -z), tl = new(-x, y, -z);
        Vector3 el = new(-x, 0f, z), er = new(x, 0f, z);
        b.FlatQuad(bl, br, tr, tl, -Vector3.UnitZ);
        // Perpendicular to the slope, which drops size.Y / 2 over a run of size.Z. For size (1, 2,
        // 4) the slope runs along (0, -1, 4) and the normal along (0, 4, 1); the dot product is 0.
        b.FlatQuad(tl, tr, er, el, Vector3.Normalize(new Vector3(0f, size.Z, size.Y * 0.5f)));
        b.FlatQuad(bl, br, er, el, Vector3.Normalize(new Vector3(0f, -size.Z, size.Y * 0.5f)));
        FlatTriangle(b, br, tr, er, Vector3.UnitX);
        FlatTriangle(b, bl, tl, el, -Vector3.UnitX);
        return b.Build("Wedge");
    }

    /// <summary>
    /// The third point gets v = 0.5, midway between the other two, which suits the wedge's sharp
    /// edge at half height.
    /// </summary>
    private static void FlatTriangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 n)
    {
        var a = b.Vertex(p0, n, new Vector2(0f, 0f));
        var c = b.Vertex(p1, n, new Vector2(0f, 1f));
        var d = b.Vertex(p2, n, new Vector2(1f, 0.5f));
        b.Triangle(a, c, d);
    }

    /// <summary>
    /// Fans triangles from a centre vertex to a rim. The same index order serves discs facing up or
    /// down, since Triangle orders each face by the normal given here.
    /// </summary>
    private static void AddDisc(MeshBuilder b, Vector3 centre, float radius, int segments, Vector3 normal)
    {
        var mid = b.Vertex(centre, normal, new Vector2(0.5f, 0.5f));
        // Read after the centre is added, so it is the index of the first rim vertex even when the
        // builder already holds a cylinder's or cone's sides.
        var first = b.VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / segments);
            b.Vertex(centre + new Vector3(c * radius, 0f, s * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }

        for (var i = 0; i < segments; i++)
        {
            // The modulo joins the last rim vertex to the first. No duplicate is needed, as the
            // UVs are a flat projection without a seam.
            b.Triangle(mid, first + i, first + (i + 1) % segments);
        }
    }

    // Latitude rings from the south pole up; with splitEquator the two hemispheres are pushed apart by ±halfLength
    // and joined by a straight band (a capsule).
    private static void AddLatLong(MeshBuilder b, float radius, float halfLength, int lon, int lat, bool splitEquator)
    {
        var rings = new List<(float Y, float R, Vector3Offset Offset)>();
        for (var j = 0; j <= lat; j++)
        {
            var phi = -MathF.PI / 2f + MathF.PI * j / lat;
            var (sy, cr) = MathF.SinCos(phi);
            // The equator is added twice, once per hemisphere, so a split mesh has lat + 2 rings.
            // Both copies have horizontal normals, which makes the band between them shade like a
            // cylinder.
            if (splitEquator && j == lat / 2)
            {
                rings.Add((sy, cr, new Vector3Offset(-halfLength)));
                rings.Add((sy, cr, new Vector3Offset(halfLength)));
            }
            else
            {
                var off = !splitEquator ? 0f : j < lat / 2 ? -halfLength : halfLength;
                rings.Add((sy, cr, new Vector3Offset(off)));
            }
        }

        var totalHeight = 2f * (radius + halfLength);
        var row = lon + 1;
        for (var j = 0; j < rings.Count; j++)
        {
            var (sy, cr, off) = rings[j];
            for (var i = 0; i <= lon; i++)
            {
                var (s, c) = MathF.SinCos(i * MathF.Tau / lon);
                var n = new Vector3(c * cr, sy, s * cr);

                // exact zero at the poles so the pole vertices coincide
                if (j == 0 || j == rings.Count - 1)
                {
                    n = new Vector3(0f, sy, 0f);
                }

                var p = n * radius + new Vector3(0f, off.Y, 0f);
                // v follows height, not angle, so the texture is not squeezed on the straight
                // band. With radius 0.5 and halfLength 0.5, the equator rings get 0.25 and 0.75. A
                // mesh without height takes 0.5 to avoid dividing by zero.
                var v = totalHeight > 0f ? (p.Y + radius + halfLength) / totalHeight : 0.5f;
                b.Vertex(p, n, new Vector2((float)i / lon, v));
            }
        }

        for (var j = 0; j < rings.Count - 1; j++)
        {
            for (var i = 0; i < lon; i++)
            {
                var k = j * row + i;
                // At a pole two corners of the quad coincide, so one of its triangles has no area
                // and Triangle drops it, leaving a single triangle per segment.
                b.Quad(k, k + 1, k + row + 1, k + row);
            }
        }
    }

    /// <summary>
    /// Vertical shift of a ring, kept apart from the ring's own Y because that Y is also part of
    /// the normal; the shift may only move positions.
    /// </summary>
    private readonly record struct Vector3Offset(float Y);
}
