/*
 * Describes a collider in world space and answers bounds, nearest-point and ray questions about
 * it. The collider classes fill it in and Collider caches it, so its methods only read. Kind
 * decides which fields count and which branch runs: boxes are handled in their own frame, round
 * shapes through the segment A–B. Ray tests expect a direction of unit length, and a ray that
 * starts inside a shape reports no hit.
 */
using System.Numerics;

namespace Engine.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider placed in the world. Boxes keep centre, rotation and half-size; spheres and capsules are a segment
/// A–B swept by a radius (a sphere's segment is a point).
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    /// <summary>
    /// Used by boxes only and must not be negative, since it serves as a clamp range.
    /// </summary>
    public Vector3 HalfExtents;
    /// <summary>
    /// Used by round shapes only; a box leaves A, B and Radius at zero.
    /// </summary>
    public Vector3 A;
    public Vector3 B;
    public float Radius;

    public readonly Bounds Bounds
    {
        get
        {
            if (Kind == ShapeKind.Box)
            {
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                // Adds up how far the three turned half axes reach along a world axis. A cube of
                // half size 1 turned 45 degrees about Z reaches 1.414 along X and Y, and 1 along
                // Z.
                var e = new Vector3(
                    MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                    MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                    MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
                return new Bounds { Center = Center, Extents = e };
            }

            var r = new Vector3(Radius);
            return Bounds.FromMinMax(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
        }
    }

    /// <summary>
    /// The conjugate undoes the rotation only for a unit quaternion.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p) => Vector3.Transform(p - Center, Quaternion.Conjugate(Rotation));

    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (Kind == ShapeKind.Box)
        {
            // Clamps in the box's frame, where the faces line up with the axes, then turns the
            // result back. A point inside is unchanged by the clamp.
            var local = ToLocal(p);
            var clamped = Vector3.Clamp(local, -HalfExtents, HalfExtents);
            return Center + Vector3.Transform(clamped, Rotation);
        }

        var q = ShapeMath.ClosestOnSegment(p, A, B);
        var d = p - q;
        var len = d.Length();
        // Returning p within the radius also avoids dividing by a length of 0 when p lies on the
        // segment.
        return len <= Radius ? p : q + d * (Radius / len);
    }

    public readonly bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        bool hit = Kind == ShapeKind.Box
            ? RaycastBox(origin, dir, out t, out normal)
            : RaycastRound(origin, dir, out t, out normal);
        // The tests below ignore the range; a hit exactly at maxDistance still counts.
        return hit && t <= maxDistance;
    }

    private readonly bool RaycastBox(Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(Rotation);
        var o = Vector3.Transform(origin - Center, inv);
        var d = Vector3.Transform(dir, inv);
        // The ray is cut against three pairs of parallel faces. tMin is the latest entry and tMax
        // the earliest exit; the ray hits only if it enters all pairs before leaving one.
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var axisHit = -1;
        var sign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var h = HalfExtents[axis];
            // A ray parallel to these faces never crosses them, so it either misses outright or
            // this axis sets no limit.
            if (MathF.Abs(d[axis]) < 1e-12f)
            {
                if (o[axis] < -h || o[axis] > h)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-h - o[axis]) / d[axis];
            var t2 = (h - o[axis]) / d[axis];
            // The entry face is the negative one unless the ray runs backwards along the axis.
            // With h = 1, a start at -5 and direction 1 give 4 and 6 with sign -1; a start at 5
            // and direction -1 swap 6 and 4 with sign 1.
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            // The face entered last is the one struck, so its axis and sign give the normal.
            if (t1 > tMin)
            {
                tMin = t1;
                axisHit = axis;
                sign = s;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // a ray starting inside sees nothing, as with the other shapes
        if (tMin < 0f || axisHit < 0)
        {
            return false;
        }

        var n = Vector3.Zero;
        n[axisHit] = sign;
        t = tMin;
        normal = Vector3.Transform(n, Rotation);
        return true;
    }

    private readonly bool RaycastRound(Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var r2 = Radius * Radius;
        // Covers a start within the radius of the segment, including the surface, so the roots
        // below are taken from outside.
        if (Vector3.DistanceSquared(origin, ShapeMath.ClosestOnSegment(origin, A, B)) <= r2)
        {
            return false;
        }

        var best = float.PositiveInfinity;
        var ba = B - A;
        var baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            var oa = origin - A;
            var bard = Vector3.Dot(ba, dir);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(dir, oa);
            var oaoa = Vector3.Dot(oa, oa);
            // Near 0 when the ray runs along the axis; it then cannot cross the side, and only the
            // end spheres matter.
            var qa = baba - bard * bard;
            if (qa > 1e-9f)
            {
                var qb = baba * rdoa - baoa * bard;
                var qc = baba * oaoa - baoa * baoa - r2 * baba;
                var h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    // The smaller root is where the ray enters the endless cylinder around the
                    // axis.
                    var tc = (-qb - MathF.Sqrt(h)) / qa;
                    var y = baoa + tc * bard;
                    // y is the position along the axis times its length, so 0 to baba spans the
                    // segment. Beyond that the end spheres take over.
                    if (tc >= 0f && y > 0f && y < baba)
                    {
                        best = tc;
                    }
                }
            }

            if (SphereHit(origin, dir, B, r2, out var tb) && tb < best)
            {
                best = tb;
            }
        }

        // Tested for capsules and spheres alike; a sphere has both ends in one place, so B is
        // skipped above.
        if (SphereHit(origin, dir, A, r2, out var ta) && ta < best)
        {
            best = ta;
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        t = best;
        var p = origin + dir * t;
        // Points from the nearest axis point to the hit, which suits both the side and the caps.
        normal = Vector3.Normalize(p - ShapeMath.ClosestOnSegment(p, A, B));
        return true;
    }

    private static bool SphereHit(Vector3 origin, Vector3 dir, Vector3 center, float r2, out float t)
    {
        var oc = origin - center;
        var b = Vector3.Dot(oc, dir);
        var c = Vector3.Dot(oc, oc) - r2;
        // Discriminant of t² + 2bt + c = 0, which holds for unit dir. A centre 5 ahead with radius
        // 1 gives b = -5, c = 24, h = 1 and t = 4.
        var h = b * b - c;
        // A miss yields -1, so one check of the sign rejects misses and entries behind the origin
        // together.
        t = h >= 0f ? -b - MathF.Sqrt(h) : -1f;
        return t >= 0f;
    }
}
