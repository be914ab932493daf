/*
 * Turns progress from 0 to 1 into a position by looking up distance along a polyline. Build fills
 * _points and, in step with it, _lengths, the running distance from the start to each point.
 * Evaluate scales progress by the total length, finds the segment holding that distance and
 * interpolates inside it, so unequal segments are still crossed at one speed.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A path from the tween's start through waypoints, walked at constant speed. The polyline is built when the start
/// is first known (the tween reads it when it starts) and rebuilt only if the start changes.
/// </summary>
internal sealed class TweenPath
{
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly int _resolution;
    private Vector3 _builtFrom;
    private Vector3[] _points = [];
    private float[] _lengths = [];

    public TweenPath(Vector3[] waypoints, PathType type, int resolution)
    {
        // Copied so that later edits to the caller's array cannot disagree with the built
        // polyline.
        _waypoints = (Vector3[])waypoints.Clone();
        _type = type;
        _resolution = Math.Max(1, resolution);
    }

    public Vector3 End => _waypoints.Length > 0 ? _waypoints[^1] : _builtFrom;

    public Vector3 Evaluate(Vector3 start, float t)
    {
        if (_points.Length == 0 || start != _builtFrom)
        {
            Build(start);
        }

        float total = _lengths[^1];
        if (_points.Length == 1 || total <= 0f)
        {
            return _points[^1];
        }

        // Overshooting eases are held at the ends of the path.
        float d = Math.Clamp(t, 0f, 1f) * total;
        int hi = Array.BinarySearch(_lengths, d);
        if (hi >= 0)
        {
            return _points[hi];
        }

        // A miss returns the complement of the first larger entry: with lengths 0, 3, 7 and d = 5,
        // hi is 2 and f is 0.5. Distance 0 matches exactly above, so lo cannot fall below 0.
        hi = Math.Min(~hi, _points.Length - 1);
        int lo = hi - 1;
        float seg = _lengths[hi] - _lengths[lo];
        float f = seg > 0f ? (d - _lengths[lo]) / seg : 0f;
        return Vector3.Lerp(_points[lo], _points[hi], f);
    }

    private void Build(Vector3 start)
    {
        _builtFrom = start;
        int n = _waypoints.Length + 1;
        var nodes = new Vector3[n];
        nodes[0] = start;
        _waypoints.CopyTo(nodes, 1);

        if (_type == PathType.Linear || n < 3)
        {
            _points = nodes;
        }
        else
        {
            _points = new Vector3[(n - 1) * _resolution + 1];
            int k = 0;
            for (int i = 0; i < n - 1; i++)
            {
                // The end segments lack an outer neighbour, so one is mirrored: nodes at 0 and 2
                // give -2.
                Vector3 p0 = i > 0 ? nodes[i - 1] : 2f * nodes[0] - nodes[1];
                Vector3 p1 = nodes[i];
                Vector3 p2 = nodes[i + 1];
                Vector3 p3 = i + 2 < n ? nodes[i + 2] : 2f * nodes[n - 1] - nodes[n - 2];
                for (int s = 0; s < _resolution; s++)
                {
                    _points[k++] = CatmullRom(p0, p1, p2, p3, s / (float)_resolution);
                }
            }

            // Each segment's samples stop short of its end node, so the last node is added here.
            _points[k] = nodes[n - 1];
        }

        _lengths = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++)
        {
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        }
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        // Yields p1 at t = 0 and p2 at t = 1, so the curve passes through the waypoints.
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
