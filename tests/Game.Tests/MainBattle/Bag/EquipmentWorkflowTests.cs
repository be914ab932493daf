/*
 * Checks that the equipment workflow turns quick equip and dialog clicks into changes in the
 * player store. Small fakes take the places of the live hero, the dialog and the bar: HeroSlots
 * forwards to PlayerManager, while Dialog and Bar record calls and raise events on demand. Each
 * test owns a PlayerScope and calls its Start again to prove that the slots were saved. Equipped
 * goes through PlayerManager.Instance on each call, so it also reads the state after such a
 * restart.
 */
using Common.Business;
using Common.Model;
using Engine;
using Game.Tests.Common.Player;
using MainBattle;
using MainBattle.UI.Bag;
using TestSupport;

namespace Game.Tests.MainBattle.Bag;

public sealed class EquipmentWorkflowTests
{
    private sealed class HeroSlots : IMainHeroWeaponSlots
    {
        public int Refreshes;

        /// <summary>
        /// The hero counts its slots from 0 and the player store from 1, hence the + 1: index 1
        /// writes slot 2.
        /// </summary>
        public bool TryEquipTentacleWeapon(int tentacleIndex, int weaponId) =>
            PlayerManager.Instance.TryEquipMainHeroWeaponSlot(tentacleIndex + 1, weaponId);

        public bool TryUnequipTentacleWeapon(int tentacleIndex) =>
            PlayerManager.Instance.TryClearMainHeroWeaponSlot(tentacleIndex + 1);

        public void RefreshHeroWeaponsFromModel() => Refreshes++;
    }

    private sealed class Dialog : IEquipmentDialogScreen
    {
        public int Closes;

        public event Action<int>? EquipClicked;

        public event Action<int>? UnequipClicked;

        public void CloseView() => Closes++;

        public void Equip(int id) => EquipClicked?.Invoke(id);

        public void Unequip(int slot) => UnequipClicked?.Invoke(slot);

        public bool HasListeners => EquipClicked is not null || UnequipClicked is not null;
    }

    private sealed class Bar : IEquippedBarScreen
    {
        public int Selected;

        public event Action<int>? SelectedWeaponChanged;

        public event Action? HeroEquipmentChanged;

        public event Action? EquipCompleted;

        public event Action<int>? EquippedSlotClicked;

        public void BindMainHero(IMainHeroWeaponSlots? hero)
        {
        }

        public void RefreshHeroModel(HeroModel.IReadOnly? hero)
        {
        }

        public void SelectWeapon(int weaponId) => Selected = weaponId;

        public void ClearSelectedWeapon() => Selected = 0;

        /// <summary>
        /// Raises the bar's four events in one go. It asserts nothing itself; a handler that is
        /// still subscribed and throws would fail the test.
        /// </summary>
        public void Touch()
        {
            SelectedWeaponChanged?.Invoke(0);
            HeroEquipmentChanged?.Invoke();
            EquipCompleted?.Invoke();
            EquippedSlotClicked?.Invoke(0);
        }
    }

    /// <summary>
    /// Reads slots 1 to 5 in order, with 0 where a slot holds no weapon, so an empty slot and a
    /// locked one look alike.
    /// </summary>
    private static int[] Equipped() =>
        [.. Enumerable.Range(1, 5).Select(s => PlayerManager.Instance.MainHeroModel!.GetWeaponByIndex(s)?.Id ?? 0)];

    /// <summary>
    /// Pass only the slots to open beyond the first: the tests use slot 1 without unlocking it. The
    /// rewards are asserted because later steps index into the owned weapons.
    /// </summary>
    private static PlayerManager StartWithWeapons(PlayerScope scope, params int[] slots)
    {
        var manager = scope.Start();
        foreach (var reward in new[] { "7_2", "7_3", "7_4" })
        {
            Assert.True(manager.TryApplyMonsterReward(reward, null));
        }

        foreach (var slot in slots)
        {
            manager.TryUnlockMainHeroWeaponSlot(slot);
        }

        return manager;
    }

    [Fact]
    public void Quick_equip_fills_the_unlocked_slots_by_dps_and_survives_a_restart()
    {
        using var scope = new PlayerScope();
        var manager = StartWithWeapons(scope, 2, 3);
        var hero = new HeroSlots();
        var workflow = new MainBattleEquipmentWorkflow();
        workflow.BindMainHero(hero);
        var hud = 0;
        workflow.RefreshHudSlots = _ => hud++;

        // The selection may hold more weapons than there are slots, so the expected list is cut to
        // the three usable ones: slot 1 plus the unlocked 2 and 3.
        var expected = QuickEquipSelection.SelectBest(manager.WeaponModels, 3).Take(3).Select(w => w.Id).ToArray();
        workflow.QuickEquipWeapons(workflow.SelectBestQuickEquipWeapons());
        Assert.Equal([.. expected, 0, 0], Equipped());
        // The whole batch causes one refresh of the hero and one of the HUD, not one per weapon.
        Assert.Equal((1, 1), (hero.Refreshes, hud));

        scope.Start();
        Assert.Equal([.. expected, 0, 0], Equipped());
    }

    [Fact]
    public void Equip_and_unequip_from_the_dialog_go_through_the_player_store()
    {
        using var scope = new PlayerScope();
        var manager = StartWithWeapons(scope, 2);
        var workflow = new MainBattleEquipmentWorkflow();
        var dialog = new Dialog();
        var bar = new Bar();
        workflow.BindEquipmentDialog(dialog);
        workflow.BindBottomEquippedBar(bar);
        // Both usable slots start empty, so the first equip must land in slot 1 and the next in
        // slot 2.
        manager.TryClearMainHeroWeaponSlot(1);
        manager.TryClearMainHeroWeaponSlot(2);
        var weapon = manager.WeaponModels[1].Id;

        // slot 1 needs no live hero
        dialog.Equip(weapon);
        Assert.Equal([weapon, 0, 0, 0, 0], Equipped());
        Assert.Equal(1, dialog.Closes);
        scope.Start();
        Assert.Equal([weapon, 0, 0, 0, 0], Equipped());

        // slot 2 does: a warning and nothing changes
        using (var log = new LogCapture())
        {
            dialog.Equip(manager.WeaponModels[2].Id);
            Assert.Contains(log.Lines, l => l.Type == LogType.Warning
                && l.Text == $"MainBattleMainViewController cannot quick equip weapon {manager.WeaponModels[2].Id}, main hero is missing.");
            // The count is unchanged because a refused equip leaves the dialog open.
            Assert.Equal(1, dialog.Closes);
        }

        // Binding a hero is the only change before the same request is repeated, and now it fills
        // slot 2.
        workflow.BindMainHero(new HeroSlots());
        dialog.Equip(manager.WeaponModels[2].Id);
        Assert.Equal([weapon, manager.WeaponModels[2].Id, 0, 0, 0], Equipped());

        // every unlocked slot full: the bar picks the slot and the dialog stays
        dialog.Equip(manager.WeaponModels[3].Id);
        // Two closes stand for the two successful equips; the third request only hands its weapon
        // to the bar.
        Assert.Equal((manager.WeaponModels[3].Id, 2), (bar.Selected, dialog.Closes));

        // Unequip carries a slot number counted from 1, not a weapon id.
        dialog.Unequip(1);
        Assert.Equal([0, manager.WeaponModels[2].Id, 0, 0, 0], Equipped());
        scope.Start();
        Assert.Equal([0, manager.WeaponModels[2].Id, 0, 0, 0], Equipped());

        // letting the dialog go unsubscribes and clears the bar's selection
        bar.Selected = 5;
        workflow.UnbindEquipmentDialog(dialog);
        Assert.False(dialog.HasListeners);
        Assert.Equal(0, bar.Selected);
        workflow.ClearManagedUIReferences();
        Assert.Null(workflow.BottomEquippedBar);
        // With the references cleared, events from the old bar must pass without harm.
        bar.Touch();
    }
}
