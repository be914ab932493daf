/*
 * Loads the stored player state into memory at start-up, repairs it and writes it back. OnInit
 * drives the path: it reads the balances, builds weapon models from the table, migrates the save,
 * then loads attributes, owned weapons and slots, and builds the hero model that CreateMainHero
 * later turns into a battle entity. The order matters because migration can overwrite stored
 * values, and slots can only be filled from weapons already owned. The store and the in-memory
 * fields are separate copies: loading clamps values into the fields, and SavePlayerState writes
 * the fields back.
 */
using System.Globalization;
using System.Numerics;
using Common.Model;
using Common.Preference;
using Engine;
using MainBattle;
using MainBattle._3d;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;
using ZamoPreferences;
using ZamoUtils;
using static Common.Preference.PlayerPreference;

namespace Common.Business;

/// <summary>
/// Owns the player's progress while the game runs: base attributes and reward bonuses, per-type attack and defense,
/// one weapon model per weapon of the game, the owned weapons, the hero model battle code reads, diamonds and VIP
/// experience. Everything persists through <see cref="PlayerPreference"/>; every start ends with a full save.
/// </summary>
public sealed partial class PlayerManager : IBusinessManager
{
    public const string DefaultHeroName = "TempCubeHero";
    /// <summary>
    /// Both the default save and the closing full save stamp this number. Migrate only acts on
    /// versions up to 1, so a version 2 save keeps its values and is simply stamped 3.
    /// </summary>
    public const int CurrentSaveVersion = 3;
    public const int DefaultHeroWeaponLevel = 1;
    /// <summary>
    /// Slot numbers count from 1, while the equipped array and the saved id list count from 0, so
    /// slot 1 lives at index 0. This slot is usable even if the saved unlock list lacks it.
    /// </summary>
    public const int DefaultHandleWeaponSlotIndex = 1;
    public const int FirstTentacleWeaponSlotIndex = 2;
    /// <summary>
    /// Sets the length of the equipped array and of the saved id list, and is the highest slot
    /// number a monster reward may unlock. The default save spells out five ids by hand, so change
    /// both together.
    /// </summary>
    public const int HeroWeaponSlotCount = 5;
    public const int DefaultHeroMoveSpeedLevel = 1;
    public const int DefaultHeroCritRateLevel = 1;
    public const int DefaultHeroCritDamageLevel = 1;
    public const int DefaultHeroDodgeLevel = 0;
    public const float DefaultHeroAttackPower = 0.0f;
    /// <summary>
    /// Attack percent starts at 1 while defense percent starts at 0, so the two defaults are not
    /// interchangeable.
    /// </summary>
    public const float DefaultHeroAttackPowerPercent = 1.0f;
    public const float DefaultHeroDefensePower = 0.0f;
    public const float DefaultHeroDefensePowerPercent = 0.0f;
    public const float DefaultHeroUniversalDefense = 0.0f;
    public const float DefaultHeroUniversalDefensePercent = 0.0f;
    public const int DefaultHeroSuperCritRateLevel = 0;
    public const int DefaultHeroSuperCritDamageLevel = 1;
    public const int DefaultHeroGlobalAttackPercentLevel = 0;
    public const int DefaultHeroGlobalDefensePercentLevel = 0;
    public const float DefaultHeroSearchRange = 6.0f;
    public const float DefaultHeroAttackRange = 2.5f;

    /// <summary>
    /// The types that get reset, loaded and saved. A type missing from this list would have no
    /// entry after a load, read as the default value, and never be written by the full save.
    /// </summary>
    private static readonly MainBattleAttackType[] AttackTypes =
        [MainBattleAttackType.Axe, MainBattleAttackType.Knife, MainBattleAttackType.Hammer];

    /// <summary>
    /// Holds a model for each usable table row, owned or not. The owned list refers to these same
    /// instances, so a level or pin set through one is seen through the other.
    /// </summary>
    private readonly Dictionary<int, WeaponModel> _allWeaponModelsById = [];
    /// <summary>
    /// Kept in the order weapons were gained, which is also the order they are saved in. The first
    /// entry serves as the fallback for an empty slot 1.
    /// </summary>
    private readonly List<WeaponModel> _ownedWeaponModels = [];
    private readonly Dictionary<MainBattleAttackType, HugeNumber> _heroAttackPowerByType = [];
    private readonly Dictionary<MainBattleAttackType, HugeNumber> _heroDefensePowerByType = [];
    private readonly Dictionary<MainBattleAttackType, float> _heroAttackPowerPercentByType = [];
    private readonly Dictionary<MainBattleAttackType, float> _heroDefensePowerPercentByType = [];

    /// <summary>
    /// Stays null until a start has got as far as building it, and is set back to null when the
    /// weapon table is empty.
    /// </summary>
    private HeroModel? _mainHeroModel;
    private string _heroName = DefaultHeroName;
    private HugeNumber _heroBaseMaxHp = DefaultHeroHp;
    private int _heroBaseMoveSpeedLevel = DefaultHeroMoveSpeedLevel;
    private HugeNumber _heroBaseHpRecoveryPerSecond = DefaultHeroHpRecoveryPerSecond;
    private int _heroBaseCritRateLevel = DefaultHeroCritRateLevel;
    private int _heroBaseCritDamageLevel = DefaultHeroCritDamageLevel;
    private int _heroBaseDodgeLevel;
    private HugeNumber _heroBaseUniversalDefense;
    private float _heroBaseUniversalDefensePercent;
    private int _heroBaseSuperCritRateLevel;
    private int _heroBaseSuperCritDamageLevel = DefaultHeroSuperCritDamageLevel;
    private int _heroBaseGlobalAttackPercentLevel;
    private int _heroBaseGlobalDefensePercentLevel;
    private HugeNumber _diamond;
    private decimal _vipExp;

    // the balances are read from the store before anything adds to them, even ahead of the start-up
    private bool _balancesLoaded;

    internal PlayerManager()
    {
    }

    /// <summary>
    /// Used both for the default save and for the regrant when no owned weapon could be loaded. The
    /// first positive id also becomes the default weapon in slot 1.
    /// </summary>
    public static IReadOnlyList<int> DefaultOwnedWeaponIds { get; } = [1];

    public static HugeNumber DefaultHeroHp { get; } = 100;

    public static HugeNumber DefaultHeroHpRecoveryPerSecond { get; } = 0.5;

    /// <summary>
    /// Static initializers run in textual order, and this one runs the instance field initializers,
    /// which read DefaultHeroHp and DefaultHeroHpRecoveryPerSecond. Moved above those two, it would
    /// create a player whose fields hold their unset defaults.
    /// </summary>
    public static PlayerManager Instance { get; } = new();

    public HeroModel.IReadOnly? MainHeroModel => _mainHeroModel;

    /// <summary>
    /// A live view of the owned list, not a snapshot: a new start clears and refills the same list,
    /// so callers should not hold an enumerator across it.
    /// </summary>
    public IReadOnlyList<WeaponModel> WeaponModels => _ownedWeaponModels;

    public IReadOnlyDictionary<MainBattleAttackType, HugeNumber> HeroAttackPowerByType => _heroAttackPowerByType;

    public IReadOnlyDictionary<MainBattleAttackType, HugeNumber> HeroDefensePowerByType => _heroDefensePowerByType;

    /// <summary>
    /// Reading it may load from the store first, so it gives the saved amount even before OnInit
    /// has run.
    /// </summary>
    public HugeNumber Diamond
    {
        get
        {
            EnsureBalancesLoaded();
            return _diamond;
        }
    }

    public decimal VipExp
    {
        get
        {
            EnsureBalancesLoaded();
            return _vipExp;
        }
    }

    /// <summary>
    /// Worked out from the experience on each read, so there is no stored level that could fall out
    /// of step.
    /// </summary>
    public int VipLevel => Vip.VipManager.Instance.GetVipLevel(VipExp);

    /// <summary>
    /// True only once a start has run through its closing save. It is false while OnInit runs, and
    /// stays false when OnInit leaves early for lack of weapon data.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Setting a reward bonus changes only this value. The hero model receives it through
    /// RefreshMainHeroModelAttributes and the store through SavePlayerState.
    /// </summary>
    public HugeNumber HeroMaxHpRewardBonus { get; set; }

    public HugeNumber HeroHpRecoveryRewardBonus { get; set; }

    public int HeroMoveSpeedLevelRewardBonus { get; set; }

    /// <summary>
    /// Reads the stored flag on each call, so it turns false as soon as
    /// MarkMainHeroFirstBornExperienced has run.
    /// </summary>
    public bool ShouldUseMainHeroFirstBornPoint => !PlayerPreference.HasExperiencedMainHeroFirstBorn;

    /// <summary>The start-up load: tables, save migration, owned weapons, hero model, then a full save.</summary>
    public void OnInit()
    {
        IsInitialized = false;
        // A start may be repeated, so the collections are emptied first; otherwise weapons from
        // the previous run would remain.
        _allWeaponModelsById.Clear();
        _ownedWeaponModels.Clear();
        ResetAttributeState();
        // Must come before Migrate, which can write zero balances to the store. For example, with
        // 500 diamonds in an unversioned save, _diamond holds 500, migration stores 0, and the
        // closing save puts 500 back.
        LoadBalances();

        var weaponRows = Manager.DicDataManager.Instance.AllWeaponData;
        // Matches both a null and an empty table. Leaving here, before migration and saving, keeps
        // the stored weapons intact: going on would match none of them and save an empty list over
        // them.
        if (weaponRows is not { Count: > 0 })
        {
            Debug.LogWarning("PlayerManager init failed, weapon data is empty.");
            _mainHeroModel = null;
            return;
        }

        foreach (var row in weaponRows)
        {
            if (WeaponModel.TryCreate(row, 0, false, out var model))
            {
                // The indexer lets a later row with the same id replace the earlier one, where Add
                // would throw.
                _allWeaponModelsById[model!.Id] = model;
            }
        }

        Migrate();
        // Has to run before BuildEquippedList, which leaves a weapon out of any slot above 1 that
        // is not in the stored unlock list.
        EnsureUnlockedSlots();
        LoadHeroBaseAttributes();
        LoadOwnedWeapons(out var ownedUnreadable);
        var regranted = false;
        // Empty means nothing was saved, the list could not be read, or the table knows none of
        // the saved ids. The two flags keep these cases apart for the slot repair below.
        if (_ownedWeaponModels.Count == 0)
        {
            GrantDefaultWeapons();
            regranted = true;
        }

        // Needs the owned list complete, defaults included, since a saved id is placed only if its
        // weapon is owned. If the player emptied slot 1 and both lists are readable, it stays
        // empty.
        var equipped = BuildEquippedList(out var equippedUnreadable);
        // an unreadable weapon or slot list must not leave the hero empty-handed
        if (equipped[0] is null && (equippedUnreadable || (regranted && ownedUnreadable))
            && _ownedWeaponModels.Count > 0)
        {
            // The owned list can still be empty after the regrant if the table lacks the default
            // ids, hence the count check before taking index 0.
            equipped[0] = _ownedWeaponModels[0];
        }

        _mainHeroModel = new HeroModel(_heroName, _heroBaseMaxHp, _heroBaseMoveSpeedLevel,
            _heroBaseHpRecoveryPerSecond, _heroBaseCritRateLevel, _heroBaseCritDamageLevel, equipped,
            _heroAttackPowerByType, _heroDefensePowerByType, _heroBaseDodgeLevel, _heroAttackPowerPercentByType,
            _heroDefensePowerPercentByType, _heroBaseUniversalDefense, _heroBaseUniversalDefensePercent,
            _heroBaseSuperCritRateLevel, _heroBaseSuperCritDamageLevel, _heroBaseGlobalAttackPercentLevel,
            _heroBaseGlobalDefensePercentLevel);
        // The constructor takes no reward bonuses, so they are handed over here, before the model
        // is used.
        RefreshMainHeroModelAttributes();
        // Writes back the clamped values, the restored balances and the current version, which is
        // also what completes a version 1 migration. It must follow the building of the model,
        // because the equipped ids are read from it.
        SavePlayerState();
        IsInitialized = true;
    }

    /// <summary>The live hero at the birth pose with its weapons from the hero model; none before a successful start.</summary>
    public MainBattleHeroEntityController? CreateMainHero(Vector3 birthPosition, Quaternion birthRotation,
        IMainBattleTD battleTDInterface)
    {
        // Both checks are needed: during a repeated start the model from the previous run is still
        // present while IsInitialized is already false.
        if (!IsInitialized || _mainHeroModel is null)
        {
            Debug.LogWarning("PlayerManager is not initialized, cannot create main hero.");
            return null;
        }

        var model = new MainBattleHeroModel(0, MainBattleUnitGroup.Hero, _mainHeroModel);
        var hero = MainBattleHeroEntityController.CreateHero(birthPosition, model, battleTDInterface);
        // Creation can yield no entity; the caller then gets null and has to handle it just as it
        // does before a successful start.
        if (hero is null)
        {
            return null;
        }

        hero.Transform.SetPositionAndRotation(birthPosition, birthRotation);
        // The weapons shown come from the hero model inside the battle model, so what
        // BuildEquippedList placed is what the entity is asked to display.
        hero.RefreshHeroWeaponsFromModel();
        return hero;
    }

    public bool TryGetSavedMainHeroLocation(out Vector3 position, out int islandId) =>
        PlayerPreference.TryGetSavedMainHeroLocation(out position, out islandId);

    public bool TrySaveMainHeroLocation(Vector3 position, int islandId) =>
        PlayerPreference.TrySaveMainHeroLocation(position, islandId);

    public void MarkMainHeroFirstBornExperienced()
    {
        // Writes only on the first call, so repeated calls cause no further store writes.
        if (!PlayerPreference.HasExperiencedMainHeroFirstBorn)
        {
            PlayerPreference.HasExperiencedMainHeroFirstBorn = true;
        }
    }

    private void EnsureBalancesLoaded()
    {
        if (!_balancesLoaded)
        {
            LoadBalances();
        }
    }

    private void LoadBalances()
    {
        _diamond = PlayerPreference.Diamond;
        _vipExp = PlayerPreference.VipExp;
        // Set once and not cleared by a new start, because OnInit calls this method directly and
        // so reads the store again anyway.
        _balancesLoaded = true;
    }

    private void ResetAttributeState()
    {
        // The setters used here are this class's own properties, so the stored bonuses are
        // untouched until the closing save.
        HeroMaxHpRewardBonus = 0;
        HeroHpRecoveryRewardBonus = 0;
        HeroMoveSpeedLevelRewardBonus = 0;
        _heroAttackPowerByType.Clear();
        _heroDefensePowerByType.Clear();
        _heroAttackPowerPercentByType.Clear();
        _heroDefensePowerPercentByType.Clear();
        // Gives each listed type an entry even if the start then stops for lack of weapon data, so
        // readers of the public tables still find defaults.
        foreach (var type in AttackTypes)
        {
            _heroAttackPowerByType[type] = DefaultHeroAttackPower;
            _heroAttackPowerPercentByType[type] = DefaultHeroAttackPowerPercent;
            _heroDefensePowerByType[type] = DefaultHeroDefensePower;
            _heroDefensePowerPercentByType[type] = DefaultHeroDefensePowerPercent;
        }
    }

    /// <summary>
    /// Brings an older save to the current version. A save without a version (a new install, or one from before
    /// versioning) starts again from the default save: only the balances, read before this, survive. A version 1
    /// save has its formula attributes reset.
    /// </summary>
    private static void Migrate()
    {
        // Read once, because WriteDefaultSave changes the stored version. Zero and negative
        // numbers count as no version.
        var version = SaveVersion;
        if (version <= 0)
        {
            // a version the store found damaged and set aside is our fault, not an old save: keep the progress
            if (GetPreference().WasSetAside(SaveVersionKey) && HasHeroProgress())
            {
                Debug.LogWarning("PlayerManager: the save version was damaged and set aside; keeping the saved "
                    + "progress and adding defaults only for missing values.");
                // Say the hero has 900 HP stored but no dodge level: the 900 stays, the dodge
                // level becomes 0, and the version is stamped 3, so the next start treats the save
                // as current.
                WriteDefaultSave(onlyAbsent: true);
                return;
            }

            WriteDefaultSave(onlyAbsent: false);
        }
        else if (version == 1)
        {
            // Does not stamp the version itself; the closing save does. Should the start break off
            // before that, the next one finds version 1 again and repeats the reset, which gives
            // the same result.
            ResetFormulaAttributes();
        }
    }

    private static void WriteDefaultSave(bool onlyAbsent)
    {
        var store = GetPreference();
        // Takes the write as a delegate so that the key can be checked first. With onlyAbsent
        // false the key is not looked at and the default overwrites whatever is stored.
        void Put(string key, Action write)
        {
            if (!onlyAbsent || !store.ContainsKey(key))
            {
                write();
            }
        }

        Put(HeroNameKey, () => HeroName = DefaultHeroName);
        Put(HeroMaxHpKey, () => HeroMaxHp = DefaultHeroHp);
        Put(HeroMoveSpeedLevelKey, () => HeroMoveSpeedLevel = DefaultHeroMoveSpeedLevel);
        Put(HeroHpRecoveryPerSecondKey, () => HeroHpRecoveryPerSecond = DefaultHeroHpRecoveryPerSecond);
        Put(HeroCritRateLevelKey, () => HeroCritRateLevel = DefaultHeroCritRateLevel);
        Put(HeroCritDamageLevelKey, () => HeroCritDamageLevel = DefaultHeroCritDamageLevel);
        Put(HeroDodgeLevelKey, () => HeroDodgeLevel = DefaultHeroDodgeLevel);
        foreach (var type in AttackTypes)
        {
            // The foreach variable is new in each round, so each delegate writes its own type. The
            // PlayerPreference prefix is required: an instance method of this class has the same
            // name and would be picked over the static import.
            Put(GetHeroAttackPowerKey(type), () => PlayerPreference.SetHeroAttackPower(type, DefaultHeroAttackPower));
        }

        foreach (var type in AttackTypes)
        {
            Put(GetHeroAttackPowerPercentKey(type), () => PlayerPreference.SetHeroAttackPowerPercent(type, DefaultHeroAttackPowerPercent));
        }

        foreach (var type in AttackTypes)
        {
            Put(GetHeroDefensePowerKey(type), () => PlayerPreference.SetHeroDefensePower(type, DefaultHeroDefensePower));
        }

        foreach (var type in AttackTypes)
        {
            Put(GetHeroDefensePowerPercentKey(type),
                () => PlayerPreference.SetHeroDefensePowerPercent(type, DefaultHeroDefensePowerPercent));
        }

        Put(HeroUniversalDefenseKey, () => HeroUniversalDefense = DefaultHeroUniversalDefense);
        Put(HeroUniversalDefensePercentKey, () => HeroUniversalDefensePercent = DefaultHeroUniversalDefensePercent);
        Put(HeroSuperCritRateLevelKey, () => HeroSuperCritRateLevel = DefaultHeroSuperCritRateLevel);
        Put(HeroSuperCritDamageLevelKey, () => HeroSuperCritDamageLevel = DefaultHeroSuperCritDamageLevel);
        Put(HeroGlobalAttackPercentLevelKey,
            () => HeroGlobalAttackPercentLevel = DefaultHeroGlobalAttackPercentLevel);
        Put(HeroGlobalDefensePercentLevelKey,
            () => HeroGlobalDefensePercentLevel = DefaultHeroGlobalDefensePercentLevel);
        // the balances were read before this and go back at the closing full save
        Put(DiamondKey, () => PlayerPreference.Diamond = 0);
        Put(VipExpDecimalKey, () => PlayerPreference.VipExp = 0);
        Put(HeroMaxHpRewardBonusKey, () => PlayerPreference.HeroMaxHpRewardBonus = 0);
        Put(HeroHpRecoveryRewardBonusKey, () => PlayerPreference.HeroHpRecoveryRewardBonus = 0);
        Put(HeroMoveSpeedLevelRewardBonusKey, () => PlayerPreference.HeroMoveSpeedLevelRewardBonus = 0);
        // a kept save keeps its first-spawn flag: its hero is past the first spawn
        if (!onlyAbsent)
        {
            PlayerPreference.HasExperiencedMainHeroFirstBorn = false;
        }

        Put(MainBattleAdRewardOfferShownCountKey, () => MainBattleAdRewardOfferShownCount = 0);
        var firstDefault = 0;
        var owned = new List<WeaponSaveData>();
        foreach (var id in DefaultOwnedWeaponIds)
        {
            if (id > 0)
            {
                owned.Add(new WeaponSaveData { WeaponId = id, Level = DefaultHeroWeaponLevel, IsPinned = false });
                // Keeps the first positive id and ignores later ones. With the default list [1]
                // the owned list is weapon 1 at level 1, and the equipped ids become 1, 0, 0, 0,
                // 0, where 0 marks an empty slot.
                firstDefault = firstDefault == 0 ? id : firstDefault;
            }
        }

        Put(OwnedWeaponsKey, () => SetOwnedWeapons(owned));
        Put(EquippedWeaponIdsKey, () => SetEquippedWeaponIds([firstDefault, 0, 0, 0, 0]));
        Put(UnlockedMainHeroWeaponSlotIndexesKey,
            () => SetUnlockedMainHeroWeaponSlotIndexes([DefaultHandleWeaponSlotIndex]));
        // Stamped after the values and without the absent check, since the version has to change
        // in both modes.
        SaveVersion = CurrentSaveVersion;
    }

    private static void ResetFormulaAttributes()
    {
        // Unqualified names such as this one are static members of PlayerPreference, so this
        // changes the store, not the fields. LoadHeroBaseAttributes picks the new values up
        // afterwards.
        HeroDodgeLevel = DefaultHeroDodgeLevel;
        foreach (var type in AttackTypes)
        {
            PlayerPreference.SetHeroAttackPowerPercent(type, DefaultHeroAttackPowerPercent);
        }

        HeroSuperCritRateLevel = DefaultHeroSuperCritRateLevel;
        HeroSuperCritDamageLevel = DefaultHeroSuperCritDamageLevel;
        HeroGlobalAttackPercentLevel = DefaultHeroGlobalAttackPercentLevel;
        HeroGlobalDefensePercentLevel = DefaultHeroGlobalDefensePercentLevel;
    }

    /// <summary>
    /// Slot 1 is always unlocked, and so is every slot a claimed one-time monster reward unlocked: those rewards are
    /// never handed out again, so a lost slot list must not lose their slots.
    /// </summary>
    private static void EnsureUnlockedSlots()
    {
        var slots = GetUnlockedMainHeroWeaponSlotIndexes();
        var changed = false;
        if (!slots.Contains(DefaultHandleWeaponSlotIndex))
        {
            slots.Add(DefaultHandleWeaponSlotIndex);
            changed = true;
        }

        // Several monsters may unlock the same slot, so the list is checked for each. With saved
        // slots [1] and claimed rewards for 3 and 3, the result is [1, 3].
        foreach (var slot in ClaimedSlotRewards.UnlockedSlots())
        {
            if (!slots.Contains(slot))
            {
                slots.Add(slot);
                changed = true;
            }
        }

        // An unlock list that already holds the needed slots is not written again.
        if (changed)
        {
            SetUnlockedMainHeroWeaponSlotIndexes(slots);
        }
    }

    private void LoadHeroBaseAttributes()
    {
        var name = HeroName;
        // Out-of-range values are repaired while loading: an empty name, or a maximum HP of zero
        // or less, falls back to the default, while levels are raised to their minimum. A stored
        // HP of -5 becomes 100, and a stored crit rate level of 0 becomes 1.
        _heroName = string.IsNullOrEmpty(name) ? DefaultHeroName : name;
        var maxHp = HeroMaxHp;
        _heroBaseMaxHp = maxHp <= 0 ? DefaultHeroHp : maxHp;
        _heroBaseMoveSpeedLevel = Math.Max(1, HeroMoveSpeedLevel);
        _heroBaseCritRateLevel = Math.Max(1, HeroCritRateLevel);
        _heroBaseCritDamageLevel = Math.Max(1, HeroCritDamageLevel);
        _heroBaseSuperCritDamageLevel = Math.Max(1, HeroSuperCritDamageLevel);
        var recovery = HeroHpRecoveryPerSecond;
        // Zero is a valid recovery and is kept; only a negative value falls back to 0.5.
        _heroBaseHpRecoveryPerSecond = recovery < 0 ? DefaultHeroHpRecoveryPerSecond : recovery;
        _heroBaseDodgeLevel = Math.Max(0, HeroDodgeLevel);
        _heroBaseSuperCritRateLevel = Math.Max(0, HeroSuperCritRateLevel);
        _heroBaseGlobalAttackPercentLevel = Math.Max(0, HeroGlobalAttackPercentLevel);
        _heroBaseGlobalDefensePercentLevel = Math.Max(0, HeroGlobalDefensePercentLevel);
        _heroAttackPowerByType.Clear();
        _heroDefensePowerByType.Clear();
        _heroAttackPowerPercentByType.Clear();
        _heroDefensePowerPercentByType.Clear();
        foreach (var type in AttackTypes)
        {
            // Goes through the local setter, which turns negative values into 0. The getter is
            // qualified because this class has a method of the same name that would read the table
            // just cleared.
            SetHeroAttackPower(type, PlayerPreference.GetHeroAttackPower(type));
        }

        foreach (var type in AttackTypes)
        {
            SetHeroAttackPowerPercent(type, PlayerPreference.GetHeroAttackPowerPercent(type));
        }

        foreach (var type in AttackTypes)
        {
            SetHeroDefensePower(type, PlayerPreference.GetHeroDefensePower(type));
        }

        foreach (var type in AttackTypes)
        {
            SetHeroDefensePowerPercent(type, PlayerPreference.GetHeroDefensePowerPercent(type));
        }

        _heroBaseUniversalDefense = HeroUniversalDefense;
        _heroBaseUniversalDefensePercent = Math.Max(0f, HeroUniversalDefensePercent);
        var maxHpBonus = PlayerPreference.HeroMaxHpRewardBonus;
        // The left side is this class's property and the value comes from the store. A negative
        // stored bonus is treated as none, so it cannot lower the hero's attributes.
        HeroMaxHpRewardBonus = maxHpBonus < 0 ? 0 : maxHpBonus;
        var recoveryBonus = PlayerPreference.HeroHpRecoveryRewardBonus;
        HeroHpRecoveryRewardBonus = recoveryBonus < 0 ? 0 : recoveryBonus;
        HeroMoveSpeedLevelRewardBonus = Math.Max(0, PlayerPreference.HeroMoveSpeedLevelRewardBonus);
    }

    /// <summary>The saved weapons the table still knows, in the order they were gained.</summary>
    private void LoadOwnedWeapons(out bool unreadable)
    {
        var saved = GetOwnedWeapons(out unreadable);
        foreach (var entry in saved)
        {
            // Skips null entries, ids of zero or less and weapons the table no longer has. Skipped
            // entries are not carried along, so the closing save drops them from the store.
            if (entry is null || entry.WeaponId <= 0 || !_allWeaponModelsById.TryGetValue(entry.WeaponId, out var model))
            {
                continue;
            }

            model.SetLevel(Math.Max(1, entry.Level));
            model.SetPinned(entry.IsPinned);
            // For a repeated id the weapon keeps its first place in the list, but the later
            // entry's level and pin are applied. Entries for weapon 4 at level 2 and then level 7
            // leave one weapon 4, set to level 7.
            if (!_ownedWeaponModels.Contains(model))
            {
                _ownedWeaponModels.Add(model);
            }
        }
    }

    private void GrantDefaultWeapons()
    {
        foreach (var id in DefaultOwnedWeaponIds)
        {
            // A default id the table lacks is passed over, so the owned list may still be empty
            // afterwards.
            if (_allWeaponModelsById.TryGetValue(id, out var model) && !_ownedWeaponModels.Contains(model))
            {
                model.SetLevel(DefaultHeroWeaponLevel);
                model.SetPinned(false);
                _ownedWeaponModels.Add(model);
            }
        }
    }

    private WeaponModel?[] BuildEquippedList(out bool unreadable)
    {
        var equipped = new WeaponModel?[HeroWeaponSlotCount];
        var saved = GetEquippedWeaponIds(out unreadable);
        var unlocked = GetUnlockedMainHeroWeaponSlotIndexes();
        var placed = new HashSet<int>();
        // Stops at the slot count or at the end of the saved list, whichever comes first. A short
        // list leaves the remaining slots null, and surplus ids are ignored.
        for (var slot = 1; slot <= HeroWeaponSlotCount && slot - 1 < saved.Count; slot++)
        {
            var id = saved[slot - 1];
            var slotUnlocked = slot == DefaultHandleWeaponSlotIndex || unlocked.Contains(slot);
            // A weapon may fill one slot only, and the lowest slot wins. With saved ids 3, 3, 0,
            // 7, slots 1 and 2 unlocked and both weapons owned, slot 1 gets weapon 3, slot 2 is a
            // repeat, slot 3 is empty and slot 4 is locked.
            if (slotUnlocked && id > 0 && !placed.Contains(id) && TryGetOwnedWeapon(id, out var weapon))
            {
                equipped[slot - 1] = weapon;
                placed.Add(id);
            }
        }

        return equipped;
    }

    private void RefreshMainHeroModelAttributes()
    {
        if (_mainHeroModel is null)
        {
            return;
        }

        _mainHeroModel.SetRewardBonuses(HeroMaxHpRewardBonus, HeroHpRecoveryRewardBonus, HeroMoveSpeedLevelRewardBonus);
        _mainHeroModel.SetBattleAttributes(_heroAttackPowerByType, _heroDefensePowerByType,
            _heroAttackPowerPercentByType, _heroDefensePowerPercentByType);
    }

    /// <summary>Writes the whole hero state, at the current version. Leaves the store's own flushing to it.</summary>
    private void SavePlayerState()
    {
        HeroName = string.IsNullOrEmpty(_heroName) ? DefaultHeroName : _heroName;
        // The floor here is 1, while loading accepts any positive value, so a maximum HP of 0.5 is
        // used as loaded but saved as 1.
        HeroMaxHp = _heroBaseMaxHp < 1 ? 1 : _heroBaseMaxHp;
        HeroMoveSpeedLevel = Math.Max(1, _heroBaseMoveSpeedLevel);
        HeroHpRecoveryPerSecond = _heroBaseHpRecoveryPerSecond < 0 ? 0 : _heroBaseHpRecoveryPerSecond;
        HeroCritRateLevel = Math.Max(1, _heroBaseCritRateLevel);
        HeroCritDamageLevel = Math.Max(1, _heroBaseCritDamageLevel);
        HeroDodgeLevel = Math.Max(0, _heroBaseDodgeLevel);
        foreach (var type in AttackTypes)
        {
            PlayerPreference.SetHeroAttackPower(type, GetHeroAttackPower(type));
        }

        foreach (var type in AttackTypes)
        {
            PlayerPreference.SetHeroAttackPowerPercent(type, GetHeroAttackPowerPercent(type));
        }

        foreach (var type in AttackTypes)
        {
            PlayerPreference.SetHeroDefensePower(type, GetHeroDefensePower(type));
        }

        foreach (var type in AttackTypes)
        {
            PlayerPreference.SetHeroDefensePowerPercent(type, GetHeroDefensePowerPercent(type));
        }

        HeroUniversalDefense = _heroBaseUniversalDefense < 0 ? 0 : _heroBaseUniversalDefense;
        HeroUniversalDefensePercent = Math.Max(0f, _heroBaseUniversalDefensePercent);
        HeroSuperCritRateLevel = Math.Max(0, _heroBaseSuperCritRateLevel);
        HeroSuperCritDamageLevel = Math.Max(1, _heroBaseSuperCritDamageLevel);
        HeroGlobalAttackPercentLevel = Math.Max(0, _heroBaseGlobalAttackPercentLevel);
        HeroGlobalDefensePercentLevel = Math.Max(0, _heroBaseGlobalDefensePercentLevel);
        // Puts back the balances that migration may have zeroed. The prefix matters, because plain
        // Diamond would name this class's own read-only property.
        PlayerPreference.Diamond = _diamond;
        PlayerPreference.VipExp = _vipExp;
        PlayerPreference.HeroMaxHpRewardBonus = HeroMaxHpRewardBonus < 0 ? 0 : HeroMaxHpRewardBonus;
        PlayerPreference.HeroHpRecoveryRewardBonus = HeroHpRecoveryRewardBonus < 0 ? 0 : HeroHpRecoveryRewardBonus;
        PlayerPreference.HeroMoveSpeedLevelRewardBonus = Math.Max(0, HeroMoveSpeedLevelRewardBonus);
        SaveOwnedWeapons();
        var ids = new List<int>(HeroWeaponSlotCount);
        for (var slot = 1; slot <= HeroWeaponSlotCount; slot++)
        {
            // Asks by slot number, from 1 to 5, and writes 0 for an empty slot, so the position in
            // the list keeps telling the slot.
            ids.Add(_mainHeroModel?.GetWeaponByIndex(slot)?.Id ?? 0);
        }

        SetEquippedWeaponIds(ids);
        SaveVersion = CurrentSaveVersion;
    }

    private void SaveOwnedWeapons()
    {
        var owned = new List<WeaponSaveData>(_ownedWeaponModels.Count);
        foreach (var weapon in _ownedWeaponModels)
        {
            // A weapon without a positive id or level is left out of the save. Loading and
            // granting both set at least level 1.
            if (weapon.Id > 0 && weapon.Level > 0)
            {
                owned.Add(new WeaponSaveData { WeaponId = weapon.Id, Level = weapon.Level, IsPinned = weapon.IsPinned });
            }
        }

        SetOwnedWeapons(owned);
    }

    /// <summary>
    /// A type without an entry yields the value type's default instead of throwing, which lets the
    /// save loop run over incomplete tables.
    /// </summary>
    private HugeNumber GetHeroAttackPower(MainBattleAttackType type) => _heroAttackPowerByType.GetValueOrDefault(type);

    private HugeNumber GetHeroDefensePower(MainBattleAttackType type) => _heroDefensePowerByType.GetValueOrDefault(type);

    private float GetHeroAttackPowerPercent(MainBattleAttackType type) =>
        _heroAttackPowerPercentByType.GetValueOrDefault(type);

    private float GetHeroDefensePowerPercent(MainBattleAttackType type) =>
        _heroDefensePowerPercentByType.GetValueOrDefault(type);

    private void SetHeroAttackPower(MainBattleAttackType type, HugeNumber value) =>
        _heroAttackPowerByType[type] = value < 0 ? 0 : value;

    private void SetHeroDefensePower(MainBattleAttackType type, HugeNumber value) =>
        _heroDefensePowerByType[type] = value < 0 ? 0 : value;

    /// <summary>
    /// Written as a greater-than test so that NaN, which fails any comparison, becomes 0 along with
    /// negative values. Math.Max would let NaN through.
    /// </summary>
    private void SetHeroAttackPowerPercent(MainBattleAttackType type, float value) =>
        _heroAttackPowerPercentByType[type] = value > 0f ? value : 0f;

    private void SetHeroDefensePowerPercent(MainBattleAttackType type, float value) =>
        _heroDefensePowerPercentByType[type] = value > 0f ? value : 0f;

    /// <summary>
    /// The weapon slots that claimed one-time monster rewards unlocked, read from the battle's rule store: the
    /// monster's claimed flag, and its reward cell "1_" + slot.
    /// </summary>
    internal static class ClaimedSlotRewards
    {
        private const int EquipmentSlotType = 1;

        // the rule store's own instance: a second one over "MainBattle" would keep a cache of its own
        internal static Preferences Store => MainBattle.Preference.MainBattlePreference.GetPreference();

        /// <summary>
        /// An iterator: the monsters are checked while the caller loops, and nothing is read before
        /// that. It may yield the same slot more than once, so callers have to deal with repeats.
        /// </summary>
        public static IEnumerable<int> UnlockedSlots()
        {
            var monsters = Manager.DicDataManager.Instance.AllMonsterData;
            if (monsters is null)
            {
                yield break;
            }

            foreach (var monster in monsters)
            {
                // The cell is parsed before the claimed flag is looked up, so the rule store is
                // only asked about monsters whose reward is a valid slot.
                if (monster is null || monster.Id <= 0 || !TryParseSlot(monster.SpecialReward, out var slot))
                {
                    continue;
                }

                if (MainBattle.Preference.MainBattlePreference.IsMonsterSpecialRewardClaimed(monster.Id))
                {
                    yield return slot;
                }
            }
        }

        private static bool TryParseSlot(string? cell, out int slot)
        {
            // Callers should use the slot only when the result is true, because a number out of
            // range is still left in it. "1_3" gives slot 3; "1_6" fails the range check, "2_3"
            // has another type, and an empty or null cell has just one part.
            slot = 0;
            var parts = (cell ?? string.Empty).Trim().Split('_');
            return parts.Length == 2
                   && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)
                   && type == EquipmentSlotType
                   && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out slot)
                   && slot is >= 1 and <= HeroWeaponSlotCount;
        }
    }
}
