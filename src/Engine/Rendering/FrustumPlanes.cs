/*
 * Tests world-space boxes against a camera's view volume, so a draw list can drop what lies
 * outside. Construction derives six planes from one combined matrix, and each box is then checked
 * plane by plane, stopping at the first that excludes it.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>The six planes of a view-projection matrix (row-vector order), inside where all are positive.</summary>
public readonly struct FrustumPlanes
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    public FrustumPlanes(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Row vectors make each clip coordinate a dot product with a matrix column, hence columns
        // here.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = cw + cx;
        _right = cw - cx;
        _bottom = cw + cy;
        _top = cw - cy;
        // Clip z starts at −w, so the near plane is w + z >= 0.
        _near = cw + cz;
        _far = cw - cz;
    }

    public static FrustumPlanes Of(Camera camera) => new(camera.WorldToCameraMatrix * camera.ProjectionMatrix);

    /// <summary>False only when the box lies wholly outside one plane (conservative near corners).</summary>
    public bool Intersects(Bounds bounds) =>
        Inside(_left, bounds) && Inside(_right, bounds) && Inside(_bottom, bounds)
        && Inside(_top, bounds) && Inside(_near, bounds) && Inside(_far, bounds);

    private static bool Inside(Vector4 plane, Bounds b)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        // Planes stay unnormalised because this radius scales with the normal too. Normal (1,0,0),
        // W 1, centre X −2, extent 1 gives −1 >= −1: touching counts as inside.
        var r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
        return Vector3.Dot(n, b.Center) + plane.W >= -r;
    }
}
