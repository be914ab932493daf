namespace Engine.Rendering;

/// <summary>Vertex streams and topology of a mesh, as the renderer uploads them.</summary>
[Flags]
public enum MeshChannel
{
    None = 0,
    Vertices = 1,
    Normals = 2,
    Uv = 4,
    Colors = 8,
    Triangles = 16,
    All = Vertices | Normals | Uv | Colors | Triangles,
}
