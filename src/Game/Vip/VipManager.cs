using System.Globalization;
using App;
using Common.Business;
using Common.Preference;
using Engine;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using MainBattle.Model;
using RedDot;
using Vip.Preference;
using ZamoPreferences;
using ZamoUtils;

namespace Vip;

/// <summary>
/// VIP progression: the level table from the VIP rows, the level and progress a VIP experience reaches, and the
/// perks of the player's exact current level: the monster drop bonus, the once-per-UTC-day chest of attribute
/// rewards, and the extra weapon slot. Days follow the game clock.
/// </summary>
public sealed class VipManager : IBusinessManager
{
    public const int VipWeaponSlotIndex = 5;

    private const float DailyChestMinFactor = 0.4f;
    private const float DailyChestMaxFactor = 0.6f;

    private readonly List<VipModel.IReadOnly> _models = [];
    private readonly List<AttackRewardCandidate> _attackRewardCandidates = [];
    private readonly Func<bool> _dailyChestRedDotProvider;
    private readonly Func<DateTime> _utcNow;
    private readonly Func<IslandModel.IReadOnly?> _latestIsland;
    private readonly Func<double> _random;

    internal VipManager()
        : this(static () => AppManager.Instance.UtcNow,
            static () => MainBattleManager.Instance.GetLatestUnlockedIslandModel(), GameRandom.Unit)
    {
    }

    /// <param name="utcNow">The game clock; before its first reading (the minimum time) no chest is claimable.</param>
    /// <param name="latestIsland">The latest unlocked island.</param>
    /// <param name="random">A uniform draw in [0, 1).</param>
    internal VipManager(Func<DateTime> utcNow, Func<IslandModel.IReadOnly?> latestIsland, Func<double> random)
    {
        _utcNow = utcNow;
        _latestIsland = latestIsland;
        _random = random;
        _dailyChestRedDotProvider = CanClaimDailyChestNow;
    }

    public event Action<IReadOnlyList<MainBattleReward>>? DailyChestRewardsGranted;

    public static VipManager Instance { get; } = new();

    public IReadOnlyList<VipModel.IReadOnly> Models => _models;

    public bool IsDailyChestUnlocked => HasCurrentReward(VipRewardType.DailyChest);

    public bool IsDailyChestClaimed => VipPreference.IsDailyChestClaimed(_utcNow());

    public bool CanClaimDailyChest => CanClaimDailyChestNow();

    /// <summary>Builds the level table: rows by level, each level and threshold above the one before.</summary>
    public void OnInit()
    {
        _models.Clear();
        var rows = Manager.DicDataManager.Instance.AllVipData;
        if (rows is not { Count: > 0 })
        {
            Debug.LogWarning("VipManager init failed, VIP data is empty.");
            return;
        }

        var candidates = new List<VipModel>(rows.Count);
        foreach (var row in rows)
        {
            if (VipModel.TryCreate(row, out var model))
            {
                candidates.Add(model!);
            }
        }

        // a stable sort keeps the table's order among rows of one level
        var sorted = candidates.OrderBy(static m => m.Level).ToList();
        var previousLevel = 0;
        var previousExp = 0m;
        foreach (var model in sorted)
        {
            if (model.Level > previousLevel && model.RequiredExp > previousExp)
            {
                _models.Add(model);
                previousLevel = model.Level;
                previousExp = model.RequiredExp;
            }
            else
            {
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                    "Invalid VIP level order or threshold. level:{0}, exp:{1}.", model.Level, model.RequiredExp));
            }
        }
    }

    /// <summary>The player's progress has loaded its experience by now: a level with the extra slot opens it.</summary>
    public void OnPostInit() => TryUnlockVipWeaponSlot(PlayerManager.Instance.VipLevel);

    public void OnRegisterListeners()
    {
        DetachListeners();
        PlayerManager.Instance.VipLevelChanged += OnVipLevelChanged;
        AppManager.Instance.UtcDayChanged += OnUtcDayChanged;
        MainBattleManager.Instance.IslandUnlocked += OnIslandUnlocked;
        RedDotManager.Instance.RegisterProvider(RedDotKeys.VipDailyChest, _dailyChestRedDotProvider);
    }

    public VipModel.IReadOnly? GetVipModel(int level)
    {
        foreach (var model in _models)
        {
            if (model.Level == level)
            {
                return model;
            }
        }

        return null;
    }

    /// <summary>The highest level whose threshold the experience reaches; 0 below the first (negative counts as 0).</summary>
    public int GetVipLevel(decimal exp)
    {
        var total = Math.Max(0m, exp);
        var reached = 0;
        foreach (var model in _models)
        {
            if (model.RequiredExp > total)
            {
                break;
            }

            reached = model.Level;
        }

        return reached;
    }

    /// <summary>The level and the total experience against the next threshold (not the share of the level's span).</summary>
    public VipProgress GetVipProgress(decimal exp)
    {
        var total = Math.Max(0m, exp);
        if (_models.Count == 0)
        {
            return new VipProgress(0, total, 0m, 0f);
        }

        var level = GetVipLevel(total);
        var last = _models[^1];
        if (level >= last.Level)
        {
            return new VipProgress(level, last.RequiredExp, last.RequiredExp, 1f);
        }

        var target = 0m;
        foreach (var model in _models)
        {
            if (model.RequiredExp > total)
            {
                target = model.RequiredExp;
                break;
            }
        }

        var display = Math.Min(total, target);
        var progress = target > 0 ? Math.Clamp((float)(display / target), 0f, 1f) : 0f;
        return new VipProgress(level, display, target, progress);
    }

    public bool HasCurrentReward(VipRewardType type) =>
        GetVipModel(PlayerManager.Instance.VipLevel)?.GetReward(type) is not null;

    /// <summary>
    /// Rolls the current level's drop perk on an attribute reward (max HP, regeneration, the three attacks):
    /// true with the value doubled, tripled or quadrupled when a roll in [0, 100) is below the perk's chance in
    /// percent. The output is the reward itself otherwise.
    /// </summary>
    public bool TryApplyMonsterAttributeDropBonus(MainBattleReward reward, out MainBattleReward adjustedReward)
    {
        adjustedReward = reward;
        if (!IsSupportedMonsterAttributeReward(reward.Type))
        {
            return false;
        }

        var model = GetVipModel(PlayerManager.Instance.VipLevel);
        if (model is null || GetMonsterAttributeDropReward(model) is not { } perk)
        {
            return false;
        }

        if ((decimal)(_random() * 100.0) >= perk.Value)
        {
            return false;
        }

        var multiplier = (int)perk.Type + 1;
        adjustedReward = new MainBattleReward(reward.Type, reward.Value * new HugeNumber(multiplier), reward.IntValue);
        return true;
    }

    /// <summary>
    /// Today's chest can be taken: the player is loaded, the level has the chest, today is later than the day of
    /// the last claim, and the latest island has health, regeneration and at least one attack value.
    /// </summary>
    public bool CanClaimDailyChestNow()
    {
        if (!PlayerManager.Instance.IsInitialized || !HasCurrentReward(VipRewardType.DailyChest))
        {
            return false;
        }

        var now = _utcNow();
        return now != DateTime.MinValue && !VipPreference.IsDailyChestClaimed(now)
               && HasValidDailyChestRewardSource(_latestIsland());
    }

    /// <summary>
    /// Gives today's chest: max HP, regeneration and one random attack of the latest island, each 0.4 to 0.6 times
    /// the island's value and raised by the level's chest bonus. All or nothing; the day is stored only on success.
    /// </summary>
    public bool TryClaimDailyChest(MainBattleHeroEntityController? liveHero,
        out IReadOnlyList<MainBattleReward> appliedRewards)
    {
        // the rewards and the claimed day are saved as one step
        IReadOnlyList<MainBattleReward> applied = [];
        var ok = SavedSteps.Together("the daily chest", () => ClaimDailyChest(liveHero, out applied));
        appliedRewards = applied;
        return ok;
    }

    private bool ClaimDailyChest(MainBattleHeroEntityController? liveHero,
        out IReadOnlyList<MainBattleReward> appliedRewards)
    {
        appliedRewards = [];
        if (!CanClaimDailyChestNow())
        {
            return false;
        }

        var island = _latestIsland();
        if (island is null || island.ShopHealthValue < 1 || island.ShopHealthRegenValue < 1)
        {
            Debug.LogWarning("VipManager cannot claim daily chest, latest island data is invalid.");
            return false;
        }

        BuildAttackRewardCandidates(island);
        if (_attackRewardCandidates.Count == 0)
        {
            Debug.LogWarning("VipManager cannot claim daily chest, no valid attack reward exists.");
            return false;
        }

        var multiplier = GetDailyChestBonusMultiplier();
        var attack = _attackRewardCandidates[GameRandom.Index(_random(), _attackRewardCandidates.Count)];
        MainBattleReward[] rewards =
        [
            CreateAttributeReward(MainBattleRewardType.MaxHp, island.ShopHealthValue, multiplier),
            CreateAttributeReward(MainBattleRewardType.HpRecovery, island.ShopHealthRegenValue, multiplier),
            CreateAttributeReward(attack.Type, attack.BaseValue, multiplier),
        ];
        if (!PlayerManager.Instance.TryApplyMainBattleRewards(rewards, liveHero, out var applied))
        {
            return false;
        }

        VipPreference.MarkDailyChestClaimed(_utcNow());
        RefreshDailyChestRedDot();
        appliedRewards = applied;
        DailyChestRewardsGranted?.Invoke(applied);
        return true;
    }

    /// <summary>Test teardown: the instance stops hearing the process-wide events.</summary>
    internal void DetachListeners()
    {
        PlayerManager.Instance.VipLevelChanged -= OnVipLevelChanged;
        AppManager.Instance.UtcDayChanged -= OnUtcDayChanged;
        MainBattleManager.Instance.IslandUnlocked -= OnIslandUnlocked;
    }

    internal void OnVipLevelChanged(int level)
    {
        TryUnlockVipWeaponSlot(level);
        RefreshDailyChestRedDot();
    }

    private static bool HasValidDailyChestRewardSource(IslandModel.IReadOnly? island) =>
        island is { ShopHealthValue: > 0, ShopHealthRegenValue: > 0 }
        && (island.ShopCutDamageValue > 0 || island.ShopPierceDamageValue > 0 || island.ShopSmashDamageValue > 0);

    private static void RefreshDailyChestRedDot() => RedDotManager.Instance.Refresh(RedDotKeys.VipDailyChest);

    private static void OnUtcDayChanged(DateTime utcNow) => RefreshDailyChestRedDot();

    private static void OnIslandUnlocked(int islandId) => RefreshDailyChestRedDot();

    private static VipRewardModel.IReadOnly? GetMonsterAttributeDropReward(VipModel.IReadOnly model)
    {
        foreach (var reward in model.Rewards)
        {
            if (reward.Type is VipRewardType.DoubleMonsterAttributeDrop or VipRewardType.TripleMonsterAttributeDrop
                or VipRewardType.QuadrupleMonsterAttributeDrop)
            {
                return reward;
            }
        }

        return null;
    }

    private static bool IsSupportedMonsterAttributeReward(MainBattleRewardType type) =>
        type is MainBattleRewardType.MaxHp or MainBattleRewardType.HpRecovery or MainBattleRewardType.AxeAttack
            or MainBattleRewardType.KnifeAttack or MainBattleRewardType.HammerAttack;

    private void TryUnlockVipWeaponSlot(int level)
    {
        if (GetVipModel(level)?.GetReward(VipRewardType.ExtraWeaponSlot) is not null)
        {
            PlayerManager.Instance.TryUnlockMainHeroWeaponSlot(VipWeaponSlotIndex);
        }
    }

    private decimal GetDailyChestBonusMultiplier()
    {
        var bonus = GetVipModel(PlayerManager.Instance.VipLevel)?.GetReward(VipRewardType.DailyChestBonus);
        return 1m + ((bonus?.Value ?? 0m) / 100m);
    }

    private MainBattleReward CreateAttributeReward(MainBattleRewardType type, int baseValue, decimal multiplier)
    {
        var factor = DailyChestMinFactor + ((float)_random() * (DailyChestMaxFactor - DailyChestMinFactor));
        var value = (double)(factor * baseValue) * (double)multiplier;
        return new MainBattleReward(type, new HugeNumber(value), 0);
    }

    private void BuildAttackRewardCandidates(IslandModel.IReadOnly island)
    {
        _attackRewardCandidates.Clear();
        AddAttackRewardCandidate(MainBattleRewardType.AxeAttack, island.ShopCutDamageValue);
        AddAttackRewardCandidate(MainBattleRewardType.KnifeAttack, island.ShopPierceDamageValue);
        AddAttackRewardCandidate(MainBattleRewardType.HammerAttack, island.ShopSmashDamageValue);
    }

    private void AddAttackRewardCandidate(MainBattleRewardType type, int baseValue)
    {
        if (baseValue > 0)
        {
            _attackRewardCandidates.Add(new AttackRewardCandidate(type, baseValue));
        }
    }

    private readonly record struct AttackRewardCandidate(MainBattleRewardType Type, int BaseValue);
}
