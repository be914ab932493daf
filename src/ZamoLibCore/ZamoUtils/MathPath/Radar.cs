using System.Numerics;

namespace ZamoUtils.MathPath;

/// <summary>A projectile that leaves start and lands on end after fullTime under gravity g pulling down along y.</summary>
public sealed class Radar : IPath
{
    public const float Gravity = 10f;

    private readonly Vector3 _start;
    private readonly Vector3 _end;
    private readonly float _fullTime;
    private readonly float _g;
    private readonly float _xSpeed;
    private readonly float _ySpeed;
    private readonly float _zSpeed;

    public Radar(Vector3 start, Vector3 end, float fullTime, float g)
    {
        _start = start;
        _end = end;
        _fullTime = fullTime;
        if (fullTime == 0f)
        {
            // still usable: without speed and gravity it stays at start
            Engine.Debug.LogError("Time is 0");
            return;
        }

        _g = g;

        _xSpeed = (end.X - start.X) / fullTime;
        _zSpeed = (end.Z - start.Z) / fullTime;
        _ySpeed = (end.Y - start.Y) / fullTime + fullTime * g * 0.5f;
    }

    /// <summary>The position sec seconds after launch; the zero vector when it is not finite.</summary>
    public Vector3 GetPointAt(float sec)
    {
        var x = _start.X + _xSpeed * sec;
        var y = _start.Y + (_g * sec * sec * -0.5f + _ySpeed * sec);
        var z = _start.Z + _zSpeed * sec;
        return float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z) ? new Vector3(x, y, z) : Vector3.Zero;
    }

    /// <summary>The velocity at sec from a difference over cell seconds (forward at the launch, else backward).</summary>
    public Vector3 GetSpeedAt(float sec, float cell) =>
        sec != 0f
            ? (GetPointAt(sec) - GetPointAt(sec - cell)) / cell
            : (GetPointAt(cell) - GetPointAt(0f)) / cell;

    /// <summary>Where the trajectory passes z; the zero vector when it never moves along z.</summary>
    public Vector3 GetPointAroundZ(float z) => GetPointAt((z - _start.Z) / _zSpeed);

    /// <summary>The highest point; the zero vector without gravity.</summary>
    public Vector3 GetVertex() => GetPointAt(_ySpeed / _g);

    public Vector3 GetStartPoint() => _start;

    public Vector3 GetEndPoint() => _end;

    public float GetFullTime() => _fullTime;
}
