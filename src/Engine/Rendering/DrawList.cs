using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What one camera draws, in order: enabled renderers with a mesh, on the camera's layers whose world bounds touch the
/// view, one command per sub-mesh. Opaque queues first, grouped by shader, material and mesh (so the renderer can
/// draw a group at once and skip unchanged state), near to far within a group; then transparent ones by sorting
/// order and far to near; ties keep renderer enable order. Reused frame to frame without allocating.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _built = [];
    private DrawCommand[] _commands = [];
    private SortKey[] _keys = [];
    private SortKey[] _sorting = [];

    // last frame's draw order as positions in the build order, and where each build position went; kept while it
    // still sorts the new keys
    private int[] _order = [];
    private int[] _position = [];
    private int _orderCount = -1;
    private int _count;
    private int _lastCount;

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _count);

    public int Count => _count;

    /// <summary>Times <see cref="Build"/> had to sort afresh instead of keeping the last order.</summary>
    internal int SortCount { get; private set; }

    /// <summary>
    /// True when the renderer is live, on one of the mask's layers, has a mesh that can be drawn and its world bounds
    /// touch the frustum; gives that mesh and its model matrix.
    /// </summary>
    internal static bool IsVisible(Renderer renderer, int cullingMask, in FrustumPlanes frustum, out Mesh mesh,
        out Matrix4x4 model) => IsVisible(renderer, cullingMask, frustum, out mesh, out model, out _);

    private static bool IsVisible(Renderer renderer, int cullingMask, in FrustumPlanes frustum, out Mesh mesh,
        out Matrix4x4 model, out Vector3 centre)
    {
        mesh = null!;
        model = default;
        centre = default;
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
        var bounds = MeshRenderer.TransformBounds(drawn.Bounds, model);
        centre = bounds.Center;
        return frustum.Intersects(bounds);
    }

    public void Build(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var cameraPos = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var mask = camera.CullingMask;
        var frustum = FrustumPlanes.Of(camera);
        var renderers = Renderer.AllRenderers;
        var count = 0;

        // build positions last frame's order covers are written straight to where it drew them, right whenever it
        // still holds; the rest wait in build order
        var kept = _orderCount;
        Material? lastMaterial = null;
        int shaderId = 0, materialId = 0, queue = 0;
        var transparent = false;
        for (var i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!IsVisible(mr, mask, frustum, out var mesh, out var model, out var centre))
            {
                continue;
            }

            var distance = Vector3.Dot(centre - cameraPos, forward);
            var materials = mr.SharedMaterials;
            var subMeshes = mesh.SubMeshCount;
            for (var sub = 0; sub < subMeshes; sub++)
            {
                // fewer materials than sub-meshes: the last material covers the rest
                var material = materials.Length == 0 ? null : materials[System.Math.Min(sub, materials.Length - 1)];
                if (material is null || material.IsDestroyed || mesh.GetIndexCount(sub) == 0)
                {
                    continue;
                }

                if (!ReferenceEquals(material, lastMaterial))
                {
                    lastMaterial = material;
                    queue = material.RenderQueue;
                    transparent = queue > RenderQueue.Transparent - 500;
                    shaderId = material.Shader.GetInstanceID();
                    materialId = material.GetInstanceID();
                }

                if (count == _built.Length)
                {
                    Grow(count + 1);
                }

                ref var command = ref count < kept ? ref _commands[_position[count]] : ref _built[count];
                command = new DrawCommand
                {
                    Renderer = mr,
                    Mesh = mesh,
                    SubMesh = sub,
                    Material = material,
                    Model = model,
                    Queue = queue,
                    SortingOrder = mr.SortingOrder,
                    Distance = distance,
                    Sequence = count,
                };

                // the queue alone puts every opaque draw before every transparent one
                _keys[count] = transparent
                    ? new SortKey(queue, mr.SortingOrder, 0, 0, -distance, count)
                    : new SortKey(queue, shaderId, materialId, mesh.GetInstanceID() * 8 + System.Math.Min(sub, 7), distance, count);
                count++;
            }
        }

        _count = count;
        var built = _built;
        var commands = _commands;
        if (!KeptOrderHolds(count))
        {
            var position = _position;
            for (var i = System.Math.Min(count, kept) - 1; i >= 0; i--)
            {
                built[i] = commands[position[i]];
            }

            Sort(count);
            var order = _order;
            for (var i = 0; i < count; i++)
            {
                commands[i] = built[order[i]];
            }
        }

        // slots the last frame filled beyond this one's count would keep destroyed objects alive
        if (_lastCount > count)
        {
            Array.Clear(built, count, _lastCount - count);
            Array.Clear(commands, count, _lastCount - count);
        }

        _lastCount = count;
    }

    public void Clear()
    {
        Array.Clear(_built, 0, _lastCount);
        Array.Clear(_commands, 0, _lastCount);
        _count = 0;
        _lastCount = 0;
    }

    private void Grow(int needed)
    {
        var size = System.Math.Max(needed, System.Math.Max(64, _built.Length * 2));
        Array.Resize(ref _built, size);
        Array.Resize(ref _commands, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _sorting, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _position, size);
    }

    // Keys are unique (the build position breaks ties), so when last frame's order is still ascending it is exactly
    // the order a fresh sort would give; a still scene and camera skip the sort.
    private bool KeptOrderHolds(int count)
    {
        if (count != _orderCount)
        {
            return false;
        }

        var keys = _keys;
        var order = _order;
        for (var i = 1; i < count; i++)
        {
            if (keys[order[i - 1]].CompareTo(keys[order[i]]) > 0)
            {
                return false;
            }
        }

        return true;
    }

    private void Sort(int count)
    {
        SortCount++;
        var sorting = _sorting.AsSpan(0, count);
        _keys.AsSpan(0, count).CopyTo(sorting);
        sorting.Sort();
        for (var i = 0; i < count; i++)
        {
            var index = sorting[i].Index;
            _order[i] = index;
            _position[index] = i;
        }

        _orderCount = count;
    }

    // opaque: shader, material, mesh and sub-mesh, then near to far; transparent: sorting order, then far to near
    private readonly record struct SortKey(int Queue, int A, int B, int C, float Distance, int Index) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other)
        {
            if (Queue != other.Queue)
            {
                return Queue < other.Queue ? -1 : 1;
            }

            if (A != other.A)
            {
                return A < other.A ? -1 : 1;
            }

            if (B != other.B)
            {
                return B < other.B ? -1 : 1;
            }

            if (C != other.C)
            {
                return C < other.C ? -1 : 1;
            }

            var c = Distance.CompareTo(other.Distance);
            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }
}
