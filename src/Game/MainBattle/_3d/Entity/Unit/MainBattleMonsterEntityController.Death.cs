/*
 * Runs the death of a monster and the hit shake of a resource point. Dead starts the death; from
 * there either the devour path (PrepareDevourGrab, CompleteDevourDeath) or the animation path
 * (DeadAnimCallback, CompleteAnimationDeath) ends in FinishDeath. The flags _isDevourGrabbed and
 * _deathCompleted decide which path wins and keep the ending from running twice. The shake is
 * started by TryPlayResourceHitShake, advanced by TickResourceHitShake and undone by
 * StopResourceHitShake, which the death steps also call so that no tilt is left behind.
 */
using System.Numerics;
using Engine;
using MainBattle.Model;

namespace MainBattle._3d.Entity.Unit;

public partial class MainBattleMonsterEntityController
{
    public const float ResourceHitShakeDuration = 0.18f;
    public const float ResourceHitShakeAngle = 6.0f;

    private bool _hasResourcePointVisualOriginRotation;
    private bool _isShaking;
    private float _shakeElapsed;
    private Transform? _resourceHitShakeTarget;
    private Quaternion _resourceHitShakeOriginRotation = Quaternion.Identity;
    private Quaternion _resourcePointVisualOriginRotation = Quaternion.Identity;

    public bool IsResourceHitShaking => _isShaking;

    /// <summary>Enters the death: the HP bubble goes, the director hears of it once.</summary>
    public override void Dead()
    {
        // A repeated call on a dying or dead monster goes straight to the base, so the sequence
        // number stays put and nothing is reported again.
        if (BattleUnitState is MainBattleUnitState.Dying or MainBattleUnitState.Dead)
        {
            base.Dead();
            return;
        }

        _deathSequence++;
        MainBattleHpBubbles.RemoveHpBubble(this);
        base.Dead();
        if (BattleUnitState == MainBattleUnitState.Dying && !_deathStartNotified)
        {
            _deathStartNotified = true;
            BattleTDInterface?.MonsterDeathStarted(this);
        }
    }

    /// <summary>The devour tentacle takes the dying monster; false when it cannot be taken.</summary>
    public bool PrepareDevourGrab()
    {
        if (!CanBeDevouredByTentacle)
        {
            return false;
        }

        // From here on CompleteAnimationDeath returns early, so the "Die" event cannot end the
        // death while the tentacle holds the body.
        _isDevourGrabbed = true;
        StopMove();
        MainTarget = null;
        StopBeHitFlash(true);
        StopResourceHitShake(true);
        DisableNavMeshAgent();
        SetResourcePointObstacleEnabled(false);
        return true;
    }

    public void CompleteDevourDeath()
    {
        // Works without an earlier PrepareDevourGrab: a monster still dying is marked as grabbed
        // here, which shuts out the animation path.
        if (BattleUnitState == MainBattleUnitState.Dying && !_isDevourGrabbed)
        {
            _isDevourGrabbed = true;
        }

        if (_deathCompleted)
        {
            return;
        }

        FinishDeath();
    }

    public void CompleteAnimationDeath()
    {
        if (BattleUnitState != MainBattleUnitState.Dying || _deathCompleted || _isDevourGrabbed)
        {
            return;
        }

        FinishDeath();
    }

    protected override void DeadAnimCallback()
    {
        if (BattleUnitState == MainBattleUnitState.Dying)
        {
            CompleteAnimationDeath();
        }
    }

    protected override void PlayAnim(BattleUnitAnimStage anim)
    {
        if (!_isResourcePoint)
        {
            base.PlayAnim(anim);
            return;
        }

        if (anim == BattleUnitAnimStage.Die)
        {
            // The shake is undone before the rewind, so the clip does not start from a tilted
            // visual.
            StopResourceHitShake(true);
            AnimDirector?.Rewind("Die", 1f, 0, 0f);
            return;
        }

        ResetResourcePointVisual();
    }

    /// <summary>Only for a resource point: switches the obstacle that keeps walkers out of it.</summary>
    public void SetResourcePointObstacleEnabled(bool enabled)
    {
        if (_isResourcePoint && UnitEntity?.NavMeshObstacle is { } obstacle && obstacle.IsAlive())
        {
            obstacle.Enabled = enabled;
        }
    }

    public void StopResourceHitShake(bool resetRotation)
    {
        // The saved rotation is valid only while a shake runs; otherwise it may stem from an
        // earlier one, so it is not written back.
        if (_isShaking && resetRotation && _resourceHitShakeTarget.IsAlive())
        {
            _resourceHitShakeTarget.LocalRotation = _resourceHitShakeOriginRotation;
        }

        _isShaking = false;
        _resourceHitShakeTarget = null;
    }

    private void FinishDeath()
    {
        // Set before the steps below, so a completion call arriving during them returns early. The
        // state is already Dead when UnitDead is raised.
        _deathCompleted = true;
        StopMove();
        MainTarget = null;
        StopBeHitFlash(true);
        StopResourceHitShake(true);
        SetBattleUnitState(MainBattleUnitState.Dead);
        BattleTDInterface?.UnitDead(this);
    }

    private Transform VisualTarget => UnitEntity?.VisualRoot ?? Transform;

    private void CaptureResourcePointRestRotation()
    {
        // Taken once and kept through pool reuse, so later lives return to the same rest rotation.
        if (_hasResourcePointVisualOriginRotation)
        {
            return;
        }

        _resourcePointVisualOriginRotation = VisualTarget.LocalRotation;
        _hasResourcePointVisualOriginRotation = true;
    }

    private void ResetResourcePointVisual()
    {
        if (!_isResourcePoint)
        {
            return;
        }

        AnimDirector?.Stop();
        if (_hasResourcePointVisualOriginRotation)
        {
            VisualTarget.LocalRotation = _resourcePointVisualOriginRotation;
        }
    }

    private void TryPlayResourceHitShake()
    {
        // A hit during a shake is ignored; restarting would save a half-swung rotation as the
        // origin and leave the visual tilted.
        if (Monster?.PointType != MainBattlePointType.ResourcePoint || _isShaking)
        {
            return;
        }

        _resourceHitShakeTarget = VisualTarget;
        _resourceHitShakeOriginRotation = _resourceHitShakeTarget.LocalRotation;
        _shakeElapsed = 0f;
        _isShaking = true;
    }

    private void TickResourceHitShake(float deltaTime)
    {
        if (!_isShaking)
        {
            return;
        }

        _shakeElapsed += deltaTime;
        var target = _resourceHitShakeTarget;
        if (!target.IsAlive() || _shakeElapsed >= ResourceHitShakeDuration)
        {
            StopResourceHitShake(true);
            return;
        }

        // one sine period: it swings one way and back
        var a = MathF.Sin(Mathf.Clamp01(_shakeElapsed / ResourceHitShakeDuration) * MathF.Tau) * ResourceHitShakeAngle;
        // Built from the saved origin, not the current rotation, so frames do not add up. At 0.045
        // s, a quarter period, a is 6 and the X part 2.1; at 0.09 s both are 0; at 0.135 s they
        // are -6 and -2.1.
        target.LocalRotation = _resourceHitShakeOriginRotation *
                               QuaternionX.AngleAxis(a, Vector3.UnitZ) *
                               QuaternionX.AngleAxis(0.35f * a, Vector3.UnitX);
    }
}
