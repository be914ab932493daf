/*
 * Drives the bag, the bottom equipped bar and the equipment and attribute dialogs without a real
 * window, and checks the helpers that turn rarities, attributes and bonuses into text. xUnit
 * builds a new instance for each test case, so the constructor prepares a player and a hub and
 * Dispose takes them down again. A UI test raises a HUD event or calls the hub, steps the game,
 * and then reads the controllers the hub exposes. Player state lives in the PlayerManager
 * singleton, which the assertions read directly to confirm what a click stored.
 */
using Bubble;
using Common.Business;
using Common;
using Common.Model;
using Common.UI;
using Engine;
using Generated.DicData;
using Engine.UI;
using Game.Tests.Common.Player;
using MainBattle;
using MainBattle.UI;
using MainBattle.UI.Bag;
using MainBattle.UI.Screens;
using TestSupport;
using ZamoL10n;
using ZamoUtils;

namespace Game.Tests.MainBattle.Bag;

public sealed class BagScreenTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly PlayerScope _player;
    private readonly BattleHud _hud = new();
    private readonly MainBattleScreenHub _hub = new();

    public BagScreenTests()
    {
        _game.Step(2);
        // English is fixed here because several tests compare literal texts such as "UNEQUIP" and
        // "Movement speed".
        L10n.Initialize([Language.En]);
        L10n.SwitchLang(Language.En);
        UIRootManager.Instance.Init();
        _player = new PlayerScope();
        var manager = _player.Start();
        // owned: 1 (in slot 1), 2, 3, 7; slot 2 open
        foreach (var reward in new[] { "7_2", "7_3", "7_7" })
        {
            manager.TryApplyMonsterReward(reward, null);
        }

        manager.TryUnlockMainHeroWeaponSlot(2);
        // The slot comes first, then the weapon id. The player store counts slots from 1 while the
        // bar's Slots start at 0, so this weapon shows up in bar.Slots[0].
        manager.TryEquipMainHeroWeaponSlot(1, 1);
        // From here on the HUD's events reach the hub, which is what lets _hud.Bag() open the bag.
        _hub.Attach(_hud);
    }

    /// <summary>
    /// Teardown runs against the order of setup: the hub goes while the player and the game it
    /// works on still exist.
    /// </summary>
    public void Dispose()
    {
        _hub.Teardown();
        _player.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Clicks the button directly, without pointer events, so the slot's press handler is not
    /// involved.
    /// </summary>
    private static void Tap(MainEquipmentNode slot) => slot.Button!.TriggerClick();

    /// <summary>Held until the slot's long press fires, then released.</summary>
    private void LongPress(MainEquipmentNode slot)
    {
        // One event object serves both the press and the release. The release waits until the
        // handler reports the long press, with 600 as the limit that keeps a press that never
        // fires from hanging the test.
        var data = new PointerEventData(EventSystem.Current);
        var handler = slot.PressHandler!;
        handler.OnPointerDown(data);
        _game.Host.RunUntil(() => handler.IsTriggered, 600);
        handler.OnPointerUp(data);
        _game.Step(2);
    }

    /// <summary>
    /// Tiles that no longer exist are left out, so after a change the ids are those of the live
    /// tiles, in the order shown.
    /// </summary>
    private static int[] TileIds(BagViewController bag) => [.. bag.Tiles.Where(t => t.Exists()).Select(t => t.WeaponId)];

    [Fact]
    public void Tiles_follow_the_owned_order_without_equipped_weapons_and_a_bar_tap_equips_the_selection()
    {
        _hud.Bag();
        _game.Step(20);
        var bag = _hub.BagView!;
        var bar = _hub.BottomEquippedBar!;
        // Weapon 1 is missing because it sits in slot 1.
        Assert.Equal([2, 3, 7], TileIds(bag));
        Assert.Equal((true, true, true, true), bag.QuickEquipUnlocked);
        Assert.False(bag.View.BestLock!.ActiveSelf);

        // the bar's selection shows in the bag and on every unlocked slot
        bar.SelectWeapon(3);
        Assert.Equal(3, bag.SelectedWeaponId);
        // Index 1 is weapon 3, as the tiles are 2, 3, 7.
        Assert.True(bag.Tiles[1].IsSelected);
        Assert.True(bar.Slots[0].CanEquipBg!.ActiveSelf && bar.Slots[1].CanEquipBg!.ActiveSelf);
        // Slot 3 is still locked, so it must not offer itself as a target even while a weapon is
        // selected.
        Assert.False(bar.Slots[2].CanEquipBg!.ActiveSelf);

        // With a weapon selected, tapping a filled slot swaps: 3 goes into slot 1, the selection
        // falls back to 0, and weapon 1 returns to the bag, which then shows 1, 2, 7.
        Tap(bar.Slots[0]);
        Assert.Equal(3, PlayerManager.Instance.MainHeroModel!.GetWeaponByIndex(1)!.Id);
        Assert.Equal(0, bar.SelectedWeaponId);
        Assert.Equal(0, bag.SelectedWeaponId);
        _game.Step(2);
        Assert.Equal([1, 2, 7], TileIds(bag));

        // slot 2 needs the live hero
        using (var log = new LogCapture())
        {
            bar.SelectWeapon(7);
            Tap(bar.Slots[1]);
            Assert.Contains(log.Lines, l => l.Text == "BottomEquippedBarUIPresenter cannot equip weapon 7, main hero is missing.");
            // A refused equip keeps the selection, so it has to be cleared by hand before the long
            // press below.
            Assert.Equal(7, bar.SelectedWeaponId);
        }

        // long press pins while nothing is selected, and twice unpins
        bar.ClearSelectedWeapon();
        LongPress(bar.Slots[0]);
        Assert.True(PlayerManager.Instance.MainHeroModel!.GetWeaponByIndex(1)!.IsPinned);
        Assert.True(bar.Slots[0].Pin!.ActiveSelf);
        LongPress(bar.Slots[0]);
        Assert.False(PlayerManager.Instance.MainHeroModel!.GetWeaponByIndex(1)!.IsPinned);

        // a filled slot opens the dialog in unequip mode, and its button empties the slot
        Tap(bar.Slots[0]);
        var dialog = _hub.EquipmentDialog!;
        Assert.Equal("UNEQUIP", dialog.EquipButtonText!.Text);
        _game.Step(2);
        dialog.View.EquipButton!.TriggerClick();
        Assert.Null(PlayerManager.Instance.MainHeroModel!.GetWeaponByIndex(1));
    }

    [Fact]
    public void The_equipment_dialog_shows_damage_cooldown_and_the_evolve_tip()
    {
        var tips = new List<string>();
        // The bubble manager is a singleton, so the handler is removed in the finally block;
        // otherwise it would go on collecting tips after this test.
        BubbleManager.Instance.TipPopupRequested += Tip;
        try
        {
            var weapon = PlayerManager.Instance.WeaponModels.First(w => w.Id == 2);
            _hub.OpenEquipmentDialog(weapon, EquipmentDialogActionMode.Equip, 0);
            _game.Step(20);
            var dialog = _hub.EquipmentDialog!;
            Assert.Equal("EQUIP", dialog.EquipButtonText!.Text);
            Assert.Equal(BagText.Number((HugeNumber)weapon.GetAttackPower(weapon.Level)), dialog.CurrentLevelDamage!.Text);
            // The second figure is a preview: the attack the same weapon would have one level
            // higher.
            Assert.Equal(BagText.Number((HugeNumber)weapon.GetAttackPower(weapon.Level + 1)), dialog.NextLevelDamage!.Text);
            Assert.Equal("0.7", dialog.CdValue!.Text);
            Assert.Equal($"Evolve {weapon.Level}/10", dialog.EvolveProgress!.Text);

            dialog.View.EvolveButton!.TriggerClick();
            Assert.Equal([L10n.GetStr("tip_evolve")], tips);
            weapon.SetLevel(10);
            dialog.View.EvolveButton.TriggerClick();
            // At level 10 the click gives no tip, so the list still holds the one from the first
            // click.
            Assert.Single(tips);
        }
        finally
        {
            BubbleManager.Instance.TipPopupRequested -= Tip;
        }

        void Tip(string title, bool warning)
        {
            Assert.True(warning);
            tips.Add(title);
        }
    }

    [Fact]
    public void The_equipment_dialog_shows_a_weapon_of_an_unknown_type_as_cutting()
    {
        // Type 9 lies outside the known types 1 to 3, so the dialog must fall back to the cutting
        // name and the axe icon. Rarity 2 gives the green quality, and the single attack value is
        // what level 1 shows as "5".
        var row = new _GameDicData.WeaponData { Id = 99, NameKey = "weapon_axe_white", WeaponType = 9, Rarity = 2, AttackCoolDown = 1f, Attack = [5f] };
        var weapon = new WeaponModel(row, 1, false);
        _hub.OpenEquipmentDialog(weapon, EquipmentDialogActionMode.Equip, 0);
        _game.Step(20);

        var dialog = _hub.EquipmentDialog!;
        Assert.Equal(L10n.GetStr("Cutting_AllCaps", true), dialog.DamageTypeName!.Text);
        // Assert.All passes on an empty collection, so this check makes sure there are icons to
        // compare.
        Assert.NotEmpty(dialog.View.DamageTypeIcons.OfType<Image>());
        Assert.All(dialog.View.DamageTypeIcons.OfType<Image>(), icon =>
            Assert.Equal(Resources.Load<Sprite>(ResourcesHelper.GetWeaponDamageTypeIconPath(MainBattleAttackType.Axe)), icon.Sprite));
        Assert.Equal(EquipmentLocalizationHelper.GetWeaponName("weapon_axe_white"), dialog.EquipmentName!.Text);
        Assert.Equal(L10n.GetStr("weapon_quality_green", true), dialog.Quality!.Text);
        Assert.Equal("5", dialog.CurrentLevelDamage!.Text);
    }

    /// <summary>
    /// An empty key means that no name is expected. The rows take both ends of the valid range, 1
    /// and 6, and the values just outside it, 0 and 7.
    /// </summary>
    public static TheoryData<int, string> Qualities => new()
    {
        { 0, "" }, { -1, "" }, { 7, "" }, { 1, "weapon_quality_white" }, { 6, "weapon_quality_orange" },
    };

    [Theory]
    [MemberData(nameof(Qualities))]
    public void Quality_names_cover_rarities_one_to_six(int rarity, string key) =>
        Assert.Equal(key.Length == 0 ? "" : L10n.GetStr(key, true), EquipmentLocalizationHelper.GetWeaponQualityName(rarity));

    /// <summary>
    /// Only some numbers have a name: 999 does, its neighbours 998 and 1000 do not, and 1024 is the
    /// last before 1025 comes back empty. An unnamed type gives an empty string for both the key
    /// and the text.
    /// </summary>
    [Theory]
    [InlineData(1000, "")]
    [InlineData(998, "")]
    [InlineData(1025, "")]
    [InlineData(999, "HeroAttributeDps")]
    [InlineData(1019, "HeroAttributeUniversalDefense")]
    [InlineData(1024, "HeroAttributeGlobalDefense")]
    public void Attribute_names_follow_the_damage_vocabulary(int type, string key)
    {
        Assert.Equal(key, EquipmentLocalizationHelper.GetHeroAttributeNameKey((MainBattleHeroAttributeType)type));
        Assert.Equal(key.Length == 0 ? "" : L10n.GetStr(key, true),
            EquipmentLocalizationHelper.GetHeroAttributeName((MainBattleHeroAttributeType)type));
    }

    /// <summary>
    /// Value 7 gets the same name as the axe, so an unexpected type still shows a text.
    /// </summary>
    [Theory]
    [InlineData(MainBattleAttackType.Axe, "Cutting_AllCaps")]
    [InlineData((MainBattleAttackType)7, "Cutting_AllCaps")]
    [InlineData(MainBattleAttackType.Knife, "Piercing_AllCaps")]
    [InlineData(MainBattleAttackType.Hammer, "Smashing_AllCaps")]
    public void Damage_type_names_default_to_cutting(MainBattleAttackType type, string key) =>
        Assert.Equal(L10n.GetStr(key, true), EquipmentLocalizationHelper.GetDamageTypeName(type));

    [Fact]
    public void The_attribute_dialog_lists_two_groups_with_gaps_and_tints()
    {
        _hub.OpenHeroAttributeDialog();
        _game.Step(20);
        var dialog = _hub.HeroAttributeDialog!;
        var top = dialog.View.TopAttributeRoot!;
        var bottom = dialog.View.BottomAttributeRoot!;
        Assert.Equal(24, dialog.Rows.Count);
        Assert.Equal("MoveSpeed", dialog.Rows[0].GameObject.Name);
        Assert.Equal(18, dialog.Rows.Count(r => r.Transform.Parent == top));
        Assert.Equal(6, dialog.Rows.Count(r => r.Transform.Parent == bottom));
        Assert.True(dialog.View.Line!.ActiveSelf);
        // Rows holds the top group first, at 0 to 17, then the bottom group at 18 to 23. The last
        // row of each group, 17 and 23, has no gap below it, while the other top rows keep 8.
        var margins = dialog.Rows.Select(r => r.GameObject.GetComponent<ZamoUI.BetterLayout.LinearLayoutParameter>()!.Margin.bottom).ToArray();
        Assert.Equal(0f, margins[17]);
        Assert.Equal(0f, margins[23]);
        Assert.All(margins.Take(17), m => Assert.Equal(8f, m));
        Assert.Equal(HeroAttributeDialogController.BottomAttributeNodeColor, dialog.Rows[23].GameObject.GetComponent<Engine.UI.Image>()!.Color);
        Assert.Equal("Movement speed", dialog.Rows[0].TitleText!.Text);
    }

    /// <summary>
    /// With no flat bonus the percent decides: 0.125 gives Percent and 0 gives None. A flat bonus
    /// gives Compact for "99" with 5 and Wide for "12.5" with 1200.
    /// </summary>
    [Theory]
    [InlineData("12.5", 1200.0, 0f, AttributeBonusLayout.Wide)]
    [InlineData("99", 5.0, 0f, AttributeBonusLayout.Compact)]
    [InlineData("99", 0.0, 0f, AttributeBonusLayout.None)]
    [InlineData("1", 0.0, 0.125f, AttributeBonusLayout.Percent)]
    public void Bonus_labels_pick_their_layout(string value, double bonus, float percent, AttributeBonusLayout layout) =>
        Assert.Equal(layout, BaseSimpleAttributeNode.ResolveLayout(value, bonus, percent));

    /// <summary>
    /// The rate is multiplied by 100 and signed, so 0.125 becomes "+12.5%". Zero gives an empty
    /// text, not "+0%".
    /// </summary>
    [Theory]
    [InlineData(0.125f, "+12.5%")]
    [InlineData(0.5f, "+50%")]
    [InlineData(0f, "")]
    public void Percent_bonus_text(float bonus, string text) => Assert.Equal(text, BaseSimpleAttributeNode.PercentBonusText(bonus));
}
