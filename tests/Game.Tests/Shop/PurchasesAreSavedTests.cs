/*
 * Runs the game twice on one user data folder and checks that purchases made in the first run are
 * still there in the second. In the first session each purchase goes through Buy, which compares
 * the player's store before and after, and Check gathers mismatches in a list so that one run
 * reports them together. The VIP daily chest and a rewarded ad follow, measured the same way.
 * Progress is taken just before the first session closes and compared with one taken in the
 * second, so both the store and the loading of it are covered.
 */
using App;
using Common.Business;
using Common.Preference;
using Game.Tests.MainBattle.Battle;
using MainBattle;
using MainBattle.Business;
using MainBattle.Model;
using Platform.Ads;
using Shop;
using Vip;
using Vip.Preference;
using ZamoUtils;

namespace Game.Tests.Meta;

/// <summary>
/// What the player paid and was given, read back from the player's store after each purchase and from a second
/// launch of the game on the same user data folder.
/// </summary>
public sealed class PurchasesAreSavedTests
{
    /// <summary>
    /// Value is the rise expected in the saved number that Saved reads for the Given type. Goods
    /// 213 is a third tier on a base of 90, so 4.33 x 90 = 389.7 is rounded up to 390; goods 261 is
    /// a first tier on 45, so 45 / 40 = 1.125 becomes 2.
    /// </summary>
    private sealed record Purchase(int GoodsId, double Diamonds, MainBattleRewardType Given, double Value);

    // island 3 is the latest: attack 90 of each type, max HP 800, regeneration 30, pierce defence 45;
    // tiers give ceil(B / 40), B, ceil(4.33 B) and 12 B
    private static readonly Purchase[] Attributes =
    [
        new(201, 0, MainBattleRewardType.AxeAttack, 3),
        new(202, 20, MainBattleRewardType.AxeAttack, 90),
        new(213, 80, MainBattleRewardType.KnifeAttack, 390),
        new(224, 200, MainBattleRewardType.HammerAttack, 1080),
        new(231, 0, MainBattleRewardType.MaxHp, 20),
        new(234, 200, MainBattleRewardType.MaxHp, 9600),
        new(242, 20, MainBattleRewardType.HpRecovery, 30),
        new(261, 0, MainBattleRewardType.KnifeDefense, 2),
        new(263, 80, MainBattleRewardType.KnifeDefense, 195),
    ];

    // goods id, diamonds, chests in the pack
    private static readonly (int GoodsId, double Diamonds, int Chests)[] Chests =
        [(101, 100, 1), (102, 450, 5), (103, 400, 1), (104, 1800, 5)];

    /// <summary>
    /// The steps build on each other: islands and diamonds come first, the purchases earn the VIP
    /// level that the daily chest needs, and the snapshot is taken last.
    /// </summary>
    [Fact]
    public void Every_purchase_is_in_the_store_at_once_and_in_the_player_of_the_next_launch()
    {
        using var folder = new TestSupport.TempHome();
        var failures = new List<string>();
        // Declared outside the first session because that session must be disposed before the next
        // one opens the folder, and the snapshot has to outlive it.
        Progress kept;
        // Each ad reports its reward twice, which sets up the check near the end that it is paid
        // once.
        var ads = new SimMediationSdk(showsViews: false) { RewardReportsPerAd = 2 };
        using (var battle = new BattleSession(folder.Folder, ads))
        {
            battle.Hero.SuppressTargetingUntilControlMove();
            var player = PlayerManager.Instance;
            var shop = ShopManager.Instance;
            // Both unlocks must succeed before anything is bought, since the amounts in Attributes
            // are worked out for island 3 as the latest.
            Assert.True(MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(112));
            Assert.True(MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(129));
            // Enough for the whole run: the attribute goods cost 600 and the chests 2750, while
            // the diamond pack adds 120. The exact check that follows also shows that the player
            // began with none.
            player.AddDiamond(10000);
            Assert.Equal(10000, (double)PlayerPreference.Diamond);

            // a pack of diamonds, once the payment store confirmed it
            shop.PaymentStore = new ConfirmingStore();
            try
            {
                // The cost is negative because this purchase adds diamonds: Buy expects 10000 -
                // (-120) = 10120. The store confirms inside the call, so the balance can be
                // checked as soon as it returns.
                Buy(failures, "diamond pack", () => shop.TryBuyShopGoods(1, 1), -120, 10);
            }
            finally
            {
                // The shop manager is a shared instance, so the store is taken out again even when
                // the purchase throws.
                shop.PaymentStore = null;
            }

            foreach (var goods in Attributes)
            {
                // Read anew for each row, because several rows raise the same value: goods 202
                // starts from what goods 201 left.
                var before = Saved(goods.Given);
                Buy(failures, "goods " + goods.GoodsId, () => shop.TryBuyShopGoods(goods.GoodsId, battle.Hero, 1),
                    goods.Diamonds, shop.GetShopGoodsModelById(goods.GoodsId)!.VipExp);
                Check(failures, "goods " + goods.GoodsId + " given", before + goods.Value, Saved(goods.Given));
            }

            foreach (var (id, diamonds, count) in Chests)
            {
                var levels = SavedWeaponLevels();
                var granted = new List<MainBattleWeaponLevelUpInfo>();
                void OnGranted(ShopGoodsType _, IReadOnlyList<MainBattleWeaponLevelUpInfo> infos) => granted.AddRange(infos);
                // The handler is attached for this purchase only and fills this round's list; left
                // attached, it would go on collecting the grants of later chests.
                shop.ChestRewardsGranted += OnGranted;
                Buy(failures, "chest " + id, () => shop.TryBuyShopGoods(id, battle.Hero, 1), diamonds,
                    shop.GetShopGoodsModelById(id)!.VipExp);
                shop.ChestRewardsGranted -= OnGranted;
                var after = SavedWeaponLevels();
                // Each chest is worth ten weapon levels in total, however they are spread, so a
                // pack of five must add 50.
                Check(failures, $"chest {id} weapon levels", 10 * count, after.Values.Sum() - levels.Values.Sum());
                // One weapon can be raised several times in a purchase, and only its last entry
                // carries the level it ends on. A weapon missing from the store reads as level 0
                // and is reported as a mismatch.
                foreach (var info in granted.GroupBy(g => g.WeaponId).Select(g => g.Last()))
                {
                    Check(failures, $"chest {id} weapon {info.WeaponId}", info.CurrentLevel, after.GetValueOrDefault(info.WeaponId));
                }
            }

            // the VIP chest: three attribute rewards and the day of the claim
            Assert.True(player.VipLevel >= 1);
            // Snapshots the five types this chest is expected to draw from; a reward of another
            // type would throw at the lookup below.
            var rewardsBefore = new[] { MainBattleRewardType.MaxHp, MainBattleRewardType.HpRecovery,
                MainBattleRewardType.AxeAttack, MainBattleRewardType.KnifeAttack, MainBattleRewardType.HammerAttack }
                .ToDictionary(t => t, Saved);
            var diamondsBefore = (double)PlayerPreference.Diamond;
            Assert.True(VipManager.Instance.TryClaimDailyChest(battle.Hero, out var chest));
            Assert.Equal(3, chest.Count);
            foreach (var reward in chest)
            {
                // Each reward is added to the value from before the claim, so the check expects
                // the three rewards to be of different types.
                Check(failures, "VIP chest " + reward.Type, rewardsBefore[reward.Type] + (double)reward.Value, Saved(reward.Type));
            }

            Check(failures, "VIP chest diamonds", diamondsBefore, (double)PlayerPreference.Diamond);
            Assert.True(VipPreference.IsDailyChestClaimed(AppManager.Instance.UtcNow));

            // an ad whose network reports the reward twice pays it once
            var scheduler = battle.Scenario.AdRewardScheduler!;
            // Ticking one second past the cooldown brings up an offer without playing through the
            // wait.
            scheduler.Tick((float)MainBattleAdRewardScheduler.PeriodicCooldownSeconds + 1f);
            battle.Step(1);
            Assert.True(battle.Launch.Game.StepUntil(() => AdsManager.Instance.IsRewardReady()), "no rewarded ad loaded");
            var offer = scheduler.CurrentOffer;
            Assert.True(offer.HasReward);
            // The offer's type is known only now, so the starting value is read here, before the
            // click.
            var adBefore = Saved(offer.Reward.Type);
            battle.Scenario.OnAdRewardClicked();
            // The reward is granted while the ad is still showing; the ad is closed only
            // afterwards, and the amount is checked after three more steps.
            Assert.True(battle.Launch.Game.StepUntil(() => ads.Showing is { RewardGranted: true }), "the ad never rewarded");
            battle.Step(1);
            ads.Showing!.Close();
            battle.Step(3);
            // Were both reports paid, the saved value would be higher by twice the reward and this
            // check would record it.
            Check(failures, "ad reward " + offer.Reward.Type, adBefore + (double)offer.Reward.Value, Saved(offer.Reward.Type));
            Check(failures, "ads watched", 1, AppManager.Instance.AdWatchTimes);

            // The collected mismatches fail the test here, before the second launch, so a
            // difference found there concerns saving or loading.
            Assert.Empty(failures);
            kept = Progress.Take();
        }

        using (new BattleSession(folder.Folder))
        {
            // Records compare field by field, so one differing number or weapon fails this line,
            // and the message shows both snapshots.
            Assert.Equal(kept, Progress.Take());
            // The free rows are 201, 231 and 261. They were claimed in the first session, and the
            // claim has to survive the restart.
            Assert.All(Attributes.Where(a => a.Diamonds == 0), a => Assert.False(ShopManager.Instance.CanBuyFreeAttributeGoods(a.GoodsId)));
            Assert.True(VipManager.Instance.IsDailyChestClaimed);
            Assert.False(VipManager.Instance.CanClaimDailyChest);
        }
    }

    /// <summary>One purchase: accepted, the diamonds it cost and the VIP experience it gives written to the store.</summary>
    private static void Buy(List<string> failures, string name, Func<bool> buy, double diamonds, decimal vipExp)
    {
        // Both numbers come from the store and not from the player manager, so the later
        // comparison shows what was written.
        var before = ((double)PlayerPreference.Diamond, PlayerPreference.VipExp);
        if (!buy())
        {
            // A refused purchase is noted once and the balance checks are skipped, as they would
            // only repeat the same failure.
            failures.Add(name + ": refused");
            return;
        }

        Check(failures, name + " diamonds saved", before.Item1 - diamonds, (double)PlayerPreference.Diamond);
        // The manager's own balance must match as well, which catches a purchase that was written
        // to the store but not applied in play, or the reverse.
        Check(failures, name + " diamonds in play", before.Item1 - diamonds, (double)PlayerManager.Instance.Diamond);
        Check(failures, name + " VIP exp saved", (double)(before.VipExp + vipExp), (double)PlayerPreference.VipExp);
    }

    /// <summary>The saved value a reward of this type adds to.</summary>
    private static double Saved(MainBattleRewardType type) => (double)(type switch
    {
        MainBattleRewardType.MaxHp => PlayerPreference.HeroMaxHpRewardBonus,
        MainBattleRewardType.HpRecovery => PlayerPreference.HeroHpRecoveryRewardBonus,
        MainBattleRewardType.AxeAttack => PlayerPreference.GetHeroAttackPower(MainBattleAttackType.Axe),
        MainBattleRewardType.KnifeAttack => PlayerPreference.GetHeroAttackPower(MainBattleAttackType.Knife),
        MainBattleRewardType.HammerAttack => PlayerPreference.GetHeroAttackPower(MainBattleAttackType.Hammer),
        MainBattleRewardType.AxeDefense => PlayerPreference.GetHeroDefensePower(MainBattleAttackType.Axe),
        MainBattleRewardType.KnifeDefense => PlayerPreference.GetHeroDefensePower(MainBattleAttackType.Knife),
        MainBattleRewardType.HammerDefense => PlayerPreference.GetHeroDefensePower(MainBattleAttackType.Hammer),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    });

    /// <summary>
    /// Weapons the player does not own have no entry, so the sum of the values is the total of
    /// owned levels.
    /// </summary>
    private static Dictionary<int, int> SavedWeaponLevels() =>
        PlayerPreference.GetOwnedWeapons().ToDictionary(w => w.WeaponId, w => w.Level);

    private static void Check(List<string> failures, string what, double expected, double actual)
    {
        // The tolerance grows with the expected value but never drops below 1e-6: for 9600 it is
        // 0.0096, for 0 it is 0.000001. This absorbs the rounding from converting large numbers to
        // double.
        if (Math.Abs(expected - actual) > 1e-6 * Math.Max(1, Math.Abs(expected)))
        {
            failures.Add($"{what}: {actual}, wanted {expected}");
        }
    }

    /// <summary>What the player holds, as one launch's player manager has it.</summary>
    private sealed record Progress(string Diamonds, decimal VipExp, string MaxHp, string Regeneration, string Attack,
        string Defence, string Weapons, int AdsWatched)
    {
        /// <summary>
        /// Reads the live player manager, so in the second session it shows what was loaded. A
        /// session with a main hero must be running.
        /// </summary>
        public static Progress Take()
        {
            var player = PlayerManager.Instance;
            var hero = player.MainHeroModel!;
            var types = new[] { MainBattleAttackType.Axe, MainBattleAttackType.Knife, MainBattleAttackType.Hammer };
            // Values are kept as text, and weapons are sorted by id and written as id:level, so
            // two snapshots are equal whatever order the manager lists its weapons in.
            return new Progress(player.Diamond.ToString(), player.VipExp, hero.MaxHp.ToString(),
                hero.HpRecoveryPerSecond.ToString(),
                string.Join(",", types.Select(t => hero.GetAttackPowerBonus(t).ToString())),
                string.Join(",", types.Select(t => hero.GetDefensePower(t).ToString())),
                string.Join(",", player.WeaponModels.Where(w => w.Level > 0).OrderBy(w => w.Id).Select(w => $"{w.Id}:{w.Level}")),
                AppManager.Instance.AdWatchTimes);
        }
    }

    /// <summary>
    /// Stands in for the payment platform and approves each purchase.
    /// </summary>
    private sealed class ConfirmingStore : IShopPaymentStore
    {
        public bool TryGetLocalPrice(string shopId, out string price)
        {
            price = "$0.99";
            return true;
        }

        /// <summary>
        /// The callback runs before Purchase returns, so the test needs no game steps between
        /// buying and checking.
        /// </summary>
        public void Purchase(string shopId, Action<bool> completed) => completed(true);
    }
}
