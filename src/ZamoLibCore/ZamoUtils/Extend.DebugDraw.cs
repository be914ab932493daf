using System.Numerics;
using Engine;

namespace ZamoUtils;

public static partial class Extend
{
    /// <summary>Outlines the box with debug lines for one frame: the edges along x, then y, then z.</summary>
    public static void Draw(this Bounds bounds, Color color)
    {
        var min = bounds.Min;
        var max = bounds.Max;

        // each corner pair on the two other axes gives one edge along the axis
        for (var axis = 0; axis < 3; axis++)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var start = Corner(min, max, axis, corner, atMax: false);
                var end = Corner(min, max, axis, corner, atMax: true);
                Debug.DrawLine(start, end, color);
            }
        }
    }

    private static Vector3 Corner(Vector3 min, Vector3 max, int axis, int corner, bool atMax)
    {
        var v = min;
        var (a, b) = axis switch { 0 => (1, 2), 1 => (0, 2), _ => (0, 1) };
        v[axis] = atMax ? max[axis] : min[axis];
        v[a] = (corner & 1) != 0 ? max[a] : min[a];
        v[b] = (corner & 2) != 0 ? max[b] : min[b];
        return v;
    }
}
