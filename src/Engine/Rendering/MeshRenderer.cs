using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized]
    private MeshFilter? _filter;

    /// <summary>The mesh to draw, or null when the object has no filter or the filter no mesh.</summary>
    public Mesh? SharedMesh
    {
        get
        {
            if (_filter is null || !_filter.Exists())
            {
                _filter = GameObject.GetComponent<MeshFilter>();
            }

            return _filter?.SharedMesh;
        }
    }

    public override Mesh? DrawMesh => SharedMesh;

    public override Bounds Bounds
    {
        get
        {
            var mesh = SharedMesh;
            var m = Transform.LocalToWorldMatrix;
            if (mesh is null)
            {
                return new Bounds(m.Translation, Vector3.Zero);
            }

            return TransformBounds(mesh.Bounds, m);
        }
    }

    /// <summary>World box around the 8 corners of a local box moved by <paramref name="m"/>.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        // centre moves with the matrix; each world extent sums the absolute contributions of the local extents
        var center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { Center = center, Extents = extents };
    }
}
