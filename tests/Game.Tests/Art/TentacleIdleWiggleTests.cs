/*
 * Compares the idle sway of a joint chain with the sway formula, recomputed from Time.GameTime
 * after a headless host has been stepped. Chain builds the joints, Wiggle attaches the component
 * and hands it the root and tip, and the host is stepped only after that. xUnit makes a new
 * instance for each case, so each case runs on its own host.
 */
using System.Numerics;
using Art;
using Engine;
using Engine.Hosting;

namespace Game.Tests.Art;

public sealed class TentacleIdleWiggleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Joints_sway_more_towards_the_tip_and_the_root_stays_still()
    {
        var joints = Chain(5);
        var wiggle = Wiggle(joints[0]);
        wiggle.bendAxisB = Vector3.Zero; // the primary sway alone: its angle is easy to read
        _host.Step(37);

        // These are 3t² - 2t³ at t = i / 4: joint 1 gives 0.1875 - 0.03125 = 0.15625.
        float[] weights = [0f, 0.15625f, 0.5f, 0.84375f, 1f];
        var tau = Time.GameTime;
        for (var i = 0; i < joints.Length; i++)
        {
            // Angle carries no sign, so the expected sway is made absolute too.
            var expected = weights[i] * 8f * MathF.Abs(MathF.Sin((tau * 2f) + (0.55f * i)));
            Assert.Equal(expected, QuaternionX.Angle(wiggle.BaseLocalRotations[i], joints[i].LocalRotation), 0.05f);
        }
    }

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0f)]
    public void A_single_joint_never_sways(float rootFalloff)
    {
        var joint = Chain(1)[0];
        var wiggle = Wiggle(joint);
        wiggle.rootFalloff = rootFalloff;
        var start = joint.LocalRotation;
        _host.Step(20);
        // Exact equality: even a tiny turn or a NaN from a division by zero would fail.
        Assert.Equal(start, joint.LocalRotation);
    }

    [Fact]
    public void The_chain_ends_at_the_tip_joint()
    {
        var joints = Chain(5);
        var wiggle = Wiggle(joints[0], joints[2]);
        _host.Step(1);
        // The range stops before index 3, so the tip itself is the last bone.
        Assert.Equal(joints[..3], wiggle.Bones.ToArray());
    }

    [Fact]
    public void The_sway_never_drifts_from_the_recorded_pose_and_switching_off_restores_it()
    {
        var joints = Chain(5);
        joints[3].LocalRotation = QuaternionX.Euler(0f, 25f, 10f);
        var recorded = joints.Select(j => j.LocalRotation).ToArray();
        var wiggle = Wiggle(joints[0]);

        // Sway piled onto the previous frame's result could wander past the limit of 11.61 degrees
        // in this many frames.
        _host.Step(10_000);

        // the tip's angle from its recorded pose stays within what one frame's sway can give
        var limit = 8f * (1f + 0.45f) + 0.01f;
        for (var i = 0; i < joints.Length; i++)
        {
            Assert.InRange(QuaternionX.Angle(recorded[i], joints[i].LocalRotation), 0f, limit);
        }

        var tau = Time.GameTime;
        var a = 8f * MathF.Sin((tau * 2f) + (0.55f * 4));
        var b = 8f * MathF.Cos((0.73f * tau * 2f) + (1.37f * 0.55f * 4)) * 0.45f;
        // The tip's weight is 1, so a and b need no factor. The Z turn must stay left of the X
        // turn, as quaternion products depend on order.
        var expected = recorded[4] * (QuaternionX.AngleAxis(a, Vector3.UnitZ) * QuaternionX.AngleAxis(b, Vector3.UnitX));
        Assert.True(QuaternionX.Angle(expected, joints[4].LocalRotation) < 0.05f);

        wiggle.Enabled = false;
        // Checked before any step: disabling must restore the pose at once.
        Assert.Equal(recorded, joints.Select(j => j.LocalRotation));
        _host.Step(100);
        Assert.Equal(recorded, joints.Select(j => j.LocalRotation));

        wiggle.Enabled = true;
        _host.Step(30);
        Assert.NotEqual(recorded[4], joints[4].LocalRotation);
        Assert.InRange(QuaternionX.Angle(recorded[4], joints[4].LocalRotation), 0f, limit);
    }

    private static Transform[] Chain(int count)
    {
        var joints = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            joints[i] = new GameObject("Joint" + i).Transform;
            if (i > 0)
            {
                joints[i].SetParent(joints[i - 1], false);
                joints[i].LocalPosition = new Vector3(0f, 0.4f, 0f);
            }
        }

        return joints;
    }

    /// <summary>
    /// Without a tip the chain runs on to the last joint.
    /// </summary>
    private static TentacleIdleWiggle Wiggle(Transform root, Transform? tip = null)
    {
        var wiggle = new GameObject("Wiggle").AddComponent<TentacleIdleWiggle>();
        wiggle.rootJoint = root;
        wiggle.tipJoint = tip;
        return wiggle;
    }
}
