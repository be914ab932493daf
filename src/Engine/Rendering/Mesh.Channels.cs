/*
 * Gives callers copy-in, copy-out access to the mesh's vertex channels and sub-mesh indices. Array
 * properties and list overloads funnel into the span setters, which overwrite the private lists
 * and then call Touch, so that the channel's version and Version move and a re-upload can be
 * noticed. Vertices go in before triangles, because indices are checked against the current vertex
 * count. Channel lengths are not compared with each other here, and shrinking the vertices leaves
 * old indices in place, which IsDrawable checks for later.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>Copy of the positions; assigning replaces them and recomputes the bounds.</summary>
    public Vector3[] Vertices
    {
        get => [.. _vertices];
        set
        {
            // A null array converts to an empty span, so assigning null empties the channel. The
            // bounds come from the stored list, so they are recomputed after it is replaced.
            SetVertices(value);
            RecalculateBounds();
        }
    }

    public Vector3[] Normals
    {
        // Writing into the returned array changes nothing in the mesh until the array is assigned
        // back.
        get => [.. _normals];
        set => SetNormals(value);
    }

    public Vector2[] Uv
    {
        get => [.. _uv];
        set => SetUVs(0, value);
    }

    public Color32[] Colors32
    {
        get => [.. _colors];
        set => SetColors(value);
    }

    public Color[] Colors
    {
        get
        {
            var result = new Color[_colors.Count];
            for (var i = 0; i < result.Length; i++)
            {
                // Converts each stored Color32 to Color, so values set as Color come back as they
                // were after conversion to Color32.
                result[i] = _colors[i];
            }

            return result;
        }
        set => SetColors(value);
    }

    /// <summary>All sub-meshes' indices one after another; assigning makes a single sub-mesh and recomputes bounds.</summary>
    public int[] Triangles
    {
        get
        {
            var all = new List<int>();
            foreach (var s in _subMeshes)
            {
                all.AddRange(s);
            }

            return [.. all];
        }
        set
        {
            // Drops the extra sub-meshes first, so sub-mesh 0 is the only one left and exists for
            // the call below.
            SubMeshCount = 1;
            SetTriangles(value, 0, true);
        }
    }

    public void SetVertices(List<Vector3> vertices) => SetVertices(CollectionsMarshal.AsSpan(vertices));

    /// <summary>
    /// The priority makes arrays and collection expressions bind here rather than to the list
    /// overload. Bounds are left as they were; the Vertices setter or RecalculateBounds refreshes
    /// them.
    /// </summary>
    [OverloadResolutionPriority(1)]
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        Replace(_vertices, vertices);
        Touch(MeshChannel.Vertices);
    }

    public void SetNormals(List<Vector3> normals) => SetNormals(CollectionsMarshal.AsSpan(normals));

    [OverloadResolutionPriority(1)]
    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        Replace(_normals, normals);
        Touch(MeshChannel.Normals);
    }

    /// <summary>Only channel 0 exists; other channels log a warning and are ignored.</summary>
    public void SetUVs(int channel, List<Vector2> uvs) => SetUVs(channel, CollectionsMarshal.AsSpan(uvs));

    [OverloadResolutionPriority(1)]
    public void SetUVs(int channel, ReadOnlySpan<Vector2> uvs)
    {
        if (channel != 0)
        {
            Debug.LogWarning($"Mesh.SetUVs: only UV channel 0 is kept (got {channel})");
            return;
        }

        Replace(_uv, uvs);
        Touch(MeshChannel.Uv);
    }

    public void SetColors(List<Color32> colors) => SetColors(CollectionsMarshal.AsSpan(colors));

    [OverloadResolutionPriority(1)]
    public void SetColors(ReadOnlySpan<Color32> colors)
    {
        Replace(_colors, colors);
        Touch(MeshChannel.Colors);
    }

    public void SetColors(List<Color> colors) => SetColors(CollectionsMarshal.AsSpan(colors));

    [OverloadResolutionPriority(1)]
    public void SetColors(ReadOnlySpan<Color> colors)
    {
        _colors.Clear();
        // The per-element conversion to Color32 rules out Replace; reserving room up front avoids
        // regrowth during the loop.
        _colors.EnsureCapacity(colors.Length);
        foreach (var c in colors)
        {
            _colors.Add(c);
        }

        Touch(MeshChannel.Colors);
    }

    /// <summary>
    /// The list and array forms discard the bool result, so a refusal shows only in the log.
    /// </summary>
    public void SetTriangles(List<int> triangles, int subMesh, bool calculateBounds = true) =>
        SetTriangles(CollectionsMarshal.AsSpan(triangles), subMesh, calculateBounds);

    public void SetTriangles(int[] triangles, int subMesh, bool calculateBounds = true) =>
        SetTriangles(triangles.AsSpan(), subMesh, calculateBounds);

    /// <summary>
    /// Replaces one sub-mesh's indices. Refused with an error (mesh unchanged) when the sub-mesh does not exist,
    /// the count is not a multiple of 3 or an index points past the vertices.
    /// </summary>
    [OverloadResolutionPriority(1)]
    public bool SetTriangles(ReadOnlySpan<int> triangles, int subMesh, bool calculateBounds = true)
    {
        if (subMesh < 0 || subMesh >= _subMeshes.Count)
        {
            Debug.LogError($"Mesh.SetTriangles: sub-mesh {subMesh} out of range (count {_subMeshes.Count})");
            return false;
        }

        if (triangles.Length % 3 != 0)
        {
            Debug.LogError($"Mesh.SetTriangles: index count {triangles.Length} is not a multiple of 3");
            return false;
        }

        var count = _vertices.Count;
        // The whole input is checked before anything is replaced, which keeps a refused call from
        // leaving half-written indices. An empty span passes and clears the sub-mesh.
        foreach (var i in triangles)
        {
            // The unsigned cast covers both ends in one comparison: with 4 vertices, 3 passes, 4
            // fails, and -1 becomes 4294967295 and fails too.
            if ((uint)i >= (uint)count)
            {
                Debug.LogError($"Mesh.SetTriangles: index {i} out of bounds for {count} vertices");
                return false;
            }
        }

        Replace(_subMeshes[subMesh], triangles);
        Touch(MeshChannel.Triangles);
        // Recalculating raises Version a second time; passing false skips that walk over the
        // vertices and keeps the current bounds.
        if (calculateBounds)
        {
            RecalculateBounds();
        }

        return true;
    }

    public void GetVertices(List<Vector3> result) => Fill(result, _vertices);

    public void GetNormals(List<Vector3> result) => Fill(result, _normals);

    public void GetUVs(int channel, List<Vector2> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        // Other channels yield an empty list, without the warning SetUVs logs.
        if (channel == 0)
        {
            result.AddRange(_uv);
        }
    }

    public void GetColors(List<Color32> result) => Fill(result, _colors);

    public void GetColors(List<Color> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        foreach (var c in _colors)
        {
            result.Add(c);
        }
    }

    /// <summary>
    /// A bad sub-mesh index throws from the list indexer here, whereas SetTriangles logs and
    /// returns false.
    /// </summary>
    public void GetTriangles(List<int> result, int subMesh) => Fill(result, _subMeshes[subMesh]);

    public int[] GetTriangles(int subMesh) => [.. _subMeshes[subMesh]];

    /// <summary>
    /// Counts indices, not triangles: two triangles give 6.
    /// </summary>
    public int GetIndexCount(int subMesh) => _subMeshes[subMesh].Count;

    private static void Replace<T>(List<T> target, ReadOnlySpan<T> source)
    {
        target.Clear();
        target.AddRange(source);
    }

    /// <summary>
    /// Overwrites the caller's list in place, so a reused list keeps its capacity between calls.
    /// </summary>
    private static void Fill<T>(List<T> result, List<T> source)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        result.AddRange(source);
    }
}
