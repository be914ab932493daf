using System.Numerics;
using Engine;
using Engine.Tweening;

namespace ZamoUtils.MathPath;

/// <summary>Plays an <see cref="IPath"/> on a transform as a path tween.</summary>
public static class PathTools
{
    /// <summary>
    /// Samples the path at accuracy equal steps plus its end and returns the tween of the target's position through
    /// the points over the path's full time, for the caller to configure further.
    /// </summary>
    public static Tweener<Vector3> DoPath(Transform target, IPath obj, int accuracy)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(obj);
        return target.DOPath(SamplePoints(obj, accuracy), obj.GetFullTime(), PathType.Linear, 10);
    }

    internal static Vector3[] SamplePoints(IPath obj, int accuracy)
    {
        var full = obj.GetFullTime();
        var step = full / accuracy;
        var points = new List<Vector3>(Math.Max(accuracy, 0) + 1);
        for (var a = 0; a < accuracy; a++)
        {
            points.Add(obj.GetPointAt(step * a));
        }

        points.Add(obj.GetPointAt(obj.GetFullTime()));
        return [.. points];
    }
}
