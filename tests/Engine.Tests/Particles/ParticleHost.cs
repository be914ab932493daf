using System.Numerics;
using Engine.Hosting;
using Engine.Particles;

namespace Engine.Tests.Particles;

/// <summary>A headless host stepping quarter-second frames, so lifetimes and rates come out in whole frames.</summary>
public abstract class ParticleHost : IDisposable
{
    protected const double Frame = 0.25;

    protected ParticleHost()
    {
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    /// <summary>A system with no shape, no rate and long-lived motionless particles, configured before it plays.</summary>
    protected static ParticleSystem MakeSystem(Action<ParticleSystem> configure, string name = "ps",
        Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Shape.Enabled = false;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartLifetime = 10f;
        ps.Emission.RateOverTime = 0f;
        configure(ps);
        go.SetActive(true);
        return ps;
    }

    protected static Vector3 FirstPosition(ParticleSystem ps)
    {
        Span<Particle> one = stackalloc Particle[1];
        Assert.Equal(1, ps.GetParticles(one));
        return one[0].Position;
    }

    protected void Step(int frames = 1) => Host.Step(frames, Frame);

    /// <summary>Particle counts after each of <paramref name="frames"/> frames.</summary>
    protected int[] CountsOver(ParticleSystem ps, int frames)
    {
        var counts = new int[frames];
        for (var i = 0; i < frames; i++)
        {
            Step();
            counts[i] = ps.ParticleCount;
        }

        return counts;
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
