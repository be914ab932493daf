/*
 * Gives callers one component for playing animations, whichever kind of animation the object has.
 * Awake picks the adapter, and until it has done so, or if it finds nothing to drive, commands do
 * nothing and queries answer false or zero. Play and Rewind go to the adapter first, then to the
 * child animators, and leave the name behind for OnEnable to replay. Parameters set while the
 * component is inactive are also cached, and OnEnable sends them again before that replay.
 */
using Engine;
using Engine.Animation;
using ZamoLog;

namespace Zamo3D;

/// <summary>
/// Drives its object's animation through one adapter, clip animation preferred over an animator; mirrors plays onto
/// child animators, keeps parameters set while inactive and sets them again on enable, and relays animation events.
/// </summary>
public class AnimCom : ScriptBehaviour
{
    /// <summary>
    /// The state a child animator is put in when it has no state by the requested name.
    /// </summary>
    public const string EmptyAnim = "Idle";

    public Animator? targetAnimator;
    public LegacyAnimation? targetAnimation;
    public bool playLastAnimOnEnable;
    public List<Animator> childAnimators = [];

    /// <summary>
    /// One entry per parameter name, whatever its type: a later value for the same key replaces the
    /// earlier one.
    /// </summary>
    [NonSerialized] private readonly Dictionary<string, CachedParameter> _parameterCache = new(StringComparer.Ordinal);
    [NonSerialized] private readonly List<Action<string>> _animEvtListeners = [];
    [NonSerialized] private AnimAdapter? _adapter;
    /// <summary>
    /// Written by Play and Rewind but not by triggers, so a trigger is not replayed on enable.
    /// While it is null, OnEnable restores nothing.
    /// </summary>
    [NonSerialized] private string? _lastAnimName;

    public AnimAdapter? Adapter => _adapter;

    public virtual void Play(string name, float speed = 1.0f, int layer = 0)
    {
        if (_adapter is null)
        {
            return;
        }

        _adapter.Play(name, speed, layer);
        // Play has no start time to pass on, so negative infinity goes where Rewind gives a real
        // normalized time.
        PlayOnChildren(name, float.NegativeInfinity);
        _lastAnimName = name;
    }

    public void Rewind(string name, float speed = 1.0f, int layer = 0, float normalizedTime = 0.0f)
    {
        if (_adapter is null)
        {
            return;
        }

        _adapter.Rewind(name, speed, layer, normalizedTime);
        PlayOnChildren(name, normalizedTime);
        _lastAnimName = name;
    }

    public void SetAnimatorTrigger(string name, float speed)
    {
        if (_adapter is null)
        {
            return;
        }

        // Children get the trigger name as a state name, not as a trigger, so a child without a
        // state of that name goes to the empty animation.
        PlayOnChildren(name, float.NegativeInfinity);
        _adapter.Trigger(Animator.StringToHash(name), speed);
    }

    public void SetAnimatorTrigger(int hash, float speed) => _adapter?.Trigger(hash, speed);

    public void ResetAnimatorTrigger(string name) => _adapter?.ResetTrigger(Animator.StringToHash(name));

    public void ResetAnimatorTrigger(int hash) => _adapter?.ResetTrigger(hash);

    /// <summary>
    /// The weight is limited to 0..1 before the adapter sees it, so 1.4 arrives as 1.
    /// </summary>
    public void SetLayerWeight(int layer, float weight) => _adapter?.SetLayerWeight(layer, Math.Clamp(weight, 0f, 1f));

    public void SetParameter(string key, int value)
    {
        if (_adapter is null)
        {
            return;
        }

        _adapter.SetParameter(key, value);
        // The adapter has already been given the value; the cache only keeps a copy for the next
        // enable.
        CacheWhileInactive(key, new CachedParameter(CachedKind.Int, value, 0f, false));
    }

    public void SetParameter(string key, float value)
    {
        if (_adapter is null)
        {
            return;
        }

        _adapter.SetParameter(key, value);
        CacheWhileInactive(key, new CachedParameter(CachedKind.Float, 0, value, false));
    }

    public void SetParameter(string key, bool value)
    {
        if (_adapter is null)
        {
            return;
        }

        _adapter.SetParameter(key, value);
        CacheWhileInactive(key, new CachedParameter(CachedKind.Bool, 0, 0f, value));
    }

    public void Stop() => _adapter?.Stop();

    public void SetTime(float time) => _adapter?.SetTime(time);

    public void SetParameterSpeed(string parameterName, float speed) => _adapter?.SetParameterSpeed(parameterName, speed);

    public bool IsInTransition(int layer) => _adapter?.IsInTransition(layer) ?? false;

    public bool IsPlaying(int hash, int layer = 0) => _adapter?.IsPlaying(hash, layer) ?? false;

    public bool IsPlaying(string name, int layer = 0) => _adapter?.IsPlaying(name, layer) ?? false;

    public float GetAnimClipLength(string name, int layer = 0) => _adapter?.GetAnimLength(name, layer) ?? 0f;

    public float GetAnimRemainTime() => _adapter?.GetAnimRemainTime() ?? 0f;

    public void AddAnimEvtCallback(Action<string>? callback)
    {
        // A callback already in the list is not added again, so it runs once per event and a
        // single removal is enough.
        if (callback is not null && !_animEvtListeners.Contains(callback))
        {
            _animEvtListeners.Add(callback);
        }
    }

    public void RemoveAnimEvtCallback(Action<string>? callback)
    {
        if (callback is not null)
        {
            _animEvtListeners.Remove(callback);
        }
    }

    /// <summary>Animation events placed in clips call this by name.</summary>
    public void OnAnimEvt(string evtName)
    {
        // Walks a copy, so a listener may add or remove callbacks while it runs. The change takes
        // effect from the next event: a listener removed midway is still called for this one.
        foreach (var listener in _animEvtListeners.ToArray())
        {
            listener(evtName);
        }
    }

    protected override void Awake()
    {
        // A target assigned beforehand is kept; the object's own components are searched only when
        // it is missing.
        if (!targetAnimator.Exists())
        {
            targetAnimator = GetComponent<Animator>();
        }

        if (!targetAnimation.Exists())
        {
            targetAnimation = GetComponent<LegacyAnimation>();
        }

        if (targetAnimation.Exists())
        {
            _adapter = new AnimationAdapter(targetAnimation);
        }
        else if (targetAnimator.Exists())
        {
            _adapter = new AnimatorAdapter(targetAnimator);
        }
        else
        {
            Log.E("No animation nor animator founded on this component " + GameObject.Name);
        }
    }

    protected override void OnEnable()
    {
        // Cached parameters are restored only together with a replay, so both the flag and an
        // earlier Play or Rewind are needed.
        if (!playLastAnimOnEnable || _lastAnimName is null)
        {
            return;
        }

        foreach (var (key, cached) in _parameterCache)
        {
            switch (cached.Kind)
            {
                case CachedKind.Int:
                    SetParameter(key, cached.Int);
                    break;
                case CachedKind.Float:
                    SetParameter(key, cached.Float);
                    break;
                default:
                    SetParameter(key, cached.Bool);
                    break;
            }
        }

        // Only the name is remembered, so the replay runs at speed 1 on layer 0, whatever speed
        // and layer were first asked for.
        Play(_lastAnimName, 1f, 0);
    }

    protected override void OnDestroy()
    {
        // For an animator this stops a layer fade that is still running on the shared support
        // object; for clip animation it does nothing.
        _adapter?.Dispose();
        _animEvtListeners.Clear();
    }

    private void PlayOnChildren(string name, float normalizedTime)
    {
        var hash = Animator.StringToHash(name);
        foreach (var child in childAnimators)
        {
            // Entries may be unassigned or already destroyed; they are passed over so that the
            // remaining children still play.
            if (!child.Exists())
            {
                continue;
            }

            if (child.HasState(0, hash))
            {
                child.Play(hash, 0, normalizedTime);
            }
            else
            {
                child.Play(EmptyAnim, 0, normalizedTime);
            }
        }
    }

    private void CacheWhileInactive(string key, CachedParameter value)
    {
        // Either a disabled component or an inactive object counts as inactive. Values set while
        // both are on are not cached.
        if (!Enabled || !GameObject.ActiveInHierarchy)
        {
            _parameterCache[key] = value;
        }
    }

    private enum CachedKind
    {
        Int,
        Float,
        Bool,
    }

    /// <summary>
    /// Kind tells which of the three values counts; the others hold fillers.
    /// </summary>
    private readonly record struct CachedParameter(CachedKind Kind, int Int, float Float, bool Bool);
}
