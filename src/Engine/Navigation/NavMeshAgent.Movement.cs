using System.Numerics;

namespace Engine.Navigation;

public sealed partial class NavMeshAgent
{
    /// <summary>Plans if asked, then walks the path; the result waits in <see cref="Planned"/> for separation.</summary>
    internal void Step(float dt)
    {
        TakesPart = false;
        Push = Vector2.Zero;
        if (!_onMesh && (_surfaceVersion == NavMesh.SurfaceVersion || !TryPlace()))
        {
            return;
        }

        var pos = CurrentPosition;
        var grid = NavMesh.GridAt(pos, _areaMask);
        if (grid is null)
        {
            // pushed off by hand or the ground under it was carved away: land on the nearest cell
            if (!NavMesh.SamplePosition(pos, out var hit, PlaceDistance, _areaMask)
                || (grid = NavMesh.GridAt(hit.Position, _areaMask)) is null)
            {
                _onMesh = false;
                ResetPath();
                return;
            }

            pos = hit.Position;
        }

        if (_pathPending)
        {
            Plan(grid, pos);
        }
        else if (_hasPath && _pathVersion != NavMesh.Version)
        {
            _pathVersion = NavMesh.Version;
            // a way cut by new blocks, or one that fell short and may now get through
            if (!_complete || !PathStillClear(grid, pos))
            {
                Plan(grid, pos);
            }
        }

        var moved = pos;
        if (_hasPath && !_isStopped && dt > 0f)
        {
            var remaining = RemainingFrom(pos) - _stoppingDistance;
            var desired = remaining <= 0f ? 0f : _speed;
            if (_autoBraking && _acceleration > 0f && remaining > 0f)
            {
                desired = MathF.Min(desired, MathF.Sqrt(2f * _acceleration * remaining));
            }

            _speedNow = _acceleration > 0f ? Mathf.MoveTowards(_speedNow, desired, _acceleration * dt) : desired;
            var travel = MathF.Min(_speedNow * dt, MathF.Max(0f, remaining));
            // at the last stretch, braking can leave a sliver that would take many frames to close
            if (remaining - travel < 1e-3f)
            {
                travel = MathF.Max(0f, remaining);
            }

            moved = Advance(pos, travel);
        }
        else
        {
            _speedNow = 0f;
        }

        Planned = moved;
        TakesPart = true;
    }

    /// <summary>Applies the separation push, writes the transform and turns toward the velocity.</summary>
    internal void FinishStep(float dt)
    {
        if (!TakesPart)
        {
            return;
        }

        var start = CurrentPosition;
        var grid = NavMesh.GridAt(Planned, _areaMask);
        var final = Planned;
        if (grid is not null)
        {
            if (Push != Vector2.Zero)
            {
                final = Slide(grid, Planned, Push, _areaMask);
            }

            final.Y = grid.HeightAt(final);
        }

        _velocity = dt > 0f ? (final - start) / dt : Vector3.Zero;
        var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
        var turn = _updateRotation && flat.LengthSquared() > 1e-6f;
        _simPosition = final;
        if (turn)
        {
            var rotation = Transform.Rotation;
            var turned = QuaternionX.RotateTowards(rotation, QuaternionX.LookRotation(flat), _angularSpeed * dt);
            // one write for both: a monster's whole body below it hears of the move once
            if (_updatePosition)
            {
                Transform.SetPositionAndRotation(final, turned);
            }
            else if (turned != rotation)
            {
                Transform.Rotation = turned;
            }
        }
        else if (_updatePosition && final != start)
        {
            // an agent standing still leaves its transform, and everything under it, untouched
            Transform.Position = final;
        }
    }

    private void Plan(NavGrid grid, Vector3 pos)
    {
        _pathPending = false;
        _pathVersion = NavMesh.Version;
        _cornerIndex = 1;
        if (!grid.Sample(_requested, DestinationSnap, _areaMask, out var goal, out _, out _)
            || !PathFinder.Find(grid, pos, goal, _areaMask, _corners, out _complete))
        {
            _hasPath = false;
            _complete = false;
            _corners.Clear();
            _destination = pos;
            return;
        }

        _destination = goal;
        _hasPath = true;
    }

    private bool PathStillClear(NavGrid grid, Vector3 pos)
    {
        var from = pos;
        for (var i = _cornerIndex; i < _corners.Count; i++)
        {
            if (!grid.LineOfSight(from, _corners[i], _areaMask))
            {
                return false;
            }

            from = _corners[i];
        }

        return true;
    }

    private float RemainingFrom(Vector3 pos)
    {
        var total = 0f;
        var from = pos;
        for (var i = _cornerIndex; i < _corners.Count; i++)
        {
            total += Flat(_corners[i] - from);
            from = _corners[i];
        }

        return total;
    }

    private Vector3 Advance(Vector3 pos, float travel)
    {
        while (travel > 0f && _cornerIndex < _corners.Count)
        {
            var corner = _corners[_cornerIndex];
            var d = Flat(corner - pos);
            if (d <= travel)
            {
                pos = corner;
                travel -= d;
                _cornerIndex++;
                continue;
            }

            var dir = new Vector3(corner.X - pos.X, 0f, corner.Z - pos.Z) / d;
            pos += dir * travel;
            travel = 0f;
        }

        return pos;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>
    /// Moves in half-cell steps; a blocked step keeps whichever axis of it is still free, so the mover slides along
    /// walls instead of sticking to them.
    /// </summary>
    internal static Vector3 Slide(NavGrid grid, Vector3 pos, Vector2 offset, int areaMask)
    {
        var length = offset.Length();
        if (length <= 0f || float.IsNaN(length))
        {
            return pos;
        }

        var steps = System.Math.Max(1, (int)MathF.Ceiling(length / (NavGrid.CellSize * 0.5f)));
        var step = offset / steps;
        var p = new Vector2(pos.X, pos.Z);
        for (var i = 0; i < steps; i++)
        {
            if (Free(grid, p + step, areaMask))
            {
                p += step;
            }
            else if (step.X != 0f && Free(grid, p + new Vector2(step.X, 0f), areaMask))
            {
                p.X += step.X;
            }
            else if (step.Y != 0f && Free(grid, p + new Vector2(0f, step.Y), areaMask))
            {
                p.Y += step.Y;
            }
            else
            {
                break;
            }
        }

        var result = new Vector3(p.X, pos.Y, p.Y);
        result.Y = grid.HeightAt(result);
        return result;
    }

    private static bool Free(NavGrid grid, Vector2 p, int areaMask) =>
        grid.Walkable(grid.CellX(p.X), grid.CellZ(p.Y), areaMask);
}
