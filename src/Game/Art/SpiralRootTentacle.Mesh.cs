/*
 * Turns strand and rootlet shapes into vertex, normal, UV, colour and index lists for the
 * tentacle's mesh. The ring layout fixes how many rings a strand has and where they sit along it;
 * the key and the expected vertex count follow from that number. Tubes are written ring by ring,
 * then side triangles, then caps, since indices are worked out from the vertex count at the tube's
 * start. Positions, normals and bounds are written on each pass, while UVs, colours and triangles
 * are written only when _rebuildStaticMeshData is set. The cached matrices must be current before
 * any vertex is added.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

// Ring layout, the static-data key, and tube and cap emission.
public sealed partial class SpiralRootTentacle
{
    /// <summary>Fills the ring parameters for this growth and answers the ring count.</summary>
    internal int BuildRingLocalTs(float progress)
    {
        var segs = Math.Max(4, Mathf.CeilToInt(pathSegments * progress));
        // A start of 0.98 or more leaves too short a tail for rings of its own, so the spacing
        // stays uniform.
        var wrap = enableWeaponHandleWrap && weaponHandleTailSegments > 0 && weaponHandleWrapStart < 0.98f;
        if (!wrap)
        {
            return BuildUniformLocalTs(segs);
        }

        var w = Mathf.Clamp01(weaponHandleWrapStart);
        var body = Math.Max(2, Mathf.CeilToInt(w * segs));
        var tail = Math.Max(4, Mathf.CeilToInt(Mathf.Clamp01(progress) * weaponHandleTailSegments));
        // Body and tail share the ring at w, hence the single extra one. With 40 segments, full
        // progress, w 0.75 and 12 tail segments: body 30, tail 12, 43 rings.
        var count = body + tail + 1;
        EnsureLength(ref _ringLocalTs, count);
        for (var i = 0; i <= body; i++)
        {
            _ringLocalTs[i] = w * i / body;
        }

        // Starts at 1 because the body loop already wrote the ring at w.
        for (var j = 1; j <= tail; j++)
        {
            _ringLocalTs[body + j] = w + (1f - w) * ((float)j / tail);
        }

        return count;
    }

    private int BuildUniformLocalTs(int segs)
    {
        segs = Math.Max(segs, 1);
        EnsureLength(ref _ringLocalTs, segs + 1);
        for (var i = 0; i <= segs; i++)
        {
            _ringLocalTs[i] = (float)i / segs;
        }

        return segs + 1;
    }

    /// <summary>Everything UVs, colours and triangles depend on; positions may change freely under one key.</summary>
    internal int GetStaticMeshKey(int ringCount)
    {
        // Overflow must wrap here, as the running product soon leaves the int range.
        unchecked
        {
            var h = 17;
            h = h * 31 + ringCount;
            h = h * 31 + strandCount;
            h = h * 31 + strandSides;
            h = h * 31 + Math.Max(0, rootletsPerStrand);
            h = h * 31 + (enableWeaponHandleWrap ? 1 : 0);
            h = h * 31 + weaponHandleTailSegments;
            h = h * 31 + Quantize(weaponHandleWrapStart);
            h = h * 31 + Quantize(weaponHandleLeadInLength);
            h = h * 31 + GetColorKey(weaponHandleWrapColor);
            return h;
        }
    }

    internal static int GetColorKey(Color c)
    {
        unchecked
        {
            var h = 17;
            h = h * 31 + Quantize(c.R);
            h = h * 31 + Quantize(c.G);
            h = h * 31 + Quantize(c.B);
            h = h * 31 + Quantize(c.A);
            return h;
        }
    }

    /// <summary>Ten-thousandths, halves to even; what is not a finite number keys as the smallest int.</summary>
    internal static int Quantize(float x)
    {
        // Steps under a ten-thousandth can share a key: 0.12341 and 0.12344 both give 1234.
        var v = MathF.Round(x * 10000f, MidpointRounding.ToEven);
        if (!float.IsFinite(v))
        {
            return int.MinValue;
        }

        // Clamped before the cast because a float beyond the int range has no dependable int
        // value.
        return v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;
    }

    /// <summary>
    /// Must agree with what AddRing and AddCap emit: sides times rings, plus two cap centres per
    /// tube. With 3 strands, 6 sides, 20 rings and 4 rootlets of 5 centres: 3 * (4 * (5 * 5 + 2) +
    /// 20 * 6 + 2) = 690.
    /// </summary>
    internal int GetExpectedVertexCount(int ringCount)
    {
        var rootlets = rootletRadius > 0f ? Math.Max(0, rootletsPerStrand) : 0;
        var rootletSides = RootletSides;
        return Math.Max(0, strandCount)
            * (rootlets * (_rootletCenters.Length * rootletSides + 2) + ringCount * StrandSides + 2);
    }

    // a tube needs three sides; fewer would leave the side tables and the counts disagreeing
    private int StrandSides => Math.Max(3, strandSides);

    /// <summary>
    /// One side fewer than the strand, held to 3 to 5: 4 gives 3, 8 gives 5.
    /// </summary>
    private int RootletSides => Math.Clamp(strandSides - 1, 3, 5);

    /// <summary>
    /// The tables are sized exactly, because AddRing and AddTube take the side count from their
    /// length.
    /// </summary>
    private static void EnsureSideLookup(int sides, ref float[] cosines, ref float[] sines)
    {
        sides = Math.Max(sides, 3);
        if (cosines.Length == sides && sines.Length == sides)
        {
            return;
        }

        cosines = new float[sides];
        sines = new float[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = MathF.Tau * i / sides;
            cosines[i] = MathF.Cos(a);
            sines[i] = MathF.Sin(a);
        }
    }

    /// <summary>
    /// Adds no UV or colour; the caller must add both when static data is being written, or the
    /// lists fall out of step.
    /// </summary>
    private void AddVertex(Vector3 worldPosition, Vector3 worldNormal)
    {
        var local = Vector3.Transform(worldPosition, _cachedWorldToLocalMatrix);
        _vertices.Add(local);
        _normals.Add(Vector3.TransformNormal(worldNormal, _cachedInverseRotationMatrix));
        Widen(local);
    }

    private void Widen(Vector3 local)
    {
        // The first point seeds both corners, so the origin is not drawn into the bounds; while
        // the flag stays set they only grow.
        if (_hasGeneratedMeshBounds)
        {
            _generatedMeshBoundsMin = Vector3.Min(_generatedMeshBoundsMin, local);
            _generatedMeshBoundsMax = Vector3.Max(_generatedMeshBoundsMax, local);
        }
        else
        {
            _generatedMeshBoundsMin = local;
            _generatedMeshBoundsMax = local;
            _hasGeneratedMeshBounds = true;
        }
    }

    /// <summary>One ring of k vertices around a centre; UVs and colours only when the static data is written.</summary>
    private void AddRing(Vector3 center, float radius, Vector3 n, Vector3 b, float[] cosines, float[] sines, float v,
        Color32 color)
    {
        var k = cosines.Length;
        var start = _vertices.Count;
        // Grows the lists first and fills them through spans. Nothing may resize either list while
        // the spans are in use, and the loop must write every new slot.
        CollectionsMarshal.SetCount(_vertices, start + k);
        CollectionsMarshal.SetCount(_normals, start + k);
        var positions = CollectionsMarshal.AsSpan(_vertices).Slice(start, k);
        var normals = CollectionsMarshal.AsSpan(_normals).Slice(start, k);
        var toLocal = _cachedWorldToLocalMatrix;
        var rotate = _cachedInverseRotationMatrix;
        for (var j = 0; j < k; j++)
        {
            // Unit length only if n and b are perpendicular unit vectors, as BuildFrame supplies
            // them.
            var normal = cosines[j] * n + sines[j] * b;
            var local = Vector3.Transform(center + radius * normal, toLocal);
            positions[j] = local;
            normals[j] = Vector3.TransformNormal(normal, rotate);
            Widen(local);
        }

        if (_rebuildStaticMeshData)
        {
            for (var j = 0; j < k; j++)
            {
                _uvs.Add(new Vector2((float)j / k, v));
                _colors.Add(color);
            }
        }
    }

    /// <summary>Side triangles between consecutive rings of a tube starting at vertex b.</summary>
    private void AddTubeTriangles(int b, int rings, int k)
    {
        if (!_rebuildStaticMeshData)
        {
            return;
        }

        for (var i = 0; i < rings - 1; i++)
        {
            var row = b + i * k;
            var next = row + k;
            for (var j = 0; j < k; j++)
            {
                // The last side wraps to the first vertex, as rings hold no duplicate seam vertex:
                // with k 3 and b 0, side 2 gives (2, 0, 5) and (0, 3, 5).
                var j2 = (j + 1) % k;
                _triangles.Add(row + j);
                _triangles.Add(row + j2);
                _triangles.Add(next + j);
                _triangles.Add(row + j2);
                _triangles.Add(next + j2);
                _triangles.Add(next + j);
            }
        }
    }

    /// <summary>
    /// Closes one end with a fan around a new centre vertex, reusing the ring's own vertices as the
    /// rim.
    /// </summary>
    private void AddCap(int b, ReadOnlySpan<Vector3> centres, int ring, bool tip, int k, Color32 color)
    {
        var d = SafeDirection(GetRingTangent(centres, ring), _nodeForward);
        var centre = _vertices.Count;
        AddVertex(centres[ring], tip ? d : -d);
        if (!_rebuildStaticMeshData)
        {
            return;
        }

        _uvs.Add(new Vector2(0.5f, tip ? 1f : 0f));
        _colors.Add(color);
        var q = b + ring * k;
        for (var j = 0; j < k; j++)
        {
            var j2 = (j + 1) % k;
            _triangles.Add(centre);
            // The order flips between the ends so that both caps face outwards along their
            // normals.
            _triangles.Add(tip ? q + j : q + j2);
            _triangles.Add(tip ? q + j2 : q + j);
        }
    }

    /// <summary>A tube through the given centres with one colour, its frames transported from a fresh one.</summary>
    private void AddTube(ReadOnlySpan<Vector3> centres, ReadOnlySpan<float> radii, int sides, Color32 color)
    {
        EnsureSideLookup(sides, ref _tubeSideCosines, ref _tubeSideSines);
        var k = _tubeSideCosines.Length;
        var b = _vertices.Count;
        var n = centres.Length;
        // Zero makes BuildFrame pick a fresh frame for the first ring; later rings carry it on,
        // which keeps the tube from twisting.
        var transported = Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            BuildFrame(GetRingTangent(centres, i), ref transported, out var normal, out var binormal);
            AddRing(centres[i], radii[i], normal, binormal, _tubeSideCosines, _tubeSideSines,
                n > 1 ? (float)i / (n - 1) : 0f, color);
        }

        AddTubeTriangles(b, n, k);
        AddCap(b, centres, 0, false, k, color);
        AddCap(b, centres, n - 1, true, k, color);
    }

    /// <summary>
    /// Unnormalised: the difference of both neighbours inside, one-sided at the ends. Coinciding
    /// centres give zero, which callers pass through SafeDirection.
    /// </summary>
    internal static Vector3 GetRingTangent(ReadOnlySpan<Vector3> centres, int i)
    {
        var n = centres.Length;
        if (n < 2)
        {
            return Vector3.UnitZ;
        }

        return i == 0 ? centres[1] - centres[0] : centres[Math.Min(i + 1, n - 1)] - centres[i - 1];
    }

    /// <summary>
    /// A change of length drops the old contents, so callers refill the whole array.
    /// </summary>
    private static void EnsureLength<T>(ref T[] array, int length)
    {
        if (array.Length != length)
        {
            array = new T[length];
        }
    }
}
