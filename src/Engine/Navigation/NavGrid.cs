using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walkable cells on the XZ plane: each cell has an area index (or none) and a height; static blockers and
/// carving obstacles take cells away. Cell (x, z) has index z * Width + x.
/// </summary>
internal sealed class NavGrid
{
    public const float CellSize = 0.25f;
    public const sbyte NoArea = -1;
    private const float Inset = CellSize * 0.01f;

    public NavGrid(float originX, float originZ, int width, int depth)
    {
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        var n = width * depth;
        Area = new sbyte[n];
        Array.Fill(Area, NoArea);
        Height = new float[n];
        StaticBlocked = new bool[n];
        Carved = new bool[n];
    }

    public float OriginX { get; }
    public float OriginZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public int Count => Width * Depth;

    /// <summary>Clearance kept from edges, blockers and carved footprints.</summary>
    public float AgentRadius { get; set; }

    public sbyte[] Area { get; }
    public float[] Height { get; }
    public bool[] StaticBlocked { get; }
    public bool[] Carved { get; }

    // search scratch, reused by every path query on this grid
    public float[]? GScore;
    public int[]? Parent;
    public int[]? Visit;
    public int[]? Closed;
    public int Stamp;

    public float MinX => OriginX;
    public float MinZ => OriginZ;
    public float MaxX => OriginX + Width * CellSize;
    public float MaxZ => OriginZ + Depth * CellSize;

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);

    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public Vector3 CellCenter(int index)
    {
        var x = index % Width;
        var z = index / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, Height[index], OriginZ + (z + 0.5f) * CellSize);
    }

    public bool Walkable(int index, int areaMask)
    {
        var area = Area[index];
        return area >= 0 && !StaticBlocked[index] && !Carved[index] && (areaMask & (1 << area)) != 0;
    }

    public bool Walkable(int x, int z, int areaMask) => InGrid(x, z) && Walkable(z * Width + x, areaMask);

    /// <summary>The walkable cell under a world point, or −1.</summary>
    public int CellAt(Vector3 p, int areaMask)
    {
        var x = CellX(p.X);
        var z = CellZ(p.Z);
        return Walkable(x, z, areaMask) ? z * Width + x : -1;
    }

    /// <summary>
    /// Nearest walkable point within <paramref name="maxDistance"/>: rows and columns are visited nearest first and
    /// the walk stops as soon as no closer cell can remain.
    /// </summary>
    public bool Sample(Vector3 p, float maxDistance, int areaMask, out Vector3 point, out int cell, out float sqrDistance)
    {
        point = default;
        cell = -1;
        var best = maxDistance * maxDistance;
        sqrDistance = best;
        if (!(maxDistance >= 0f) || Count == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Z))
        {
            return false;
        }

        var reach = (int)MathF.Ceiling(MathF.Min(maxDistance, 1e5f) / CellSize) + 1;
        var cx = CellX(p.X);
        var cz = CellZ(p.Z);
        var zLo = System.Math.Max(0, cz - reach);
        var zHi = System.Math.Min(Depth - 1, cz + reach);
        var xLo = System.Math.Max(0, cx - reach);
        var xHi = System.Math.Min(Width - 1, cx + reach);
        if (zLo > zHi || xLo > xHi)
        {
            return false;
        }

        var startZ = System.Math.Clamp(cz, zLo, zHi);
        var startX = System.Math.Clamp(cx, xLo, xHi);
        for (var side = 0; side < 2; side++)
        {
            var step = side == 0 ? -1 : 1;
            for (var z = side == 0 ? startZ : startZ + 1; z >= zLo && z <= zHi; z += step)
            {
                var dz = AxisGap(p.Z, OriginZ + z * CellSize);
                if (dz * dz > best)
                {
                    break;
                }

                ScanRow(p, z, startX, xLo, xHi, dz * dz, areaMask, ref best, ref cell, ref point);
            }
        }

        sqrDistance = best;
        return cell >= 0;
    }

    private void ScanRow(Vector3 p, int z, int startX, int xLo, int xHi, float dz2, int areaMask, ref float best,
        ref int cell, ref Vector3 point)
    {
        for (var side = 0; side < 2; side++)
        {
            var step = side == 0 ? -1 : 1;
            for (var x = side == 0 ? startX : startX + 1; x >= xLo && x <= xHi; x += step)
            {
                var dx = AxisGap(p.X, OriginX + x * CellSize);
                if (dx * dx + dz2 > best)
                {
                    break;
                }

                var index = z * Width + x;
                if (!Walkable(index, areaMask))
                {
                    continue;
                }

                // a hair inside the cell, so the answer maps back to this cell and not to a blocked neighbour
                var minX = OriginX + x * CellSize + Inset;
                var minZ = OriginZ + z * CellSize + Inset;
                var q = new Vector3(
                    System.Math.Clamp(p.X, minX, minX + CellSize - 2f * Inset),
                    Height[index],
                    System.Math.Clamp(p.Z, minZ, minZ + CellSize - 2f * Inset));
                var d2 = Vector3.DistanceSquared(p, q);
                if (d2 <= best)
                {
                    best = d2;
                    cell = index;
                    point = q;
                }
            }
        }
    }

    /// <summary>Distance along one axis from a coordinate to the cell band starting at min.</summary>
    private static float AxisGap(float v, float min)
    {
        if (v < min)
        {
            return min - v;
        }

        var max = min + CellSize;
        return v > max ? v - max : 0f;
    }

    /// <summary>
    /// Whether the straight XZ line a–b stays on walkable cells: every cell the line crosses is visited, and a line
    /// through a cell corner needs both side cells free, as a diagonal step does.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b, int areaMask)
    {
        var x0 = (a.X - OriginX) / CellSize;
        var z0 = (a.Z - OriginZ) / CellSize;
        var x1 = (b.X - OriginX) / CellSize;
        var z1 = (b.Z - OriginZ) / CellSize;
        var ix = (int)MathF.Floor(x0);
        var iz = (int)MathF.Floor(z0);
        var endX = (int)MathF.Floor(x1);
        var endZ = (int)MathF.Floor(z1);
        if (!Walkable(ix, iz, areaMask))
        {
            return false;
        }

        var dx = x1 - x0;
        var dz = z1 - z0;
        var stepX = System.Math.Sign(dx);
        var stepZ = System.Math.Sign(dz);
        var tDeltaX = dx != 0f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = dx > 0f ? (ix + 1 - x0) * tDeltaX : dx < 0f ? (x0 - ix) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = dz > 0f ? (iz + 1 - z0) * tDeltaZ : dz < 0f ? (z0 - iz) * tDeltaZ : float.PositiveInfinity;
        var guard = System.Math.Abs(endX - ix) + System.Math.Abs(endZ - iz) + 2;
        while ((ix != endX || iz != endZ) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (!Walkable(ix + stepX, iz, areaMask) || !Walkable(ix, iz + stepZ, areaMask))
                {
                    return false;
                }

                ix += stepX;
                iz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (!Walkable(ix, iz, areaMask))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Blocks cells whose centre is closer than the agent radius to the edge of the ground or a blocked cell, by a
    /// two-pass chamfer distance over cell centres.
    /// </summary>
    public void Erode(float radius)
    {
        AgentRadius = MathF.Max(0f, radius);
        if (AgentRadius <= 0f || Count == 0)
        {
            return;
        }

        const float diagonal = 1.41421356f;
        var d = new float[Count];
        for (var i = 0; i < d.Length; i++)
        {
            d[i] = Area[i] < 0 || StaticBlocked[i] ? 0f : float.PositiveInfinity;
        }

        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = z * Width + x;
                var v = d[i];
                v = MathF.Min(v, At(d, x - 1, z) + 1f);
                v = MathF.Min(v, At(d, x, z - 1) + 1f);
                v = MathF.Min(v, At(d, x - 1, z - 1) + diagonal);
                v = MathF.Min(v, At(d, x + 1, z - 1) + diagonal);
                d[i] = v;
            }
        }

        for (var z = Depth - 1; z >= 0; z--)
        {
            for (var x = Width - 1; x >= 0; x--)
            {
                var i = z * Width + x;
                var v = d[i];
                v = MathF.Min(v, At(d, x + 1, z) + 1f);
                v = MathF.Min(v, At(d, x, z + 1) + 1f);
                v = MathF.Min(v, At(d, x + 1, z + 1) + diagonal);
                v = MathF.Min(v, At(d, x - 1, z + 1) + diagonal);
                d[i] = v;
            }
        }

        for (var i = 0; i < d.Length; i++)
        {
            // the blocked cell's edge is half a cell nearer than its centre
            if ((d[i] - 0.5f) * CellSize < AgentRadius - 1e-4f)
            {
                StaticBlocked[i] = true;
            }
        }
    }

    // beyond the grid counts as blocked ground
    private float At(float[] d, int x, int z) => InGrid(x, z) ? d[z * Width + x] : 0f;

    /// <summary>Height of the walkable cell under a point, or the point's own height off the grid.</summary>
    public float HeightAt(Vector3 p)
    {
        var x = CellX(p.X);
        var z = CellZ(p.Z);
        return InGrid(x, z) && Area[z * Width + x] >= 0 ? Height[z * Width + x] : p.Y;
    }
}
