/*
 * Turns a weapon's attacks into calls on MainBattleParticlePool. PlayRelease either shows the
 * effect at once or stores a request that Update counts down and hands to PlayReleaseNow, while
 * PlayHit acts immediately. Only one request can wait at a time, and disabling or destroying the
 * component drops it.
 */
using Engine;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;

namespace MainBattle._3d.Particle;

/// <summary>Where a weapon shows its release effect (optionally after a delay) and where its hits show theirs.</summary>
public sealed class MainBattleWeaponParticleController : ScriptBehaviour
{
    [SerializeField] private Transform? releaseParticlePos;
    [SerializeField] private MainBattleReleaseParticlePlacement releaseParticlePlacement;
    [SerializeField] private float releaseParticleDelay;
    [SerializeField] private MainBattleHitParticlePositionType hitParticlePositionType;

    private bool _hasPendingRelease;
    private float _pendingReleaseWait;
    private MainBattleAttackType _pendingReleaseType;

    public Transform? ReleaseParticlePos
    {
        get => releaseParticlePos;
        set => releaseParticlePos = value;
    }

    public MainBattleReleaseParticlePlacement ReleaseParticlePlacement
    {
        get => releaseParticlePlacement;
        set => releaseParticlePlacement = value;
    }

    public float ReleaseParticleDelay
    {
        get => releaseParticleDelay;
        // Negative values become 0 here. A serialized value does not pass through this setter, but
        // PlayRelease treats a negative one as no delay.
        set => releaseParticleDelay = MathF.Max(0f, value);
    }

    public MainBattleHitParticlePositionType HitParticlePositionType
    {
        get => hitParticlePositionType;
        set => hitParticlePositionType = value;
    }

    public bool HasPendingRelease => _hasPendingRelease;

    /// <summary>Shows the release effect now or after the delay; a newer request replaces a waiting one.</summary>
    public void PlayRelease(MainBattleAttackType attackType)
    {
        // Comes before the node check, so a request on a weapon without a node still drops the
        // waiting one.
        CancelPendingRelease();
        if (releaseParticlePos is null)
        {
            return;
        }

        if (releaseParticleDelay <= 0f)
        {
            PlayReleaseNow(attackType);
            return;
        }

        _hasPendingRelease = true;
        _pendingReleaseWait = releaseParticleDelay;
        _pendingReleaseType = attackType;
    }

    public void CancelPendingRelease() => _hasPendingRelease = false;

    public void PlayHit(MainBattleAttackType attackType, MainBattleUnitEntityController? target)
    {
        if (!target.IsAlive())
        {
            return;
        }

        if (hitParticlePositionType == MainBattleHitParticlePositionType.Bottom)
        {
            MainBattleParticlePool.PlayHit(attackType, target.Transform.Position, target.Transform.Rotation);
            return;
        }

        MainBattleParticlePool.PlayHit(attackType, target.BeHitWorldPosition, target.BeHitWorldRotation);
    }

    protected override void Update()
    {
        if (!_hasPendingRelease)
        {
            return;
        }

        // With a delay of 0.25 s and frames of 0.1 s the wait goes 0.15, 0.05, -0.05, so the
        // effect shows on the third frame.
        _pendingReleaseWait -= Time.DeltaTime;
        if (_pendingReleaseWait <= 0f)
        {
            _hasPendingRelease = false;
            PlayReleaseNow(_pendingReleaseType);
        }
    }

    /// <summary>
    /// Update does not run while disabled, so a kept request would fire late, after the weapon is
    /// enabled again.
    /// </summary>
    protected override void OnDisable() => CancelPendingRelease();

    protected override void OnDestroy() => CancelPendingRelease();

    private void PlayReleaseNow(MainBattleAttackType attackType)
    {
        // The node may have been destroyed during the delay, so it is tested again here.
        if (!releaseParticlePos.IsAlive())
        {
            return;
        }

        if (releaseParticlePlacement == MainBattleReleaseParticlePlacement.ChildOfReleaseParticlePos)
        {
            MainBattleParticlePool.PlayReleaseAsChild(attackType, releaseParticlePos);
            return;
        }

        // The pose is read now and not at the request, so a delayed effect appears where the node
        // has moved to, then stays there.
        MainBattleParticlePool.PlayReleaseAtWorldPose(attackType, releaseParticlePos.Position,
            releaseParticlePos.Rotation);
    }
}
