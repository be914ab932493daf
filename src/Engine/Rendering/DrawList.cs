using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// What one camera draws, in order: enabled renderers with a mesh, on the camera's layers whose world bounds touch the
/// view, one command per sub-mesh. Opaque queues first, grouped by shader, material and mesh (so the renderer can
/// draw a group at once and skip unchanged state), near to far within a group; then transparent ones by sorting
/// order and far to near; ties keep renderer enable order. Reused frame to frame without allocating.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<SortKey> Order = Compare;
    private readonly List<DrawCommand> _commands = [];
    private readonly List<DrawCommand> _unsorted = [];
    private SortKey[] _keys = [];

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
        _unsorted.Clear();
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

                _unsorted.Add(new DrawCommand
                {
                    Renderer = mr,
                    Mesh = mesh,
                    SubMesh = sub,
                    Material = material,
                    Model = model,
                    Queue = material.RenderQueue,
                    SortingOrder = mr.SortingOrder,
                    Distance = distance,
                    Sequence = _unsorted.Count,
                });
            }
        }

        Sort();
    }

    public void Clear() => _commands.Clear();

    // sorts small keys instead of the commands, then lays the commands out in that order
    private void Sort()
    {
        var commands = CollectionsMarshal.AsSpan(_unsorted);
        if (_keys.Length < commands.Length)
        {
            _keys = new SortKey[System.Math.Max(commands.Length, _keys.Length * 2)];
        }

        var keys = _keys.AsSpan(0, commands.Length);
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var transparent = c.IsTransparent;
            keys[i] = transparent
                ? new SortKey(1, c.Queue, c.SortingOrder, 0, 0, -c.Distance, i)
                : new SortKey(0, c.Queue, c.Material.Shader.GetInstanceID(), c.Material.GetInstanceID(),
                    c.Mesh.GetInstanceID() * 8 + System.Math.Min(c.SubMesh, 7), c.Distance, i);
        }

        keys.Sort(Order);
        _commands.Clear();
        for (var i = 0; i < keys.Length; i++)
        {
            _commands.Add(commands[keys[i].Index]);
        }

        _unsorted.Clear();
    }

    private static int Compare(SortKey a, SortKey b)
    {
        if (a.Transparent != b.Transparent)
        {
            return a.Transparent - b.Transparent;
        }

        if (a.Queue != b.Queue)
        {
            return a.Queue.CompareTo(b.Queue);
        }

        if (a.A != b.A)
        {
            return a.A.CompareTo(b.A);
        }

        if (a.B != b.B)
        {
            return a.B.CompareTo(b.B);
        }

        if (a.C != b.C)
        {
            return a.C.CompareTo(b.C);
        }

        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    // opaque: shader, material, mesh and sub-mesh; transparent: sorting order, then far to near
    private readonly record struct SortKey(int Transparent, int Queue, int A, int B, int C, float Distance, int Index);
}
