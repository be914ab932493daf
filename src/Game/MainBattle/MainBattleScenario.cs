/*
 * Runs one battle from scene loading to teardown and passes events between the battle director,
 * the managers and the UI director. The lifecycle methods build and start the battle director
 * before the UI director and take them down in the reverse order. Two per-frame actions, added on
 * start and removed on stop, drive the gate presentation and the ad offer clock. The ad scheduler
 * decides whether an offer is visible, and SyncAdRewardUI copies that state to the UI after each
 * change. A press on the offer holds its clock until the ad's callbacks report how the show went.
 */
using System.Globalization;
using App;
using Common.Business;
using Common.Model;
using Common.Preference;
using Engine;
using Generated;
using MainBattle._3d;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using MainBattle.Model;
using Common.UI;
using MainBattle.UI;
using Settings;
using Settings.UI;
using Shop;
using ZamoAds;
using ZamoFramework;
using ZamoL10n;
using ZamoScene;
using ZamoUtils;

namespace MainBattle;

/// <summary>
/// The battle screen: it loads the battle's scenes, owns the battle director, its UI director, the ad offers and
/// the gate presentation, wires their events together, plays each island's music, and takes it all down again.
/// </summary>
public sealed class MainBattleScenario(int scenarioId) : AppNormalScenario(scenarioId)
{
    public const string AdditiveSceneName = "MainBattleAdditiveScene";
    public const string MainBattleAdditiveSceneName = AdditiveSceneName;
    /// <summary>
    /// With a shown count of 0, 1 or 2 the next offer is max HP; from 3 on it is random.
    /// </summary>
    public const int GuaranteedMaxHpAdRewardOfferCount = 3;

    private ScenarioModel? _scenarioModel;
    private MainBattleTDDirector? _tdDirector;
    private MainBattleUIDirector? _uiDirector;
    private MainBattleAdRewardScheduler? _adRewardScheduler;
    private MainBattleGateUnlockPresentation? _gateUnlockPresentation;
    /// <summary>
    /// The two bound flags record whether the per-frame actions are registered, so that a repeated
    /// start adds nothing twice and a repeated stop removes nothing twice.
    /// </summary>
    private bool _isAdRewardUpdateBound;
    private bool _isGateUnlockPresentationUpdateBound;
    /// <summary>
    /// What the UI was last told, as against what the scheduler holds now. The difference between
    /// the two makes SyncAdRewardUI show, count and hide an offer once instead of every frame.
    /// </summary>
    private bool _isAdRewardOfferShown;
    /// <summary>
    /// Set from the press until the ad rewards, closes or fails to show. Meanwhile the offer clock
    /// is not ticked and further presses are ignored.
    /// </summary>
    private bool _isAdRewardShowing;
    /// <summary>
    /// Null means not read yet. An island unlock sets it back to null, so that the next eligibility
    /// check asks the manager again.
    /// </summary>
    private bool? _isIslandTwoUnlocked;
    /// <summary>
    /// These delegates are created once and kept, so that removing or unbinding passes the same
    /// delegate that was registered.
    /// </summary>
    private Action? _adRewardUpdate;
    private Action? _gateUpdate;
    private Action? _adRewardClicked;

    public MainBattleTDDirector? TDDirector => _tdDirector;

    public MainBattleUIDirector? UIDirector => _uiDirector;

    public MainBattleAdRewardScheduler? AdRewardScheduler => _adRewardScheduler;

    public MainBattleGateUnlockPresentation? GateUnlockPresentation => _gateUnlockPresentation;

    public bool IsAdRewardOfferShown => _isAdRewardOfferShown;

    /// <summary>The rewarded ads the offer's button shows.</summary>
    internal IRewardedAds RewardedAds { get; set; } = AdsManager.Instance;

    protected override async Task OnCreate(Action<float>? progressCallback)
    {
        await base.OnCreate(progressCallback);
        // Read before any scene is loaded, because the model supplies the name of the battle's
        // main scene. An unknown scenario id ends the creation here.
        _scenarioModel = ScenarioModelManager.Instance.GetScenarioModel(ScenarioId)
                         ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                             "Scenario data not found, scenarioId: {0}", ScenarioId));
        _adRewardScheduler = new MainBattleAdRewardScheduler(CreateAdRewardOffer);
        await Append(_scenarioModel.ScenarioNameKey, progressCallback);
        await LoadMainBattleAdditiveScene(progressCallback);

        _tdDirector = new MainBattleTDDirector();
        // Subscribed before Create, so that events raised while the battle is being built are not
        // missed. The UI director is still null at that point, which is why the handlers reach it
        // through null-conditional calls.
        _tdDirector.HeroCauseDamage += OnHeroCauseDamage;
        _tdDirector.HeroTakeDamage += OnHeroTakeDamage;
        _tdDirector.MainHeroChanged += OnMainHeroChanged;
        _tdDirector.MonsterDefeated += OnMonsterDefeated;
        _tdDirector.MonsterRewardApplied += OnMonsterRewardApplied;
        _tdDirector.MonsterWeaponLevelUpApplied += OnMonsterWeaponLevelUpApplied;
        _tdDirector.MainHeroDied += OnMainHeroDied;

        MainBattleManager.Instance.CurrentIslandChanged += OnCurrentIslandChanged;
        MainBattleManager.Instance.IslandUnlocked += OnIslandUnlocked;
        PlayerManager.Instance.VipLevelChanged += OnVipLevelChanged;
        PlayerManager.Instance.MainHeroWeaponSlotUnlocked += OnMainHeroWeaponSlotUnlocked;
        PlayerManager.Instance.MainHeroEquipmentChanged += OnMainHeroEquipmentChanged;
        AppManager.Instance.UtcDayChanged += OnUtcDayChanged;
        AppManager.Instance.UtcTimeSynchronized += OnUtcTimeSynchronized;

        await _tdDirector.Create();
        _uiDirector = new MainBattleUIDirector(IScenario.NoScenarioId, ScenarioId);
        await _uiDirector.Create();
        // Built last because it needs both directors. The hero is passed as a function and not as
        // a value, so that each use sees the current main hero even after it has changed.
        _gateUnlockPresentation = new MainBattleGateUnlockPresentation(_tdDirector.SceneEntityController, _uiDirector,
            () => _tdDirector?.MainHero);
    }

    protected override async Task OnStart()
    {
        await base.OnStart();
        if (_tdDirector is not null)
        {
            await _tdDirector.Start();
        }

        if (_uiDirector is not null)
        {
            await _uiDirector.Start();
        }

        if (!_isAdRewardUpdateBound)
        {
            _isAdRewardUpdateBound = true;
            SupportBehavior.Instance.AddUpdateAction(_adRewardUpdate ??= UpdateAdRewardScheduler);
        }

        if (!_isGateUnlockPresentationUpdateBound && _gateUnlockPresentation is not null)
        {
            _isGateUnlockPresentationUpdateBound = true;
            SupportBehavior.Instance.AddUpdateAction(_gateUpdate ??= UpdateGateUnlockPresentation);
        }
    }

    protected override async Task OnReady()
    {
        await base.OnReady();
        if (_tdDirector is not null)
        {
            await _tdDirector.Ready();
        }

        if (_uiDirector is not null)
        {
            await _uiDirector.Ready();
        }

        // The island state has to be set before the next two steps, as the music is chosen from
        // CurrentIslandId and the gates are refreshed to match. Island 1 is used when the battle
        // director gives no starting island.
        MainBattleManager.Instance.InitializeIslandState(_tdDirector?.InitialMainHeroIslandId ?? 1);
        _tdDirector?.SceneEntityController?.RefreshIslandGates(false);
        PlayIslandBgm(MainBattleManager.Instance.CurrentIslandId);
        // A MainHeroChanged raised before the UI director existed bound nothing, so the hero,
        // joystick and mini map are bound here as well.
        BindMainHero();
        BindMainBattleJoystick();
        BindMiniMap();
        BindAdRewardUI();
    }

    protected override async Task OnStop()
    {
        // The per-frame actions go first, so that no frame update runs against directors that are
        // already stopping. The UI then stops before the battle it displays.
        StopAdRewardScheduler();
        StopGateUnlockPresentation();
        if (_uiDirector is not null)
        {
            await _uiDirector.Stop();
        }

        if (_tdDirector is not null)
        {
            await _tdDirector.Stop();
        }

        await base.OnStop();
    }

    protected override async Task OnDestroy()
    {
        // Repeated from OnStop, so that destruction without a prior stop also removes the frame
        // actions. After a normal stop the flags are already cleared and the repeat does no harm.
        StopAdRewardScheduler();
        StopGateUnlockPresentation();
        // The managers are shared instances that outlive this battle. A handler left on them would
        // keep the scenario reachable and run it for later battles' events.
        MainBattleManager.Instance.CurrentIslandChanged -= OnCurrentIslandChanged;
        MainBattleManager.Instance.IslandUnlocked -= OnIslandUnlocked;
        PlayerManager.Instance.VipLevelChanged -= OnVipLevelChanged;
        PlayerManager.Instance.MainHeroWeaponSlotUnlocked -= OnMainHeroWeaponSlotUnlocked;
        PlayerManager.Instance.MainHeroEquipmentChanged -= OnMainHeroEquipmentChanged;
        AppManager.Instance.UtcDayChanged -= OnUtcDayChanged;
        AppManager.Instance.UtcTimeSynchronized -= OnUtcTimeSynchronized;
        _gateUnlockPresentation?.Dispose();
        _gateUnlockPresentation = null;
        // The UI director goes while the battle director and its hero still exist, since it holds
        // a reference to that hero.
        if (_uiDirector is not null)
        {
            await _uiDirector.Destroy();
            _uiDirector = null;
        }

        if (_tdDirector is not null)
        {
            _tdDirector.HeroCauseDamage -= OnHeroCauseDamage;
            _tdDirector.HeroTakeDamage -= OnHeroTakeDamage;
            _tdDirector.MainHeroChanged -= OnMainHeroChanged;
            _tdDirector.MonsterDefeated -= OnMonsterDefeated;
            _tdDirector.MonsterRewardApplied -= OnMonsterRewardApplied;
            _tdDirector.MonsterWeaponLevelUpApplied -= OnMonsterWeaponLevelUpApplied;
            _tdDirector.MainHeroDied -= OnMainHeroDied;
            await _tdDirector.Destroy();
            _tdDirector = null;
        }

        _adRewardScheduler = null;
        var sceneName = _scenarioModel?.ScenarioNameKey;
        if (!string.IsNullOrEmpty(sceneName))
        {
            // The additive scene was made active during loading. Activity is handed back to the
            // main battle scene first, so that the scene removed next is not the active one.
            TrySetActiveScene(sceneName);
        }

        if (SceneManager.GetSceneByName(AdditiveSceneName).IsLoaded)
        {
            await Scenes.Instance.RemoveScene(AdditiveSceneName, null);
        }

        if (!string.IsNullOrEmpty(sceneName))
        {
            await Scenes.Instance.RemoveScene(sceneName, null);
        }

        await base.OnDestroy();
    }

    /// <summary>Makes a loaded scene the active one; false with a warning when it is not loaded or refuses.</summary>
    public static bool TrySetActiveScene(string sceneName)
    {
        var scene = SceneManager.GetSceneByName(sceneName);
        if (!scene.IsLoaded)
        {
            Debug.LogWarning("Cannot set active scene, scene is not loaded: " + sceneName);
            return false;
        }

        if (!SceneManager.SetActiveScene(scene))
        {
            Debug.LogWarning("Failed to set active scene: " + sceneName);
            return false;
        }

        return true;
    }

    public static void PlayIslandBgm(int islandId) =>
        AudioPlayer.Instance.SetBGM(BGMs.GetMainBattle(islandId), 1f, true, 0.5f);

    /// <summary>Offers start on the day after installation, or on it once island 2 is open.</summary>
    public static bool IsAdRewardEligible(bool isIslandTwoUnlocked)
    {
        // Calendar dates in local time are compared, not elapsed hours. A game installed at 23:50
        // is eligible at 00:05, only 15 minutes later, while one installed at 00:05 waits until
        // midnight unless island 2 opens first. A missing install time counts as eligible.
        var installed = CommonPreferences.FreshInstallTime;
        return installed is null || installed.Value.ToLocalTime().Date != DateTime.Now.Date || isIslandTwoUnlocked;
    }

    /// <summary>The first offers ever shown give max HP; later ones a random attribute of the latest island.</summary>
    public static MainBattleAdRewardOffer CreateAdRewardOffer()
    {
        var island = MainBattleManager.Instance.GetLatestUnlockedIslandModel();
        MainBattleHeroAttributeType attribute;
        MainBattleReward reward;
        // The count read here is raised by SyncAdRewardUI when an offer appears, not when one is
        // created or claimed. Offers the player lets pass therefore use up the guaranteed ones
        // too.
        var made = PlayerPreference.MainBattleAdRewardOfferShownCount < GuaranteedMaxHpAdRewardOfferCount
            ? ShopGoodsCatalog.TryCreateIslandAttributeReward(island, ShopGoodsType.MaxHp, out attribute, out reward)
            : ShopGoodsCatalog.TryCreateRandomIslandAttributeReward(island, out attribute, out reward);
        // When the catalog can make no reward the result is the default offer, which
        // TryApplyAdReward turns down by its HasReward check.
        return made ? new MainBattleAdRewardOffer(attribute, reward) : default;
    }

    /// <summary>
    /// The offer's button, pressed: shows the ad and spends the offer once the ad has run, when it rewards or when it
    /// closes, with or without a reward. A show that is refused or fails keeps the offer (with a toast): spending it at
    /// the press would take it from a player who saw no ad.
    /// </summary>
    public void OnAdRewardClicked()
    {
        var ads = RewardedAds;
        if (!ads.IsRewardReady())
        {
            OS.Toast(L10n.GetStr(AdsManager.AdNotReadyKey));
            return;
        }

        // The pattern also copies the scheduler to a local that cannot be null, so the offer read
        // below comes from the one just checked.
        if (_isAdRewardShowing || _adRewardScheduler is not { IsOfferVisible: true } scheduler)
        {
            return;
        }

        // held, its clock standing still, while the ad is on screen
        var offer = scheduler.CurrentOffer;
        // These locals are captured by the callbacks and belong to this press alone, so a late
        // callback of an earlier ad cannot alter the state of a later one.
        var offerSpent = false;
        var rewardApplied = false;
        var adClosed = false;
        var rewardShown = false;
        var applied = default(MainBattleReward);
        // Set before the show call, so that a callback running inside that call can clear it
        // without being overwritten afterwards.
        _isAdRewardShowing = true;

        // once: a reward reported after the close must not end a later offer
        void SpendOffer()
        {
            _isAdRewardShowing = false;
            if (!offerSpent)
            {
                offerSpent = true;
                // The field is read here, not the captured scheduler, because the battle may have
                // been destroyed while the ad ran; it is then null and the call is skipped.
                _adRewardScheduler?.CompleteCurrentOffer();
                SyncAdRewardUI();
            }
        }

        void TryShowApplied()
        {
            // The reward is displayed only when it has been applied and the ad is gone, whichever
            // comes first. Reward then close displays it at the close; close then reward displays
            // it at the reward. The flag stops a second display.
            if (!rewardShown && adClosed && rewardApplied)
            {
                rewardShown = true;
                _uiDirector?.ShowMonsterReward(applied);
            }
        }

        // The three callbacks are, in order: rewarded, closed, and not shown.
        var started = ads.ShowRewardedAd(AdScenes.RMainBattleAdReward, () =>
        {
            SpendOffer();
            // Uses the offer copied at the press, because SpendOffer has just completed it in the
            // scheduler.
            rewardApplied = TryApplyAdReward(offer, out applied);
            TryShowApplied();
        }, () =>
        {
            SpendOffer();
            adClosed = true;
            TryShowApplied();
        }, reason =>
        {
            // SpendOffer is not called here, so the offer stays visible and its clock runs on from
            // where it was held.
            _isAdRewardShowing = false;
            OS.Toast(AdsManager.GetNotShownText(reason));
        });
        // Covers a refused start for which no callback arrives; otherwise the flag would stay set,
        // the clock would stand still and later presses would be ignored.
        if (!started)
        {
            _isAdRewardShowing = false;
        }
    }

    /// <summary>
    /// An offer without a reward fails before the player manager is asked, leaving appliedReward at
    /// its default. The hero passed on may be null when no battle director exists.
    /// </summary>
    public bool TryApplyAdReward(MainBattleAdRewardOffer offer, out MainBattleReward appliedReward)
    {
        appliedReward = default;
        return offer.HasReward &&
               PlayerManager.Instance.TryApplyMainBattleReward(offer.Reward, _tdDirector?.MainHero, out appliedReward);
    }

    private static async Task Append(string sceneName, Action<float>? progressCallback)
    {
        // A failed load is turned into an exception, so that OnCreate stops before it builds
        // directors on a missing scene.
        if (!await Scenes.Instance.AppendScene(sceneName, progressCallback))
        {
            throw new InvalidOperationException("Scene could not be appended: " + sceneName);
        }
    }

    private static async Task LoadMainBattleAdditiveScene(Action<float>? progressCallback)
    {
        // The scene may still be loaded, and appending it again is skipped. It is made active in
        // either case; a failure to do so only logs a warning and the battle goes on.
        if (!SceneManager.GetSceneByName(AdditiveSceneName).IsLoaded)
        {
            await Append(AdditiveSceneName, progressCallback);
        }

        TrySetActiveScene(AdditiveSceneName);
    }

    /// <summary>
    /// Does nothing while either side is missing. Both OnReady and OnMainHeroChanged call it, so
    /// the binding is made once hero and UI director are both present.
    /// </summary>
    private void BindMainHero()
    {
        if (_tdDirector?.MainHero is { } hero && _uiDirector is not null)
        {
            _uiDirector.BindMainHero(hero);
        }
    }

    private void BindMainBattleJoystick()
    {
        if (_tdDirector?.MainHero is { } hero && _uiDirector is not null)
        {
            // The delegates belong to this hero instance. They must be bound again when the main
            // hero changes, or the joystick would go on driving the former one.
            _uiDirector.BindJoystickMove(hero.SetMoveInput, hero.StopControlMove);
        }
    }

    private void BindMiniMap()
    {
        if (_tdDirector?.MainHero is { } hero && _tdDirector.SceneEntityController is { } scene && _uiDirector is not null)
        {
            _uiDirector.BindMiniMap(hero, scene);
        }
    }

    private void OnHeroCauseDamage(HeroCauseDamageInfo info) => _uiDirector?.ShowHeroCauseDamage(info);

    private void OnHeroTakeDamage(HeroTakeDamageInfo info) => _uiDirector?.ShowHeroTakeDamage(info);

    /// <summary>
    /// The argument is not used: the three bindings read MainHero from the battle director, which
    /// must therefore be up to date before the event is raised.
    /// </summary>
    private void OnMainHeroChanged(MainBattleHeroEntityController hero)
    {
        BindMainHero();
        BindMainBattleJoystick();
        BindMiniMap();
    }

    private void OnMonsterDefeated(MainBattlePointType pointType, bool didUnlockIsland) =>
        SettingsManager.Instance.TryHandleRateDialogMonsterDefeat(pointType, didUnlockIsland, AppManager.Instance.UtcNow,
            TryShowRateDialog);

    private void OnMonsterRewardApplied(MainBattleReward reward) => _uiDirector?.ShowMonsterReward(reward);

    private void OnMonsterWeaponLevelUpApplied(MainBattleWeaponLevelUpInfo info) =>
        _uiDirector?.ShowWeaponUp(info);

    private void OnMainHeroDied()
    {
        AppManager.Instance.IncrementPlayerTotalDeath();
        AppTracker.Instance.TrackHeroDie();
        // Eligibility is refreshed before the scheduler hears of the death, so that it reacts with
        // the current value. The sync afterwards brings any change to the UI without waiting for
        // the next frame.
        RefreshAdRewardEligibility();
        _adRewardScheduler?.NotifyMainHeroDied();
        SyncAdRewardUI();
    }

    private void OnCurrentIslandChanged(int islandId) => PlayIslandBgm(islandId);

    private void OnIslandUnlocked(int islandId)
    {
        // Taken now because the completion callback runs later, after the gates have been
        // presented. The rate dialog logic receives both the unlock time and the time of
        // completion.
        var unlockedUtc = AppManager.Instance.UtcNow;
        // Must come before RefreshAdRewardEligibility below, which would otherwise reuse the value
        // read before this unlock.
        _isIslandTwoUnlocked = null;
        AppTracker.Instance.TrackIslandUnlock(islandId);
        _gateUnlockPresentation?.EnqueueIslandGates(islandId,
            () => OnIslandGateUnlockPresentationCompleted(islandId, unlockedUtc));
        RefreshAdRewardEligibility();
        SyncAdRewardUI();
    }

    private void OnIslandGateUnlockPresentationCompleted(int islandId, DateTime unlockedUtc) =>
        SettingsManager.Instance.TryHandleRateDialogIslandUnlock(islandId, unlockedUtc, AppManager.Instance.UtcNow,
            TryShowRateDialog);

    /// <summary>The director's screen hub opens the rate dialog, unless one is open already.</summary>
    private bool TryShowRateDialog() => _uiDirector?.TryShowRateDialog() ?? false;

    private void OnVipLevelChanged(int level) => _gateUnlockPresentation?.EnqueueVipGates();

    private void OnMainHeroWeaponSlotUnlocked(int slot) => _uiDirector?.RefreshMainEquipmentNodes();

    private void OnMainHeroEquipmentChanged() => _uiDirector?.RefreshMainEquipmentNodes();

    private void OnUtcDayChanged(DateTime utcNow) => MainBattleManager.Instance.RefreshMonsterDailyState(utcNow);

    private void OnUtcTimeSynchronized(DateTime utcNow)
    {
        // Time can be synchronized before the scene's nests exist or after the battle director is
        // gone; there is nothing to adjust then.
        var nests = _tdDirector?.SceneEntityController?.MonsterNests;
        if (nests is null)
        {
            return;
        }

        foreach (var nest in nests)
        {
            if (nest.Exists())
            {
                nest.SynchronizePendingRespawns(utcNow);
            }
        }
    }

    private void UpdateGateUnlockPresentation() => _gateUnlockPresentation?.Update();

    private void UpdateAdRewardScheduler()
    {
        if (_adRewardScheduler is null)
        {
            return;
        }

        // Evaluated every frame because the local date can change during a battle, which makes a
        // player who installed the day before eligible at midnight.
        RefreshAdRewardEligibility();
        // a full-screen ad sends a phone's game to the background, where the offer clock stands still; the overlay
        // here does not, so the clicked offer is held as it was until its ad rewards or goes
        if (!_isAdRewardShowing)
        {
            _adRewardScheduler.Tick(Time.DeltaTime);
        }

        SyncAdRewardUI();
    }

    // island unlocks are for good: read once per battle and on each unlock, not every frame
    private void RefreshAdRewardEligibility()
    {
        _isIslandTwoUnlocked ??= MainBattleManager.Instance.IsIslandUnlocked(2);
        _adRewardScheduler?.SetEligible(IsAdRewardEligible(_isIslandTwoUnlocked.Value));
    }

    private void SyncAdRewardUI()
    {
        if (_uiDirector is null || _adRewardScheduler is null)
        {
            return;
        }

        if (_adRewardScheduler.IsOfferVisible)
        {
            // Entered on the first sync after an offer becomes visible: the UI shows it and the
            // stored count goes up, say from 2 to 3, which ends the guaranteed max HP offers.
            // Later syncs of the same offer update only its progress.
            if (!_isAdRewardOfferShown)
            {
                _uiDirector.ShowAdRewardOffer(_adRewardScheduler.CurrentOffer);
                _isAdRewardOfferShown = true;
                PlayerPreference.MainBattleAdRewardOfferShownCount =
                    AppManager.IncrementSaturated(PlayerPreference.MainBattleAdRewardOfferShownCount);
            }

            _uiDirector.UpdateAdRewardProgress(_adRewardScheduler.OfferProgress);
            return;
        }

        if (_isAdRewardOfferShown)
        {
            _uiDirector.HideAdRewardOffer();
            _isAdRewardOfferShown = false;
        }
    }

    private void BindAdRewardUI()
    {
        if (_uiDirector is null)
        {
            return;
        }

        _uiDirector.BindAdRewardClick(_adRewardClicked ??= OnAdRewardClicked);
        // Flag and UI are both reset to hidden, so that the sync below starts from a known state
        // and shows an offer that is already visible.
        _isAdRewardOfferShown = false;
        _uiDirector.HideAdRewardOffer();
        RefreshAdRewardEligibility();
        SyncAdRewardUI();
    }

    private void StopAdRewardScheduler()
    {
        if (_isAdRewardUpdateBound)
        {
            _isAdRewardUpdateBound = false;
            SupportBehavior.Instance.RemoveUpdateAction(_adRewardUpdate);
        }

        _uiDirector?.UnbindAdRewardClick(_adRewardClicked);
        // Eligibility is withdrawn explicitly, since without the frame action nothing would
        // refresh it. BindAdRewardUI sets it again when the battle is next ready.
        _adRewardScheduler?.SetEligible(false);
        _isAdRewardOfferShown = false;
        _uiDirector?.HideAdRewardOffer();
    }

    private void StopGateUnlockPresentation()
    {
        if (_isGateUnlockPresentationUpdateBound)
        {
            _isGateUnlockPresentationUpdateBound = false;
            SupportBehavior.Instance.RemoveUpdateAction(_gateUpdate);
        }

        // Runs even when no frame action was bound, so that a presentation in progress is ended in
        // either case.
        _gateUnlockPresentation?.Cancel();
    }
}
