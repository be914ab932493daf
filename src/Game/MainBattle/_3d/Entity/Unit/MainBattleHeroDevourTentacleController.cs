/*
 * Runs a queue that swallows dying monsters with the tentacle head, one at a time. TryStartDevour
 * adds a target and starts RunQueue when no routine is held; RunQueue steps the Devour enumerator
 * for each target, and Devour moves head and monster through fly, lift and return before
 * completing the death. The queue, the current target and the routine handle are shared state,
 * which OnDisable winds down by stopping the routine and then settling outstanding deaths at once.
 * The head's rest position must be recorded before the head first moves, which TryStartDevour
 * ensures.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace MainBattle._3d.Entity.Unit;

/// <summary>
/// Swallows dying monsters one after another: the head flies to the monster, grabs it, lifts it and pulls it back to
/// its resting place on the hero while the monster shrinks away, then completes the monster's death, which grants
/// the kill. A death that can no longer be devoured is left to the monster's own death animation.
/// </summary>
public sealed class MainBattleHeroDevourTentacleController : ScriptBehaviour
{
    // a grab point this near the head counts as on it
    private const float GrabSettledSqrDistance = 1e-10f;

    /// <summary>
    /// Without a head, CanPlayDevour is false and TryStartDevour refuses the monster.
    /// </summary>
    public Transform? headPoint;
    public float flyToTargetDuration = 0.2f;
    public float liftDuration = 0.2f;
    public float liftHeightOffset = 1f;
    public float returnDuration = 0.2f;
    /// <summary>
    /// Once set, EnsureDevourOrigin leaves the recorded value alone, so a request arriving in
    /// mid-flight does not take the displaced head for the rest position.
    /// </summary>
    public bool hasRecordedOrigin;
    /// <summary>
    /// Relative to the head's parent, or a world position when the head has no parent.
    /// </summary>
    public Vector3 recordedOriginLocalPosition;

    /// <summary>
    /// Targets still waiting; the one being swallowed has already been taken out and sits in
    /// _currentTarget.
    /// </summary>
    private readonly Queue<DevourTarget> _pendingTargets = new();
    private MainBattleUnitEntity? _unitEntity;
    /// <summary>
    /// Set even when the lookup finds nothing, so a missing entity is not searched for again.
    /// </summary>
    private bool _lookedUpEntity;
    private Coroutine? _queueRoutine;
    /// <summary>
    /// Meaningful only while _hasCurrentTarget is true; the old value stays behind afterwards.
    /// </summary>
    private DevourTarget _currentTarget;
    private bool _hasCurrentTarget;

    /// <summary>One particular death of one monster object: a recycled monster that dies again is another target.</summary>
    public readonly record struct DevourTarget(MainBattleMonsterEntityController? Monster, int DeathSequence)
    {
        public static DevourTarget Of(MainBattleMonsterEntityController? monster) =>
            new(monster, monster?.DeathSequence ?? 0);

        /// <summary>
        /// If a monster queued at sequence 3 is recycled and dies again at sequence 4, the two
        /// targets differ and the new death gets its own entry.
        /// </summary>
        public bool IsSameTarget(DevourTarget other) => Monster == other.Monster && DeathSequence == other.DeathSequence;

        /// <summary>
        /// Turns false once the monster is destroyed or its sequence has moved on, which marks the
        /// queued death as stale.
        /// </summary>
        public bool IsSameDeathTarget => Monster is { IsDestroyed: false } m && m.DeathSequence == DeathSequence;

        public bool CanDevourTarget => IsSameDeathTarget && Monster!.CanBeDevouredByTentacle;
    }

    public Transform? HeadPoint => headPoint;

    public bool HasRecordedOrigin => hasRecordedOrigin;

    public Vector3 RecordedOriginLocalPosition => recordedOriginLocalPosition;

    public bool IsDevouring => _queueRoutine is not null;

    /// <summary>
    /// Two waiting targets plus one being swallowed give 3.
    /// </summary>
    public int PendingCount => _pendingTargets.Count + (_hasCurrentTarget ? 1 : 0);

    public MainBattleUnitEntity? UnitEntity
    {
        get
        {
            if (!_lookedUpEntity)
            {
                _lookedUpEntity = true;
                _unitEntity = GetComponentInParent<MainBattleUnitEntity>(true);
            }

            return _unitEntity;
        }
    }

    protected override void Awake() => SetDevourTentacleMeshActive(false);

    protected override void OnDisable()
    {
        SetDevourTentacleMeshActive(false);
        if (_queueRoutine is not null)
        {
            StopCoroutine(_queueRoutine);
            _queueRoutine = null;
        }

        // Runs after the routine is stopped; without it the stopped queue would leave its monsters
        // with unfinished deaths.
        CompletePendingDeathsImmediately();
    }

    public bool CanPlayDevour() => IsActiveAndEnabled && headPoint is not null;

    /// <summary>Queues a dying monster; true when it is queued or already is.</summary>
    public bool TryStartDevour(MainBattleMonsterEntityController? monster)
    {
        if (monster is null || !CanPlayDevour())
        {
            return false;
        }

        // Has to come before the queue can move the head, or a displaced position would be
        // recorded as the origin.
        EnsureDevourOrigin();
        var target = DevourTarget.Of(monster);
        // The current target is no longer in the queue, so both places are checked; otherwise a
        // repeated request during its flight would queue the same death twice.
        if ((_hasCurrentTarget && _currentTarget.IsSameTarget(target)) || ContainsPendingTarget(target))
        {
            return true;
        }

        _pendingTargets.Enqueue(target);
        _queueRoutine ??= StartCoroutine(RunQueue());
        return true;
    }

    public bool ContainsPendingTarget(DevourTarget target)
    {
        foreach (var pending in _pendingTargets)
        {
            if (pending.IsSameTarget(target))
            {
                return true;
            }
        }

        return false;
    }

    public void RecordDevourOrigin()
    {
        if (headPoint is null)
        {
            return;
        }

        // The local form lets the resting place follow the hero as it walks and turns.
        recordedOriginLocalPosition = headPoint.Parent is not null ? headPoint.LocalPosition : headPoint.Position;
        hasRecordedOrigin = true;
    }

    public void EnsureDevourOrigin()
    {
        if (!hasRecordedOrigin)
        {
            RecordDevourOrigin();
        }
    }

    public Vector3 GetOriginWorldPosition() =>
        headPoint?.Parent is { } parent ? parent.TransformPoint(recordedOriginLocalPosition) : recordedOriginLocalPosition;

    public void ResetHeadPointToOrigin()
    {
        if (headPoint is null || !hasRecordedOrigin)
        {
            return;
        }

        if (headPoint.Parent is not null)
        {
            headPoint.LocalPosition = recordedOriginLocalPosition;
        }
        else
        {
            headPoint.Position = recordedOriginLocalPosition;
        }
    }

    public static Vector3 GetMonsterDevourGrabPosition(MainBattleMonsterEntityController? monster) =>
        monster?.BeHitWorldPosition ?? Vector3.Zero;

    /// <summary>
    /// Shifts the monster by the gap between head and hit point instead of placing its root on the
    /// head: with the hit point at height 1 and the head at height 3, the root rises by 2.
    /// </summary>
    public void MoveMonsterDevourGrabPositionToHead(MainBattleMonsterEntityController? monster)
    {
        if (monster is null || headPoint is null)
        {
            return;
        }

        // already there: moving by what rounding leaves over would rock the monster between two values each frame
        var offset = headPoint.Position - GetMonsterDevourGrabPosition(monster);
        if (offset.LengthSquared() > GrabSettledSqrDistance)
        {
            monster.Transform.Position += offset;
        }
    }

    /// <summary>
    /// The floor of 0.01 keeps elapsed / duration well defined when the field is zero or negative.
    /// </summary>
    public float GetFlyToTargetDuration() => MathF.Max(flyToTargetDuration, 0.01f);

    public float GetLiftDuration() => MathF.Max(liftDuration, 0.01f);

    public float GetReturnDuration() => MathF.Max(returnDuration, 0.01f);

    /// <summary>
    /// Eases in and out: 0.25 gives 0.0625 * 2.5 = 0.156, 0.5 gives 0.5, and a frame overshooting 1
    /// is clamped so it lands exactly on the end.
    /// </summary>
    public static float SmoothProgress(float value)
    {
        var v = Mathf.Clamp01(value);
        return v * v * (3f - (2f * v));
    }

    public void SetDevourTentacleMeshActive(bool active) => UnitEntity?.SetDevourTentacleMeshActive(active);

    public void CompletePendingDeathsImmediately()
    {
        if (_hasCurrentTarget)
        {
            CompleteTargetImmediately(_currentTarget);
            _hasCurrentTarget = false;
        }

        while (_pendingTargets.Count > 0)
        {
            CompleteTargetImmediately(_pendingTargets.Dequeue());
        }
    }

    public static void CompleteTargetImmediately(DevourTarget target)
    {
        // A recycled monster is skipped here, so a stale entry cannot end its next life.
        if (!target.IsSameDeathTarget)
        {
            return;
        }

        // A monster already grabbed finishes as devoured; one the head has not reached dies by its
        // own animation path.
        if (target.Monster!.IsDevourGrabbed)
        {
            target.Monster.CompleteDevourDeath();
        }
        else
        {
            target.Monster.CompleteAnimationDeath();
        }
    }

    private IEnumerator RunQueue()
    {
        SetDevourTentacleMeshActive(true);
        while (_pendingTargets.Count > 0)
        {
            _currentTarget = _pendingTargets.Dequeue();
            _hasCurrentTarget = true;
            if (_currentTarget.IsSameDeathTarget)
            {
                var devour = Devour(_currentTarget);
                // Stepping the enumerator by hand keeps its frames inside this routine, so
                // stopping this one also stops the devour.
                while (devour.MoveNext())
                {
                    yield return devour.Current;
                }
            }

            _hasCurrentTarget = false;
        }

        SetDevourTentacleMeshActive(false);
        _queueRoutine = null;
    }

    private IEnumerator Devour(DevourTarget target)
    {
        // Checked again because time may have passed while the target waited in the queue.
        if (!target.CanDevourTarget || headPoint is not { } head)
        {
            yield break;
        }

        var monster = target.Monster!;
        ResetHeadPointToOrigin();
        ZamoUtils.AudioPlayer.Instance.PlayTDSound(App.TDSounds.HeroDevour, Transform);

        // fly: the head chases the monster's hit point
        var start = head.Position;
        var elapsed = 0f;
        var duration = GetFlyToTargetDuration();
        while (elapsed < duration && target.CanDevourTarget)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            // The monster may have changed during the yielded frame, so it is checked again before
            // its hit point is read.
            if (target.CanDevourTarget)
            {
                head.Position = Vector3.Lerp(start, GetMonsterDevourGrabPosition(monster), SmoothProgress(elapsed / duration));
            }
        }

        if (target.CanDevourTarget)
        {
            head.Position = GetMonsterDevourGrabPosition(monster);
        }

        // PrepareDevourGrab runs only for a target that is still devourable; if it refuses, the
        // head goes home and the monster keeps its own death.
        if (!target.CanDevourTarget || !monster.PrepareDevourGrab())
        {
            ResetHeadPointToOrigin();
            yield break;
        }

        // lift
        var scale = monster.Transform.LocalScale;
        start = head.Position;
        var top = start + (Vector3.UnitY * liftHeightOffset);
        elapsed = 0f;
        duration = GetLiftDuration();
        while (elapsed < duration)
        {
            yield return null;
            if (monster.IsDestroyed)
            {
                break;
            }

            elapsed += Time.DeltaTime;
            head.Position = Vector3.Lerp(start, top, SmoothProgress(elapsed / duration));
            monster.Transform.LocalScale = scale;
            // Aligned after the scale is written, so the hit point is measured at the size shown
            // this frame.
            MoveMonsterDevourGrabPositionToHead(monster);
        }

        // The loop above breaks on destruction alone; this also catches a monster recycled
        // meanwhile.
        if (!target.IsSameDeathTarget)
        {
            ResetHeadPointToOrigin();
            yield break;
        }

        // return: back to the resting place (which moves with the hero) while the monster shrinks
        start = head.Position;
        elapsed = 0f;
        duration = GetReturnDuration();
        while (elapsed < duration)
        {
            yield return null;
            if (monster.IsDestroyed)
            {
                break;
            }

            elapsed += Time.DeltaTime;
            var t = SmoothProgress(elapsed / duration);
            head.Position = Vector3.Lerp(start, GetOriginWorldPosition(), t);
            // Halfway through the time t is 0.5 and the monster is at half size.
            monster.Transform.LocalScale = Vector3.Lerp(scale, Vector3.Zero, t);
            MoveMonsterDevourGrabPositionToHead(monster);
        }

        if (!target.IsSameDeathTarget)
        {
            ResetHeadPointToOrigin();
            yield break;
        }

        ResetHeadPointToOrigin();
        monster.Transform.LocalScale = Vector3.Zero;
        MoveMonsterDevourGrabPositionToHead(monster);
        // Comes last, once the monster has zero size on the resting head.
        monster.CompleteDevourDeath();
    }
}
