using Common.Business;
using Game.Tests.MainBattle.Battle;
using global::MainBattle._3d.Entity.Unit;
using Vip;
using Xunit;

namespace Game.Tests.MainBattle._3d.Hero;

/// <summary>What the hero wears in each of its five weapon slots once it is refreshed from the saved equipment.</summary>
public sealed class HeroWornWeaponsTests
{
    // slot, weapon: the hand, the three tentacles opened by rewards, and the VIP level's fifth slot
    private static readonly (int Slot, int WeaponId)[] Equipment = [(1, 9), (2, 5), (3, 8), (4, 12), (5, 14)];

    [Fact]
    public void Every_slot_one_to_five_is_worn_after_a_refresh_and_in_the_next_launch()
    {
        using var folder = new TestSupport.TempHome();
        using (var battle = new BattleSession(folder.Folder))
        {
            var player = PlayerManager.Instance;
            foreach (var (_, id) in Equipment)
            {
                Assert.True(player.TryApplyMonsterReward("7_" + id, battle.Hero));
            }

            for (var slot = 2; slot < VipManager.VipWeaponSlotIndex; slot++)
            {
                Assert.True(player.TryUnlockMainHeroWeaponSlot(slot));
            }

            // the fifth slot comes with the VIP level that has it
            Assert.False(player.IsMainHeroWeaponSlotUnlocked(VipManager.VipWeaponSlotIndex));
            player.AddVipExp(300);
            Assert.True(player.IsMainHeroWeaponSlotUnlocked(VipManager.VipWeaponSlotIndex));
            foreach (var (slot, id) in Equipment)
            {
                Assert.True(player.TryEquipMainHeroWeaponSlot(slot, id), $"slot {slot}");
            }

            battle.Hero.RefreshHeroWeaponsFromModel();
            Assert.Equal(Expected, Worn(battle.Hero));
        }

        using (var again = new BattleSession(folder.Folder))
        {
            Assert.Equal(Expected, Worn(again.Hero));
            again.Hero.RefreshHeroWeaponsFromModel();
            Assert.Equal(Expected, Worn(again.Hero));
        }
    }

    private static string[] Expected => [.. Equipment.Select(e => $"slot {e.Slot}: {e.WeaponId}")];

    /// <summary>The weapon the hero holds in its hand and the one switched on at each tentacle.</summary>
    private static string[] Worn(MainBattleHeroEntityController hero) =>
    [
        $"slot 1: {hero.CurrentHandleWeaponId}",
        .. Enumerable.Range(1, 4).Select(t =>
        {
            var slot = MainBattleHeroEntityController.GetHeroWeaponSlot(hero.FindActiveTentacleWeaponController(t));
            return $"slot {MainBattleHeroEntityController.GetTentacleWeaponIndex(t)}: {slot?.WeaponId.ToString() ?? "none"}";
        }),
    ];
}
