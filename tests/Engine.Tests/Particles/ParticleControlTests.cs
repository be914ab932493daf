/*
 * Checks how play, stop, clear, stop actions, activation and copying act on a particle system and
 * its children. Systems come from ParticleHost.MakeSystem, which activates them after configuring,
 * so those that keep PlayOnAwake run without a Play call. Tests then step quarter-second frames
 * and compare particle counts and state flags, which makes the expected numbers depend on the
 * frame length, rate and lifetime together.
 */
using Engine.Particles;

namespace Engine.Tests.Particles;

public sealed class ParticleControlTests : ParticleHost
{
    /// <summary>
    /// Eight per second gives two particles per quarter-second frame, and each batch lives four
    /// frames: born in frame 1, it is gone in frame 5.
    /// </summary>
    private static ParticleSystem Burning(string name = "ps", Transform? parent = null) => MakeSystem(p =>
    {
        p.Main.StartLifetime = 1f;
        p.Emission.RateOverTime = 8f;
    }, name, parent);

    [Fact]
    public void Stop_emitting_lets_live_particles_run_out()
    {
        var ps = Burning();
        Step(2);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmitting);

        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        // the four alive at the stop die on their own time, nothing new comes
        Assert.Equal([4, 4, 2, 0], CountsOver(ps, 4));
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Stop_and_clear_ends_everything_at_once()
    {
        var ps = Burning();
        Step(2);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);

        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Step();
        // A further frame shows that emission has ended too; a system only cleared would have two
        // new particles here.
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Play_after_stop_starts_a_new_cycle()
    {
        var ps = Burning();
        Step();
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.Play();
        Step();
        Assert.True(ps.IsPlaying);
        Assert.Equal(2, ps.ParticleCount);
        // One frame's worth of time, so the clock restarted at zero instead of going on from the
        // first step to 0.5.
        Assert.Equal(0.25f, ps.Time, 4);
    }

    [Fact]
    public void Children_count_for_alive_and_follow_play_stop_and_clear()
    {
        // None of the three plays on its own, so a playing child or grandchild can only come from
        // the parent's Play call.
        var parent = MakeSystem(p => p.Main.PlayOnAwake = false, "parent");
        var child = MakeSystem(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartLifetime = 1f;
            p.Emission.RateOverTime = 8f;
        }, "child", parent.Transform);
        var grandchild = MakeSystem(p => p.Main.PlayOnAwake = false, "grandchild", child.Transform);

        parent.Play();
        Assert.True(child.IsPlaying);
        Assert.True(grandchild.IsPlaying);
        Step();

        // Stops the parent alone: the child keeps its two particles, which is why the two IsAlive
        // calls below differ.
        parent.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(parent.IsAlive(false));
        Assert.True(parent.IsAlive(true));

        parent.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        Assert.True(parent.IsAlive(), "the child's particles still live");
        // Emission has already stopped down the tree, so clearing the remaining particles leaves
        // nothing alive.
        parent.Clear(true);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsAlive(true));
    }

    [Fact]
    public void Clear_without_children_leaves_the_children()
    {
        var parent = Burning("parent");
        var child = Burning("child", parent.Transform);
        Step();
        parent.Clear(false);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(2, child.ParticleCount);
    }

    [Fact]
    public void Stop_actions_run_once_the_last_particle_died()
    {
        var disabled = Finite(ParticleSystemStopAction.Disable);
        var destroyed = Finite(ParticleSystemStopAction.Destroy);
        var called = Finite(ParticleSystemStopAction.Callback);
        var listener = called.GameObject.AddComponent<StopListener>();

        // The burst particle appears in frame 1 and lives 0.5 s, so it still exists after frame 2
        // and dies in frame 3, which triggers the actions.
        Step(2);
        Assert.True(disabled.GameObject.ActiveSelf);
        Step();
        Assert.False(disabled.GameObject.ActiveSelf);
        Assert.False(destroyed.GameObject.Exists());
        Assert.Equal(1, listener.Calls);
        // Extra frames prove that the callback comes once per stop, not on each frame after it.
        Step(3);
        Assert.Equal(1, listener.Calls);

        static ParticleSystem Finite(ParticleSystemStopAction action) => MakeSystem(p =>
        {
            p.Main.Loop = false;
            p.Main.Duration = 0.5f;
            p.Main.StartLifetime = 0.5f;
            p.Main.StopAction = action;
            p.Emission.AddBurst(new Burst(0f, 1f));
        });
    }

    [Fact]
    public void Deactivating_drops_particles_and_reactivating_replays()
    {
        var ps = Burning();
        Step(2);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Step();
        // Two, not six: the replay starts empty, as on the first frame of a new system.
        Assert.Equal(2, ps.ParticleCount);
    }

    [Fact]
    public void Instantiated_copy_has_its_own_settings()
    {
        var template = MakeSystem(p =>
        {
            p.Main.Duration = 3f;
            p.Main.StartSize = new MinMaxCurve(1f, 2f);
            p.Emission.AddBurst(new Burst(0.5f, 7f));
        });

        var copy = EngineObject.Instantiate(template.GameObject).GetComponent<ParticleSystem>()!;
        // The template changes only after the copy is made, so settings shared between the two
        // would show 9 and 1 in the copy.
        template.Main.Duration = 9f;
        template.Emission.SetBurst(0, new Burst(0f, 1f));

        Assert.Equal(3f, copy.Main.Duration);
        Assert.Equal(ParticleSystemCurveMode.TwoConstants, copy.Main.StartSize.Mode);
        Assert.Equal(2f, copy.Main.StartSize.ConstantMax);
        Assert.Equal(7f, copy.Emission.GetBurst(0).Count.Constant);
    }

    private sealed class StopListener : ScriptBehaviour
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Nothing in this class calls it; the engine invokes it by name on a script beside a
        /// system whose stop action is Callback.
        /// </summary>
        private void OnParticleSystemStopped() => Calls++;
    }
}
