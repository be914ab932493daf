using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// What one camera draws, in order: enabled renderers with a mesh, on the camera's layers whose world bounds touch the
/// view, one command per sub-mesh. Opaque queues first, near to far; then transparent ones by sorting order and
/// far to near; ties keep renderer enable order. Reused frame to frame without allocating.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<DrawCommand> Order = Compare;
    private readonly List<DrawCommand> _commands = [];

    public ReadOnlySpan<DrawCommand> Commands => CollectionsMarshal.AsSpan(_commands);

    public int Count => _commands.Count;

    /// <summary>
    /// True when the renderer is live, on one of the mask's layers, has a mesh that can be drawn and its world bounds
    /// touch the frustum; gives that mesh and its model matrix.
    /// </summary>
    internal static bool IsVisible(Renderer renderer, int cullingMask, in FrustumPlanes frustum, out Mesh mesh,
        out Matrix4x4 model)
    {
        mesh = null!;
        model = default;
        if (!renderer.Exists() || !renderer.IsActiveAndEnabled
            || (cullingMask & (1 << (renderer.GameObject.Layer & 31))) == 0)
        {
            return false;
        }

        var drawn = renderer.DrawMesh;
        if (drawn is null || drawn.IsDestroyed || drawn.VertexCount == 0 || !drawn.IsDrawable)
        {
            return false;
        }

        mesh = drawn;
        model = renderer.DrawMatrix;
        return frustum.Intersects(MeshRenderer.TransformBounds(drawn.Bounds, model));
    }

    public void Build(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        _commands.Clear();
        var cameraPos = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var mask = camera.CullingMask;
        var frustum = FrustumPlanes.Of(camera);
        var renderers = Renderer.AllRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!IsVisible(mr, mask, frustum, out var mesh, out var model))
            {
                continue;
            }

            var distance = Vector3.Dot(Vector3.Transform(mesh.Bounds.Center, model) - cameraPos, forward);
            var materials = mr.SharedMaterials;
            for (var sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                // fewer materials than sub-meshes: the last material covers the rest
                var material = materials.Length == 0 ? null : materials[System.Math.Min(sub, materials.Length - 1)];
                if (material is null || material.IsDestroyed || mesh.GetIndexCount(sub) == 0)
                {
                    continue;
                }

                _commands.Add(new DrawCommand
                {
                    Renderer = mr,
                    Mesh = mesh,
                    SubMesh = sub,
                    Material = material,
                    Model = model,
                    Queue = material.RenderQueue,
                    SortingOrder = mr.SortingOrder,
                    Distance = distance,
                    Sequence = _commands.Count,
                });
            }
        }

        CollectionsMarshal.AsSpan(_commands).Sort(Order);
    }

    public void Clear() => _commands.Clear();

    private static int Compare(DrawCommand a, DrawCommand b)
    {
        var aTransparent = a.IsTransparent;
        if (aTransparent != b.IsTransparent)
        {
            return aTransparent ? 1 : -1;
        }

        if (a.Queue != b.Queue)
        {
            return a.Queue.CompareTo(b.Queue);
        }

        int c;
        if (aTransparent)
        {
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c == 0)
            {
                c = b.Distance.CompareTo(a.Distance);
            }
        }
        else
        {
            c = a.Distance.CompareTo(b.Distance);
        }

        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
