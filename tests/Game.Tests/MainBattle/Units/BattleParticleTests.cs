/*
 * Tests pooled battle effects: how long one plays before it returns, that it returns once, and how
 * the pool prepares, reuses and reports effects. Some tests build an effect by hand and pass their
 * own callback in place of the pool's; others go through the static pool and look into its
 * dictionary by path. Time moves in the fixture's frames of 1/60 second. The last test covers the
 * delayed release effect of a weapon.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using MainBattle;
using MainBattle._3d.Particle;
using TestSupport;

namespace Game.Tests.Units;

public sealed class BattleParticleTests : IDisposable
{
    private readonly BattleFixture _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The particle system is set up before the controller is added, and it does not start by
    /// itself, so the effect begins when the test calls Play. The single burst at time 0 gives it
    /// particles whose end can be observed.
    /// </summary>
    private static GameObject Effect(float duration, float lifetime, bool loop)
    {
        var go = new GameObject("Effect");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Duration = duration;
        ps.Main.StartLifetime = lifetime;
        ps.Main.Loop = loop;
        ps.Main.PlayOnAwake = false;
        ps.Emission.AddBurst(new Burst(0f, 3f));
        return go.AddComponent<MainBattleParticleEntityController>().GameObject;
    }

    /// <summary>
    /// The three rows cover the lower limit of 0.1 s, an early return once the particles have died,
    /// and the upper limit: 8 and 5 seconds would exceed 10, and a looping system does not end by
    /// itself.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> RecycleCases => new()
    {
        // duration, lifetime, looping: when it is back in the pool (earliest, latest)
        { 0.02f, 0.02f, false, 0.1f, 0.12f },
        // once its particles are gone, before its computed 0.7 s
        { 0.3f, 0.3f, false, 0.3f, 0.7f },
        // a looping system at the 10 s cap
        { 8f, 5f, true, 10f, 10.02f },
    };

    [Theory]
    [MemberData(nameof(RecycleCases))]
    public void An_effect_plays_at_least_a_tenth_and_at_most_its_computed_time(float duration, float lifetime,
        bool loop, float earliest, float latest)
    {
        var instance = Effect(duration, lifetime, loop).GetComponent<MainBattleParticleEntityController>()!;
        // Negative means not yet returned. The callback replaces it with the elapsed game time,
        // which is what the wait below looks for.
        var recycled = -1f;
        var started = Time.GameTime;
        instance.PlayUnitScale(MainBattleParticlePool.GetOrCreateRoot().Transform, Vector3.Zero, Quaternion.Identity,
            _ => recycled = Time.GameTime - started);
        // 800 frames are about 13.3 s, which leaves room beyond the 10 s limit, so an effect that
        // is late fails on its range and not on the wait.
        _world.StepUntil(() => recycled >= 0f, 800);
        Assert.InRange(recycled, earliest - 0.001f, latest + 0.001f);
        Assert.InRange(instance.AutoRecycleTime, 0.1f, 10f);
    }

    [Fact]
    public void Recycling_twice_in_one_play_hands_the_instance_back_once()
    {
        var instance = Effect(0.5f, 0.5f, false).GetComponent<MainBattleParticleEntityController>()!;
        var backs = 0;
        instance.Play(MainBattleParticlePool.GetOrCreateRoot().Transform, Vector3.Zero, Quaternion.Identity,
            _ => backs++);
        // The second call finds the play already ended and must not call back again; otherwise the
        // same instance would enter its pool twice and could be handed out to two users.
        instance.Recycle();
        instance.Recycle();
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_missing_effect_template_is_reported_once()
    {
        // The set of reported paths is static, so a report from an earlier test would suppress the
        // one expected here.
        MainBattleParticlePool.WarnedMissingPaths.Clear();
        using var log = new LogCapture();
        for (var i = 0; i < 3; i++)
        {
            MainBattleParticlePool.PlayUnitScale("Scene/Particle/Nothing_Hit", Vector3.Zero, Quaternion.Identity);
        }

        Assert.Single(log.Lines, l => l.Text.Contains("Scene/Particle/Nothing_Hit"));
    }

    [Fact]
    public void Every_attack_type_has_its_release_and_hit_effect_ready_and_reused()
    {
        MainBattleParticlePool.PrewarmReleaseAndHitParticles();
        foreach (var type in (MainBattleAttackType[])[MainBattleAttackType.Axe, MainBattleAttackType.Knife,
                     MainBattleAttackType.Hammer])
        {
            var hit = MainBattleParticlePool.GetParticlePath(type, MainBattleParticlePool.HitParticleName);
            // Prewarming leaves exactly one idle instance per path, in a pool keyed by that path.
            Assert.Single(MainBattleParticlePool.Pools[hit]);
            Assert.Single(MainBattleParticlePool.Pools[
                MainBattleParticlePool.GetParticlePath(type, MainBattleParticlePool.ReleaseParticleName)]);
            // Peek leaves the instance in the pool, so PlayHit can take this very one and the test
            // can follow it.
            var idle = MainBattleParticlePool.Pools[hit].Peek();
            MainBattleParticlePool.PlayHit(type, new Vector3(1f, 1f, 1f), Quaternion.Identity);
            Assert.True(idle.GameObject.ActiveSelf);
            Assert.True(idle.IsPlaying);
            // Two seconds at most for the effect to end. Afterwards the same instance is inactive
            // and back in its pool, which shows it was reused and not replaced.
            _world.StepUntil(() => !idle.IsPlaying, 120);
            Assert.False(idle.GameObject.ActiveSelf);
            Assert.Same(idle, MainBattleParticlePool.Pools[hit].Peek());
        }
    }

    [Fact]
    public void Of_two_release_requests_within_the_delay_only_the_second_plays()
    {
        var weapon = new GameObject("Weapon");
        var controller = weapon.AddComponent<MainBattleWeaponParticleController>();
        controller.ReleaseParticlePos = weapon.Transform;
        // 0.2 s are 12 frames. The axe request would be due at frame 12, but the knife request at
        // frame 6 replaces it and starts the delay anew.
        controller.ReleaseParticleDelay = 0.2f;
        controller.PlayRelease(MainBattleAttackType.Axe);
        _world.Step(6);
        controller.PlayRelease(MainBattleAttackType.Knife);
        _world.Step(10);
        // At frame 16 the axe effect would have played. Playing creates a pool for its path, so
        // the missing key shows that it did not, while the knife is just 10 frames into its delay.
        Assert.False(MainBattleParticlePool.Pools.ContainsKey(MainBattleParticlePool.GetParticlePath(
            MainBattleAttackType.Axe, MainBattleParticlePool.ReleaseParticleName)));
        Assert.True(controller.HasPendingRelease);
        // Four more frames bring the knife to 14, past its 12, so the request is no longer pending
        // and its pool exists.
        _world.Step(4);
        Assert.False(controller.HasPendingRelease);
        Assert.True(MainBattleParticlePool.Pools.ContainsKey(MainBattleParticlePool.GetParticlePath(
            MainBattleAttackType.Knife, MainBattleParticlePool.ReleaseParticleName)));
    }
}
