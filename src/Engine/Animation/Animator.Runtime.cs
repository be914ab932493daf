/*
 * Advances the state machine and poses the hierarchy. Step moves each layer's clocks, fires clip
 * events and tests transitions, then Evaluate samples the resulting states and writes one blended
 * pose. A layer with Next at 0 or above is blending from Current to Next; -1 means no blend. Event
 * receivers run in the middle of a step and may change the layer, so StepLayer checks its fields
 * again after firing. The machine is built lazily and dropped when the controller is assigned.
 */
namespace Engine.Animation;

public sealed partial class Animator
{
    [NonSerialized] private Machine? _runtime;
    [NonSerialized] private AnimationBindings? _bindings;
    /// <summary>
    /// The machine whose clips were last mapped into _bindings; a different one makes Evaluate map
    /// them all again.
    /// </summary>
    [NonSerialized] private Machine? _boundMachine;
    /// <summary>
    /// The three pose buffers grow together and never shrink, so loops run to the binding count,
    /// not to the array length.
    /// </summary>
    [NonSerialized] private float[] _pose = [];
    [NonSerialized] private float[] _layerPose = [];
    [NonSerialized] private float[] _targetPose = [];

    /// <summary>The running machine, built from the controller on first use; null without a controller.</summary>
    private Machine? Runtime
    {
        get
        {
            if (_runtime is null && _controller is not null && !IsGone)
            {
                _runtime = Machine.Build(_controller);
            }

            return _runtime;
        }
    }

    /// <summary>
    /// Leaves _bindings in place, so the rest values already read survive a change of controller.
    /// </summary>
    private void DropRuntime()
    {
        _runtime = null;
    }

    private void Step(float deltaTime)
    {
        // Callers check Runtime for null first. Holding the machine in a local keeps the whole
        // step on it even if a receiver assigns another controller.
        var m = Runtime!;
        var d = deltaTime * _speed;
        foreach (var layer in m.Layers)
        {
            StepLayer(m, layer, d);
        }

        Evaluate(m);
    }

    private void StepLayer(Machine m, Layer layer, float d)
    {
        var current = layer.States[layer.Current];
        var entered = layer.Current;
        var before = layer.Time;
        // Time is normalised: 0.1 s at speed 1 in a 2 s state adds 0.05.
        layer.Time += d * m.SpeedOf(current) / current.Length;
        FireEvents(current, before, layer.Time, ref layer.Fresh);
        if (layer.Next >= 0)
        {
            var next = layer.States[layer.Next];
            var nextBefore = layer.NextTime;
            layer.NextTime += d * m.SpeedOf(next) / next.Length;
            FireEvents(next, nextBefore, layer.NextTime, ref layer.NextFresh);
            if (layer.Next < 0)
            {
                return; // a receiver moved the layer on
            }

            // Elapsed counts in absolute time, so a blend also ends under negative speed: with
            // FadeSeconds 0.25, steps of -0.1 finish it on the third.
            layer.Elapsed += System.Math.Abs(d);
            if (layer.Elapsed >= layer.FadeSeconds)
            {
                layer.Current = layer.Next;
                layer.Time = layer.NextTime;
                layer.Next = -1;
            }

            // No transition is tested during a blend, nor in the step that ends it.
            return;
        }

        if (layer.Current != entered || layer.Next >= 0)
        {
            return; // a receiver played something else
        }

        // Any-state transitions go before the state's own, and in each list the first that passes
        // wins.
        foreach (var t in layer.AnyState)
        {
            if ((t.CanTransitionToSelf || t.Destination != layer.Current) && m.Passes(t, current, before, layer.Time))
            {
                Begin(m, layer, t, current);
                return;
            }
        }

        foreach (var t in current.Transitions)
        {
            if (m.Passes(t, current, before, layer.Time))
            {
                Begin(m, layer, t, current);
                return;
            }
        }
    }

    private static void Begin(Machine m, Layer layer, Transition t, State from)
    {
        // Triggers are spent only by the transition that fires; one that was not reached leaves
        // them set.
        m.ConsumeTriggers(t);
        // A relative duration scales with the source state: 0.25 of a 2 s state blends for 0.5 s.
        var seconds = t.HasFixedDuration ? t.Duration : t.Duration * from.Length;
        StartState(layer, t.Destination, t.Offset, seconds);
    }

    /// <summary>Enters a state at once, or blends into it over <paramref name="fadeSeconds"/>.</summary>
    private static void StartState(Layer layer, int state, float normalizedTime, float fadeSeconds)
    {
        // Next is set here only together with a positive FadeSeconds, which Evaluate divides by.
        if (fadeSeconds > 0f)
        {
            if (layer.Next >= 0)
            {
                // a blend cut short: what it was heading to becomes the source
                layer.Current = layer.Next;
                layer.Time = layer.NextTime;
                layer.Fresh = layer.NextFresh;
            }

            layer.Next = state;
            layer.NextTime = normalizedTime;
            layer.NextFresh = true;
            layer.Elapsed = 0f;
            layer.FadeSeconds = fadeSeconds;
        }
        else
        {
            layer.Current = state;
            layer.Time = normalizedTime;
            layer.Next = -1;
            layer.Fresh = true;
        }
    }

    private void FireEvents(State state, float before, float after, ref bool fresh)
    {
        var includeStart = fresh;
        // Cleared before the events fire, so a receiver that restarts the state can set it again
        // without it being overwritten here.
        fresh = false;
        if (state.Clip is { Events.Count: > 0 } clip)
        {
            var len = state.Length;
            // At normalised time 1.3 in a 2 s state, a looping one passes 2.6 s to the clip, any
            // other stops at 2 s.
            var to = state.Loop ? after * len : System.Math.Min(after, 1f) * len;
            clip.FireEvents(GameObject, before * len, to, state.Loop, includeStart);
        }
    }

    private void Evaluate(Machine m)
    {
        if (_bindings is null || !ReferenceEquals(_boundMachine, m))
        {
            // every clip up front, so rest values are read before any of them moves the rig
            _bindings ??= new AnimationBindings(Transform);
            _boundMachine = m;
            foreach (var layer in m.Layers)
            {
                foreach (var s in layer.States)
                {
                    if (s.Clip is not null)
                    {
                        _bindings.Map(s.Clip);
                    }
                }
            }
        }

        // a clip edited since may bind more properties: map what is sampled before sizing the buffers
        foreach (var layer in m.Layers)
        {
            MapClip(layer.States[layer.Current]);
            if (layer.Next >= 0)
            {
                MapClip(layer.States[layer.Next]);
            }
        }

        var n = _bindings.ValueCount;
        if (_pose.Length < n)
        {
            _pose = new float[n];
            _layerPose = new float[n];
            _targetPose = new float[n];
        }

        // Starting from the rest values returns properties that no playing state writes to their
        // values at bind time.
        _bindings.CopyDefaults(_pose);
        for (var li = 0; li < m.Layers.Length; li++)
        {
            var layer = m.Layers[li];
            if (layer.Weight <= 0f)
            {
                continue;
            }

            // The layer starts from the pose built so far, so whatever its clip does not write
            // keeps the value from earlier layers.
            Array.Copy(_pose, _layerPose, n);
            SampleState(layer.States[layer.Current], layer.Time, _layerPose);
            if (layer.Next >= 0)
            {
                Array.Copy(_pose, _targetPose, n);
                SampleState(layer.States[layer.Next], layer.NextTime, _targetPose);
                Blend(_layerPose, _targetPose, Mathf.Clamp01(layer.Elapsed / layer.FadeSeconds), n);
            }

            Blend(_pose, _layerPose, layer.Weight, n);
        }

        _bindings.ApplyAll(_pose);
    }

    private void MapClip(State state)
    {
        if (state.Clip is not null)
        {
            _bindings!.Map(state.Clip);
        }
    }

    private void SampleState(State state, float normalizedTime, float[] into)
    {
        if (state.Clip is not { } clip)
        {
            return;
        }

        // Looping keeps the fraction, so 2.25 gives 0.25 and -0.25 gives 0.75; otherwise the time
        // holds at either end.
        var cycle = state.Loop ? normalizedTime - MathF.Floor(normalizedTime) : Mathf.Clamp01(normalizedTime);
        _bindings!.Sample(clip, _bindings.Map(clip), cycle * clip.Length, into, 1f);
    }

    private static void Blend(float[] into, float[] toward, float w, int n)
    {
        // Full weight copies exactly; below it, 10 toward 20 at 0.25 gives 12.5.
        if (w >= 1f)
        {
            Array.Copy(toward, into, n);
            return;
        }

        for (var i = 0; i < n; i++)
        {
            into[i] += (toward[i] - into[i]) * w;
        }
    }
}
