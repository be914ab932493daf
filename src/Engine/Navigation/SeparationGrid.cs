using System.Numerics;

namespace Engine.Navigation;

/// <summary>One agent as the separation pass sees it: flat position and velocity, radius and priority.</summary>
internal struct CrowdMember
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Radius;
    public int Priority;

    /// <summary>Place in the frame's agent list; agents standing on the same spot part by its parity.</summary>
    public int Order;
}

/// <summary>
/// Pushes overlapping agents apart, comparing each agent only with those in its own and the eight neighbouring
/// cells of a grid as wide as the crowd's common reach, so a crowd costs in proportion to its size. The few agents
/// much larger than the rest (a boss among soldiers) do not widen the cells for everyone: they search as many rings
/// of cells as their reach needs. Cells are walked where they lie, each neighbouring pair of cells once; the pairs
/// that touch are then applied in the order a check of every pair would visit them, so the pushes come out exactly
/// alike.
/// </summary>
internal sealed class SeparationGrid
{
    // agents this far out share an edge cell; no crowd the game builds comes near
    private const int CellLimit = 1 << 20;

    // below this many, checking every pair is cheaper than bucketing
    private const int AllPairsUpTo = 64;

    // an agent more than this many times the mean radius counts as large, up to this many of them; with more, the
    // cells follow the largest reach instead, as every agent would otherwise check them all
    private const float LargeOverMean = 2f;
    private const int LargeAgentsUpTo = 16;

    private int[] _bucketStart = new int[32];
    private int[] _sorted = new int[16];
    private int[] _cellX = new int[16];
    private int[] _cellZ = new int[16];
    private bool[] _large = new bool[16];
    private Slot[] _slots = new Slot[16];
    private SlotCell[] _slotCells = new SlotCell[16];
    private readonly int[] _largeList = new int[LargeAgentsUpTo];
    private Pair[] _pairs = new Pair[64];
    private Pair[] _ordered = new Pair[64];
    private int[] _pairStart = new int[17];
    private int _pairCount;
    private int _mask;

    /// <summary>Adds each member's push to <paramref name="push"/>, which must be as long as the members.</summary>
    public void Separate(ReadOnlySpan<CrowdMember> members, Span<Vector2> push)
    {
        var n = members.Length;
        if (n < 2)
        {
            return;
        }

        var maxRadius = 0f;
        var sum = 0.0;
        for (var i = 0; i < n; i++)
        {
            maxRadius = MathF.Max(maxRadius, members[i].Radius);
            sum += members[i].Radius;
        }

        if (n <= AllPairsUpTo || !(maxRadius > 0f) || float.IsInfinity(maxRadius))
        {
            // a handful of agents, none with a size to keep, or one without bound: compare every pair
            SeparateAll(members, push);
            return;
        }

        Grow(n);
        var cellRadius = CommonRadius(members, maxRadius, (float)(sum / n), out var largeCount);
        var cellWidth = 2.02f * cellRadius;
        // a hair wider than the common reach, so rounding cannot put touching agents two cells apart
        Bucket(members, 1f / cellWidth);
        _pairCount = 0;
        PairCells(members);
        var largeList = _largeList.AsSpan(0, largeCount);
        for (var k = 0; k < largeList.Length; k++)
        {
            PairLarge(members, largeList[k], cellWidth, largeList);
        }

        Apply(push, n);
    }

    /// <summary>
    /// The radius the cells are sized for: the largest that is not far above the mean, when only a few agents are
    /// above it (they are marked large); otherwise the largest of all, and nobody is large.
    /// </summary>
    private float CommonRadius(ReadOnlySpan<CrowdMember> members, float maxRadius, float meanRadius, out int largeCount)
    {
        var n = members.Length;
        var limit = meanRadius * LargeOverMean;
        var common = 0f;
        largeCount = 0;
        for (var i = 0; i < n; i++)
        {
            var r = members[i].Radius;
            if (r > limit)
            {
                largeCount++;
            }
            else
            {
                common = MathF.Max(common, r);
            }
        }

        var large = _large.AsSpan(0, n);
        large.Clear();
        if (largeCount == 0 || largeCount > LargeAgentsUpTo || !(common > 0f))
        {
            largeCount = 0;
            return maxRadius;
        }

        var count = 0;
        for (var i = 0; i < n; i++)
        {
            if (members[i].Radius > common)
            {
                large[i] = true;
                _largeList[count++] = i;
            }
        }

        largeCount = count;
        return common;
    }

    /// <summary>
    /// Every touching pair of agents that are not large: each agent with those after it in its own cell (buckets keep
    /// index order) and with those in the four neighbouring cells ahead of its own, so each pair of cells is met once.
    /// </summary>
    private void PairCells(ReadOnlySpan<CrowdMember> members)
    {
        var mask = _mask;
        var slots = _slots;
        var cells = _slotCells;
        var n = members.Length;
        for (var a = 0; a < n; a++)
        {
            ref readonly var cell = ref cells[a];
            if (cell.Large)
            {
                continue;
            }

            ref readonly var slot = ref slots[a];
            var x = cell.X;
            var z = cell.Z;
            var end = _bucketStart[(Hash(x, z) & mask) + 1];
            for (var b = a + 1; b < end; b++)
            {
                TryPair(members, slot, b, x, z);
            }

            PairWithCell(members, slot, x + 1, z);
            PairWithCell(members, slot, x - 1, z + 1);
            PairWithCell(members, slot, x, z + 1);
            PairWithCell(members, slot, x + 1, z + 1);
        }
    }

    private void PairWithCell(ReadOnlySpan<CrowdMember> members, in Slot slot, int x, int z)
    {
        var bucket = Hash(x, z) & _mask;
        var end = _bucketStart[bucket + 1];
        for (var b = _bucketStart[bucket]; b < end; b++)
        {
            TryPair(members, slot, b, x, z);
        }
    }

    /// <summary>Pairs the agent with the one in bucket place <paramref name="b"/> when that one lives in cell x, z and they touch.</summary>
    private void TryPair(ReadOnlySpan<CrowdMember> members, in Slot slot, int b, int x, int z)
    {
        // the same test the pair's push makes (a NaN distance counts as touching there too); most do not touch
        ref readonly var other = ref _slots[b];
        var reach = slot.Radius + other.Radius;
        if ((other.Position - slot.Position).LengthSquared() >= reach * reach)
        {
            return;
        }

        // a bucket can hold other cells that hash alike; each agent lives in exactly one cell
        ref readonly var cell = ref _slotCells[b];
        if (!cell.Large && cell.X == x && cell.Z == z)
        {
            AddPair(members, slot.Order, other.Order);
        }
    }

    /// <summary>A large agent with every agent its reach can touch, and with the large ones after it: ring by ring, or in one pass when that is cheaper.</summary>
    private void PairLarge(ReadOnlySpan<CrowdMember> members, int i, float cellWidth, ReadOnlySpan<int> largeList)
    {
        var n = members.Length;
        // cells are as wide as two common radii, which the other agent's reach cannot exceed
        var rings = MathF.Ceiling((members[i].Radius + 0.5f * cellWidth) / cellWidth);
        if ((2f * rings + 1f) * (2f * rings + 1f) >= n)
        {
            for (var j = 0; j < n; j++)
            {
                if (!_large[j])
                {
                    AddPair(members, i, j);
                }
            }
        }
        else
        {
            var slot = new Slot { Position = members[i].Position, Radius = members[i].Radius, Order = i };
            var r = (int)rings;
            for (var dz = -r; dz <= r; dz++)
            {
                for (var dx = -r; dx <= r; dx++)
                {
                    PairWithCell(members, slot, _cellX[i] + dx, _cellZ[i] + dz);
                }
            }
        }

        for (var k = 0; k < largeList.Length; k++)
        {
            if (largeList[k] > i)
            {
                AddPair(members, i, largeList[k]);
            }
        }
    }

    /// <summary>Keeps what the pair pushes when they touch, the one listed first as a.</summary>
    private void AddPair(ReadOnlySpan<CrowdMember> members, int i, int j)
    {
        var lo = System.Math.Min(i, j);
        var hi = System.Math.Max(i, j);
        if (!Shares(members[lo], members[hi], out var fromLo, out var toHi))
        {
            return;
        }

        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairCount * 2);
        }

        _pairs[_pairCount++] = new Pair { Lo = lo, Hi = hi, FromLo = fromLo, ToHi = toHi };
    }

    /// <summary>Applies the pairs in the order of a check of every pair: by the first agent, then by the second.</summary>
    private void Apply(Span<Vector2> push, int n)
    {
        var count = _pairCount;
        if (_ordered.Length < count)
        {
            _ordered = new Pair[_pairs.Length];
        }

        // counting sort by the first agent; each agent's few pairs are then put in order by the second
        var starts = _pairStart.AsSpan(0, n + 1);
        starts.Clear();
        for (var k = 0; k < count; k++)
        {
            starts[_pairs[k].Lo + 1]++;
        }

        for (var i = 1; i <= n; i++)
        {
            starts[i] += starts[i - 1];
        }

        for (var k = 0; k < count; k++)
        {
            _ordered[starts[_pairs[k].Lo]++] = _pairs[k];
        }

        var from = 0;
        for (var i = 0; i < n; i++)
        {
            var to = starts[i];
            for (var k = from + 1; k < to; k++)
            {
                var pair = _ordered[k];
                var m = k - 1;
                while (m >= from && _ordered[m].Hi > pair.Hi)
                {
                    _ordered[m + 1] = _ordered[m];
                    m--;
                }

                _ordered[m + 1] = pair;
            }

            from = to;
        }

        for (var k = 0; k < count; k++)
        {
            ref readonly var pair = ref _ordered[k];
            push[pair.Lo] -= pair.FromLo;
            push[pair.Hi] += pair.ToHi;
        }
    }

    /// <summary>Every pair, in order: the reference the grid keeps to.</summary>
    internal static void SeparateAll(ReadOnlySpan<CrowdMember> members, Span<Vector2> push)
    {
        for (var i = 0; i < members.Length; i++)
        {
            for (var j = i + 1; j < members.Length; j++)
            {
                PushPair(members[i], members[j], ref push[i], ref push[j]);
            }
        }
    }

    /// <summary>
    /// The one with the larger priority number gives way; equal numbers share the push, so a crowd of one nest
    /// with distinct priorities untangles without standing off.
    /// </summary>
    private static void PushPair(in CrowdMember a, in CrowdMember b, ref Vector2 pushA, ref Vector2 pushB)
    {
        if (Shares(a, b, out var fromA, out var toB))
        {
            pushA -= fromA;
            pushB += toB;
        }
    }

    /// <summary>What a touching pair pushes: <paramref name="fromA"/> off a's push, <paramref name="toB"/> onto b's.</summary>
    private static bool Shares(in CrowdMember a, in CrowdMember b, out Vector2 fromA, out Vector2 toB)
    {
        var d = b.Position - a.Position;
        var reach = a.Radius + b.Radius;
        var len2 = d.LengthSquared();
        if (len2 >= reach * reach)
        {
            fromA = toB = default;
            return false;
        }

        var len = MathF.Sqrt(len2);
        var dir = len > 1e-4f ? d / len : new Vector2(((a.Order + b.Order) & 1) == 0 ? 1f : -1f, 0f);
        // half the overlap per frame keeps crowds from jittering
        var push = (reach - len) * 0.5f;
        float shareA, shareB;
        if (a.Priority == b.Priority)
        {
            shareA = shareB = 0.5f;
        }
        else if (a.Priority < b.Priority)
        {
            shareA = 0f;
            shareB = 1f;
        }
        else
        {
            shareA = 1f;
            shareB = 0f;
        }

        // closing in on each other: both also step to their right, so head-on pairs pass instead of pushing
        var closing = Vector2.Dot(b.Velocity - a.Velocity, dir) < 0f;
        var side = closing ? new Vector2(dir.Y, -dir.X) * 0.5f : Vector2.Zero;
        fromA = (dir + side) * (push * shareA);
        toB = (dir + side) * (push * shareB);
        return true;
    }

    /// <summary>Counting sort of the members into hashed cells; within a bucket they stay in index order.</summary>
    private void Bucket(ReadOnlySpan<CrowdMember> members, float inverseCell)
    {
        var n = members.Length;

        // about two buckets an agent keeps collisions rare; one slot more holds the end of the last bucket
        var buckets = (int)BitOperations.RoundUpToPowerOf2((uint)(2 * n));
        if (_bucketStart.Length < buckets + 1)
        {
            _bucketStart = new int[buckets + 1];
        }

        _mask = buckets - 1;
        var starts = _bucketStart.AsSpan(0, buckets + 1);
        starts.Clear();
        for (var i = 0; i < n; i++)
        {
            var x = Cell(members[i].Position.X * inverseCell);
            var z = Cell(members[i].Position.Y * inverseCell);
            _cellX[i] = x;
            _cellZ[i] = z;
            starts[Hash(x, z) & _mask]++;
        }

        for (var b = 1; b < buckets; b++)
        {
            starts[b] += starts[b - 1];
        }

        // each count is now its bucket's end; filling from the back leaves it at the bucket's start, with the
        // bucket in ascending index order
        starts[buckets] = n;
        for (var i = n - 1; i >= 0; i--)
        {
            _sorted[--starts[Hash(_cellX[i], _cellZ[i]) & _mask]] = i;
        }

        // what a scan of a bucket reads, laid out in bucket order so the scan walks memory straight through
        for (var k = 0; k < n; k++)
        {
            var i = _sorted[k];
            _slots[k] = new Slot { Position = members[i].Position, Radius = members[i].Radius, Order = i };
            _slotCells[k] = new SlotCell { X = _cellX[i], Z = _cellZ[i], Large = _large[i] };
        }
    }

    private void Grow(int n)
    {
        if (_sorted.Length < n)
        {
            var size = System.Math.Max(n, _sorted.Length * 2);
            _sorted = new int[size];
            _cellX = new int[size];
            _cellZ = new int[size];
            _large = new bool[size];
            _slots = new Slot[size];
            _slotCells = new SlotCell[size];
            _pairStart = new int[size + 1];
        }
    }

    private static int Cell(float v) =>
        float.IsNaN(v) ? 0 : (int)System.Math.Clamp(MathF.Floor(v), -CellLimit, CellLimit);

    /// <summary>One agent in a bucket: what every scan reads.</summary>
    private struct Slot
    {
        public Vector2 Position;
        public float Radius;
        public int Order;
    }

    /// <summary>The agent's cell, read only for those that touch; no scan of the cells pairs a large one.</summary>
    private struct SlotCell
    {
        public int X;
        public int Z;
        public bool Large;
    }

    /// <summary>Two agents that touch, a before b in the members, and what each is pushed.</summary>
    private struct Pair
    {
        public int Lo;
        public int Hi;
        public Vector2 FromLo;
        public Vector2 ToHi;
    }

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);
}
