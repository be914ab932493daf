using System.Numerics;
using Engine;

namespace Art;

/// <summary>
/// Sways a chain of tentacle joints with two out-of-phase oscillations, stronger towards the tip, after every
/// frame. The sway is composed onto the rotations the joints had when the chain was built, so it never
/// accumulates, and switching the component off puts the joints back at those rotations.
/// </summary>
public sealed class TentacleIdleWiggle : ScriptBehaviour
{
    public Transform? rootJoint;
    public Transform? tipJoint;
    public float amplitude = 8f;
    public float frequency = 2f;
    public float phaseOffset = 0.55f;
    public float rootFalloff = 0.15f;
    public Vector3 bendAxisA = new(0f, 0f, 1f);
    public Vector3 bendAxisB = new(1f, 0f, 0f);

    private Transform[] _bones = [];
    private Quaternion[] _baseLocalRotations = [];
    private bool _built;

    internal ReadOnlySpan<Transform> Bones => _bones;

    internal ReadOnlySpan<Quaternion> BaseLocalRotations => _baseLocalRotations;

    protected override void Start()
    {
        if (!_built)
        {
            BuildChain();
        }
    }

    /// <summary>Walks from the root joint along first children to the tip joint or a leaf, recording rotations.</summary>
    public void BuildChain()
    {
        _built = true;
        var count = 0;
        for (var joint = rootJoint; joint is not null; joint = Next(joint))
        {
            count++;
        }

        _bones = new Transform[count];
        _baseLocalRotations = new Quaternion[count];
        var i = 0;
        for (var joint = rootJoint; joint is not null; joint = Next(joint))
        {
            _bones[i] = joint;
            _baseLocalRotations[i] = joint.LocalRotation;
            i++;
        }
    }

    private Transform? Next(Transform joint) =>
        joint == tipJoint || joint.ChildCount == 0 ? null : joint.GetChild(0);

    protected override void LateUpdate()
    {
        var count = _bones.Length;
        if (count == 0)
        {
            return;
        }

        var tau = Time.GameTime;
        var axisA = AxisOrZero(bendAxisA);
        var axisB = AxisOrZero(bendAxisB);
        for (var i = 0; i < count; i++)
        {
            var u = count < 2 ? 0f : (float)i / (count - 1);
            if (u < rootFalloff)
            {
                continue;
            }

            var joint = _bones[i];
            if (joint.IsDestroyed)
            {
                continue;
            }

            var w = Sway(u);
            var a = w * amplitude * MathF.Sin(tau * frequency + phaseOffset * i);
            var b = w * amplitude * MathF.Cos(0.73f * tau * frequency + 1.37f * phaseOffset * i) * 0.45f;
            joint.LocalRotation = _baseLocalRotations[i] * (Rotation(a, axisA) * Rotation(b, axisB));
        }
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < _bones.Length; i++)
        {
            if (!_bones[i].IsDestroyed)
            {
                _bones[i].LocalRotation = _baseLocalRotations[i];
            }
        }
    }

    /// <summary>Weight of the sway along the chain: 3u² − 2u³.</summary>
    internal static float Sway(float u)
    {
        u = Mathf.Clamp01(u);
        return u * u * (3f - 2f * u);
    }

    private static Vector3 AxisOrZero(Vector3 axis)
    {
        var len = axis.Length();
        return len > 0.00001f ? axis / len : Vector3.Zero;
    }

    private static Quaternion Rotation(float degrees, Vector3 unitAxis) =>
        unitAxis == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(unitAxis, degrees * Mathf.Deg2Rad);
}
