/*
 * Runs the event clocks that tell listeners when an animation passes a named marker.
 * RefreshEventTracks builds the lookup from animation name to track and the cache of clip lengths,
 * and Awake calls it once. BeginRuntime then starts a clock on a layer, Update moves each clock
 * through Advance, and Dispatch calls the listeners. A layer has at most one clock, and listeners
 * may start or stop animations from inside a callback, so the clock is stored before events fire
 * and checked again afterwards.
 */
using Engine;
using Engine.Animation;

namespace Common.Anim;

public partial class AnimDirector
{
    public void AddAnimEvtCallback(Action<string>? listener)
    {
        if (listener is null)
        {
            return;
        }

        // Removing first keeps a listener from being registered twice and called twice per marker.
        // Adding it again moves it to the end of the order.
        _onAnimEvent.Remove(listener);
        _onAnimEvent.Add(listener);
    }

    public void RemoveAnimEvtCallback(Action<string>? listener)
    {
        if (listener is not null)
        {
            _onAnimEvent.Remove(listener);
        }
    }

    public void AddAnimEvtContextCallback(Action<AnimEventContext>? listener)
    {
        if (listener is null)
        {
            return;
        }

        _onAnimEventContext.Remove(listener);
        _onAnimEventContext.Add(listener);
    }

    public void RemoveAnimEvtContextCallback(Action<AnimEventContext>? listener)
    {
        if (listener is not null)
        {
            _onAnimEventContext.Remove(listener);
        }
    }

    /// <summary>Rebuilds the event-track map (track assets override inline entries) and the length cache.</summary>
    public void RefreshEventTracks()
    {
        // Tracks and lengths are read only here, so call this again after changing the track lists
        // or the targets at run time. Later entries replace earlier ones with the same animation
        // name.
        _eventTrackByAnim.Clear();
        foreach (var entry in inlineEventTracks)
        {
            AddTrack(entry);
        }

        foreach (var track in eventTracks)
        {
            if (track is null)
            {
                continue;
            }

            foreach (var entry in track.Entries)
            {
                AddTrack(entry);
            }
        }

        _clipLengthCache.Clear();
        if (UseAnimation)
        {
            foreach (var state in targetAnimation!)
            {
                if (state.Clip is { } clip)
                {
                    // Stored under both names because a legacy state can be named differently from
                    // its clip, and callers may ask by either.
                    _clipLengthCache[state.Name] = clip.Length;
                    _clipLengthCache[clip.Name] = clip.Length;
                }
            }
        }

        if (UseAnimator && targetAnimator!.HasController)
        {
            foreach (var clip in targetAnimator.AnimationClips)
            {
                if (!string.IsNullOrEmpty(clip.Name))
                {
                    _clipLengthCache[clip.Name] = clip.Length;
                }
            }
        }
    }

    protected override void Awake()
    {
        // Targets set beforehand are kept; only missing ones are searched on this object. This
        // must come before the refresh, which reads clip lengths from them.
        targetAnimator ??= GetComponent<Animator>();
        targetAnimation ??= GetComponent<LegacyAnimation>();
        RefreshEventTracks();
    }

    protected override void OnEnable()
    {
        if (!playLastAnimOnEnable || string.IsNullOrEmpty(_lastAnimName))
        {
            return;
        }

        // Parameters go in before the animation starts, so the state machine already has them when
        // it plays.
        foreach (var (key, value) in _cachedInactiveParam)
        {
            ApplyParameter(key, value);
        }

        // applied once: a value recorded while inactive must not override what is set later while active
        _cachedInactiveParam.Clear();
        Play(_lastAnimName, 1f, 0);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // steps.
        if (!(dt > 0f) || _runtimeByLayer.Count == 0)
        {
            return;
        }

        // Works on a copy of the keys, because a listener may start a clock on a new layer, and
        // adding to a dictionary while enumerating it throws. The lookup below skips layers whose
        // clock was removed meanwhile.
        var layers = ListPool<int>.Get();
        foreach (var layer in _runtimeByLayer.Keys)
        {
            layers.Add(layer);
        }

        for (var i = 0; i < layers.Count; i++)
        {
            if (_runtimeByLayer.TryGetValue(layers[i], out var clock))
            {
                Advance(clock, dt);
            }
        }

        ListPool<int>.Release(layers);
    }

    protected override void OnDestroy()
    {
        _runtimeByLayer.Clear();
        _eventTrackByAnim.Clear();
        _cachedInactiveParam.Clear();
        _clipLengthCache.Clear();
        _onAnimEvent.Clear();
        _onAnimEventContext.Clear();
    }

    private void AddTrack(AnimEventTrackEntry? entry)
    {
        if (entry is not null && !string.IsNullOrEmpty(entry.AnimName))
        {
            _eventTrackByAnim[entry.AnimName] = entry;
        }
    }

    /// <summary>
    /// Tries the sources in order: the track's own length, the legacy state, the clip cache, then
    /// whatever state the animator has on layer 0. Returns 0 when none is known, which BeginRuntime
    /// treats as unusable.
    /// </summary>
    private float ResolveLength(string animName)
    {
        if (string.IsNullOrEmpty(animName))
        {
            return 0f;
        }

        if (_eventTrackByAnim.TryGetValue(animName, out var entry) && entry.GetLength() > 0f)
        {
            return entry.GetLength();
        }

        if (UseAnimation && targetAnimation![animName] is { } state)
        {
            return state.Length;
        }

        if (_clipLengthCache.TryGetValue(animName, out var cached))
        {
            return cached;
        }

        if (UseAnimator && targetAnimator!.LayerCount > 0)
        {
            var length = targetAnimator.GetCurrentAnimatorStateInfo(0).Length;
            if (length > 0f)
            {
                return length;
            }
        }

        return 0f;
    }

    /// <summary>
    /// The only place that creates clocks. An animation with no markers or no usable length removes
    /// the layer's clock, so markers of the previous animation cannot fire during the new one.
    /// </summary>
    private void BeginRuntime(string animName, float speed, int layer, float normalizedTime)
    {
        if (_eventTrackByAnim.TryGetValue(animName, out var entry) && entry.Events.Count > 0)
        {
            var length = ResolveLength(animName);
            if (length > 0f)
            {
                var playId = ++_playIdSeed;
                // A negative or NaN start counts as 0. A looping track keeps a start such as 2.25,
                // while a one-shot track is capped at 1.
                var time = normalizedTime < 0f || float.IsNaN(normalizedTime) ? 0f : normalizedTime;
                if (!entry.Loop)
                {
                    time = MathF.Min(time, 1f);
                }

                var clock = new PlayRuntime(animName, layer, speed, time, playId, entry, length);
                // Stored before the first events fire, so if a listener plays something else on
                // this layer, its newer clock stays in place.
                _runtimeByLayer[layer] = clock;
                FireInitialEvents(clock);
                return;
            }

            Debug.LogWarning("AnimDirector event track '" + animName + "' has no valid length.", this);
        }

        // an animation without markers ends event tracking on its layer
        _runtimeByLayer.Remove(layer);
    }

    /// <summary>
    /// Advance fires only markers strictly after the previous time, so one exactly at the start
    /// would be missed without this. A loop started at 2.25 fires a marker at 0.25.
    /// </summary>
    private void FireInitialEvents(PlayRuntime clock)
    {
        var position = clock.Track.Loop
            ? clock.NormalizedTime - MathF.Floor(clock.NormalizedTime)
            : Mathf.Clamp01(clock.NormalizedTime);
        var markers = clock.Track.Events;
        for (var i = 0; i < markers.Count; i++)
        {
            var t = markers[i].NormalizedTime;
            if (Approximately(t, position))
            {
                Dispatch(clock, markers[i], t);
            }
        }
    }

    private void Advance(PlayRuntime clock, float dt)
    {
        var previous = clock.NormalizedTime;
        // Time is a fraction of the animation: at speed 2, a 0.02 s step in a 0.8 s animation adds
        // 0.05.
        var current = previous + (clock.Speed * dt / clock.Length);
        var markers = clock.Track.Events;
        if (clock.Track.Loop)
        {
            if (current >= previous)
            {
                var last = (int)MathF.Floor(current);
                // Checks every cycle the step touches, so a long frame loses no marker. From 0.9
                // to 1.15, cycle 0 fires a marker at 0.95 and cycle 1 one at 0.1, seen as 1.1.
                // Backward steps fire nothing.
                for (var k = (int)MathF.Floor(previous); k <= last; k++)
                {
                    for (var i = 0; i < markers.Count; i++)
                    {
                        var t = markers[i].NormalizedTime + k;
                        if (previous < t && t <= current)
                        {
                            Dispatch(clock, markers[i], markers[i].NormalizedTime);
                        }
                    }
                }
            }
        }
        else
        {
            current = Mathf.Clamp01(current);
            if (current >= previous)
            {
                for (var i = 0; i < markers.Count; i++)
                {
                    var t = markers[i].NormalizedTime;
                    if (previous < t && t <= current)
                    {
                        Dispatch(clock, markers[i], t);
                    }
                }
            }
        }

        // a listener may have played something else on this layer; leave that alone
        if (!_runtimeByLayer.TryGetValue(clock.Layer, out var now) || now.PlayId != clock.PlayId)
        {
            return;
        }

        // A finished one-shot loses its clock, after which IsTracking is false and GetTrackedTime
        // gives -1.
        if (!clock.Track.Loop && current >= 1f)
        {
            _runtimeByLayer.Remove(clock.Layer);
            return;
        }

        // PlayRuntime is a struct, so the new time counts only once the changed copy is written
        // back.
        now.NormalizedTime = current;
        _runtimeByLayer[clock.Layer] = now;
    }

    /// <summary>
    /// Plain name listeners are called before context listeners, and the context is built only if
    /// someone wants it. Markers without a name are skipped.
    /// </summary>
    private void Dispatch(in PlayRuntime clock, AnimEventMarker marker, float time)
    {
        var name = marker.EventName;
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        for (var i = 0; i < _onAnimEvent.Count; i++)
        {
            _onAnimEvent[i](name);
        }

        if (_onAnimEventContext.Count == 0)
        {
            return;
        }

        var context = new AnimEventContext(clock.AnimName, name, clock.Layer, clock.PlayId, time);
        for (var i = 0; i < _onAnimEventContext.Count; i++)
        {
            _onAnimEventContext[i](context);
        }
    }

    /// <summary>
    /// The tolerance grows with the values, about 5e-7 near 0.5. The tiny lower bound is needed
    /// because the comparison is strict: without it, 0 would not equal 0.
    /// </summary>
    internal static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
