/*
 * Checks how the battle HUD's readouts, popup stacks and weapon slots react to hits, rewards and
 * taps, and which localization keys equipment names resolve to. Tests push data in through the
 * HUD's Show methods or a bound slot, advance the game with the fixture's Step, then read the
 * outcome straight off the view's nodes. A step lasts 1/60 s, so frame counts are durations, and
 * the steps inside a test add up. Changing any Step count therefore shifts every later timing in
 * the same test.
 */
using System.Numerics;
using Common.Business;
using Engine;
using Engine.UI;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using MainBattle._3d.Entity.World;
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.UI;
using ZamoUI;
using ZamoUtils;

namespace Game.Tests.MainBattle.UI;

/// <summary>The HUD's readouts, popups, slots and mini-map, driven on the manual clock.</summary>
public sealed class HudWidgetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one boots its own game
    /// and HUD, and Dispose tears them down afterwards.
    /// </summary>
    private readonly HudFixture _hud = new();

    public void Dispose() => _hud.Dispose();

    private MainBattleMainView View => _hud.Hud.View;

    /// <summary>
    /// The attack type is fixed at Axe, so a test chooses the icon by putting that type into the
    /// weak or resist list or leaving it out. Weapon numbers start at 1: 1 reaches the first
    /// readout and 2 the second.
    /// </summary>
    private static HeroCauseDamageInfo Hit(int weapon, double damage, bool critical = false,
        IReadOnlyList<MainBattleAttackType>? weak = null, IReadOnlyList<MainBattleAttackType>? resist = null) =>
        new(weapon, new HugeNumber(damage), MainBattleAttackType.Axe, critical, weak, null, resist, null);

    [Fact]
    public void A_readout_pops_in_holds_and_fades_on_its_timings_and_a_new_hit_restarts_it()
    {
        var node = View.SecondWeaponCauseDamageNode!;
        _hud.Hud.ShowHeroCauseDamage(Hit(2, 1234, critical: true));
        // Rounds up, not to the nearest: 1.234K shows as 1.24K.
        Assert.Equal("1.24K", node.DamageText!.Text);
        // The 3 degree tilt marks the critical hit; the plain hit that ends this test resets it to
        // 0.
        Assert.Equal(3f, node.Transform.LocalEulerAngles.Z, 2);
        Assert.True(node.CriticalHitIcon!.ActiveSelf);
        // frames of 1/60 s: opacity and scale rise together over 0.25 s, hold 1 s, fade 0.5 s
        var samples = new (int Frames, float Opacity)[] { (7, 0.47f), (9, 1f), (60, 1f), (15, 0.57f), (18, 0f) };
        // Steps accumulate across the samples: frame 7 is 0.117 s into the 0.25 s rise, hence
        // 0.47, and the last sample at frame 109 is 1.82 s, past the whole 1.75 s.
        foreach (var (frames, opacity) in samples)
        {
            _hud.Step(frames);
            Assert.InRange(node.Opacity, opacity - 0.03f, opacity + 0.03f);
        }

        Assert.False(node.IsAnimating);
        Assert.False(node.ContentRoot!.GameObject.ActiveSelf);

        _hud.Hud.ShowHeroCauseDamage(Hit(2, 50));
        // The two steps make 100 frames, 1.67 s, which lands inside the fade (1.25 s to 1.75 s),
        // so the next hit interrupts a running animation.
        _hud.Step(20);
        _hud.Step(80);
        Assert.True(node.Opacity < 1f);
        _hud.Hud.ShowHeroCauseDamage(Hit(2, 7));
        // Read with no step in between: showing a hit resets the opacity at once, not on the next
        // frame.
        Assert.Equal(0f, node.Opacity);
        Assert.Equal("7", node.DamageText.Text);
        Assert.Equal(0f, node.Transform.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// The numbers are cast to attack types, and 1 has to be the value of Axe, the type Hit uses,
    /// for the first two rows to hold. With 1 in both lists weakness wins, because it is looked up
    /// before resistance; missing lists count as no match.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, new[] { 1 }, MainBattleWeaponResistanceIconKind.Weakness)] // first match wins
    [InlineData(new int[0], new[] { 1 }, MainBattleWeaponResistanceIconKind.Resistance)]
    [InlineData(new[] { 2 }, new[] { 3 }, MainBattleWeaponResistanceIconKind.Normal)]
    [InlineData(null, null, MainBattleWeaponResistanceIconKind.Normal)]
    public void The_readout_icon_is_the_first_list_holding_the_attack_type(int[]? weak, int[]? resist,
        MainBattleWeaponResistanceIconKind expected)
    {
        var info = Hit(1, 1, weak: weak?.Select(t => (MainBattleAttackType)t).ToList(),
            resist: resist?.Select(t => (MainBattleAttackType)t).ToList());
        Assert.Equal(expected, HeroCauseDamageNode.GetIconKind(info));
    }

    [Fact]
    public void An_info_without_damage_fades_a_visible_readout_and_other_indexes_are_ignored()
    {
        var node = View.FirstWeaponCauseDamageNode!;
        _hud.Hud.ShowHeroCauseDamage(Hit(1, 10));
        // 30 frames are 0.5 s, inside the hold, so the readout is fully opaque when the empty info
        // arrives.
        _hud.Step(30);
        // an empty info names no weapon, so the HUD passes it by; the readout's own close fades from where it is
        _hud.Hud.ShowHeroCauseDamage(default(HeroCauseDamageInfo));
        Assert.Equal(1f, node.Opacity);
        node.Show(default);
        _hud.Step(16);
        // 16 frames are 0.27 s of the 0.5 s fade, which leaves about 0.47.
        Assert.InRange(node.Opacity, 0.4f, 0.6f);
        // Neither 6 nor 0 may touch the first readout: a restart here would leave it visible after
        // the 20 frames below, whereas the undisturbed fade has run 36 frames, 0.6 s, and is over.
        _hud.Hud.ShowHeroCauseDamage(Hit(6, 10));
        _hud.Hud.ShowHeroCauseDamage(Hit(0, 10));
        _hud.Step(20);
        Assert.Equal(0f, node.Opacity);
    }

    [Fact]
    public void Popups_take_the_lowest_free_row_and_come_back_to_the_pool()
    {
        var stack = View.TakeDamageNodeContainer!;
        _hud.Hud.ShowHeroTakeDamage(new HeroTakeDamageInfo(new HugeNumber(12), false));
        _hud.Step(10);
        _hud.Hud.ShowHeroTakeDamage(new HeroTakeDamageInfo(new HugeNumber(5), true));
        _hud.Step(10);
        _hud.Hud.ShowHeroTakeDamage(new HeroTakeDamageInfo(new HugeNumber(3), false));
        // Rows are listed in the order the lines were shown, not by height, which matters for the
        // reused row further down.
        Assert.Equal([0, 1, 2], stack.ActiveRows);
        var lines = stack.NodeRoot.GetComponentsInChildren<TakeDamageNode>();
        // A dodge shows its fixed text in place of the amount, so the 5 passed in never appears
        // and the text identifies the line.
        var dodged = lines.Single(l => l.DamageText!.Text == TakeDamageNode.DodgedText);
        Assert.Equal(TakeDamageNode.DodgeColor, dodged.DamageText!.Color);
        Assert.True(dodged.DodgeIcon!.GameObject.ActiveSelf);
        // The dodge came second and sits in row 1, one row height of 26 units below row 0.
        Assert.Equal(-26f, ((RectTransform)dodged.Transform).AnchoredPosition.Y, 2);

        // At frame 95 the first line is 1.58 s old and gone, while the second (1.42 s) and third
        // (1.25 s) still show. The new line takes the freed row 0 but is listed last.
        _hud.Step(75); // the first line's 1.5 s are over
        _hud.Hud.ShowHeroTakeDamage(new HeroTakeDamageInfo(new HugeNumber(1), false));
        Assert.Equal([1, 2, 0], stack.ActiveRows);
        _hud.Step(120);
        Assert.Equal(0, stack.ActiveCount);
        // Four popups were shown but only three nodes exist, as the fourth reused the one the
        // first line had returned.
        Assert.Equal(3, stack.PooledCount);

        var rewards = View.MonsterRewardNodeContainer!;
        // Neither a weapon level-up nor an empty reward gets a line, so the count stays at zero
        // until the max HP reward.
        _hud.Hud.ShowMonsterReward(new MainBattleReward(MainBattleRewardType.WeaponLevelUp, new HugeNumber(3), 3));
        _hud.Hud.ShowMonsterReward(default);
        Assert.Equal(0, rewards.ActiveCount);
        _hud.Hud.ShowMonsterReward(new MainBattleReward(MainBattleRewardType.MaxHp, new HugeNumber(40), 0));
        var line = rewards.NodeRoot.GetComponentsInChildren<MonsterRewardNode>().Single(n => n.IsPlaying);
        Assert.Equal("+40", line.RewardText!.Text);
        Assert.NotNull(line.Icon!.Sprite);

        // disabling the HUD returns every showing line
        _hud.Hud.GameObject.SetActive(false);
        Assert.Equal(0, rewards.ActiveCount);
        _hud.Hud.GameObject.SetActive(true);
    }

    /// <summary>
    /// Nodes are indexed from 0 while slots are numbered from 1, so nodes[2] is the slot 3 unlocked
    /// below. A tap on the open first slot raises the bag event.
    /// </summary>
    [Fact]
    public void Slots_follow_the_unlock_rule_and_route_taps()
    {
        var nodes = View.MainEquipmentNodes;
        var bag = 0;
        var vip = 0;
        _hud.Hud.BagButtonClicked += () => bag++;
        _hud.Hud.VipButtonClicked += () => vip++;
        Assert.True(nodes[0]!.IsUnlocked);
        Assert.False(nodes[2]!.IsUnlocked);
        Assert.True(nodes[2]!.Locked!.ActiveSelf);
        Assert.False(nodes[2]!.Button!.Interactable);
        Assert.True(nodes[4]!.Button!.Interactable); // the locked fifth slot leads to the VIP screen
        nodes[4]!.Button!.TriggerClick();
        Assert.Equal(1, vip);
        nodes[0]!.Button!.TriggerClick();
        Assert.Equal(1, bag);

        Assert.True(PlayerManager.Instance.TryUnlockMainHeroWeaponSlot(3));
        // Unlocking changes the player's data; this call brings the nodes in line with it, and the
        // asserts need no step after it.
        _hud.Director.RefreshMainEquipmentNodes();
        Assert.False(nodes[2]!.Locked!.ActiveSelf);
        Assert.True(nodes[2]!.WeaponPrevIcon!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Pointer events go straight to the handler, so nothing produces a click on release;
    /// TriggerClick plays that part.
    /// </summary>
    [Fact]
    public void A_long_press_runs_once_and_swallows_the_click_that_follows()
    {
        var node = View.MainEquipmentNodes[0]!;
        var clicks = 0;
        var longs = 0;
        node.BindSlot(1, _ => clicks++, true, _ => longs++, false);
        var handler = node.PressHandler!;
        var data = new PointerEventData(EventSystem.Current);
        handler.OnPointerDown(data);
        // 20 frames are 0.33 s, short of the half second; the 15 after them make 0.58 s.
        _hud.Step(20);
        Assert.Equal(0, longs);
        _hud.Step(15); // past the game's half second
        Assert.Equal(1, longs);
        handler.OnPointerUp(data);
        node.Button!.TriggerClick();
        Assert.Equal(0, clicks);
        // The swallowing lasts only briefly: two frames after the release a click counts again.
        _hud.Step(2);
        node.Button.TriggerClick();
        Assert.Equal(1, clicks);

        handler.OnPointerDown(data);
        _hud.Step(10);
        // Leaving the slot after 10 frames cancels the press, so the count stays at 1 although 50
        // frames, 0.83 s, go by without a release.
        handler.OnPointerExit(data);
        _hud.Step(40);
        Assert.Equal(1, longs);
    }

    [Fact]
    public void Weapon_names_follow_the_tables()
    {
        // Qualities 0 and 7 lie just outside the named range and give an empty key instead of
        // throwing, as do the attribute values without a name below.
        Assert.Equal(string.Empty, EquipmentLocalizationHelper.GetWeaponQualityNameKey(0));
        Assert.Equal(string.Empty, EquipmentLocalizationHelper.GetWeaponQualityNameKey(7));
        Assert.Equal("weapon_quality_orange", EquipmentLocalizationHelper.GetWeaponQualityNameKey(6));
        Assert.Equal(string.Empty, EquipmentLocalizationHelper.GetHeroAttributeNameKey(MainBattleHeroAttributeType.None));
        Assert.Equal(string.Empty, EquipmentLocalizationHelper.GetHeroAttributeNameKey((MainBattleHeroAttributeType)998));
        Assert.Equal(string.Empty, EquipmentLocalizationHelper.GetHeroAttributeNameKey((MainBattleHeroAttributeType)1025));
        Assert.Equal("HeroAttributeDps", EquipmentLocalizationHelper.GetHeroAttributeNameKey(MainBattleHeroAttributeType.Dps));
        // Keys can't be derived from the enum names: AxeAttackPercent maps to a CutDamage key, and
        // GlobalDefensePercent loses its suffix.
        Assert.Equal("HeroAttributeCutDamagePercent",
            EquipmentLocalizationHelper.GetHeroAttributeNameKey(MainBattleHeroAttributeType.AxeAttackPercent));
        Assert.Equal("HeroAttributeGlobalDefense",
            EquipmentLocalizationHelper.GetHeroAttributeNameKey(MainBattleHeroAttributeType.GlobalDefensePercent));
        // The value 9 gets the same name as Axe; the Hammer check that follows proves the names do
        // differ between types.
        Assert.Equal(EquipmentLocalizationHelper.GetDamageTypeName(MainBattleAttackType.Axe),
            EquipmentLocalizationHelper.GetDamageTypeName((MainBattleAttackType)9));
        Assert.NotEqual(EquipmentLocalizationHelper.GetDamageTypeName(MainBattleAttackType.Axe),
            EquipmentLocalizationHelper.GetDamageTypeName(MainBattleAttackType.Hammer));
        Assert.Equal(string.Empty, EquipmentLocalizationHelper.GetWeaponName(string.Empty));
        Assert.NotEqual(string.Empty, EquipmentLocalizationHelper.GetWeaponQualityName(1));
    }
}
