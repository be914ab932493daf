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
/// of cells as their reach needs, and every other agent checks them directly. Pairs are visited in the same order as
/// a check of every pair would visit them, so the pushes come out exactly alike.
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
    private int[] _cursor = new int[32];
    private int[] _sorted = new int[16];
    private int[] _cellX = new int[16];
    private int[] _cellZ = new int[16];
    private bool[] _large = new bool[16];
    private Slot[] _slots = new Slot[16];
    private SlotCell[] _slotCells = new SlotCell[16];
    private readonly int[] _largeList = new int[LargeAgentsUpTo];
    private int[] _others = new int[32];
    private Vector2[] _shares = new Vector2[32];
    private int _touching;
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
        var large = _large;
        var largeList = _largeList.AsSpan(0, largeCount);
        for (var i = 0; i < n; i++)
        {
            // the other side's share goes on at once (rows come in index order); this agent's own shares wait to be
            // added in the order of the others' indices, as a check of every pair adds them
            _touching = 0;
            if (!large[i])
            {
                Gather(members, push, i, _cellX[i], _cellZ[i], 1);
                for (var k = 0; k < largeList.Length; k++)
                {
                    var j = largeList[k];
                    if (j > i)
                    {
                        Visit(members, push, i, j);
                    }
                }
            }
            else
            {
                GatherAround(members, push, i, cellWidth, largeList);
            }

            var others = _others.AsSpan(0, _touching);
            var shares = _shares.AsSpan(0, _touching);
            others.Sort(shares);
            ref var own = ref push[i];
            for (var k = 0; k < shares.Length; k++)
            {
                own -= shares[k];
            }
        }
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

    /// <summary>Pairs agent <paramref name="i"/> with the agents after it that are not large, within <paramref name="rings"/> cells.</summary>
    private void Gather(ReadOnlySpan<CrowdMember> members, Span<Vector2> push, int i, int cx, int cz, int rings)
    {
        var mask = _mask;
        var position = members[i].Position;
        var radius = members[i].Radius;
        for (var dz = -rings; dz <= rings; dz++)
        {
            for (var dx = -rings; dx <= rings; dx++)
            {
                var x = cx + dx;
                var z = cz + dz;
                var bucket = Hash(x, z) & mask;
                // a bucket lists its agents in index order, and rows come in index order: what this row passes
                // over as coming before it, no later row needs either
                var end = _bucketStart[bucket + 1];
                ref var first = ref _cursor[bucket];
                while (first < end && _slots[first].Order <= i)
                {
                    first++;
                }

                for (var k = first; k < end; k++)
                {
                    // the same test the pair's push makes (a NaN distance counts as touching there too), on the
                    // copy: most neighbours do not touch
                    ref readonly var s = ref _slots[k];
                    var reach = radius + s.Radius;
                    if ((s.Position - position).LengthSquared() >= reach * reach)
                    {
                        continue;
                    }

                    // a bucket can hold other cells that hash alike; each agent lives in exactly one cell
                    ref readonly var c = ref _slotCells[k];
                    if (!c.Large && c.X == x && c.Z == z)
                    {
                        Visit(members, push, i, s.Order);
                    }
                }
            }
        }
    }

    /// <summary>Pairs a large agent with every agent after it that its reach can touch: ring by ring, or in one pass when that is cheaper.</summary>
    private void GatherAround(ReadOnlySpan<CrowdMember> members, Span<Vector2> push, int i, float cellWidth,
        ReadOnlySpan<int> largeList)
    {
        var n = members.Length;
        // cells are as wide as two common radii, which the other agent's reach cannot exceed
        var rings = MathF.Ceiling((members[i].Radius + 0.5f * cellWidth) / cellWidth);
        if ((2f * rings + 1f) * (2f * rings + 1f) >= n)
        {
            for (var j = i + 1; j < n; j++)
            {
                if (!_large[j])
                {
                    Visit(members, push, i, j);
                }
            }
        }
        else
        {
            Gather(members, push, i, _cellX[i], _cellZ[i], (int)rings);
        }

        for (var k = 0; k < largeList.Length; k++)
        {
            var j = largeList[k];
            if (j > i)
            {
                Visit(members, push, i, j);
            }
        }
    }

    /// <summary>One pair, <paramref name="i"/> before <paramref name="j"/>: j's share applied, i's kept for later.</summary>
    private void Visit(ReadOnlySpan<CrowdMember> members, Span<Vector2> push, int i, int j)
    {
        if (!Shares(members[i], members[j], out var fromI, out var toJ))
        {
            return;
        }

        push[j] += toJ;
        if (_touching == _others.Length)
        {
            Array.Resize(ref _others, _touching * 2);
            Array.Resize(ref _shares, _touching * 2);
        }

        _others[_touching] = j;
        _shares[_touching] = fromI;
        _touching++;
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
            _cursor = new int[buckets + 1];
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

        starts.CopyTo(_cursor);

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

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);
}
