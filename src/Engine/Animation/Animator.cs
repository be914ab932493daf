using System.Text;

namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on the hierarchy below this object: per layer one current state, an
/// optional blend into the next, transitions on parameters and exit times. Enabled animators advance once per frame
/// after Update, on scaled or unscaled time; <see cref="Update"/> steps one by hand. Properties any of its clips
/// animate are written every evaluation; those the playing states leave alone go back to their values at bind time.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private static readonly List<Animator> Running = [];
    private static Animator[] s_snapshot = new Animator[16];

    static Animator()
    {
        EngineRuntime.StateReset += Running.Clear;
        PlayerLoop.Register(PlayerLoopPhase.Animation, AdvanceAll);
    }

    private AnimatorController? _controller;
    private float _speed = 1f;
    private AnimatorUpdateMode _updateMode;
    private bool _keepStateOnDisable;

    /// <summary>
    /// The state machine it runs, read when first needed; setting it (again) starts afresh and picks up edits made
    /// to the controller since.
    /// </summary>
    public AnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            DropRuntime();
        }
    }

    /// <summary>Multiplies the time of every layer.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 0f;
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => _updateMode;
        set => _updateMode = value;
    }

    /// <summary>Keep states and parameters when re-enabled; otherwise it starts again from the default states.</summary>
    public bool KeepStateOnDisable
    {
        get => _keepStateOnDisable;
        set => _keepStateOnDisable = value;
    }

    public bool HasController => _controller is not null;

    public int LayerCount => Runtime?.Layers.Length ?? 0;

    public int ParameterCount => Runtime?.ParamTypes.Length ?? 0;

    /// <summary>The controller's clips; empty without one.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => _controller?.AnimationClips ?? [];

    /// <summary>A stable hash of a state, parameter or "Layer.State" path name.</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return 0;
        }

        var max = Encoding.UTF8.GetMaxByteCount(name.Length);
        Span<byte> bytes = max <= 512 ? stackalloc byte[max] : new byte[max];
        var n = Encoding.UTF8.GetBytes(name, bytes);
        var crc = 0xFFFFFFFFu;
        for (var i = 0; i < n; i++)
        {
            crc = Crc.Table[(crc ^ bytes[i]) & 0xFF] ^ (crc >> 8);
        }

        return unchecked((int)~crc);
    }

    /// <summary>Steps every layer by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>) and poses the
    /// hierarchy; 0 evaluates the current states without advancing them.</summary>
    public void Update(float deltaTime)
    {
        if (Runtime is null)
        {
            return;
        }

        Step(float.IsFinite(deltaTime) ? deltaTime : 0f);
    }

    /// <summary>Forgets the resolved properties and their rest values; the next evaluation resolves them again.</summary>
    public void Rebind()
    {
        _bindings = null;
    }

    private protected override void EngineEnable()
    {
        if (!Running.Contains(this))
        {
            Running.Add(this);
        }
    }

    private protected override void EngineDisable()
    {
        // start afresh now rather than on enable, so what scripts set meanwhile or in their own enable holds
        if (!_keepStateOnDisable)
        {
            _runtime?.Reset();
        }

        Running.Remove(this);
    }

    private static void AdvanceAll()
    {
        var n = Running.Count;
        if (n == 0)
        {
            return;
        }

        if (s_snapshot.Length < n)
        {
            s_snapshot = new Animator[System.Math.Max(n, s_snapshot.Length * 2)];
        }

        Running.CopyTo(s_snapshot);
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        for (var i = 0; i < n; i++)
        {
            var a = s_snapshot[i];
            s_snapshot[i] = null!;
            if (a.IsActiveAndEnabled && !a.IsDestroyed && a.Runtime is not null)
            {
                a.Step(a._updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
        }
    }

    private static class Crc
    {
        public static readonly uint[] Table = Build();

        private static uint[] Build()
        {
            var table = new uint[256];
            for (var i = 0u; i < 256; i++)
            {
                var c = i;
                for (var k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }

                table[i] = c;
            }

            return table;
        }
    }
}
