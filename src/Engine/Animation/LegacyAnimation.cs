using System.Collections;

namespace Engine.Animation;

/// <summary>
/// Plays named clips directly, without a state machine. Enabled states advance with scaled time once per frame
/// after Update and pose the hierarchy below this object; states later in the list override earlier ones by
/// weight. A clip in Once mode stops at its end, leaving the end pose.
/// </summary>
public sealed class LegacyAnimation : Behaviour, IEnumerable<AnimationState>
{
    private static readonly List<LegacyAnimation> Running = [];
    private static LegacyAnimation[] s_snapshot = new LegacyAnimation[16];

    static LegacyAnimation()
    {
        EngineRuntime.StateReset += Running.Clear;
        PlayerLoop.Register(PlayerLoopPhase.Animation, AdvanceAll);
    }

    private AnimationClip? _clip;
    private bool _playAutomatically = true;
    private WrapMode _wrapMode;
    private List<ClipEntry> _entries = [];
    [NonSerialized] private List<AnimationState>? _states;
    [NonSerialized] private AnimationBindings? _bindings;
    [NonSerialized] private float[] _values = [];

    /// <summary>The default clip, played by <see cref="Play()"/> and on enable when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value is not null && this[value.Name] is null)
            {
                AddClip(value, value.Name);
            }
        }
    }

    public bool PlayAutomatically
    {
        get => _playAutomatically;
        set => _playAutomatically = value;
    }

    /// <summary>Wrap mode for states that do not set their own; Default defers to each clip.</summary>
    public WrapMode WrapMode
    {
        get => _wrapMode;
        set => _wrapMode = value;
    }

    public int ClipCount => States.Count;

    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in States)
            {
                if (string.Equals(s.Name, name, StringComparison.Ordinal))
                {
                    return s;
                }
            }

            return null;
        }
    }

    private List<AnimationState> States
    {
        get
        {
            if (_states is null)
            {
                _states = new List<AnimationState>(_entries.Count);
                foreach (var e in _entries)
                {
                    if (e.Clip is not null && !string.IsNullOrEmpty(e.Name))
                    {
                        _states.Add(new AnimationState(e.Name, e.Clip));
                    }
                }
            }

            return _states;
        }
    }

    public void AddClip(AnimationClip clip) => AddClip(clip, clip?.Name ?? string.Empty);

    /// <summary>Adds a state for the clip under <paramref name="name"/>; an existing state of that name takes the new clip.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var existing = this[name];
        if (existing is not null)
        {
            existing.Clip = clip;
            _entries.Find(e => e.Name == name)!.Clip = clip;
            return;
        }

        _entries.Add(new ClipEntry { Name = name, Clip = clip });
        States.Add(new AnimationState(name, clip));
    }

    public void RemoveClip(string name)
    {
        _entries.RemoveAll(e => e.Name == name);
        States.RemoveAll(s => s.Name == name);
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => _clip is not null && Play(_clip.Name);

    /// <summary>Stops every other state and plays this one from its start; false when there is no such state.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null)
        {
            Debug.LogWarning($"LegacyAnimation on '{Name}': no clip named '{name}'");
            return false;
        }

        foreach (var s in States)
        {
            if (!ReferenceEquals(s, state))
            {
                s.Enabled = false;
                s.Time = 0f;
            }
        }

        state.Time = 0f;
        state.Enabled = true;
        state.FreshStart = true;
        return true;
    }

    /// <summary>Back to the start of every state; playing ones go on playing.</summary>
    public void Rewind()
    {
        foreach (var s in States)
        {
            s.Time = 0f;
            s.FreshStart = true;
        }
    }

    public void Rewind(string name)
    {
        if (this[name] is { } s)
        {
            s.Time = 0f;
            s.FreshStart = true;
        }
    }

    /// <summary>Stops and rewinds every state.</summary>
    public void Stop()
    {
        foreach (var s in States)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    /// <summary>Whether any state plays.</summary>
    public bool IsPlaying()
    {
        foreach (var s in States)
        {
            if (s.Enabled)
            {
                return true;
            }
        }

        return false;
    }

    public bool IsPlaying(string name) => this[name]?.Enabled == true;

    /// <summary>Poses the playing states at their current times now, without advancing them.</summary>
    public void Sample() => Step(0f, false);

    public StateEnumerator GetEnumerator() => new(States);

    IEnumerator<AnimationState> IEnumerable<AnimationState>.GetEnumerator() => States.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => States.GetEnumerator();

    private protected override void EngineEnable()
    {
        if (!Running.Contains(this))
        {
            Running.Add(this);
        }

        if (_playAutomatically && _clip is not null)
        {
            Play(_clip.Name);
        }
    }

    private protected override void EngineDisable() => Running.Remove(this);

    private static void AdvanceAll()
    {
        var n = Running.Count;
        if (n == 0)
        {
            return;
        }

        if (s_snapshot.Length < n)
        {
            s_snapshot = new LegacyAnimation[System.Math.Max(n, s_snapshot.Length * 2)];
        }

        // events may disable or destroy players mid-walk
        Running.CopyTo(s_snapshot);
        var dt = Time.DeltaTime;
        for (var i = 0; i < n; i++)
        {
            var a = s_snapshot[i];
            s_snapshot[i] = null!;
            if (a.IsActiveAndEnabled && !a.IsDestroyed)
            {
                a.Step(dt, true);
            }
        }
    }

    private void Step(float dt, bool fireEvents)
    {
        var states = States;
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled)
            {
                continue;
            }

            _bindings ??= new AnimationBindings(Transform);
            var map = _bindings.Map(s.Clip);
            if (_values.Length < _bindings.ValueCount)
            {
                var grown = new float[_bindings.ValueCount];
                _bindings.CopyDefaults(grown);
                Array.Copy(_values, grown, _values.Length);
                _values = grown;
            }

            var length = s.Clip.Length;
            var from = s.Time;
            var to = from + s.Speed * dt;
            var wrap = s.WrapMode != WrapMode.Default ? s.WrapMode
                : _wrapMode != WrapMode.Default ? _wrapMode : s.Clip.WrapMode;
            var finished = wrap is WrapMode.Once or WrapMode.Default &&
                           (s.Speed >= 0f ? to >= length : to <= 0f);
            var at = wrap switch
            {
                WrapMode.Loop => length > 0f ? Mathf.Repeat(to, length) : 0f,
                WrapMode.PingPong => length > 0f ? Mathf.PingPong(to, length) : 0f,
                _ => System.Math.Clamp(to, 0f, length),
            };
            s.Time = to;
            _bindings.Sample(s.Clip, map, at, _values, s.Weight);
            _bindings.Apply(_values, map);
            if (!fireEvents)
            {
                continue;
            }

            var fresh = s.FreshStart;
            s.FreshStart = false;
            var looping = wrap is WrapMode.Loop;
            s.Clip.FireEvents(GameObject, from, looping ? to : System.Math.Min(to, length), looping, fresh);
            // a receiver may have restarted or stopped it
            if (finished && s.Enabled && !s.FreshStart)
            {
                s.Enabled = false;
                s.Time = 0f;
            }
        }
    }

    [Serializable]
    private sealed class ClipEntry
    {
        public string Name = string.Empty;
        public AnimationClip? Clip;
    }

    /// <summary>Walks the states without allocating.</summary>
    public struct StateEnumerator
    {
        private readonly List<AnimationState> _states;
        private int _index;

        internal StateEnumerator(List<AnimationState> states)
        {
            _states = states;
            _index = -1;
        }

        public readonly AnimationState Current => _states[_index];

        public bool MoveNext() => ++_index < _states.Count;
    }
}
