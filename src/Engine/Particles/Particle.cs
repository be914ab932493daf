using System.Numerics;

namespace Engine.Particles;

/// <summary>A copy of one live particle, as <see cref="ParticleSystem.GetParticles"/> hands it out.</summary>
public struct Particle
{
    /// <summary>In the system's simulation space.</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Size now, after size over lifetime.</summary>
    public float Size;

    /// <summary>Colour now, after colour over lifetime.</summary>
    public Color Color;
}
