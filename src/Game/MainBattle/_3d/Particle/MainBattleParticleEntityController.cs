/*
 * Runs one effect instance from start to hand-back. The public play methods end in PlayAt or
 * PlayAttached, which store the callback and timing through Begin, place the transform, then let
 * StartPlaying activate the object and restart its systems. Update counts the time and calls
 * Recycle, which passes the instance to the callback; the pool's callback then runs StopAndClear
 * and deactivates it. The system list and the initial scale are filled in Awake, so that has to
 * run before the first play.
 */
using System.Numerics;
using Engine;
using Engine.Particles;

namespace MainBattle._3d.Particle;

/// <summary>
/// One pooled effect instance: plays its particle systems and hands itself back once they are done, after at least
/// 0.1 s and at most its computed time (never more than 10 s, so looping systems come back too).
/// </summary>
public sealed class MainBattleParticleEntityController : ScriptBehaviour
{
    public const float MinimumRecycleDelay = 0.1f;
    public const float MaximumAutoRecycleTime = 10.0f;

    private readonly List<ParticleSystem> _particleSystems = [];
    private Vector3 _initialLocalScale = Vector3.One;
    private Action<MainBattleParticleEntityController>? _recycleCallback;
    private float _lifeTimer;
    private float _autoRecycleTime;
    private bool _isPlaying;
    private bool _isRecycling;

    public bool IsPlaying => _isPlaying;

    public float AutoRecycleTime => _autoRecycleTime;

    public Vector3 InitialLocalScale => _initialLocalScale;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    public void Play(Transform parent, Vector3 worldPosition, Quaternion worldRotation,
        Action<MainBattleParticleEntityController>? recycleCallback) =>
        PlayAt(parent, worldPosition, worldRotation, _initialLocalScale, recycleCallback);

    public void PlayUnitScale(Transform parent, Vector3 worldPosition, Quaternion worldRotation,
        Action<MainBattleParticleEntityController>? recycleCallback) =>
        PlayAt(parent, worldPosition, worldRotation, Vector3.One, recycleCallback);

    public void PlayFollow(Transform? parent, Action<MainBattleParticleEntityController>? recycleCallback) =>
        PlayAttached(parent, _initialLocalScale, recycleCallback);

    public void PlayFollowUnitScale(Transform? parent, Action<MainBattleParticleEntityController>? recycleCallback) =>
        PlayAttached(parent, Vector3.One, recycleCallback);

    /// <summary>Hands the instance back; once per play.</summary>
    public void Recycle()
    {
        if (_isRecycling)
        {
            return;
        }

        _isPlaying = false;
        _isRecycling = true;
        // Emptying the field before the call leaves a second Recycle in the same play nothing to
        // invoke, even once the callback's StopAndClear has reset _isRecycling. Without it one
        // instance could be queued twice.
        var callback = _recycleCallback;
        _recycleCallback = null;
        callback?.Invoke(this);
    }

    public void StopAndClear()
    {
        foreach (var ps in _particleSystems)
        {
            if (ps.IsAlive())
            {
                ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                ps.Clear(true);
            }
        }

        _lifeTimer = 0f;
        _isPlaying = false;
        _isRecycling = false;
    }

    /// <summary>
    /// Takes the largest sum of duration, delay and lifetime over the systems, adds 0.1 s and
    /// clamps. Duration 1, delay 0.2 and lifetime 0.5 give 1.7, so 1.8 s; no systems give 0.2 s; a
    /// 12 s system is cut to 10 s.
    /// </summary>
    public float CalculateAutoRecycleTime()
    {
        var t = MinimumRecycleDelay;
        foreach (var ps in _particleSystems)
        {
            var main = ps.Main;
            t = MathF.Max(t, main.Duration + GetCurveMax(main.StartDelay) + GetCurveMax(main.StartLifetime));
        }

        return Math.Clamp(t + 0.1f, MinimumRecycleDelay, MaximumAutoRecycleTime);
    }

    public void RestartParticleSystems()
    {
        foreach (var ps in _particleSystems)
        {
            // A stop action could disable or destroy the object when a system ends, and the pool
            // needs it intact for the next play.
            ps.Main.StopAction = ParticleSystemStopAction.None;
            ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            ps.Clear(true);
            ps.Play(true);
        }
    }

    public bool HasAliveParticleSystem()
    {
        foreach (var ps in _particleSystems)
        {
            if (ps.IsAlive(true))
            {
                return true;
            }
        }

        return false;
    }

    public void CacheParticleSystems()
    {
        // Inactive children are searched too. Once filled, the list is kept, so systems added
        // later are not picked up.
        if (_particleSystems.Count == 0)
        {
            GetComponentsInChildren(true, _particleSystems);
        }
    }

    /// <summary>A single constant as it is; the upper constant of anything else.</summary>
    public static float GetCurveMax(MinMaxCurve curve) =>
        curve.Mode == ParticleSystemCurveMode.Constant ? curve.Constant : curve.ConstantMax;

    protected override void Awake()
    {
        CacheParticleSystems();
        // Read before a play overwrites LocalScale, so Play and PlayFollow can restore it on an
        // instance last used at unit scale.
        _initialLocalScale = Transform.LocalScale;
    }

    protected override void Update()
    {
        if (!_isPlaying || _isRecycling)
        {
            return;
        }

        _lifeTimer += Time.DeltaTime;
        // Past the minimum, whichever comes first ends the play: no system alive, or the computed
        // time reached.
        if (_lifeTimer >= MinimumRecycleDelay && (!HasAliveParticleSystem() || _lifeTimer >= _autoRecycleTime))
        {
            Recycle();
        }
    }

    private void Begin(Action<MainBattleParticleEntityController>? recycleCallback)
    {
        _recycleCallback = recycleCallback;
        _lifeTimer = 0f;
        _autoRecycleTime = CalculateAutoRecycleTime();
        _isPlaying = true;
        _isRecycling = false;
    }

    private void PlayAt(Transform parent, Vector3 worldPosition, Quaternion worldRotation, Vector3 scale,
        Action<MainBattleParticleEntityController>? recycleCallback)
    {
        Begin(recycleCallback);
        Transform.SetParent(parent, false);
        // Set after parenting, because SetParent with false keeps the local pose and would shift
        // the instance by the parent's pose.
        Transform.SetPositionAndRotation(worldPosition, worldRotation);
        Transform.LocalScale = scale;
        StartPlaying();
    }

    private void PlayAttached(Transform? parent, Vector3 scale, Action<MainBattleParticleEntityController>? recycleCallback)
    {
        // Leaves before Begin, so the callback does not run for a missing parent; the pool
        // therefore checks the parent before it takes an instance.
        if (parent is null)
        {
            return;
        }

        Begin(recycleCallback);
        Transform.SetParent(parent, false);
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        Transform.LocalScale = scale;
        StartPlaying();
    }

    private void StartPlaying()
    {
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        RestartParticleSystems();
        // With no systems there is nothing to wait for, so the instance goes back within the play
        // call itself.
        if (_particleSystems.Count == 0)
        {
            Recycle();
        }
    }
}
