/*
 * Places pointB and pointC on a quadratic Bezier curve whose control point lies above the middle
 * of the line from startPoint to endPoint. PlacePoints runs on enable, after an edit and, while
 * updateContinuously is set, in each LateUpdate, so it follows end nodes moved earlier in the
 * frame. It takes the three curve points from TryGetCurvePoints, which asks GetHeightDirection
 * which way the arc rises. When no curve can be built, the nodes stay where they are.
 */
using System.Numerics;
using Engine;

namespace MainBattle._3d.Entity;

/// <summary>
/// Keeps two control nodes of a tentacle at one third and two thirds of a quadratic arc between its end nodes,
/// the arc raised by <see cref="height"/> across the line between them.
/// </summary>
public sealed class TentacleBezierPointPlacer : ScriptBehaviour
{
    /// <summary>
    /// Compared with squared lengths, so it stands for a distance of 0.001.
    /// </summary>
    public const float MinDistanceSqr = 0.000001f;

    public Transform? startPoint;
    public Transform? endPoint;
    public Transform? pointB;
    public Transform? pointC;
    /// <summary>
    /// Distance of the control point from the line's middle. The curve itself rises half as far: a
    /// height of 2 puts its top 1 above the line. A negative value bends it the other way.
    /// </summary>
    public float height;
    public bool updateContinuously = true;
    public bool drawGizmos = true;

    private Vector3 _controlPoint;
    private bool _hasValidCurve;
    private bool _warnedDegenerateHeightDirection;

    /// <summary>
    /// Holds the point of the last valid curve, so check HasValidCurve before using it.
    /// </summary>
    public Vector3 ControlPoint => _controlPoint;

    public bool HasValidCurve => _hasValidCurve;

    protected override void OnEnable() => PlacePoints();

    protected override void LateUpdate()
    {
        if (updateContinuously)
        {
            PlacePoints();
        }
    }

    /// <summary>Runs after a setting was edited.</summary>
    public void OnValidate() => PlacePoints();

    public void PlacePoints()
    {
        _hasValidCurve = TryGetCurvePoints(out var s, out var k, out var e);
        if (!_hasValidCurve)
        {
            return;
        }

        _controlPoint = k;
        // The weights are u², 2ut and t² of the curve at t = 1/3, that is 4/9, 4/9 and 1/9; the
        // next line mirrors them for t = 2/3.
        pointB!.Position = (4f / 9f * s) + (4f / 9f * k) + (1f / 9f * e);
        pointC!.Position = (1f / 9f * s) + (4f / 9f * k) + (4f / 9f * e);
    }

    public bool TryGetCurvePoints(out Vector3 start, out Vector3 control, out Vector3 end)
    {
        start = control = end = Vector3.Zero;
        if (startPoint is null || endPoint is null || pointB is null || pointC is null)
        {
            return false;
        }

        start = startPoint.Position;
        end = endPoint.Position;
        var line = end - start;
        // Ends that nearly coincide give no direction to normalize. In this case start and end are
        // already filled in while control stays zero.
        if (line.LengthSquared() <= MinDistanceSqr)
        {
            return false;
        }

        control = (start + end) * 0.5f + GetHeightDirection(Vector3.Normalize(line)) * height;
        return true;
    }

    /// <summary>World up across the axis; forward, then right, when the axis is nearly vertical (warned once).</summary>
    public Vector3 GetHeightDirection(Vector3 axis)
    {
        // For a level axis this is world up itself; for a sloping one it is up tilted until it
        // stands square to the line.
        var v = Across(Vector3.UnitY, axis);
        if (v.LengthSquared() > MinDistanceSqr)
        {
            return Vector3.Normalize(v);
        }

        // The flag stops a continuously updated vertical tentacle from logging the same warning
        // each frame.
        if (!_warnedDegenerateHeightDirection)
        {
            _warnedDegenerateHeightDirection = true;
            Debug.LogWarning("TentacleBezierPointPlacer on " + GameObject.Name
                + ": start/end direction is nearly parallel to world Y, so the requested height direction is degenerate. Using a stable fallback direction.",
                this);
        }

        v = Across(Vector3.UnitZ, axis);
        if (v.LengthSquared() <= MinDistanceSqr)
        {
            v = Across(Vector3.UnitX, axis);
        }

        return v.LengthSquared() > MinDistanceSqr ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    /// <summary>
    /// Does not clamp t: 0 gives start, 1 gives end, and values beyond run past the ends.
    /// </summary>
    public static Vector3 EvaluateQuadraticBezier(Vector3 start, Vector3 control, Vector3 end, float t)
    {
        var u = 1f - t;
        return (u * u * start) + (2f * u * t * control) + (t * t * end);
    }

    /// <summary>
    /// Removes the part of v that runs along the axis. Dividing by the squared length lets the axis
    /// have any length but zero, for which v comes back unchanged.
    /// </summary>
    private static Vector3 Across(Vector3 v, Vector3 axis)
    {
        var aa = axis.LengthSquared();
        return aa < float.Epsilon ? v : v - axis * (Vector3.Dot(v, axis) / aa);
    }
}
