namespace Engine.Particles;

/// <summary>The emitter's timing and the start values of each new particle.</summary>
[Serializable]
public sealed class MainModule
{
    [SerializeField]
    private float _duration = 5f;

    [SerializeField]
    private int _maxParticles = 1000;

    /// <summary>Length of one emission cycle in seconds (at least 0.05).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = MathF.Max(0.05f, value);
    }

    [field: SerializeField] public bool Loop { get; set; } = true;

    /// <summary>A looping system starts as if one cycle had already run.</summary>
    [field: SerializeField] public bool Prewarm { get; set; }

    [field: SerializeField] public MinMaxCurve StartDelay { get; set; } = 0f;

    [field: SerializeField] public MinMaxCurve StartLifetime { get; set; } = 5f;

    [field: SerializeField] public MinMaxCurve StartSpeed { get; set; } = 5f;

    [field: SerializeField] public MinMaxCurve StartSize { get; set; } = 1f;

    [field: SerializeField] public MinMaxGradient StartColor { get; set; } = Color.White;

    /// <summary>Share of world gravity (9.81 m/s² down) applied to particles.</summary>
    [field: SerializeField] public MinMaxCurve GravityModifier { get; set; } = 0f;

    [field: SerializeField] public ParticleSystemSimulationSpace SimulationSpace { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = System.Math.Max(0, value);
    }

    [field: SerializeField] public ParticleSystemStopAction StopAction { get; set; }

    [field: SerializeField] public bool PlayOnAwake { get; set; } = true;

    /// <summary>Simulate with real frame time, so a paused or slowed game clock does not slow the particles.</summary>
    [field: SerializeField] public bool UseUnscaledTime { get; set; }
}
