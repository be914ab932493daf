using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Art;

/// <summary>The pieces the scene recipes build from.</summary>
internal static class SceneParts
{
    /// <summary>A drawn mesh under <paramref name="parent"/> at a local position.</summary>
    public static GameObject Solid(SceneBuilder scene, string name, Transform? parent, Mesh mesh, Material material,
        Vector3 localPosition)
    {
        var go = scene.Create(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
