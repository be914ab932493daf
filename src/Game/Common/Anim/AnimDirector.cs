/*
 * Starts, seeks and stops animations on a legacy clip player, a state-machine animator or both, as
 * UseAnimation and UseAnimator decide from the driver mode and the targets present. Play, Rewind
 * and CrossFade follow one path: drive the main targets, repeat the animation on the child
 * animators, start the layer's event clock and remember the name. The clock runs on its own time
 * and is not read back from the animator, so every seek has to move both. Queries about tracked or
 * remaining time use the clock, while IsPlaying asks the animation systems.
 */
using Engine;
using Engine.Animation;

namespace Common.Anim;

/// <summary>
/// The one way battle units and gates play animations: over a legacy clip player, a state-machine animator or both,
/// mirrored on child animators, with its own clock per layer that fires named markers ("Attack", "AttackOver",
/// "Die", …) at fixed fractions of the animation, as listed in event tracks rather than inside the clips.
/// </summary>
public partial class AnimDirector : ScriptBehaviour
{
    [SerializeField] private Animator? targetAnimator;
    [SerializeField] private LegacyAnimation? targetAnimation;
    [SerializeField] private AnimDriverMode driverMode = AnimDriverMode.Auto;
    [SerializeField] private bool playLastAnimOnEnable;
    [SerializeField] private List<Animator> childAnimators = [];
    [SerializeField] private List<AnimEventTrack> eventTracks = [];
    [SerializeField] private List<AnimEventTrackEntry> inlineEventTracks = [];

    /// <summary>
    /// Keyed by layer, so a new animation on a layer replaces the clock of the previous one.
    /// </summary>
    private readonly Dictionary<int, PlayRuntime> _runtimeByLayer = [];
    private readonly Dictionary<string, AnimEventTrackEntry> _eventTrackByAnim = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _clipLengthCache = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds parameters set while inactive until OnEnable replays them; setting the same key while
    /// active removes its record.
    /// </summary>
    private readonly Dictionary<string, CachedParam> _cachedInactiveParam = new(StringComparer.Ordinal);
    private readonly List<Action<string>> _onAnimEvent = [];
    private readonly List<Action<AnimEventContext>> _onAnimEventContext = [];
    private string _lastAnimName = string.Empty;
    /// <summary>
    /// Grows by one with each clock. Advance compares ids to see whether a listener has replaced
    /// the clock it is working on, even with the same animation.
    /// </summary>
    private int _playIdSeed;

    /// <summary>
    /// Assigning a new target does not reread clip lengths; call RefreshEventTracks afterwards.
    /// </summary>
    public Animator? TargetAnimator
    {
        get => targetAnimator;
        set => targetAnimator = value;
    }

    public LegacyAnimation? TargetAnimation
    {
        get => targetAnimation;
        set => targetAnimation = value;
    }

    public AnimDriverMode DriverMode
    {
        get => driverMode;
        set => driverMode = value;
    }

    public bool PlayLastAnimOnEnable
    {
        get => playLastAnimOnEnable;
        set => playLastAnimOnEnable = value;
    }

    public List<Animator> ChildAnimators => childAnimators;

    public List<AnimEventTrack> EventTracks => eventTracks;

    public List<AnimEventTrackEntry> InlineEventTracks => inlineEventTracks;

    public string LastAnimName => _lastAnimName;

    /// <summary>With <see cref="AnimDriverMode.Auto"/> the clip player wins when both systems are present.</summary>
    public bool UseAnimation => targetAnimation is not null &&
                                driverMode is AnimDriverMode.Auto or AnimDriverMode.Animation or AnimDriverMode.Both;

    /// <summary>
    /// With both targets present, Auto gives only the clip player, and Both drives the two
    /// together. With only an animator, Auto uses that. A true result also guarantees that
    /// targetAnimator is not null.
    /// </summary>
    public bool UseAnimator => targetAnimator is not null &&
                               (driverMode is AnimDriverMode.Animator or AnimDriverMode.Both ||
                                (driverMode == AnimDriverMode.Auto && targetAnimation is null));

    /// <summary>Whether a clock is tracking events on the layer.</summary>
    public bool IsTracking(int layer) => _runtimeByLayer.ContainsKey(layer);

    /// <summary>The tracked clock's time on the layer (past 1 for looping animations); -1 without a clock.</summary>
    public float GetTrackedTime(int layer) =>
        _runtimeByLayer.TryGetValue(layer, out var r) ? r.NormalizedTime : -1f;

    public virtual void Play(string animName, float speed = 1f, int layer = 0)
    {
        if (string.IsNullOrEmpty(animName))
        {
            return;
        }

        // The indexer gives null for an unknown name, in which case the clip player is left as it
        // is.
        if (UseAnimation && targetAnimation![animName] is { } state)
        {
            state.Speed = speed;
            state.NormalizedTime = 0f;
            targetAnimation.Play(animName);
        }

        if (UseAnimator && ValidLayer(layer))
        {
            var animator = targetAnimator!;
            // Stop disables the animator, so each way of starting an animation must switch it on
            // again.
            animator.Enabled = true;
            animator.Speed = speed;
            var hash = Animator.StringToHash(animName);
            // A missing state is skipped silently, but the children and the event clock below
            // still start, so markers can fire without a matching state here.
            if (animator.HasState(layer, hash))
            {
                animator.Play(hash, layer);
            }
        }

        PlayChildren(animName, speed, float.NegativeInfinity);
        // Markers at fraction 0 fire inside this call, before Play returns.
        BeginRuntime(animName, speed, layer, 0f);
        _lastAnimName = animName;
    }

    public void Rewind(string animName, float speed, int layer, float normalizedTime)
    {
        if (string.IsNullOrEmpty(animName))
        {
            return;
        }

        if (UseAnimation && targetAnimation![animName] is { } state)
        {
            state.Speed = speed;
            state.NormalizedTime = normalizedTime;
            targetAnimation.Play(animName);
            // Set a second time so that the requested position holds whatever starting the clip
            // did to it.
            state.NormalizedTime = normalizedTime;
        }

        if (UseAnimator && ValidLayer(layer))
        {
            var animator = targetAnimator!;
            animator.Enabled = true;
            animator.Speed = speed;
            var hash = Animator.StringToHash(animName);
            if (animator.HasState(layer, hash))
            {
                animator.Play(hash, layer, normalizedTime);
            }
        }

        PlayChildren(animName, speed, normalizedTime);
        BeginRuntime(animName, speed, layer, normalizedTime);
        _lastAnimName = animName;
    }

    public virtual void CrossFade(string animName, float transitionDuration, float speed = 1f, int layer = 0,
        float normalizedTime = 0f)
    {
        if (string.IsNullOrEmpty(animName))
        {
            return;
        }

        // Unlike Play, this drives only one system: the animator if it is usable, otherwise the
        // clip player, which starts the clip directly without blending.
        if (UseAnimator && ValidLayer(layer))
        {
            var animator = targetAnimator!;
            animator.Enabled = true;
            animator.Speed = speed;
            var hash = Animator.StringToHash(animName);
            if (animator.HasState(layer, hash))
            {
                animator.CrossFade(hash, transitionDuration, layer, normalizedTime);
            }
        }
        else if (UseAnimation && targetAnimation![animName] is { } state)
        {
            state.Speed = speed;
            state.NormalizedTime = 0f;
            targetAnimation.Play(animName);
        }

        PlayChildren(animName, speed, float.NegativeInfinity);
        BeginRuntime(animName, speed, layer, normalizedTime);
        _lastAnimName = animName;
    }

    /// <summary>Stops both systems and drops every clock; the last animation name is kept.</summary>
    public void Stop()
    {
        // Looks at the targets themselves and not at the driver mode, so a system that the current
        // mode leaves out is stopped too.
        if (targetAnimation is not null)
        {
            targetAnimation.Stop();
        }

        if (targetAnimator is not null)
        {
            targetAnimator.Enabled = false;
        }

        _runtimeByLayer.Clear();
    }

    /// <summary>
    /// Jumps without firing the markers passed over: moving from 0.2 to 0.7 skips one at 0.5, and
    /// the clock goes on from 0.7. Negative times become 0.
    /// </summary>
    public void SetNormalizedTime(float normalizedTime, int layer = 0)
    {
        var t = MathF.Max(0f, normalizedTime);
        var hasClock = _runtimeByLayer.TryGetValue(layer, out var clock);
        if (hasClock)
        {
            clock.NormalizedTime = t;
            _runtimeByLayer[layer] = clock;
        }

        if (UseAnimator && ValidLayer(layer))
        {
            // Plays the current state again at the new time, since the caller gives no state name.
            var info = targetAnimator!.GetCurrentAnimatorStateInfo(layer);
            targetAnimator.Play(info.FullPathHash, layer, t);
        }

        // The clip player is addressed by animation name, which only the clock knows, so without a
        // clock it is not moved.
        if (UseAnimation && hasClock && targetAnimation![clock.AnimName] is { } state)
        {
            state.NormalizedTime = t;
        }
    }

    public void SetTime(float normalizedTime, int layer = 0) => SetNormalizedTime(normalizedTime, layer);

    /// <summary>Starts only the event clock, for an animation started some other way.</summary>
    public void TrackAnimEvents(string animName, float speed, int layer, float normalizedTime)
    {
        if (string.IsNullOrEmpty(animName))
        {
            _runtimeByLayer.Remove(layer);
            return;
        }

        BeginRuntime(animName, speed, layer, normalizedTime);
    }

    public bool IsInTransition(int layer) => UseAnimator && ValidLayer(layer) && targetAnimator!.IsInTransition(layer);

    public bool IsPlaying(string animName, int layer = 0)
    {
        if (UseAnimation && targetAnimation!.IsPlaying(animName))
        {
            return true;
        }

        return UseAnimator && ValidLayer(layer) && targetAnimator!.GetCurrentAnimatorStateInfo(layer).IsName(animName);
    }

    /// <summary>
    /// Answers only for the animator and compares full path hashes; a layer or state that does not
    /// exist gives false.
    /// </summary>
    public bool IsPlaying(int animHash, int layer)
    {
        if (!UseAnimator || !ValidLayer(layer) || !targetAnimator!.HasState(layer, animHash))
        {
            return false;
        }

        return targetAnimator.GetCurrentAnimatorStateInfo(layer).FullPathHash == animHash;
    }

    /// <summary>The animation's length in seconds; the layer is not used.</summary>
    public float GetAnimClipLength(string animName, int layer = 0) => ResolveLength(animName);

    public float GetAnimRemainTime(int layer)
    {
        if (!_runtimeByLayer.TryGetValue(layer, out var r) || !(r.Length > 0f))
        {
            return 0f;
        }

        // Uses only the part within the current cycle. For a 2 s animation at time 1.25 and speed
        // 0.5, the fraction is 0.25 and the result 2 * 0.75 / 0.5 = 3 s. The lower bound on speed
        // avoids dividing by zero when paused.
        var fraction = r.NormalizedTime - MathF.Floor(r.NormalizedTime);
        var speed = MathF.Abs(r.Speed);
        return r.Length * (1f - fraction) / (speed > 0.0001f ? speed : 0.0001f);
    }

    private bool ValidLayer(int layer) =>
        targetAnimator is not null && layer >= 0 && layer < targetAnimator.LayerCount;

    /// <summary>
    /// Children play on their layer 0 whatever layer or driver mode the caller uses. Empty or
    /// destroyed entries and animators without the state are passed over, so one list can mix
    /// different rigs.
    /// </summary>
    private void PlayChildren(string animName, float speed, float normalizedTime)
    {
        var hash = Animator.StringToHash(animName);
        for (var i = 0; i < childAnimators.Count; i++)
        {
            var child = childAnimators[i];
            if (child is null || child.IsDestroyed || !child.HasState(0, hash))
            {
                continue;
            }

            child.Speed = speed;
            child.Play(hash, 0, normalizedTime);
        }
    }

    /// <summary>
    /// A value type, so a copy taken from the dictionary is independent of it; changes must be
    /// stored back under the layer. NormalizedTime counts whole cycles for loops, and Length is in
    /// seconds at speed 1.
    /// </summary>
    private record struct PlayRuntime(
        string AnimName,
        int Layer,
        float Speed,
        float NormalizedTime,
        int PlayId,
        AnimEventTrackEntry Track,
        float Length);
}
