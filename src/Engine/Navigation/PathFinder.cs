/*
 * Plans a route in three steps that Find runs in order: Search spreads over the grid from the
 * start cell and leaves parent links on the grid, Find walks those links back into the shared cell
 * list, and Pull thins that list into corners. The heap and the cell list are static and the score
 * arrays belong to the grid, so one query must finish before another begins. Costs are counted in
 * cells, not world units.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A* over a grid's 8-connected cells (no corner cutting), then string pulling by line of sight. Scratch arrays
/// live on the grid and a stamp marks them fresh, so a query clears nothing and allocates nothing once warm.
/// </summary>
internal static class PathFinder
{
    /// <summary>
    /// Cost of a diagonal step, the square root of two, where a straight step costs 1.
    /// </summary>
    private const float Diagonal = 1.41421356f;

    /// <summary>
    /// Binary min-heap in two parallel arrays: entry i pairs a cell index with its estimated total
    /// cost. Both must grow together, and only the first s_heapCount entries are live.
    /// </summary>
    private static int[] s_heapCell = new int[256];
    private static float[] s_heapKey = new float[256];
    private static int s_heapCount;
    /// <summary>
    /// The found way from the cell after the start up to the end cell; Find fills it and Pull reads
    /// it.
    /// </summary>
    private static readonly List<int> Cells = new(256);

    /// <summary>
    /// Fills <paramref name="corners"/> with the way from start to goal (both included). When the goal cannot be
    /// reached the way ends at the reachable cell nearest to it; <paramref name="complete"/> tells which.
    /// </summary>
    public static bool Find(NavGrid grid, Vector3 start, Vector3 goal, int areaMask, List<Vector3> corners,
        out bool complete)
    {
        corners.Clear();
        complete = false;
        var startCell = grid.CellAt(start, areaMask);
        var goalCell = grid.CellAt(goal, areaMask);
        // Only a missing start cell fails the query, leaving corners empty. A goal cell below zero
        // still searches, and the way ends as near to the goal as it gets.
        if (startCell < 0)
        {
            return false;
        }

        // Within one cell there is nothing to search, so the way is the two given points.
        if (startCell == goalCell)
        {
            corners.Add(start);
            corners.Add(goal);
            complete = true;
            return true;
        }

        var end = Search(grid, startCell, goalCell, goal, areaMask);
        complete = end == goalCell;
        Cells.Clear();
        // Parent links lead from the end back to the start, hence the reversal below. When no cell
        // beats the start, end equals startCell and the list stays empty.
        for (var c = end; c != startCell; c = grid.Parent![c])
        {
            Cells.Add(c);
        }

        Cells.Reverse();
        var last = complete ? goal : grid.CellCenter(end);
        Pull(grid, start, last, areaMask, corners);
        return true;
    }

    /// <summary>
    /// Returns goalCell once it is closed, otherwise the closed cell with the smallest heuristic
    /// distance to the goal.
    /// </summary>
    private static int Search(NavGrid grid, int startCell, int goalCell, Vector3 goal, int areaMask)
    {
        var n = grid.Count;
        // The four arrays are made together, so testing one is enough. Longer ones left from a
        // larger need are kept.
        if (grid.GScore is null || grid.GScore.Length < n)
        {
            grid.GScore = new float[n];
            grid.Parent = new int[n];
            grid.Visit = new int[n];
            grid.Closed = new int[n];
        }

        var stamp = ++grid.Stamp;
        // Before the counter can overflow, old marks are wiped to 0 and counting restarts at 1, so
        // no stale mark can match a later query.
        if (stamp == int.MaxValue)
        {
            Array.Clear(grid.Visit!);
            Array.Clear(grid.Closed!);
            grid.Stamp = stamp = 1;
        }

        var g = grid.GScore;
        var parent = grid.Parent!;
        var visit = grid.Visit!;
        var closed = grid.Closed!;
        var w = grid.Width;
        // Without a goal cell these may lie outside the grid; they feed only the heuristic and are
        // never used as an index.
        var gx = goalCell >= 0 ? goalCell % w : grid.CellX(goal.X);
        var gz = goalCell >= 0 ? goalCell / w : grid.CellZ(goal.Z);

        s_heapCount = 0;
        g[startCell] = 0f;
        parent[startCell] = startCell;
        visit[startCell] = stamp;
        Push(startCell, Heuristic(startCell % w, startCell / w, gx, gz));
        var best = startCell;
        var bestH = Heuristic(startCell % w, startCell / w, gx, gz);
        while (s_heapCount > 0)
        {
            var cell = Pop();
            // A cell is pushed again whenever a cheaper way to it turns up, so outdated entries
            // surface later and are dropped here.
            if (closed[cell] == stamp)
            {
                continue;
            }

            closed[cell] = stamp;
            var cx = cell % w;
            var cz = cell / w;
            var h = Heuristic(cx, cz, gx, gz);
            // Strictly smaller, so among equally near cells the one closed first stays the
            // fallback.
            if (h < bestH)
            {
                bestH = h;
                best = cell;
            }

            // Tested when the cell leaves the heap, not when first seen, because only then is its
            // cost final.
            if (cell == goalCell)
            {
                return cell;
            }

            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                    {
                        continue;
                    }

                    var nx = cx + dx;
                    var nz = cz + dz;
                    // Neighbours may fall off the grid, so this test has to come before the index
                    // is computed.
                    if (!grid.Walkable(nx, nz, areaMask))
                    {
                        continue;
                    }

                    // A diagonal step needs both cells beside it walkable; a single blocked one
                    // rules it out.
                    var diagonal = dx != 0 && dz != 0;
                    // squeezing between two blocked corners is not allowed
                    if (diagonal && (!grid.Walkable(cx + dx, cz, areaMask) || !grid.Walkable(cx, cz + dz, areaMask)))
                    {
                        continue;
                    }

                    var next = nz * w + nx;
                    if (closed[next] == stamp)
                    {
                        continue;
                    }

                    var cost = g[cell] + (diagonal ? Diagonal : 1f);
                    // The score counts only if the cell carries this query's stamp; otherwise it
                    // is left over from an earlier one. On equal cost the first parent stays.
                    if (visit[next] == stamp && cost >= g[next])
                    {
                        continue;
                    }

                    visit[next] = stamp;
                    g[next] = cost;
                    parent[next] = cell;
                    Push(next, cost + Heuristic(nx, nz, gx, gz));
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Length of the shortest way on an empty grid: 3 cells across and 1 along gives 3 + 0.414, one
    /// diagonal and two straight steps. It never exceeds the real cost, which lets closed cells
    /// stay closed.
    /// </summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = System.Math.Abs(x - gx);
        var dz = System.Math.Abs(z - gz);
        return System.Math.Max(dx, dz) + (Diagonal - 1f) * System.Math.Min(dx, dz);
    }

    /// <summary>Keeps only the cells where the straight line from the last corner would leave the walkable area.</summary>
    private static void Pull(NavGrid grid, Vector3 start, Vector3 end, int areaMask, List<Vector3> corners)
    {
        corners.Add(start);
        var anchor = start;
        var count = Cells.Count;
        for (var i = 0; i < count - 1; i++)
        {
            // Looks one cell past the current one: if the anchor cannot see cell i + 1, cell i
            // becomes a corner and the new anchor.
            var ahead = grid.CellCenter(Cells[i + 1]);
            if (!grid.LineOfSight(anchor, ahead, areaMask))
            {
                anchor = grid.CellCenter(Cells[i]);
                corners.Add(anchor);
            }
        }

        // The loop tested cell centres only, and the goal may sit elsewhere in its cell, out of
        // the anchor's sight; the last cell's centre then becomes a corner too, unless it
        // coincides with the anchor.
        if (!grid.LineOfSight(anchor, end, areaMask) && count > 0)
        {
            var lastCell = grid.CellCenter(Cells[count - 1]);
            if (Vector3.DistanceSquared(lastCell, anchor) > 1e-8f)
            {
                corners.Add(lastCell);
            }
        }

        // The final corner takes its height from the grid, while the start keeps the one it was
        // given.
        end.Y = grid.HeightAt(end);
        corners.Add(end);
    }

    private static void Push(int cell, float key)
    {
        if (s_heapCount == s_heapCell.Length)
        {
            Array.Resize(ref s_heapCell, s_heapCount * 2);
            Array.Resize(ref s_heapKey, s_heapCount * 2);
        }

        var i = s_heapCount++;
        // Parents with larger keys slide down into the gap, and the new entry is written once,
        // where it fits.
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (s_heapKey[up] <= key)
            {
                break;
            }

            s_heapCell[i] = s_heapCell[up];
            s_heapKey[i] = s_heapKey[up];
            i = up;
        }

        s_heapCell[i] = cell;
        s_heapKey[i] = key;
    }

    /// <summary>
    /// Needs a non-empty heap, which Search checks first. The last entry fills the gap at the root,
    /// sinking below smaller children.
    /// </summary>
    private static int Pop()
    {
        var top = s_heapCell[0];
        var lastCell = s_heapCell[--s_heapCount];
        var lastKey = s_heapKey[s_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= s_heapCount)
            {
                break;
            }

            // Takes the smaller child, since lifting the larger would put it above a smaller
            // sibling.
            if (child + 1 < s_heapCount && s_heapKey[child + 1] < s_heapKey[child])
            {
                child++;
            }

            if (s_heapKey[child] >= lastKey)
            {
                break;
            }

            s_heapCell[i] = s_heapCell[child];
            s_heapKey[i] = s_heapKey[child];
            i = child;
        }

        s_heapCell[i] = lastCell;
        s_heapKey[i] = lastKey;
        return top;
    }
}
