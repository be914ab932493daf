namespace Engine.Rendering;

public sealed partial class Mesh
{
    // Instantiate copies meshes through this
    private Mesh(Mesh source)
    {
        Name = source.Name;
        _vertices.AddRange(source._vertices);
        _normals.AddRange(source._normals);
        _uv.AddRange(source._uv);
        _colors.AddRange(source._colors);
        _subMeshes.Clear();
        foreach (var s in source._subMeshes)
        {
            _subMeshes.Add([.. s]);
        }

        _bounds = source._bounds;
        IsDynamic = source.IsDynamic;
        Touch(MeshChannel.All);
    }

    /// <summary>Deep copy of every channel, the sub-meshes and the bounds.</summary>
    public Mesh Copy(string? name = null) => new(this) { Name = name ?? Name };
}
