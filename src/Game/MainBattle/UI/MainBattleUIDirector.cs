/*
 * Creates the battle's HUD and joystick, keeps the references to them and forwards the scenario's
 * calls to whichever is alive. OnCreate shows the HUD, attaches it to the screen hub, shows the
 * joystick and applies the input flag; OnDestroy takes them down again. The relays do nothing
 * while their view is missing and do not store the call, so bindings for the HUD or joystick have
 * to be made after OnCreate. The hero and the input flag are kept here, because turning input off
 * must also stop the hero's movement.
 */
using System.Numerics;
using Common;
using Common.Business;
using Common.UI;
using Engine;
using Engine.UI;
using MainBattle._3d.Entity.Unit;
using MainBattle._3d.Entity.World;
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.UI.Screens;
using ZamoUI.UIManager;

namespace MainBattle.UI;

/// <summary>
/// The battle scenario's UI director: shows the HUD and the joystick on the common layer, holds the battle's one
/// input flag, tells the gate presentation when the bare battle screen is showing, and relays the scenario's HUD calls.
/// Every other battle screen goes through its screen hub, which is torn down before the HUD goes.
/// </summary>
public sealed class MainBattleUIDirector : BaseUIDirector
{
    /// <summary>
    /// Views that do not count as covering the battle. Any other view the UI manager reports holds
    /// the gate presentation back, so a new permanent battle view would need its tag here.
    /// </summary>
    public static readonly List<string> GateUnlockPresentationAllowedUITags =
    [
        MainBattleMainViewController.Tag,
        MainBattleJoystickViewController.Tag,
    ];

    private readonly Transform _commonRoot;
    private readonly Transform _coverRoot;
    private readonly MainBattleScreenHub _screenHub;
    /// <summary>
    /// These references can outlive the engine objects behind them. Read them through the
    /// properties below, which turn a destroyed object into null.
    /// </summary>
    private MainBattleMainViewController? _mainViewController;
    private MainBattleJoystickViewController? _joystickViewController;
    private MainBattleHeroEntityController? _mainHero;
    private bool _isMainBattleInputEnabled;

    public MainBattleUIDirector(int fromScenarioId, int scenarioId) : base(fromScenarioId, scenarioId)
    {
        _commonRoot = UIRootManager.Instance.GetLayer(UILayer.Common);
        _coverRoot = UIRootManager.Instance.GetLayer(UILayer.Cover);
        // The hub asks this function for a parent: the Cover layer gets the cover root, and every
        // other layer falls back to the common root.
        _screenHub = new MainBattleScreenHub(layer => layer == UILayer.Cover ? _coverRoot : _commonRoot);
        // Input starts enabled, and OnCreate passes that on once the views exist.
        _isMainBattleInputEnabled = true;
    }

    /// <summary>
    /// Since a destroyed HUD reads as null here, the relays can use a plain null-conditional call
    /// and quietly do nothing.
    /// </summary>
    public MainBattleMainViewController? MainViewController => _mainViewController.Exists() ? _mainViewController : null;

    public MainBattleJoystickViewController? JoystickViewController =>
        _joystickViewController.Exists() ? _joystickViewController : null;

    /// <summary>
    /// Filters a destroyed hero in the same way, so turning input off after the hero is gone does
    /// not call into it.
    /// </summary>
    public MainBattleHeroEntityController? MainHero => _mainHero.Exists() ? _mainHero : null;

    public bool IsMainBattleInputEnabled => _isMainBattleInputEnabled;

    public Transform CoverRoot => _coverRoot;

    public MainBattleScreenHub ScreenHub => _screenHub;

    /// <summary>True while the HUD and the joystick are up and no other registered view is open (a tip toast,
    /// which registers nothing, floats over the battle and holds no gate up).</summary>
    public bool IsGateUnlockPresentationReady() =>
        MainViewController is { } hud && hud.GameObject.ActiveInHierarchy
        && JoystickViewController is { } joystick && joystick.GameObject.ActiveInHierarchy
        && UIManager.Instance.GetViewControllersExceptUITag(GateUnlockPresentationAllowedUITags).Count == 0;

    /// <summary>The rate prompt's show callback: false while one is open or when it cannot be shown.</summary>
    public bool TryShowRateDialog() => _screenHub.TryShowRateDialog();

    /// <summary>
    /// Stores the flag before applying it, so views created later receive the same state from
    /// OnCreate.
    /// </summary>
    public void SetMainBattleInputEnabled(bool inputEnabled)
    {
        _isMainBattleInputEnabled = inputEnabled;
        ApplyMainBattleInputState();
        // Blocking the joystick does not by itself end a move already under way, so the hero is
        // told to stop. Turning input back on does not resume that move.
        if (!inputEnabled && MainHero is { } hero)
        {
            hero.StopControlMove();
        }
    }

    /// <summary>
    /// Writes the stored flag to both views and skips a missing one. It can be called at any time
    /// to bring the views back in line with the flag.
    /// </summary>
    public void ApplyMainBattleInputState()
    {
        MainViewController?.SetInputEnabled(_isMainBattleInputEnabled);
        JoystickViewController?.SetInputEnabled(_isMainBattleInputEnabled);
    }

    /// <summary>
    /// Passes the hero to the HUD and the hub; null unbinds it from both. Only the field and the
    /// hub receive a hero bound before the HUD exists.
    /// </summary>
    public void BindMainHero(MainBattleHeroEntityController? hero)
    {
        _mainHero = hero;
        MainViewController?.BindMainHero(hero);
        _screenHub.BindMainHero(hero);
        // A hero that arrives while input is off is stopped too, which keeps the rule that no
        // controlled move runs with input disabled.
        if (hero.Exists() && !_isMainBattleInputEnabled)
        {
            hero.StopControlMove();
        }
    }

    /// <summary>
    /// Goes straight to the joystick and is not remembered here, so it has to be repeated if a new
    /// joystick is created.
    /// </summary>
    public void BindJoystickMove(Action<Vector2>? onMove, Action? onStop) =>
        JoystickViewController?.BindMove(onMove, onStop);

    public void BindMiniMap(MainBattleHeroEntityController? hero, MainBattleSceneEntityController? sceneRoot) =>
        MainViewController?.BindMiniMap(hero, sceneRoot);

    public void BindAdRewardClick(Action? onClick) => MainViewController?.BindAdRewardClick(onClick);

    /// <summary>
    /// Pass the same delegate that was bound; the HUD ignores an unbind for any other action.
    /// </summary>
    public void UnbindAdRewardClick(Action? onClick) => MainViewController?.UnbindAdRewardClick(onClick);

    public void ShowAdRewardOffer(MainBattleAdRewardOffer offer) => MainViewController?.ShowAdRewardOffer(offer);

    public void UpdateAdRewardProgress(float progress) => MainViewController?.UpdateAdRewardProgress(progress);

    public void HideAdRewardOffer() => MainViewController?.HideAdRewardOffer();

    public void SetHeroCauseDamageInfos(IReadOnlyList<HeroCauseDamageInfo>? infos) =>
        MainViewController?.SetHeroCauseDamageInfos(infos);

    public void ShowHeroCauseDamage(HeroCauseDamageInfo info) => MainViewController?.ShowHeroCauseDamage(info);

    public void ShowHeroCauseDamage(int weaponIndex, ZamoUtils.HugeNumber damage, MainBattleAttackType attackType,
        bool isCriticalHit, IReadOnlyList<MainBattleAttackType>? enemyWeaknessTypes,
        IReadOnlyList<MainBattleAttackType>? enemyLessWeaknessTypes,
        IReadOnlyList<MainBattleAttackType>? enemyResistanceTypes,
        IReadOnlyList<MainBattleAttackType>? enemyLessResistanceTypes) =>
        MainViewController?.ShowHeroCauseDamage(weaponIndex, damage, attackType, isCriticalHit, enemyWeaknessTypes,
            enemyLessWeaknessTypes, enemyResistanceTypes, enemyLessResistanceTypes);

    public void ShowHeroTakeDamage(HeroTakeDamageInfo info) => MainViewController?.ShowHeroTakeDamage(info);

    public void ShowMonsterReward(MainBattleReward reward) => MainViewController?.ShowMonsterReward(reward);

    public void ShowWeaponUp(MainBattleWeaponLevelUpInfo info) => MainViewController?.ShowWeaponUp(info);

    /// <summary>
    /// Reads the hero model at the moment of the call, so call it after the equipment change and
    /// not before.
    /// </summary>
    public void RefreshMainEquipmentNodes() =>
        MainViewController?.RefreshMainEquipmentNodes(PlayerManager.Instance.MainHeroModel);

    protected override async Task OnCreate()
    {
        await base.OnCreate();
        // Comes before the views are shown, so there is an event system to deliver touches once
        // they appear.
        EnsureEventSystem();
        _mainViewController = MainBattleMainViewController.Show(_commonRoot);
        // Uses the property rather than the field, so the hub receives null if the HUD could not
        // be shown.
        _screenHub.Attach(MainViewController);
        _joystickViewController = MainBattleJoystickViewController.Show(_commonRoot);
        // Comes last because both views must exist to receive the flag, which may have been turned
        // off before they were created.
        ApplyMainBattleInputState();
    }

    protected override async Task OnDestroy()
    {
        // The hub goes first, while the HUD it was attached to still exists.
        _screenHub.Teardown();
        if (_joystickViewController.Exists())
        {
            EngineObject.Destroy(_joystickViewController.GameObject);
        }

        _joystickViewController = null;
        if (_mainViewController.Exists())
        {
            // Releases the bag's screens right away rather than leaving it to the HUD's own
            // OnDestroy, which clears them again.
            _mainViewController.ClearManagedUIReferences();
            EngineObject.Destroy(_mainViewController.GameObject);
        }

        // Clearing the fields makes any later relay call a no-op.
        _mainViewController = null;
        _mainHero = null;
        await base.OnDestroy();
    }

    // the HUD is touched through the event system; the game has none of its own before the battle
    private static void EnsureEventSystem()
    {
        // Adds an event system only when none is current. It is kept across scene loads, so a
        // later battle finds this one and does not create a second.
        if (EventSystem.Current is null)
        {
            var events = new GameObject("EventSystem");
            EngineObject.DontDestroyOnLoad(events);
            events.AddComponent<EventSystem>();
        }
    }
}
