/*
 * Tracks one hero inside a trigger area and heals it in small steps. Trigger events and
 * StartRecoveryCheck hand over the hero through TrySetTriggeredHero, and Update advances the wait
 * and heal timers. Leaving, dying, being deactivated or disabling this component ends the tracking
 * through ClearTriggeredHero, which also switches the recovery effect off.
 */
using System.Diagnostics.CodeAnalysis;
using App;
using Engine;
using Engine.Physics;
using MainBattle._3d.Entity.Unit;
using Zamo3D;
using ZamoUtils;

namespace MainBattle._3d.Entity.World;

/// <summary>
/// Where the hero is reborn: a hero standing inside unattacked for a second heals 0.7 % of its max HP every 0.05 s,
/// with its recovery effect on and the heal sound once per entry. A hit starts the wait again.
/// </summary>
public sealed class HeroRespawnPointEntityController : TDEntity
{
    public const float RecoveryDelay = 1.0f;
    public const float RecoveryTickInterval = 0.05f;
    /// <summary>
    /// At one tick per 0.05 s this makes 14 % of max HP a second, about 7 s for a full bar after
    /// the delay.
    /// </summary>
    public const float RecoveryMaxHpRatePerTick = 0.007f;

    private MainBattleHeroEntityController? _triggeredHero;
    private float _triggerStayTimer;
    private float _recoveryTickTimer;
    /// <summary>
    /// Taken from the hero on entry, so hits from before it do not count as new.
    /// </summary>
    private float _lastObservedHeroAttackedTime = float.NegativeInfinity;
    private bool _hasPlayedRecoverySoundForCurrentEntry;

    public MainBattleHeroEntityController? TriggeredHero => _triggeredHero;

    /// <summary>Called right after a hero was placed here.</summary>
    public void StartRecoveryCheck(MainBattleHeroEntityController? hero) => TrySetTriggeredHero(hero);

    protected override void OnTriggerEnter(Collider other) => TrySetTriggeredHero(FindHero(other));

    /// <summary>
    /// Stay events also pick up a hero who was dead or inactive on entry; for the hero already
    /// tracked they change nothing.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => TrySetTriggeredHero(FindHero(other));

    protected override void OnTriggerExit(Collider other)
    {
        var hero = FindHero(other);
        if (hero is not null && hero == _triggeredHero)
        {
            ClearTriggeredHero();
        }
    }

    protected override void OnDisable() => ClearTriggeredHero();

    protected override void Update()
    {
        var hero = _triggeredHero;
        if (hero is null)
        {
            return;
        }

        if (!IsWatchable(hero))
        {
            ClearTriggeredHero();
            return;
        }

        // A newer hit time than the last one seen restarts the whole wait, but the sound flag
        // stays, so a hit does not lead to a second heal sound.
        if (hero.LastAttackedTime > _lastObservedHeroAttackedTime)
        {
            _lastObservedHeroAttackedTime = hero.LastAttackedTime;
            hero.SetHeroRespawnRecoveryActive(false);
            _triggerStayTimer = 0f;
            _recoveryTickTimer = 0f;
            return;
        }

        var dt = Time.DeltaTime;
        _triggerStayTimer += dt;
        if (_triggerStayTimer < RecoveryDelay)
        {
            return;
        }

        var model = hero.UnitModel!;
        if (model.CurrentHp < model.MaxHp)
        {
            hero.SetHeroRespawnRecoveryActive(true);
            _recoveryTickTimer += dt;
            // A long frame runs several ticks and keeps the rest: 0.12 s on an empty timer gives
            // two ticks and leaves 0.02 s.
            while (_recoveryTickTimer >= RecoveryTickInterval)
            {
                _recoveryTickTimer -= RecoveryTickInterval;
                if (!hero.RecoverByMaxHpRate(RecoveryMaxHpRatePerTick))
                {
                    break;
                }

                if (!_hasPlayedRecoverySoundForCurrentEntry)
                {
                    _hasPlayedRecoverySoundForCurrentEntry = true;
                    AudioPlayer.Instance.PlayTDSound(TDSounds.HeroHeal, hero.Position);
                }
            }

            // The ticks above may have filled the bar, so the effect is decided again from the
            // current HP.
            hero.SetHeroRespawnRecoveryActive(model.CurrentHp < model.MaxHp);
            return;
        }

        hero.SetHeroRespawnRecoveryActive(false);
        // The stay timer keeps its value at full HP, so HP lost without a new attack time is
        // healed without another wait.
        _recoveryTickTimer = 0f;
    }

    private static MainBattleHeroEntityController? FindHero(Collider other) =>
        other.Exists() ? other.GameObject.GetComponentInParent<MainBattleHeroEntityController>() : null;

    private static bool IsWatchable([NotNullWhen(true)] MainBattleHeroEntityController? hero) =>
        hero.Exists() && hero.GameObject.ActiveInHierarchy && hero.UnitModel is { IsDead: false };

    private void TrySetTriggeredHero(MainBattleHeroEntityController? hero)
    {
        // Without the second test each stay event would reset the timers and the delay would not
        // run out.
        if (!IsWatchable(hero) || hero == _triggeredHero)
        {
            return;
        }

        _triggeredHero = hero;
        _lastObservedHeroAttackedTime = hero.LastAttackedTime;
        _hasPlayedRecoverySoundForCurrentEntry = false;
        hero.SetHeroRespawnRecoveryActive(false);
        _triggerStayTimer = 0f;
        _recoveryTickTimer = 0f;
    }

    private void ClearTriggeredHero()
    {
        // The hero may already be destroyed when it is let go, so the effect is switched off only
        // while it exists.
        if (_triggeredHero.Exists())
        {
            _triggeredHero.SetHeroRespawnRecoveryActive(false);
        }

        _triggeredHero = null;
        _hasPlayedRecoverySoundForCurrentEntry = false;
        _triggerStayTimer = 0f;
        _recoveryTickTimer = 0f;
        _lastObservedHeroAttackedTime = float.NegativeInfinity;
    }
}
