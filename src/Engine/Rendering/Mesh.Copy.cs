namespace Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>Deep copy of every channel, the sub-meshes and the bounds.</summary>
    public Mesh Copy(string? name = null)
    {
        var m = new Mesh(name ?? Name);
        m._vertices.AddRange(_vertices);
        m._normals.AddRange(_normals);
        m._uv.AddRange(_uv);
        m._colors.AddRange(_colors);
        m._subMeshes.Clear();
        foreach (var s in _subMeshes)
        {
            m._subMeshes.Add([.. s]);
        }

        m._bounds = _bounds;
        m.IsDynamic = IsDynamic;
        m.Touch(MeshChannel.All);
        return m;
    }
}
