namespace Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    [NonSerialized]
    private bool _ownsMesh;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>
    /// This filter's own mesh: on first read a shared mesh is copied (and an empty one made when there is none),
    /// so edits never reach other objects using the shared asset.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            if (_mesh is null)
            {
                _mesh = new Mesh(GameObject.Name);
                _ownsMesh = true;
            }
            else if (!_ownsMesh)
            {
                _mesh = _mesh.Copy(_mesh.Name + " Instance");
                _ownsMesh = true;
            }

            return _mesh;
        }
        set
        {
            _mesh = value;
            _ownsMesh = true;
        }
    }
}
