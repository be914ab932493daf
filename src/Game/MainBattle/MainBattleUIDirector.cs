/*
 * Receives the battle scenario's bindings and display calls and keeps them as state that other
 * code can read through its properties. The scenario binds the hero, the joystick actions and the
 * ad click once both directors are ready, and again where the hero changes. On creation it also
 * makes a steering object that holds a reference back to this director, and removes it on
 * destruction.
 */
using Common;
using Engine;
using MainBattle._3d.Entity.Unit;
using MainBattle._3d.Entity.World;
using MainBattle.Business;
using MainBattle.Model;

namespace MainBattle;

/// <summary>
/// The battle's UI director. Until the battle HUD is built it has no views: it keeps the battle-input flag, the
/// bound hero and the joystick's actions, and records what the HUD would show, so the battle around it runs whole.
/// </summary>
public sealed class MainBattleUIDirector(int fromScenarioId, int scenarioId) : BaseUIDirector(fromScenarioId, scenarioId)
{
    private Action? _adRewardClick;
    private GameObject? _steering;

    public bool IsMainBattleInputEnabled { get; private set; } = true;

    public MainBattleHeroEntityController? BoundHero { get; private set; }

    public Action<System.Numerics.Vector2>? JoystickMove { get; private set; }

    public Action? JoystickStop { get; private set; }

    /// <summary>
    /// Null when no offer is on show, including when the offer handed over had no reward.
    /// </summary>
    public MainBattleAdRewardOffer? ShownAdRewardOffer { get; private set; }

    public float AdRewardProgress { get; private set; }

    public Action? AdRewardClick => _adRewardClick;

    public List<MainBattleReward> ShownRewards { get; } = [];

    public List<MainBattleWeaponLevelUpInfo> ShownWeaponUps { get; } = [];

    protected override Task OnCreate()
    {
        // the drag stands in for the joystick
        _steering = new GameObject(nameof(MainBattleDragSteering));
        _steering.AddComponent<MainBattleDragSteering>().UIDirector = this;
        return Task.CompletedTask;
    }

    protected override Task OnDestroy()
    {
        // The object may already be gone, for instance together with its scene, so it is destroyed
        // only if it still exists.
        if (_steering.Exists())
        {
            EngineObject.Destroy(_steering);
        }

        _steering = null;
        return Task.CompletedTask;
    }

    /// <summary>Whether a gate may be presented now: with no menus over the battle, always.</summary>
    public bool IsGateUnlockPresentationReady() => true;

    public void SetMainBattleInputEnabled(bool enabled)
    {
        IsMainBattleInputEnabled = enabled;
        // Switching input off also ends a move in progress, so the hero does not walk on without
        // control. Switching it on only sets the flag; movement waits for new input.
        if (!enabled && BoundHero is { } hero)
        {
            hero.StopControlMove();
        }
    }

    public void BindMainHero(MainBattleHeroEntityController? hero)
    {
        BoundHero = hero;
        // A hero bound while input is off is stopped as well, so the outcome is the same whether
        // the binding or the switch-off comes first. A null hero just clears the binding.
        if (!IsMainBattleInputEnabled)
        {
            hero?.StopControlMove();
        }
    }

    public void BindJoystickMove(Action<System.Numerics.Vector2>? move, Action? stop)
    {
        JoystickMove = move;
        JoystickStop = stop;
    }

    public void BindMiniMap(MainBattleHeroEntityController? hero, MainBattleSceneEntityController? scene)
    {
    }

    public void BindAdRewardClick(Action? click) => _adRewardClick = click;

    public void UnbindAdRewardClick(Action? click)
    {
        // Clears only the handler that the caller itself bound, so a late unbind cannot remove one
        // that has been bound since. Delegates are equal when target and method match.
        if (_adRewardClick == click)
        {
            _adRewardClick = null;
        }
    }

    public void ShowAdRewardOffer(MainBattleAdRewardOffer offer) => ShownAdRewardOffer = offer.HasReward ? offer : null;

    public void HideAdRewardOffer() => ShownAdRewardOffer = null;

    /// <summary>
    /// Kept within 0 to 1: a progress of 1.2 is stored as 1 and -0.1 as 0.
    /// </summary>
    public void UpdateAdRewardProgress(float progress) => AdRewardProgress = Math.Clamp(progress, 0f, 1f);

    public void ShowHeroCauseDamage(HeroCauseDamageInfo info)
    {
    }

    public void ShowHeroTakeDamage(HeroTakeDamageInfo info)
    {
    }

    public void ShowMonsterReward(MainBattleReward reward)
    {
        // Weapon level-ups are left out because they have a record of their own in ShownWeaponUps,
        // and None carries nothing to show.
        if (reward.Type is not (MainBattleRewardType.None or MainBattleRewardType.WeaponLevelUp))
        {
            ShownRewards.Add(reward);
        }
    }

    public void ShowWeaponUp(int weaponId, int previousLevel, int currentLevel) =>
        ShownWeaponUps.Add(new MainBattleWeaponLevelUpInfo(weaponId, previousLevel, currentLevel));

    public void RefreshMainEquipmentNodes()
    {
    }

    /// <summary>
    /// False tells the caller that no dialog was opened.
    /// </summary>
    public bool TryShowRateDialog() => false;
}
