/*
 * Takes a tentacle weapon through idle, charge, strike, optional follow-through and return,
 * checking the phase, the pose of its points and the hits the battle records. A test builds a
 * TentacleRig, binds the controller, starts an attack with TryStartAttack and then lets time pass.
 * rig.Tick covers a span, TickAttackAnimation makes one step of an exact length, and _host.Step
 * runs whole engine frames. Where a test replaces the default profile or the points, it does so
 * before Bind.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;
using TestSupport;
using Phase = MainBattle._3d.Entity.Unit.MainBattleHeroWeaponController.AttackPhase;
using Profile = MainBattle._3d.Entity.Unit.MainBattleHeroWeaponController.AttackProfile;

namespace Game.Tests.MainBattle._3d.Hero;

/// <summary>
/// The times below add up from the default profile: 0.12 s of charge move plus 0.03 s of hold, a
/// 0.01 s strike and a 0.18 s return. So the strike begins at 0.15 s.
/// </summary>
public sealed class TentacleAttackCycleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own host
    /// and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The single condition that is broken in a case; the test keeps the others satisfied, so the
    /// refusal can only come from the named one.
    /// </summary>
    public enum Refusal { Unbound, Attacking, CoolingDown, NoTarget, OutOfRange, DeadTarget }

    [Theory]
    [InlineData(Refusal.Unbound)]
    [InlineData(Refusal.Attacking)]
    [InlineData(Refusal.CoolingDown)]
    [InlineData(Refusal.NoTarget)]
    [InlineData(Refusal.OutOfRange)]
    [InlineData(Refusal.DeadTarget)]
    public void An_attack_starts_only_when_bound_idle_cooled_down_and_in_range(Refusal refusal)
    {
        var rig = new TentacleRig();
        if (refusal != Refusal.Unbound)
        {
            rig.Bind(coolDown: 0.01f);
        }

        // Both cases need a first attack that succeeds. Attacking leaves it running, while
        // CoolingDown goes on to cancel it.
        if (refusal is Refusal.Attacking or Refusal.CoolingDown)
        {
            Assert.True(rig.Controller.TryStartAttack(rig.Target));
        }

        if (refusal == Refusal.CoolingDown)
        {
            rig.Controller.CancelAttack(true);
            // No time passes between the cancel and the next start, yet that start succeeds, so a
            // new binding does not inherit the earlier wait. The 1 s cool-down then refuses the
            // attempt at the end, when the controller is idle again.
            rig.Controller.Bind(rig.Hero, rig.Slot, TentacleRig.Axe, 1f);
            Assert.True(rig.Controller.TryStartAttack(rig.Target));
            rig.Controller.CancelAttack(true); // a cancelled attack still counts for the cool-down
        }

        if (refusal == Refusal.OutOfRange)
        {
            rig.Target.Transform.Position = new Vector3(0f, 0f, 2.6f);
        }

        if (refusal == Refusal.DeadTarget)
        {
            rig.Target.UnitModel!.CurrentHp = 0;
        }

        // Taken before the refused call, because a refusal must leave the phase alone. In the
        // Attacking case that means the running charge is neither restarted nor dropped.
        var phase = rig.Controller.CurrentAttackPhase;
        Assert.False(rig.Controller.TryStartAttack(refusal == Refusal.NoTarget ? null : rig.Target));
        Assert.Equal(phase, rig.Controller.CurrentAttackPhase);
    }

    [Fact]
    public void Default_profile_charges_hits_once_on_the_first_strike_step_and_returns()
    {
        var rig = new TentacleRig();
        rig.Bind();
        Assert.True(rig.Controller.TryStartAttack(rig.Target));
        // The slot stays suppressed from the start of the attack until the controller is idle
        // again, which the end of this test checks.
        Assert.True(rig.Slot.IsAttackSuppressed);
        Assert.Equal(Phase.Charge, rig.Controller.CurrentAttackPhase);

        // 0.14 s is just short of the 0.15 s charge, and the next 0.02 s crosses it. Crossing only
        // enters the strike: the hit waits for the following step, hence the empty list.
        rig.Tick(0.14f);
        Assert.Equal(Phase.Charge, rig.Controller.CurrentAttackPhase);
        rig.Tick(0.02f);
        Assert.Equal(Phase.Strike, rig.Controller.CurrentAttackPhase);
        Assert.Empty(rig.Battle.Hits);

        rig.Tick(1f / 60f);
        var hit = Assert.Single(rig.Battle.Hits);
        Assert.Equal((rig.Hero, TentacleRig.Axe, rig.Target), (hit.Origin, hit.Context, hit.Target));
        // The controller lets go of its target as soon as the hit is dealt, before the return
        // begins.
        Assert.Null(rig.Controller.Target);
        // the tip struck home on the target's hit point
        Assert.True(Vector3.Distance(rig.Target.BeHitWorldPosition, rig.Points[2].Position) < 1e-3f);

        // The strike's end and the start of the return fall on separate steps: the hit came on the
        // previous one and the phase changes on this one. A second hit during the return would
        // break the Assert.Single at the end.
        rig.Tick(1f / 60f);
        Assert.Equal(Phase.Return, rig.Controller.CurrentAttackPhase);
        rig.Tick(0.18f);
        Assert.Equal(Phase.Idle, rig.Controller.CurrentAttackPhase);
        Assert.False(rig.Slot.IsAttackSuppressed);
        Assert.Single(rig.Battle.Hits);
    }

    [Fact]
    public void Staggered_points_hit_at_the_tips_end_and_an_overshooting_step_poses_the_hit_first()
    {
        var rig = new TentacleRig(followThrough: true);
        // Three points share two entries, so the last entry also serves the tip. The strikes end
        // at 0 + 0.2 = 0.2 s for the root and 0.1 + 0.3 = 0.4 s for the middle and the tip, and
        // the hit falls at 0.4 s.
        rig.Controller.defaultProfile = new Profile
        {
            strikeDurations = [0.2f, 0.3f], strikeDelays = [0f, 0.1f], followThroughDurations = [0.12f],
        };
        rig.Bind();
        Assert.True(rig.Controller.TryStartAttack(rig.Target));
        rig.Tick(0.15f, 0.05f);
        Assert.Equal(Phase.Strike, rig.Controller.CurrentAttackPhase);
        // 0.38 s is past the root's end but before the tip's, so nothing has been hit yet.
        rig.Tick(0.38f, 0.02f);
        Assert.Empty(rig.Battle.Hits);
        Assert.Equal(0.38f, rig.Controller.PhaseTime, 4);

        // A single step from 0.38 to 0.45 s jumps over the hit at 0.4 s. The hit must still be
        // dealt once, and the 0.05 s left over is carried into the follow-through as its phase
        // time.
        rig.Controller.TickAttackAnimation(0.07f);
        Assert.Single(rig.Battle.Hits);
        Assert.Equal(Phase.FollowThrough, rig.Controller.CurrentAttackPhase);
        Assert.Equal(0.05f, rig.Controller.PhaseTime, 4);
        // the follow-through started from the exact hit pose on the aim point
        Assert.Equal(rig.Target.BeHitWorldPosition, rig.Controller.GetRuntimePoint(2).PhaseStartWorldPosition);
        // The start velocity must not be zero, or the tip would stop dead at the hit instead of
        // swinging on.
        Assert.NotEqual(Vector3.Zero, rig.Controller.GetRuntimePoint(2).FollowThroughStartVelocity);

        // 0.05 s carried over plus 0.08 s makes 0.13 s, just past the 0.12 s follow-through.
        rig.Tick(0.08f);
        Assert.Equal(Phase.Return, rig.Controller.CurrentAttackPhase);
        Assert.Single(rig.Battle.Hits);
    }

    [Fact]
    public void A_target_that_dies_before_the_hit_takes_nothing_and_the_strike_still_plays_out()
    {
        var rig = new TentacleRig();
        rig.Bind();
        // Read before the target is moved, so the check below tells the old aim point from the
        // target's new place.
        var aim = rig.Target.BeHitWorldPosition;
        Assert.True(rig.Controller.TryStartAttack(rig.Target));
        // Killed and moved during the charge: the tip must still land on the aim point it had
        // while the target lived, and no hit is recorded.
        rig.Target.UnitModel!.CurrentHp = 0;
        rig.Target.Transform.Position = new Vector3(5f, 0f, 5f);
        rig.Tick(0.15f);
        rig.Tick(1f / 60f);
        Assert.Empty(rig.Battle.Hits);
        Assert.True(Vector3.Distance(aim, rig.Points[2].Position) < 1e-3f);
        rig.Tick(0.3f);
        Assert.Equal(Phase.Idle, rig.Controller.CurrentAttackPhase);
    }

    [Fact]
    public void Switching_the_weapon_off_mid_strike_puts_the_tentacle_back_at_once_and_deals_nothing()
    {
        var rig = new TentacleRig();
        // A 0.3 s strike leaves room to stop in the middle: 0.25 s of ticking is 0.15 s of charge
        // and about 0.1 s of strike.
        rig.Controller.defaultProfile = new Profile { strikeDurations = [0.3f] };
        rig.Bind();
        var rest = rig.Points.Select(p => p.Position).ToArray();
        Assert.True(rig.Controller.TryStartAttack(rig.Target));
        rig.Tick(0.25f);
        Assert.Equal(Phase.Strike, rig.Controller.CurrentAttackPhase);
        // Disabling has to clean up by itself, without another tick: the phase, the slot's
        // suppression, the points and the weapon's scale are all checked straight away.
        rig.Controller.Enabled = false;
        Assert.Equal(Phase.Idle, rig.Controller.CurrentAttackPhase);
        Assert.False(rig.Slot.IsAttackSuppressed);
        // Only the root and middle points are compared with their rest places, since the tip sways
        // while idle.
        Assert.True(Vector3.Distance(rest[0], rig.Points[0].Position) < 1e-4f);
        Assert.True(Vector3.Distance(rest[1], rig.Points[1].Position) < 1e-4f);
        Assert.Equal(Vector3.One, rig.Weapon.Transform.LocalScale);
        // Longer than the rest of the strike would have taken, so a hit still pending would show
        // up here.
        rig.Tick(0.5f);
        Assert.Empty(rig.Battle.Hits);
    }

    [Fact]
    public void Charge_gathers_the_points_then_swells_the_weapon_and_the_body_walks_with_the_hero()
    {
        var rig = new TentacleRig();
        rig.Bind();
        var reference = rig.Slot.GetTargetPointBaseReference();
        // The charge points are worked out before the attack moves anything, so they can serve as
        // fixed world positions to compare with.
        var charge = rig.Slot.tentaclePoints!.Select(p => p!.GetChargeWorldPoint(reference)).ToArray();
        Assert.True(rig.Controller.TryStartAttack(rig.Target));
        // Ends exactly with the 0.12 s charge move: the points have arrived, and the weapon has
        // not begun to swell.
        rig.Tick(0.12f, 0.02f);
        Assert.Equal(Vector3.One, rig.Weapon.Transform.LocalScale);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(charge[i], rig.Points[i].Position) < 1e-4f, $"point {i}");
        }

        // Moving the hero by one unit during the hold separates the two rules: the root shifts by
        // the same unit, while the tip stays at its place in the world.
        rig.Hero.Transform.Position = new Vector3(1f, 0f, 0f);
        // 0.015 s is half of the 0.03 s hold. The weapon grows from 1 to 1.5, so halfway its scale
        // is 1.25.
        rig.Controller.TickAttackAnimation(0.015f);
        Assert.Equal(1.25f, rig.Weapon.Transform.LocalScale.X, 3);
        Assert.True(Vector3.Distance(charge[0] + Vector3.UnitX, rig.Points[0].Position) < 1e-4f);
        Assert.True(Vector3.Distance(charge[2], rig.Points[2].Position) < 1e-4f, "the tip holds its charge point");
        // 0.0149 s instead of 0.015 s keeps the total at 0.1499 s, just inside the charge, so the
        // full swell can be read before the strike takes over.
        rig.Controller.TickAttackAnimation(0.0149f);
        Assert.Equal(1.5f, rig.Weapon.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void Return_covers_an_eighth_of_the_way_at_half_time()
    {
        var rig = new TentacleRig();
        rig.Bind();
        var rest = rig.Points[1].Position;
        Assert.True(rig.Controller.TryStartAttack(rig.Target));
        // The charge takes 0.15 s; of the next two 0.01 s steps, the first completes the strike
        // and the second enters the return with its phase time at zero.
        rig.Tick(0.15f, 0.05f);
        rig.Tick(0.02f, 0.01f);
        Assert.Equal(Phase.Return, rig.Controller.CurrentAttackPhase);
        var start = rig.Controller.GetRuntimePoint(1).PhaseStartWorldPosition;
        // 0.09 s is half of the 0.18 s return, and progress is the cube of the time share: 0.5³ =
        // 0.125.
        rig.Controller.TickAttackAnimation(0.09f);
        var covered = Vector3.Distance(start, rig.Points[1].Position) / Vector3.Distance(start, rest);
        Assert.Equal(0.125f, covered, 3);
    }

    [Fact]
    public void Attacks_start_no_closer_than_the_cool_down_or_the_attack_itself()
    {
        // The gap between starts is the longer of the cool-down and the attack. At 0.5 s the
        // cool-down decides; at 0.2 s it runs out mid-attack, so the 0.35 s attack decides.
        foreach (var (coolDown, expected) in new[] { (0.5f, 0.5f), (0.2f, 0.35f) })
        {
            var rig = new TentacleRig();
            rig.Bind(coolDown);
            var starts = new List<float>();
            var offer = rig.Hero.GameObject.AddComponent<Offer>();
            offer.Weapon = rig.Controller;
            offer.Target = rig.Target;
            offer.Started = starts;
            _host.Step(120);
            Assert.True(starts.Count >= 3, $"cool-down {coolDown}: {starts.Count} starts");
            // default attack: 0.15 charge + 1 strike frame + 0.18 return ≈ 0.35 s, rounded up to frames
            Assert.InRange(starts[2] - starts[1], expected - 1e-3f, expected + (2f / 60f));
            // Both rounds run in the same host, so the first hero and its Offer must be gone
            // before the second round steps the frames.
            EngineObject.DestroyImmediate(rig.Hero.GameObject);
            EngineObject.DestroyImmediate(rig.Target.GameObject);
        }
    }

    [Fact]
    public void A_tentacle_without_points_warns_once_and_never_attacks()
    {
        // Capturing begins before the rig is bound, so a warning given as early as Bind is counted
        // too. Bind and two refused starts may together log the line only once.
        using var log = new LogCapture();
        var rig = new TentacleRig();
        rig.Slot.tentaclePoints = [new TentaclePointConfig()];
        rig.Bind();
        Assert.False(rig.Controller.TryStartAttack(rig.Target));
        Assert.False(rig.Controller.TryStartAttack(rig.Target));
        Assert.Single(log.Lines, l => l.Text ==
            "MainBattleHeroWeaponController on Tentacle 1 requires at least 1 configured tentacle point on Tentacle 1.");
    }

    [Fact]
    public void Profiles_resolve_by_type_and_tentacle_first_match_first()
    {
        var rig = new TentacleRig(tentacleIndex: 3);
        // Axe on tentacle 3 matches two entries and the earlier one wins with 0.3 s. The knife
        // entry is for tentacle 2, so a knife on tentacle 3 falls back to the default profile's
        // 0.18 s.
        rig.Controller.attackProfiles =
        [
            new Profile { attackType = MainBattleAttackType.Axe, tentacleIndex = 3, returnDuration = 0.3f },
            new Profile { attackType = MainBattleAttackType.Axe, tentacleIndex = 3, returnDuration = 0.5f },
            new Profile { attackType = MainBattleAttackType.Knife, tentacleIndex = 2, returnDuration = 0.7f },
        ];
        Assert.Equal(0.3f, rig.Controller.ResolveAttackProfile(TentacleRig.Axe).ReturnDuration);
        var knife = MainBattleAttackContext.FromWeapon(4, MainBattleAttackType.Knife, 1);
        Assert.Equal(0.18f, rig.Controller.ResolveAttackProfile(knife).ReturnDuration);
    }

    [Fact]
    public void Binding_clamps_the_cool_down_and_a_refreshed_context_waits_for_the_next_attack()
    {
        var rig = new TentacleRig();
        rig.Bind(coolDown: 0.001f);
        Assert.Equal(0.01f, rig.Controller.AttackCoolDown);
        // This call comes after a good binding and leaves the controller unbound, so a rejected
        // weapon does not keep the previous one in place.
        rig.Controller.Bind(rig.Hero, rig.Slot, MainBattleAttackContext.FromWeapon(1, MainBattleAttackType.Axe, 5), 1f);
        Assert.False(rig.Controller.IsBound); // weapon index 1 is the hand

        rig.Bind();
        Assert.True(rig.Controller.TryStartAttack(rig.Target));
        var stronger = MainBattleAttackContext.FromWeapon(2, MainBattleAttackType.Axe, 99);
        // Refreshed while the attack is running: the hit must carry the context the attack started
        // with. After 0.6 s the attack is over and the new context and cool-down are in force.
        rig.Controller.RefreshBoundAttackContext(stronger, 0.4f);
        rig.Tick(0.6f);
        Assert.Equal(TentacleRig.Axe, Assert.Single(rig.Battle.Hits).Context);
        Assert.Equal(stronger, rig.Controller.AttackContext);
        Assert.Equal(0.4f, rig.Controller.AttackCoolDown);
    }

    [Fact]
    public void At_rest_the_tip_sways_about_its_base_and_its_turn_settles()
    {
        var rig = new TentacleRig();
        rig.Bind();
        var reference = rig.Slot.GetTargetPointBaseReference();
        _host.Step(30);
        // The sway depends on game time, so it is read after the frames have run, at the time the
        // tip was last posed. The offset is local to the tip's parent and is turned into world
        // space before it is added.
        var wiggle = rig.Slot.GetIdleTipWiggleLocalOffset(Time.GameTime);
        var expected = rig.Slot.tentaclePoints![2]!.GetTargetBaseWorldPosition(reference)
                       + rig.Points[2].Parent!.TransformVector(wiggle);
        Assert.True(Vector3.Distance(expected, rig.Points[2].Position) < 1e-4f);

        rig.Hero.Transform.Rotation = QuaternionX.Euler(0f, 60f, 0f);
        _host.Step(1);
        // Read after the hero's 60 degree turn, so it is the rotation the tip is heading for. One
        // frame leaves it more than a degree behind, and 240 more bring it there to two decimals.
        var target = rig.Slot.GetIdleWorldRotation(rig.Points[2].Parent);
        var lagging = QuaternionX.Angle(target, rig.Points[2].Rotation);
        Assert.True(lagging > 1f, "the tip trails the turn");
        _host.Step(240);
        Assert.Equal(0f, QuaternionX.Angle(target, rig.Points[2].Rotation), 2);
    }

    /// <summary>Offers the target every frame and notes the game time of each start, as the hero does.</summary>
    private sealed class Offer : ScriptBehaviour
    {
        /// <summary>
        /// Weapon and Started are used without a null check, so they must be set after AddComponent
        /// and before the next frame runs Update.
        /// </summary>
        public MainBattleHeroWeaponController? Weapon;
        public MainBattleUnitEntityController? Target;
        public List<float>? Started;

        protected override void Update()
        {
            if (Weapon!.TryStartAttack(Target))
            {
                Started!.Add(Time.GameTime);
            }
        }
    }
}
