/*
 * Checks when particles are born, how many exist, where they start and how they move. Most tests
 * configure a system through ParticleHost.MakeSystem, step quarter-second frames and compare the
 * count after each one with a list worked out by hand. The base defaults matter to those lists: no
 * rate, no speed, no shape and a lifetime of 10 s, so a burst stays alive for the whole test
 * unless the lifetime is shortened. Manual Emit calls add particles without a frame being stepped.
 */
using System.Numerics;
using Engine.Particles;

namespace Engine.Tests.Particles;

public sealed class ParticleEmissionTests : ParticleHost
{
    [Fact]
    public void Rate_fills_up_to_rate_times_lifetime_and_holds_there()
    {
        var ps = MakeSystem(p =>
        {
            p.Emission.RateOverTime = 8f;
            p.Main.StartLifetime = 1f;
        });

        // two per frame; from the fifth frame the first ones die as fast as new ones come
        Assert.Equal([2, 4, 6, 8, 8, 8], CountsOver(ps, 6));
    }

    [Fact]
    public void Bursts_fire_their_cycles_and_fire_again_each_loop()
    {
        var ps = MakeSystem(p =>
        {
            p.Main.Duration = 1f;
            p.Emission.AddBurst(new Burst(0.5f, 3f, cycles: 2, repeatInterval: 0.25f));
        });

        // Bursts fall at 0.5 and 0.75 s, which are frames 2 and 3, and again at 1.5 and 1.75 s,
        // frames 6 and 7. The 10 s lifetime keeps the earlier ones, so counts add up.
        Assert.Equal([0, 3, 6, 6, 6, 9, 12], CountsOver(ps, 7));
    }

    [Fact]
    public void A_burst_at_time_zero_appears_on_the_first_frame()
    {
        var ps = MakeSystem(p => p.Emission.AddBurst(new Burst(0f, 5f)));
        Step();
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_added_while_playing_fire_in_the_running_cycle()
    {
        var ps = MakeSystem(_ => { });
        Step();
        ps.Emission.AddBurst(new Burst(0.5f, 3f));
        ps.Emission.AddBurst(new Burst(0.75f, 1f));
        // The clock stands at 0.25 s when the bursts are added, so both times are still ahead and
        // fall on the next two frames.
        Assert.Equal([3, 4], CountsOver(ps, 2));
    }

    [Fact]
    public void Particles_die_when_their_lifetime_runs_out()
    {
        var ps = MakeSystem(p =>
        {
            p.Main.Loop = false;
            p.Main.Duration = 2f;
            p.Main.StartLifetime = 0.5f;
            p.Emission.AddBurst(new Burst(0f, 4f));
        });

        // Born in frame 1 at 0.25 s, the particles reach 0.5 s of age in frame 3 and are already
        // gone from that frame's count.
        Assert.Equal([4, 4, 0], CountsOver(ps, 3));
    }

    /// <summary>
    /// IsEmitting ends with the duration, while IsPlaying and IsAlive hold on until the last
    /// particle is gone.
    /// </summary>
    [Fact]
    public void Non_looping_system_plays_until_its_duration_is_over_and_its_last_particle_died()
    {
        var ps = MakeSystem(p =>
        {
            p.Main.Loop = false;
            p.Main.Duration = 1f;
            p.Main.StartLifetime = 1.5f;
            p.Emission.AddBurst(new Burst(0f, 1f));
        });

        var playing = new List<bool>();
        var emitting = new List<bool>();
        for (var i = 0; i < 8; i++)
        {
            Step();
            playing.Add(ps.IsPlaying);
            emitting.Add(ps.IsEmitting);
        }

        // emission ends at 1 s (frame 4); the particle born at 0.25 s lives to 1.75 s (frame 7)
        Assert.Equal([true, true, true, false, false, false, false, false], emitting);
        Assert.Equal([true, true, true, true, true, true, false, false], playing);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Start_delay_holds_emission_back()
    {
        var ps = MakeSystem(p =>
        {
            p.Main.StartDelay = 0.5f;
            p.Emission.RateOverTime = 4f;
        });

        // the half-second delay takes the first two frames
        Assert.Equal([0, 0, 1, 2], CountsOver(ps, 4));
    }

    [Fact]
    public void Particle_limit_caps_emission_and_manual_emits()
    {
        var ps = MakeSystem(p =>
        {
            p.Main.MaxParticles = 5;
            p.Main.PlayOnAwake = false;
        });

        // Emit works on a system that is not playing and does not start it.
        ps.Emit(3);
        Assert.Equal(3, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Emit(10);
        // Only two of the ten fit under the limit of 5; the rest are dropped without an error.
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Prewarmed_loop_starts_full()
    {
        var ps = MakeSystem(p =>
        {
            p.Main.Prewarm = true;
            p.Main.Duration = 1f;
            p.Main.StartLifetime = 5f;
            p.Emission.RateOverTime = 30f;
        });

        // Counted before any step, so activation alone fills the system. The fill is one 1 s cycle
        // at 30 per second, not the 150 that rate times the 5 s lifetime would give; one particle
        // either way is allowed.
        Assert.InRange(ps.ParticleCount, 29, 31);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Paused_game_clock_stops_only_scaled_systems(bool unscaled, int expected)
    {
        var ps = MakeSystem(p =>
        {
            p.Main.UseUnscaledTime = unscaled;
            p.Emission.RateOverTime = 8f;
        });

        // Stopped only after the system has begun to play, so the frame below has zero scaled time
        // but a full quarter second of unscaled time, enough for 8 * 0.25 = 2 particles.
        Time.TimeScale = 0f;
        Step();
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 5f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 0f)]
    public void Simulation_space_decides_whether_particles_follow_the_emitter(ParticleSystemSimulationSpace space,
        float expectedX)
    {
        var ps = MakeSystem(p =>
        {
            p.Transform.Position = new Vector3(5f, 0f, 0f);
            p.Main.SimulationSpace = space;
            p.Emission.AddBurst(new Burst(0f, 1f));
        });

        Step();
        // Moved after the birth. A world-space particle stays at x = 5, while a local one is
        // stored relative to its emitter and reads 0 wherever that goes.
        ps.Transform.Position = new Vector3(-3f, 0f, 0f);
        Step();
        Assert.Equal(expectedX, FirstPosition(ps).X, 4);
    }

    [Fact]
    public void Gravity_and_speed_move_particles()
    {
        var ps = MakeSystem(p =>
        {
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.Main.StartSpeed = 2f;
            p.Main.GravityModifier = 1f;
            p.Emission.AddBurst(new Burst(0f, 1f));
        });

        // The first frame only gives birth to the particle; the second is the one that moves it,
        // so the expected values cover a single quarter second.
        Step();
        Step();
        var p = FirstPosition(ps);
        // +Z at 2 m/s for a quarter second; gravity adds 9.81 * 0.25 m/s downwards before the move
        Assert.Equal(0.5f, p.Z, 4);
        Assert.Equal(-9.81f * 0.25f * 0.25f, p.Y, 4);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Sphere)]
    [InlineData(ParticleSystemShapeType.Hemisphere)]
    [InlineData(ParticleSystemShapeType.Cone)]
    [InlineData(ParticleSystemShapeType.Box)]
    public void Shapes_start_particles_inside_their_volume(ParticleSystemShapeType shape)
    {
        var ps = MakeSystem(p =>
        {
            p.Shape.Enabled = true;
            p.Shape.ShapeType = shape;
            p.Shape.Radius = 2f;
            p.Shape.Scale = new Vector3(2f, 2f, 2f);
            p.Main.StartSpeed = 1f;
            p.Main.PlayOnAwake = false;
            p.Main.MaxParticles = 200;
        });

        // No frame follows, so the positions read back are the starting ones.
        ps.Emit(200);
        var particles = new Particle[200];
        Assert.Equal(200, ps.GetParticles(particles));
        foreach (var p in particles)
        {
            // 2 * √3 is the distance from the centre to a corner of a cube with half-size 2, one
            // loose bound shared by the four shapes.
            Assert.True(p.Position.Length() <= 2f * 1.7321f + 1e-4f);
            Assert.Equal(1f, p.Velocity.Length(), 3);
            // A sphere emits in all directions, so only the other shapes must keep to the +Z side.
            if (shape is not ParticleSystemShapeType.Sphere)
            {
                Assert.True(p.Velocity.Z >= 0f, "emits along +Z");
            }
        }
    }
}
