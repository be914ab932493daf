using System.Numerics;

namespace Engine.Rendering;

/// <summary>One sub-mesh of one renderer with the material it draws with, ready for a camera.</summary>
public struct DrawCommand
{
    public Renderer Renderer;
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public Matrix4x4 Model;
    public int Queue;
    public int SortingOrder;

    /// <summary>Depth of the mesh centre along the camera's view direction.</summary>
    public float Distance;

    internal int Sequence;

    public readonly bool IsTransparent => Queue > RenderQueue.Transparent - 500;
}
