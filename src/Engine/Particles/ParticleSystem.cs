using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// CPU particle emitter. Particles are kept as parallel arrays that grow up to <see cref="MainModule.MaxParticles"/>
/// and are then reused, so a running system allocates nothing per frame. Every enabled system is simulated once per
/// frame after LateUpdate. <see cref="IsPlaying"/> turns false as soon as <see cref="Stop(bool, ParticleSystemStopBehavior)"/>
/// is called, or when a non-looping system has finished emitting and its last particle died; <see cref="IsAlive()"/>
/// stays true while particles are still alive.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    private static readonly List<ParticleSystem> EnabledSystems = [];
    private static ParticleSystem[] s_snapshot = new ParticleSystem[16];

    static ParticleSystem()
    {
        EngineRuntime.StateReset += EnabledSystems.Clear;
        PlayerLoop.Register(PlayerLoopPhase.PostLateUpdate, SimulateAll);
    }

    private MainModule _main = new();
    private EmissionModule _emission = new();
    private ShapeModule _shape = new();
    private ColorOverLifetimeModule _colorOverLifetime = new();
    private SizeOverLifetimeModule _sizeOverLifetime = new();

    [NonSerialized] private Vector3[] _position = [];
    [NonSerialized] private Vector3[] _velocity = [];
    [NonSerialized] private float[] _lifetime = [];
    [NonSerialized] private float[] _remaining = [];
    [NonSerialized] private float[] _startSize = [];
    [NonSerialized] private Color[] _startColor = [];
    [NonSerialized] private int[] _burstCyclesDone = [];
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private bool _stopActionPending;
    [NonSerialized] private float _cycleTime;
    [NonSerialized] private float _delayLeft;
    [NonSerialized] private float _emitCarry;
    [NonSerialized] private ParticleRandom _random;
    [NonSerialized] private bool _seeded;

    public MainModule Main => _main;

    public EmissionModule Emission => _emission;

    public ShapeModule Shape => _shape;

    public ColorOverLifetimeModule ColorOverLifetime => _colorOverLifetime;

    public SizeOverLifetimeModule SizeOverLifetime => _sizeOverLifetime;

    /// <summary>Playing: started and not stopped, and for a non-looping system not yet finished.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Still producing particles by rate and bursts.</summary>
    public bool IsEmitting => _emitting;

    public bool IsStopped => !_playing && _count == 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    /// <summary>All enabled systems in enable order; the live list.</summary>
    public static IReadOnlyList<ParticleSystem> AllSystems => EnabledSystems;

    /// <summary>Seeds the start-value picks; the same seed and the same frames give the same particles.</summary>
    public void SetRandomSeed(uint seed)
    {
        _random = new ParticleRandom(seed);
        _seeded = true;
    }

    /// <summary>Copies up to <paramref name="destination"/>'s length of the live particles; returns how many.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        var n = System.Math.Min(destination.Length, _count);
        for (var i = 0; i < n; i++)
        {
            destination[i] = new Particle
            {
                Position = _position[i],
                Velocity = _velocity[i],
                StartLifetime = _lifetime[i],
                RemainingLifetime = _remaining[i],
                StartSize = _startSize[i],
                StartColor = _startColor[i],
                Size = CurrentSize(i),
                Color = CurrentColor(i),
            };
        }

        return n;
    }

    /// <summary>Live positions in simulation space, for drawing without a copy.</summary>
    public ReadOnlySpan<Vector3> Positions => _position.AsSpan(0, _count);

    internal float CurrentSize(int i) =>
        _sizeOverLifetime.Enabled ? _startSize[i] * _sizeOverLifetime.Evaluate(Age01(i)) : _startSize[i];

    internal Color CurrentColor(int i) =>
        _colorOverLifetime.Enabled ? _startColor[i] * _colorOverLifetime.Evaluate(Age01(i)) : _startColor[i];

    private float Age01(int i) => _lifetime[i] > 0f ? System.Math.Clamp(1f - _remaining[i] / _lifetime[i], 0f, 1f) : 1f;

    private protected override void EngineEnable()
    {
        if (!EnabledSystems.Contains(this))
        {
            EnabledSystems.Add(this);
        }

        if (_main.PlayOnAwake)
        {
            PlaySelf();
        }
    }

    private protected override void EngineDisable()
    {
        EnabledSystems.Remove(this);
        // a hidden emitter keeps nothing: pooled effects come back fresh
        _playing = false;
        _emitting = false;
        _stopActionPending = false;
        _count = 0;
    }

    private static void SimulateAll()
    {
        var n = EnabledSystems.Count;
        if (n == 0)
        {
            return;
        }

        if (s_snapshot.Length < n)
        {
            s_snapshot = new ParticleSystem[System.Math.Max(n, s_snapshot.Length * 2)];
        }

        // stop actions may disable or destroy systems mid-walk
        EnabledSystems.CopyTo(s_snapshot);
        for (var i = 0; i < n; i++)
        {
            var ps = s_snapshot[i];
            s_snapshot[i] = null!;
            if (ps.IsActiveAndEnabled && !ps.IsDestroyed)
            {
                ps.Simulate(ps._main.UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);
            }
        }
    }
}
