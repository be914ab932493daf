/*
 * Runs the unit's fighting and its default AI. TickImmediateCombat checks the target and attack
 * range, while the slower TickDefaultAi chases that target or wanders around the birth position.
 * TryAttack locks a target and starts the clip; the "Attack" event then delivers the hit and
 * "AttackOver", or a fallback timer, ends the swing. The flag _isAttacking ties these steps
 * together: events that arrive while it is false do nothing. Subclasses change targets, clips and
 * timing through the virtual methods.
 */
using System.Numerics;
using Engine;
using MainBattle.Model;

namespace MainBattle._3d.Entity.Unit;

public partial class MainBattleUnitEntityController
{
    /// <summary>
    /// The names serve as both animator trigger and clip name in PlayAnim, so they must match the
    /// animator's own. A stage without a case plays "Idle".
    /// </summary>
    public static string GetBattleUnitAnimName(BattleUnitAnimStage anim) => anim switch
    {
        BattleUnitAnimStage.Run => "Run",
        BattleUnitAnimStage.Attack1 => "Attack1",
        BattleUnitAnimStage.Attack2 => "Attack2",
        BattleUnitAnimStage.Attack3 => "Attack3",
        BattleUnitAnimStage.Die => "Die",
        _ => "Idle",
    };

    public static bool IsAttackAnimStage(BattleUnitAnimStage anim) =>
        anim is BattleUnitAnimStage.Attack1 or BattleUnitAnimStage.Attack2 or BattleUnitAnimStage.Attack3;

    /// <summary>
    /// Spreads units over ten phases of 0.01 s, so that those started together do not all decide in
    /// the same frame. Id 23 gives phase 3 and 0.03 s.
    /// </summary>
    public static float GetDefaultAiInitialDelay(int unitId)
    {
        var phase = unitId % DefaultAiDecisionPhaseCount;
        // The C# remainder keeps the sign of the id: -3 gives -3, which becomes phase 7 and 0.07
        // s.
        if (phase < 0)
        {
            phase += DefaultAiDecisionPhaseCount;
        }

        return phase * 0.01f;
    }

    /// <summary>
    /// Keeps a target for as long as it can be attacked, whatever its distance; the range matters
    /// only when a new one is searched.
    /// </summary>
    public virtual void RefreshMainTarget()
    {
        if (MainTarget is null || !MainTarget.CanBeAttacked)
        {
            MainTarget = FindNearestEnemy(UnitModel?.SearchRange ?? 0f);
        }
    }

    /// <summary>
    /// Source of new targets for TickImmediateCombat. The base offers none, so such a unit fights
    /// only a target that was set on it, unless a subclass overrides this.
    /// </summary>
    protected virtual MainBattleUnitEntityController? GetImmediateMainTarget() => null;

    /// <summary>The nearest attackable, active enemy within range; the earlier one in the list on a tie.</summary>
    public virtual MainBattleUnitEntityController? FindNearestEnemy(float range)
    {
        if (BattleTDInterface is null || UnitModel is not { } model ||
            BattleTDInterface.GetEnemyUnits(model.UnitGroup) is not { } enemies)
        {
            return null;
        }

        // Clamped before squaring; otherwise a range of -5 would reach as far as 5.
        var limit = MathF.Max(0f, range);
        var best = float.MaxValue;
        MainBattleUnitEntityController? nearest = null;
        var limitSqr = limit * limit;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive() || !enemy.CanBeAttacked || !enemy.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var d = GetSqrDistanceTo(enemy);
            // Squared distances avoid a square root per enemy. The border counts as inside: with
            // range 5, a squared distance of exactly 25 is accepted.
            if (d <= limitSqr && d < best)
            {
                best = d;
                nearest = enemy;
            }
        }

        return nearest;
    }

    /// <summary>
    /// Distance beyond which a held target is dropped. An override that returns more than the
    /// search range keeps a target near the border from being taken and lost in turn.
    /// </summary>
    protected virtual float GetMainTargetLoseRange(MainBattleUnitEntityController? target) =>
        UnitModel?.SearchRange ?? 0f;

    /// <summary>
    /// Stricter than CanBeAttacked, as it also rejects destroyed and inactive units. The IsAlive
    /// test comes first because it guards the property reads after it against null.
    /// </summary>
    public bool IsValidMainTarget(MainBattleUnitEntityController? target) =>
        target.IsAlive() && target.CanBeAttacked && target.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Also resets the wander and repath times, so the next AI decision starts afresh. A swing in
    /// progress is not cancelled: its own locked target remains until the swing ends.
    /// </summary>
    public void LoseMainTarget()
    {
        MainTarget = null;
        ClearWanderState();
        _nextRepathTime = 0f;
        StopMove();
        SetBattleUnitState(MainBattleUnitState.Idle);
    }

    /// <summary>
    /// Drops the reference alone; movement and state stay as they are, unlike in LoseMainTarget.
    /// </summary>
    public void ClearMainTarget() => MainTarget = null;

    public void SetMainTarget(MainBattleUnitEntityController? target) => MainTarget = target;

    /// <summary>
    /// Animation events still to come from the cut swing are ignored once _isAttacking is false.
    /// The cooldown in _attackTimer keeps running, so cancelling does not allow an earlier next
    /// attack.
    /// </summary>
    public void CancelCurrentAttack()
    {
        _attackTarget = null;
        _attackAnimFallbackTimer = 0f;
        _isAttacking = false;
    }

    public void StopWander()
    {
        ClearWanderState();
        StopMove();
        SetBattleUnitState(MainBattleUnitState.Idle);
    }

    /// <summary>
    /// Moves nothing itself; with pause and destination gone, the next TickWander picks a new
    /// point.
    /// </summary>
    public void RestartWanderImmediately()
    {
        ClearWanderState();
        _nextRepathTime = 0f;
    }

    /// <summary>
    /// A true result also books the next decision, so ask once per decision. At time 5.0 it returns
    /// true and then refuses until about 5.1.
    /// </summary>
    public bool ShouldTickDefaultAi(float now)
    {
        if (now < _nextDefaultAiTickTime)
        {
            return false;
        }

        _nextDefaultAiTickTime = now + DefaultAiDecisionInterval;
        return true;
    }

    public void ResetDefaultAiSchedule() =>
        _nextDefaultAiTickTime = Time.GameTime + GetDefaultAiInitialDelay(UnitModel?.UnitIdInScenario ?? 0);

    /// <summary>Every frame: keeps or adopts a target and attacks it in range; true while in attack range.</summary>
    public bool TickImmediateCombat()
    {
        var model = UnitModel;
        if (model is not { CanAttack: true })
        {
            // LoseMainTarget forces Idle and clears the wander, so it runs only when there is a
            // target to lose. Calling it each frame would keep a unit that cannot attack from
            // wandering.
            if (MainTarget is not null)
            {
                LoseMainTarget();
            }

            return false;
        }

        if (!IsValidMainTarget(MainTarget))
        {
            if (MainTarget is not null)
            {
                LoseMainTarget();
            }

            var candidate = GetImmediateMainTarget();
            if (!IsValidMainTarget(candidate))
            {
                return false;
            }

            // The candidate must lie within the search range, whatever GetImmediateMainTarget
            // based its choice on.
            var search = MathF.Max(0f, model.SearchRange);
            if (GetSqrDistanceTo(candidate) > search * search)
            {
                return false;
            }

            // Remains of the wander are removed and the repath time is zeroed, so the first Chase
            // sets a path at once. The code then falls through, so a target already in reach is
            // attacked in this same call.
            MainTarget = candidate;
            ClearWanderState();
            _nextRepathTime = 0f;
            StopMove();
            SetBattleUnitState(MainBattleUnitState.Idle);
        }

        var d2 = GetSqrDistanceTo(MainTarget);
        var lose = MathF.Max(0f, GetMainTargetLoseRange(MainTarget));
        // Exactly on the border the target is kept; only beyond it is it dropped.
        if (d2 > lose * lose)
        {
            LoseMainTarget();
            return false;
        }

        var attack = MathF.Max(0f, model.AttackRange);
        // True is returned during the cooldown too, which makes Update skip the AI decision and
        // keeps the unit standing by its target.
        if (d2 <= attack * attack)
        {
            StopMove();
            // TryAttack answers a refusal by setting Idle, so calling it in mid-swing would break
            // the Attack state. During the cooldown that same refusal holds the unit in Idle.
            if (!_isAttacking)
            {
                TryAttack(MainTarget);
            }

            return true;
        }

        return false;
    }

    /// <summary>
    /// Expects TickImmediateCombat to have dealt with invalid targets and attack range beforehand,
    /// as Update does; here a target is simply approached.
    /// </summary>
    public void TickDefaultAi(float now)
    {
        if (UnitModel is { CanAttack: true } && MainTarget is not null)
        {
            Chase(MainTarget, now);
        }
        else
        {
            TickWander(now);
        }
    }

    public void Chase(MainBattleUnitEntityController? target, float now)
    {
        if (target is null)
        {
            return;
        }

        if (TryGetRunAgent(out var agent))
        {
            // Decisions come about every 0.1 s but paths at most every 0.2 s: after a path at 3.0,
            // a call at 3.1 keeps it. The agent follows the last known position in between.
            if (now >= _nextRepathTime)
            {
                _nextRepathTime = now + RepathInterval;
                MoveToRawPosition(target.Position, agent);
            }

            SetBattleUnitState(MainBattleUnitState.Chase);
            return;
        }

        // A unit that cannot run stands still but keeps its target, which it can still attack if
        // the target comes into range.
        StopMove();
        SetBattleUnitState(MainBattleUnitState.Idle);
    }

    /// <summary>
    /// One wander step per decision: wait out a pause, handle arrival, resume an interrupted walk,
    /// or choose a new destination.
    /// </summary>
    public void TickWander(float now)
    {
        if (!TryGetRunAgent(out var agent) || UnitModel is not { WanderRadius: > 0f })
        {
            ClearWanderState();
            StopMove();
            SetBattleUnitState(MainBattleUnitState.Idle);
            return;
        }

        // Zero stands for no pause, so the time is reset once the pause is over.
        if (_wanderStayUntilTime > 0f)
        {
            if (now < _wanderStayUntilTime)
            {
                return;
            }

            _wanderStayUntilTime = 0f;
        }

        // Without a stay time, as in the base class, the code goes on below and picks the next
        // destination in the same call. A positive stay ends the step in Idle.
        if (_hasWanderDestination && HasArrived(agent, WanderArriveDistance))
        {
            _hasWanderDestination = false;
            StopMove();
            var stay = MathF.Max(0f, GetWanderStayDuration());
            if (stay > 0f)
            {
                _wanderStayUntilTime = now + stay;
                SetBattleUnitState(MainBattleUnitState.Idle);
                return;
            }
        }

        if (_hasWanderDestination)
        {
            // The state was changed from outside while the destination remained, so the path is
            // sent again before walking on.
            if (battleUnitState != MainBattleUnitState.Wander)
            {
                MoveToSampledPosition(_wanderDestination, agent);
                SetBattleUnitState(MainBattleUnitState.Wander);
            }

            return;
        }

        if (TryGetWanderDestination(out var destination))
        {
            _wanderDestination = destination;
            _hasWanderDestination = true;
            MoveToSampledPosition(destination, agent);
            SetBattleUnitState(MainBattleUnitState.Wander);
            return;
        }

        // No point was far enough away; the unit idles and tries again at its next decision.
        ClearWanderState();
        StopMove();
        SetBattleUnitState(MainBattleUnitState.Idle);
    }

    /// <summary>
    /// Tries up to five random points and takes the first more than 0.35 from the unit, since a
    /// nearer one would count as reached at once. On failure the destination is the current
    /// position.
    /// </summary>
    public bool TryGetWanderDestination(out Vector3 destination)
    {
        var here = Position;
        destination = here;
        for (var i = 0; i < MaxWanderDestinationAttempts; i++)
        {
            var candidate = GetRandomWanderPosition();
            if (Vector3.DistanceSquared(candidate, here) > WanderArriveDistance * WanderArriveDistance)
            {
                destination = candidate;
                return true;
            }
        }

        return false;
    }

    /// <summary>A random point within the wander radius of the birth position, moved onto the mesh.</summary>
    protected virtual Vector3 GetRandomWanderPosition()
    {
        var c = Engine.Random.InsideUnitCircle;
        var r = UnitModel?.WanderRadius ?? 0f;
        // The circle's Y becomes world Z and the height stays that of the birth position. Birth
        // (10, 0, 5), radius 4 and circle point (0.5, -0.25) give (12, 0, 4) before the move onto
        // the mesh.
        var p = new Vector3(_birthPosition.X + (c.X * r), _birthPosition.Y, _birthPosition.Z + (c.Y * r));
        return Zamo3D.NavMeshHelper.GetNavMeshNearestPositionSafe(p, Agent);
    }

    protected virtual float GetWanderStayDuration() => 0f;

    /// <summary>
    /// Starts a swing if the cooldown is over and none is running; otherwise the unit goes to Idle.
    /// Range is not checked here but by the caller.
    /// </summary>
    public virtual void TryAttack(MainBattleUnitEntityController? target)
    {
        if (target is null || UnitModel is not { CanAttack: true } || _attackTimer > 0f || _isAttacking)
        {
            SetBattleUnitState(MainBattleUnitState.Idle);
            return;
        }

        // Set before the state change, so that listeners called by SetBattleUnitState already see
        // the unit as attacking.
        _isAttacking = true;
        _attackTarget = target;
        var previous = battleUnitState;
        _hasWanderDestination = false;
        StopMove();
        FaceTo(target.Position);
        SetBattleUnitState(MainBattleUnitState.Attack);
        // SetBattleUnitState does nothing when the state stays Attack, so the clip has to be
        // started by hand in that case.
        if (previous == MainBattleUnitState.Attack)
        {
            PlayAnim(GetAttackAnimStage());
        }

        // Both timers run from the start of the swing: one ends it if the clip's event fails to
        // come, the other is the cooldown before the next attack.
        _attackAnimFallbackTimer = GetAttackAnimFallbackTime();
        _attackTimer = GetAttackInterval();
        OnAttackStarted(target);
    }

    protected virtual void OnAttackStarted(MainBattleUnitEntityController target)
    {
    }

    /// <summary>
    /// Applies no damage itself; the battle receives attacker, attack context and target and
    /// carries on from there.
    /// </summary>
    protected virtual void OnAttack(MainBattleUnitEntityController target)
    {
        if (UnitModel is { CanAttack: true } && BattleTDInterface is { } battle)
        {
            battle.AttackArrive(this, GetAttackContext(), target);
        }
    }

    protected virtual MainBattleAttackContext GetAttackContext() => MainBattleAttackContext.FromAttackType(AttackType);

    protected virtual float GetAttackInterval() => UnitModel?.AttackInterval ?? 0f;

    public float GetAttackAnimLength() => AnimDirector?.GetAnimClipLength(GetAttackAnimName(), 0) ?? 0f;

    /// <summary>The attack clip is sped up to fit the attack interval, never slowed down.</summary>
    public float GetAttackAnimPlaybackSpeed()
    {
        if (!UseAttackSpeedParameter)
        {
            return 1f;
        }

        // A clip of 1.5 s with an interval of 1 s plays at 1.5; one of 0.8 s plays at 1. An
        // interval of zero gives 1 and avoids the division.
        var interval = GetAttackInterval();
        var length = GetAttackAnimLength();
        return interval > 0f && length > interval ? length / interval : 1f;
    }

    /// <summary>
    /// The playing time of the sped-up clip: 1.5 s at speed 1.5 gives 1 s. The minimum of 0.1
    /// matters when no clip is found, as a timer of zero counts as switched off and would not end
    /// the swing.
    /// </summary>
    public float GetAttackAnimFallbackTime() => MathF.Max(0.1f, GetAttackAnimLength() / GetAttackAnimPlaybackSpeed());

    /// <summary>
    /// Ends the swing when the "AttackOver" event has not arrived in time. Had it arrived, the
    /// timer would already be zero.
    /// </summary>
    public void TickAttackAnimFallback()
    {
        if (_attackAnimFallbackTimer <= 0f)
        {
            return;
        }

        _attackAnimFallbackTimer -= Time.DeltaTime;
        if (_attackAnimFallbackTimer <= 0f)
        {
            AttackOverAnimCallback();
        }
    }

    protected virtual void FaceTo(Vector3 worldPosition)
    {
        var d = worldPosition - Position;
        // Height is ignored so the unit turns without tilting. A target within 0.01 horizontally
        // leaves the rotation as it is, since a near-zero direction cannot be normalized reliably.
        d.Y = 0f;
        if (d.LengthSquared() <= 1e-4f)
        {
            return;
        }

        Transform.Rotation = Engine.QuaternionX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    protected virtual void PlayAnim(BattleUnitAnimStage anim)
    {
        if (AnimDirector is not { } director)
        {
            return;
        }

        var attack = IsAttackAnimStage(anim);
        var speed = attack ? GetAttackAnimPlaybackSpeed() : 1f;
        if (UseAttackSpeedParameter)
        {
            // Written for other clips too, which puts the parameter back to 1 after a fast attack.
            director.SetParameterSpeed("AttackSpeed", speed);
        }

        // Triggers still pending from earlier calls are cleared first; otherwise one could fire
        // after the new clip and replace it.
        director.ResetAnimatorTrigger("Run");
        ResetAttackAnimTriggers();
        director.ResetAnimatorTrigger("Idle");
        director.ResetAnimatorTrigger("Die");
        var name = GetBattleUnitAnimName(anim);
        if (!attack || !ForceRestartAttackAnim)
        {
            director.SetAnimatorTrigger(name, name, 1f, 0, 0f);
            if (!attack)
            {
                return;
            }
        }
        else
        {
            director.Rewind(name, 1f, 0, 0f);
        }

        // Reached by attack clips alone. At a changed speed the director is told the rate, so that
        // events are tracked to match the faster clip.
        if (!Common.Anim.AnimDirector.Approximately(1f, speed))
        {
            director.TrackAnimEvents(name, speed, 0, 0f);
        }
    }

    /// <summary>
    /// An override of GetAttackAnimStage that returns another attack stage needs this widened to
    /// match, or that stage's trigger is not cleared.
    /// </summary>
    protected virtual void ResetAttackAnimTriggers() => AnimDirector?.ResetAnimatorTrigger("Attack1");

    protected virtual BattleUnitAnimStage GetAttackAnimStage() => BattleUnitAnimStage.Attack1;

    /// <summary>
    /// Must name the same clip as GetAttackAnimStage: the length and speed come from this name, but
    /// the clip played comes from the stage.
    /// </summary>
    protected virtual string GetAttackAnimName() => "Attack1";

    protected virtual bool UseAttackSpeedParameter => false;

    protected virtual bool ForceRestartAttackAnim => false;

    /// <summary>
    /// Receives the events of the director's clips, registered in Init; names without a case are
    /// ignored.
    /// </summary>
    protected virtual void AnimKeyframeCallback(string evt)
    {
        switch (evt)
        {
            case "Attack":
                AttackAnimCallback();
                break;
            case "AttackOver":
                AttackOverAnimCallback();
                break;
            case "Die":
                DeadAnimCallback();
                break;
        }
    }

    /// <summary>
    /// The moment of the hit. It does not end the swing, so a clip with two "Attack" events hits
    /// twice.
    /// </summary>
    protected virtual void AttackAnimCallback()
    {
        if (!_isAttacking || UnitModel is not { } model)
        {
            return;
        }

        // Checked again because the unit may have lost its ability to attack since the swing
        // began.
        if (model.CanAttack && battleUnitState is not (MainBattleUnitState.Dying or MainBattleUnitState.Dead) &&
            GetAttackAnimTarget(_attackTarget) is { } hit)
        {
            OnAttack(hit);
        }
    }

    /// <summary>
    /// Lets a subclass redirect the hit. The base keeps the target locked at the start of the
    /// swing, even if MainTarget has changed since.
    /// </summary>
    protected virtual MainBattleUnitEntityController? GetAttackAnimTarget(MainBattleUnitEntityController? lockedTarget) =>
        lockedTarget;

    /// <summary>
    /// Reached by the event or by the fallback timer; whichever comes second finds _isAttacking
    /// false and returns.
    /// </summary>
    protected virtual void AttackOverAnimCallback()
    {
        if (!_isAttacking)
        {
            return;
        }

        // Cleared before TickAfterAttackOver, which may start the next swing at once and set these
        // fields again.
        _attackTarget = null;
        _attackAnimFallbackTimer = 0f;
        _isAttacking = false;
        if (UnitModel is { IsDead: false } &&
            battleUnitState is not (MainBattleUnitState.Dying or MainBattleUnitState.Dead))
        {
            TickAfterAttackOver();
        }
    }

    protected virtual void TickAfterAttackOver()
    {
        // Leaving Attack first makes a following attack a real state change, so listeners hear of
        // it and its clip plays.
        SetBattleUnitState(MainBattleUnitState.Idle);
        if (UseDefaultAi)
        {
            TickImmediateCombat();
        }
    }
}
