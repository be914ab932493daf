using System.Numerics;

namespace ZamoUtils.MathPath;

/// <summary>A quadratic Bézier curve from start to end bent towards the control point, walked in fullTime.</summary>
public sealed class Bezier : IPath
{
    private readonly Vector3 _start;
    private readonly Vector3 _end;
    private readonly Vector3 _middle;
    private readonly float _fullTime;

    public Bezier(Vector3 start, Vector3 end, Vector3 middle, float fullTime)
    {
        _start = start;
        _end = end;
        _middle = middle;
        _fullTime = fullTime;
    }

    /// <summary>Start before 0, end after the full time (and for any positive time when that is 0).</summary>
    public Vector3 GetPointAt(float sec)
    {
        var t = Math.Clamp(sec / _fullTime, 0f, 1f);
        if (float.IsNaN(t))
        {
            // 0/0: the very start of a curve that takes no time
            t = 0f;
        }

        var a = _start + t * (_middle - _start);
        var b = _middle + t * (_end - _middle);
        return a + t * (b - a);
    }

    public Vector3 GetStartPoint() => _start;

    public Vector3 GetEndPoint() => _end;

    public float GetFullTime() => _fullTime;
}
