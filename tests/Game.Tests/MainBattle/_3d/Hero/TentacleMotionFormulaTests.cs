/*
 * Checks the attack's arithmetic as plain functions, without a host, a hero or a running attack.
 * The first tests cover how AttackProfile turns raw settings into usable timings, with defaults,
 * limits and lists shorter than the number of points. The rest cover the controller's static
 * functions, which turn elapsed time into progress, progress into a place on the strike path, and
 * the end of a strike into a follow-through. The two comparers at the end let whole lists and
 * vectors be compared within a tolerance.
 */
using System.Numerics;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using Profile = MainBattle._3d.Entity.Unit.MainBattleHeroWeaponController.AttackProfile;
using W = MainBattle._3d.Entity.Unit.MainBattleHeroWeaponController;

namespace Game.Tests.MainBattle._3d.Hero;

/// <summary>The tentacle attack's timing and shaping formulas with the worked values of their design.</summary>
public sealed class TentacleMotionFormulaTests
{
    [Fact]
    public void Default_profile_times_charge_strike_follow_through_and_return()
    {
        var p = Profile.Default;
        Assert.Equal((0.12f, 0.03f, 0.18f), (p.ChargeMoveDuration, p.ChargeHoldDuration, p.ReturnDuration));
        Assert.Equal(0.15f, p.ChargeTotalDuration, 6);
        Assert.Equal((0.01f, 0f, 0.01f, 0.01f), (p.GetStrikeDuration(0), p.GetStrikeDelay(0), p.GetStrikeEndTime(2),
            p.StrikeTotalDuration));
        // The 0.06 s is only a fallback value: a profile without any follow-through entry still
        // reports that it has no such timing.
        Assert.Equal((0.06f, 0f, false), (p.GetFollowThroughDuration(0), p.GetFollowThroughDelay(0),
            p.HasFollowThroughTiming(0)));
        Assert.Equal((0.52f, 2.2f), (p.TipSecondStageStart, p.TipSecondStagePower));
    }

    /// <summary>
    /// Zero or less for the charge move means the default 0.12, while a tiny positive value is
    /// raised to 0.01. The return has no such default and simply stops at 0.01, and a negative hold
    /// becomes 0. Zero for the second stage's start or power picks 0.52 or 2.2; otherwise the start
    /// is kept within 0.1 to 0.95 and the power at 1 or more.
    /// </summary>
    [Theory]
    // charge move, hold, return, second-stage start, power -> what the accessors read
    [InlineData(0f, -1f, 0f, 0f, 0f, 0.12f, 0f, 0.01f, 0.52f, 2.2f)]
    [InlineData(0.001f, 0.2f, 0.5f, 0.05f, 0.5f, 0.01f, 0.2f, 0.5f, 0.1f, 1f)]
    [InlineData(-3f, 0f, -1f, 1.5f, 3f, 0.12f, 0f, 0.01f, 0.95f, 3f)]
    public void Profile_accessors_apply_defaults_and_limits(float move, float hold, float ret, float stage,
        float power, float eMove, float eHold, float eReturn, float eStage, float ePower)
    {
        var p = new Profile
        {
            chargeMoveDuration = move, chargeHoldDuration = hold, returnDuration = ret, tipSecondStageStart = stage,
            tipSecondStagePower = power,
        };
        Assert.Equal((eMove, eHold, eReturn, eStage, ePower),
            (p.ChargeMoveDuration, p.ChargeHoldDuration, p.ReturnDuration, p.TipSecondStageStart, p.TipSecondStagePower));
    }

    [Fact]
    public void Per_point_timings_repeat_their_last_entry_and_the_tip_hits_at_the_latest_end()
    {
        // The end time is delay plus duration: 0 + 0.2 for the first point and 0.1 + 0.3 for the
        // second, which the third repeats.
        var p = new Profile { strikeDurations = [0.2f, 0.3f], strikeDelays = [0f, 0.1f] };
        Assert.Equal([0.2f, 0.4f, 0.4f], new[] { p.GetStrikeEndTime(0), p.GetStrikeEndTime(1), p.GetStrikeEndTime(2) },
            new ToleranceComparer(1e-6f));
        Assert.Equal(0.4f, p.GetStrikeTotalDuration(3), 6);
        // Asking for zero points still counts the first one, so the total is 0.2 and not 0.
        Assert.Equal(0.2f, p.GetStrikeTotalDuration(0), 6);
        // A negative index reads no entry: the delay is 0 here, and the follow-through check below
        // is false.
        Assert.Equal(0f, p.GetStrikeDelay(-1));
        Assert.Equal(0.01f, new Profile { strikeDurations = [-2f] }.GetStrikeDuration(4));
        // A delay alone is enough to count as follow-through timing, and index 2 finds it by
        // repeating the only entry.
        Assert.True(new Profile { followThroughDelays = [0.05f] }.HasFollowThroughTiming(2));
        Assert.False(new Profile { followThroughDelays = [0.05f] }.HasFollowThroughTiming(-1));
    }

    [Fact]
    public void Profiles_match_by_type_and_tentacle()
    {
        var knife3 = new Profile { attackType = MainBattleAttackType.Knife, tentacleIndex = 3 };
        Assert.True(knife3.Matches(MainBattleAttackType.Knife, 3));
        Assert.False(knife3.Matches(MainBattleAttackType.Axe, 3));
        Assert.False(knife3.Matches(MainBattleAttackType.Knife, 2));
    }

    /// <summary>
    /// Halfway, smoothstep gives 3 × 0.25 - 2 × 0.125 = 0.5 and the cube gives 0.125. A zero
    /// duration must not divide: it reads 0 at time zero and 1 once time has passed.
    /// </summary>
    [Theory]
    // time, duration -> charge (smoothstep) and return (cube) progress
    [InlineData(0.12f, 0.12f, 1f, 1f)]
    [InlineData(0.06f, 0.12f, 0.5f, 0.125f)]
    [InlineData(0.09f, 0.18f, 0.5f, 0.125f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 1f)]
    public void Charge_eases_in_and_out_and_return_eases_in(float time, float duration, float charge, float ret)
    {
        Assert.Equal(charge, W.GetProgress(time, duration), 5);
        Assert.Equal(ret, W.GetReturnProgress(time, duration), 5);
    }

    /// <summary>
    /// The arguments are time, duration and delay, so 0.135 s gives (0.135 - 0.12) / 0.03 = 0.5.
    /// </summary>
    [Theory]
    // the weapon swells after the 0.12 s move during the 0.03 s hold
    [InlineData(0.12f, 0f)]
    [InlineData(0.135f, 0.5f)]
    [InlineData(0.15f, 1f)]
    public void Weapon_swell_waits_for_the_charge_move(float time, float expected) =>
        Assert.Equal(expected, W.GetDelayedProgress(time, 0.03f, 0.12f), 4);

    /// <summary>
    /// The first stage runs evenly up to 0.64 of the path at eased 0.52, so 0.26 gives 0.32. At
    /// 0.76 the second stage is half done: 0.64 + 0.36 × (1 - 0.5^2.2) = 0.92166. With preserve
    /// that stage is linear too, 0.64 + 0.36 × 0.5 = 0.82.
    /// </summary>
    [Theory]
    // eased progress, preserve -> tip path parameter (second stage from 0.52, power 2.2)
    [InlineData(0.52f, false, 0.64f)]
    [InlineData(1f, false, 1f)]
    [InlineData(0.76f, false, 0.92166f)]
    [InlineData(0.76f, true, 0.82f)]
    [InlineData(0.26f, false, 0.32f)]
    [InlineData(0f, false, 0f)]
    public void Tip_strikes_in_two_stages(float eased, bool preserve, float expected) =>
        Assert.Equal(expected, W.GetStrikeProgress(2, 3, eased, preserve, 0.52f, 2.2f), 4);

    /// <summary>
    /// The root takes the square root of the progress, √0.5 = 0.70711, which puts it ahead of the
    /// middle point; preserve drops that lead. Progress above 1 is held at the end of the path.
    /// </summary>
    [Theory]
    // index of three points, eased, preserve -> path parameter
    [InlineData(0, 0.5f, false, 0.70711f)]
    [InlineData(0, 0.5f, true, 0.5f)]
    [InlineData(1, 0.5f, false, 0.5f)]
    [InlineData(1, 1.7f, false, 1f)]
    public void Root_leads_and_middle_points_follow_linearly(int index, float eased, bool preserve, float expected) =>
        Assert.Equal(expected, W.GetStrikeProgress(index, 3, eased, preserve, 0.52f, 2.2f), 4);

    /// <summary>
    /// The delay is taken off first: (0.3 - 0.1) / 1 = 0.2, squared 0.04, and before the delay is
    /// over the result is 0. A square is still moving at its end, which leaves speed for the
    /// follow-through to take up.
    /// </summary>
    [Theory]
    // time, delay, into a follow-through -> eased strike progress over 1 s
    [InlineData(0.5f, 0f, true, 0.25f)]
    [InlineData(0.5f, 0f, false, 0.5f)]
    [InlineData(0.3f, 0.1f, true, 0.04f)]
    [InlineData(0.05f, 0.1f, false, 0f)]
    public void Strike_eases_with_a_square_into_a_follow_through(float time, float delay, bool preserve,
        float expected) =>
        Assert.Equal(expected, W.GetDelayedStrikeProgress(time, 1f, delay, preserve), 5);

    /// <summary>
    /// The weight is (distance - range) / (full - range), held within 0 to 1: (4.25 - 2.5) / 3.5 =
    /// 0.5. When the full distance is shorter than the range, as in the last row, anything beyond
    /// the range counts as fully straight.
    /// </summary>
    [Theory]
    // attack range, distance to the aim point, full distance -> straighten weight
    [InlineData(2.5f, 2f, 6f, 0f)]
    [InlineData(2.5f, 2.5f, 6f, 0f)]
    [InlineData(2.5f, 4.25f, 6f, 0.5f)]
    [InlineData(2.5f, 6f, 6f, 1f)]
    [InlineData(2.5f, 9f, 6f, 1f)]
    [InlineData(2.5f, 2.51f, 1f, 1f)]
    public void Strike_straightens_as_the_hero_walks_away(float range, float distance, float full, float expected) =>
        Assert.Equal(expected, W.GetStrikeStraightenWeight(range, distance, full), 4);

    /// <summary>
    /// Progress is divided by the share and capped at 1, so 0.25 / 0.5 = 0.5. A share of 0 means
    /// the turn is complete at once, without dividing by zero.
    /// </summary>
    [Theory]
    // linear strike progress, facing-complete share -> facing progress
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f)]
    [InlineData(0.3f, 0f, 1f)]
    [InlineData(0.3f, 1f, 0.3f)]
    public void Weapon_completes_its_turn_at_the_facing_share(float linear, float share, float expected) =>
        Assert.Equal(expected, W.GetStrikeFacingLinearProgress(linear, share), 5);

    [Fact]
    public void Bezier_runs_from_the_first_to_the_last_control_point()
    {
        Vector3[] path = [new(0, 0, 0), new(1, 2, 0), new(2, 0, 0)];
        Assert.Equal(path[0], W.EvaluateBezier(path, 0f));
        Assert.Equal(path[2], W.EvaluateBezier(path, 1f));
        // Halfway, the weights are 0.25, 0.5 and 0.25: x = 0.5 × 1 + 0.25 × 2 = 1 and y = 0.5 × 2
        // = 1.
        Assert.Equal(new Vector3(1, 1, 0), W.EvaluateBezier(path, 0.5f));
        // No control points give zero, and a single one is returned whatever the parameter.
        Assert.Equal(Vector3.Zero, W.EvaluateBezier([], 0.3f));
        Assert.Equal(path[1], W.EvaluateBezier(path.AsSpan(1, 1), 0.7f));
        Assert.Equal(new Vector3(1, 2, 0), path[1]); // the stored path is not changed
    }

    /// <summary>
    /// The window fits 8% of the strike, 0.2 × 0.08 = 0.016, held between 0.001 s and one 60th of a
    /// second: 0.5 s would give 0.04 and 0.01 s would give 0.0008.
    /// </summary>
    [Theory]
    // strike duration -> the window the exit velocity is sampled over
    [InlineData(0.2f, 0.016f)]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(0.01f, 0.001f)]
    public void Exit_velocity_is_sampled_over_a_short_window(float strikeDuration, float expected) =>
        Assert.Equal(expected, W.GetFollowThroughSampleStep(strikeDuration), 6);

    [Fact]
    public void Follow_through_start_velocity_is_kept_within_what_the_swing_can_carry()
    {
        // The swing's average speed is 1 unit / 0.1 s = 10, and the speed along it is held between
        // 1.5 and 3 times that.
        var along = Vector3.UnitX;
        // 10 units/s along a 1 unit swing of 0.1 s: raised to the minimum 15 (the range is 15..30)
        Assert.Equal(new Vector3(15, 0, 0), W.ShapeFollowThroughStartVelocity(new Vector3(10, 0, 0), along, 0.1f));
        Assert.Equal(new Vector3(30, 0, 0), W.ShapeFollowThroughStartVelocity(new Vector3(80, 0, 0), along, 0.1f));
        // a sideways part longer than 0.35 × 30 = 10.5 is cut to it
        var shaped = W.ShapeFollowThroughStartVelocity(new Vector3(20, 40, 0), along, 0.1f);
        // 20 already lies within 15 to 30, so the forward part stays as it is and only the
        // sideways part is cut.
        Assert.Equal(20f, shaped.X, 4);
        Assert.Equal(10.5f, shaped.Y, 4);
        // A swing this short has no usable direction, so the result is zero rather than a division
        // by almost nothing.
        Assert.Equal(Vector3.Zero, W.ShapeFollowThroughStartVelocity(new Vector3(5, 0, 0), new Vector3(5e-5f, 0, 0), 0.1f));
        // The minimum is 1.5 times the average speed: 2 / 0.1 × 1.5 = 30, along the swing.
        Assert.Equal(new Vector3(0, 0, 30), W.GetMinimumFollowThroughVelocity(new Vector3(0, 0, 2), 0.1f));
    }

    [Fact]
    public void Follow_through_leaves_with_its_start_velocity_and_arrives_at_rest()
    {
        Vector3 s = new(0, 0, 0), p = new(1, 0, 0), v = new(0, 20, 0);
        Assert.Equal(s, W.EvaluateFollowThroughPosition(s, p, v, 0.1f, 0f));
        Assert.Equal(p, W.EvaluateFollowThroughPosition(s, p, v, 0.1f, 1f));
        // Progress beyond 1 stays at the end point, so an overshooting step cannot carry the tip
        // past it.
        Assert.Equal(p, W.EvaluateFollowThroughPosition(s, p, v, 0.1f, 3f));
        var early = W.EvaluateFollowThroughPosition(s, p, v, 0.1f, 0.001f);
        // The fourth argument is the duration in seconds and the last is progress from 0 to 1, so
        // 0.001 of 0.1 s is 0.0001 s of real time. Dividing by that gives units per second.
        Assert.Equal(20f, early.Y / (0.001f * 0.1f), 0); // dP/dt at the start is V
        var late = W.EvaluateFollowThroughPosition(s, p, v, 0.1f, 0.999f) - p;
        Assert.True(late.Length() < 1e-3f);
    }

    /// <summary>
    /// The share is 1 - e^(-speed × time): 1 - e^(-0.8) = 0.550671. No time or negative time leaves
    /// the offset where it is, but a speed of 0 switches the lag off and jumps to the target even
    /// then.
    /// </summary>
    [Theory]
    // speed, frame time -> share of the way to the target the tip's movement lag covers
    [InlineData(8f, 0.1f, 0.550671)]
    [InlineData(8f, 0f, 0f)]
    [InlineData(8f, -0.1f, 0f)]
    [InlineData(0f, 0.1f, 1f)]
    [InlineData(0f, 0f, 1f)]
    public void Idle_tip_lag_approaches_its_target_with_time_and_holds_while_none_passes(float speed, float dt,
        float share)
    {
        Vector3 current = new(1, 0, 0), target = new(0, 0, 1);
        var offset = W.SmoothIdleTipMoveLagOffset(current, target, speed, dt);
        Assert.Equal(Vector3.Lerp(current, target, share), offset, new VectorComparer(1e-5f));
        Quaternion from = Quaternion.Identity, to = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var turned = W.SmoothIdleTipMoveLagRotation(from, to, speed, dt);
        // The turn is measured as a share of the whole angle, so position and rotation are held to
        // the same expected number.
        Assert.Equal(share, W.AngleDegrees(from, turned) / W.AngleDegrees(from, to), 3);
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance count as equal and must then share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Constant for the same reason: nearly equal floats would otherwise hash differently
        /// although Equals accepts them.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
