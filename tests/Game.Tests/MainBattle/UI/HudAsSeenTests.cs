/*
 * Drives the launched battle's HUD and bag and compares the texts, icons and visibility a player
 * would see. Tests that depend on touch use Tap, which sends a press and release through the
 * host's input; others call the director or the managers directly and read the view. Each battle
 * runs in its own BattleSession, and the restart test opens two in turn over one folder to prove
 * that the bag's summary comes from saved data. The attribute titles are tested twice from one
 * table, once through the open dialog and once through the key lookup alone.
 */
using System.Numerics;
using System.Reflection;
using Common;
using Common.Business;
using Common.Preference;
using Engine;
using Engine.UI;
using Game.Tests.MainBattle.Battle;
using MainBattle;
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.UI;
using MainBattle.UI.Bag;
using TestSupport;
using ZamoL10n;
using ZamoUtils;

namespace Game.Tests.MainBattle.UI;

/// <summary>The launched battle's own HUD as the player meets it: fingers on the real input, banners, the bag's
/// summary and the attribute titles.</summary>
public sealed class HudAsSeenTests
{
    /// <summary>
    /// The touch goes in at the target's screen centre, so disabled input can refuse it, where
    /// TriggerClick would call the button directly. Frames are stepped after the press and again
    /// after the release, so the game sees them as separate states.
    /// </summary>
    private static void Tap(BattleSession battle, Component target)
    {
        var input = battle.Launch.Game.Host.Input;
        var at = HudFixture.ScreenCentre((RectTransform)target.Transform);
        input.Press(at);
        battle.Step(2);
        input.Release(at);
        battle.Step(2);
    }

    [Fact]
    public void A_gate_presentation_refuses_the_players_touches_and_a_hero_bound_meanwhile_stands_still()
    {
        using var battle = new BattleSession();
        var ui = battle.Scenario.UIDirector!;
        var hud = ui.MainViewController!;
        var hub = ui.ScreenHub;
        var presentation = battle.Scenario.GateUnlockPresentation!;
        var hero = battle.Hero;
        hero.SuppressTargetingUntilControlMove();
        // walking when the gate opens: the presentation stops it
        hero.SetMoveInput(new Vector2(0.6f, 0.4f));

        // Killing monster 112 opens island 2, which starts the gate presentation within the next
        // two frames.
        Assert.True(MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(112));
        battle.Step(2);
        Assert.True(presentation.IsPresenting);
        // The hero was given a move just before, so a zero direction shows that the presentation
        // cancelled it.
        Assert.Equal(Vector3.Zero, hero.MoveDirection);

        // the bag button, a slot and the joystick under a finger: nothing takes the touch
        Tap(battle, hud.View.BagButton!);
        Tap(battle, hud.View.MainEquipmentNodes[0]!);
        Assert.Null(hub.BagView);
        var input = battle.Launch.Game.Host.Input;
        var stick = HudFixture.ScreenCentre(ui.JoystickViewController!.View.TouchArea!);
        input.Press(stick);
        battle.Step(2);
        input.Release(stick);
        Assert.False(ui.JoystickViewController.IsDragging);

        // a hero bound while input is off (a respawn) is stopped, whatever it was told before
        hero.SetMoveInput(new Vector2(-0.5f, 0.5f));
        ui.BindMainHero(hero);
        Assert.Equal(Vector3.Zero, hero.MoveDirection);
        // Rules out that the presentation ended early and that the hero was bound with input on.
        Assert.True(presentation.IsPresenting);

        // the presentation over, the same tap opens the bag
        battle.Launch.Game.Host.RunUntil(() => !presentation.IsPresenting, 900);
        Assert.True(ui.IsMainBattleInputEnabled);
        // The control for the refused taps: the same button at the same place now works, so the
        // earlier null bag was caused by the presentation and not by a missed target.
        Tap(battle, hud.View.BagButton!);
        battle.Step(5);
        Assert.NotNull(hub.BagView);
    }

    [Fact]
    public void The_island_banner_shows_the_islands_name_and_weapon_rows_and_island_zero_shows_none()
    {
        using var battle = new BattleSession();
        battle.Hero.SuppressTargetingUntilControlMove();
        var view = battle.Scenario.UIDirector!.MainViewController!.View;
        var manager = MainBattleManager.Instance;
        Assert.False(view.IslandDataRoot!.GameObject.ActiveSelf);

        // island 2: hammer brutes weak to knives
        manager.TryUnlockIslandsByMonsterKill(112);
        Assert.True(manager.TryChangeCurrentIsland(2, 1));
        battle.Step(2);
        Assert.True(view.IslandDataRoot.GameObject.ActiveSelf);
        Assert.Equal("Kelp Hollow", view.IslandName!.Text);
        Assert.True(view.IslandEnemyWeaponNode!.ActiveSelf);
        Assert.True(view.IslandWeaknessWeaponNode!.ActiveSelf);
        // Same compares references, so it relies on a repeated load of one path returning the same
        // sprite. Red icons mark the enemies' weapon and green ones their weakness.
        Assert.Same(Icon("icon_hammer_red"), view.IslandEnemyWeaponIcon!.Sprite);
        Assert.Same(Icon("icon_arrow_green"), view.IslandWeaknessWeaponIcon!.Sprite);

        // no island: the banner goes at once, with nothing of the last island left on it
        RaiseCurrentIslandChanged(manager, 0);
        // No frame is stepped before these checks, so the HUD has to clear the banner inside the
        // event call and not in a later update.
        Assert.False(view.IslandDataRoot.GameObject.ActiveSelf);
        Assert.Equal(string.Empty, view.IslandName.Text);
        Assert.False(view.IslandEnemyWeaponNode.ActiveSelf);
        Assert.False(view.IslandWeaknessWeaponNode.ActiveSelf);

        // back on island 1 the first island's own banner plays
        Assert.True(manager.TryChangeCurrentIsland(1, 2));
        battle.Step(2);
        Assert.True(view.IslandDataRoot.GameObject.ActiveSelf);
        Assert.Equal("Driftwood Shore", view.IslandName.Text);
        Assert.Same(Icon("icon_axe_red"), view.IslandEnemyWeaponIcon.Sprite);
        Assert.Same(Icon("icon_hammer_green"), view.IslandWeaknessWeaponIcon.Sprite);
    }

    private static Sprite? Icon(string name) => Resources.Load<Sprite>("Texture/WeaponResistanceTypeIcon/" + name);

    // the manager raises it only for islands it knows; the HUD must still take an id of 0 as "no island"
    private static void RaiseCurrentIslandChanged(MainBattleManager manager, int islandId)
    {
        // Outside its class an event can only be subscribed to, so its private backing field,
        // which has the same name, is read and invoked. With no listeners it is null and nothing
        // happens.
        var field = typeof(MainBattleManager).GetField(nameof(MainBattleManager.CurrentIslandChanged),
            BindingFlags.Instance | BindingFlags.NonPublic)!;
        ((Action<int>?)field.GetValue(manager))?.Invoke(islandId);
    }

    // weapon 1 is the starting white axe, attack 10 at level 1 and 11 at level 2; weapon 2 the white knife, 7 at level 1
    [Theory]
    [InlineData(1, 1, 2, "Level up!", "Previous: 10", true, "11")]
    [InlineData(1, 4, 5, "Level up!", "Previous: 13.3", true, "14.6")]
    [InlineData(2, 0, 1, "New weapon!", "Previous: 7", false, null)]
    public void The_weapon_up_banner_titles_a_level_up_or_a_new_weapon_with_its_attack(int weapon, int from, int to,
        string title, string previous, bool arrow, string? current)
    {
        // The expected texts fit an attack that grows by a tenth a level: 10 × 1.1³ = 13.31 shows
        // as 13.3 at level 4, and 10 × 1.1⁴ = 14.641 as 14.6 at level 5.
        using var battle = new BattleSession();
        battle.Hero.SuppressTargetingUntilControlMove();
        var ui = battle.Scenario.UIDirector!;
        var view = ui.MainViewController!.View;
        // Weapon 1 is the starting weapon, but another one has to be granted before its banner is
        // shown.
        if (weapon != 1)
        {
            PlayerManager.Instance.TryApplyMainBattleReward(new MainBattleReward(MainBattleRewardType.WeaponLevelUp, weapon, weapon), null);
        }

        // The levels come from this hand-built info, so the 4 to 5 case needs no weapon actually
        // raised that far.
        ui.ShowWeaponUp(new MainBattleWeaponLevelUpInfo(weapon, from, to));
        battle.Step();

        Assert.True(view.WeaponUpRoot!.GameObject.ActiveSelf);
        Assert.Equal(title, view.WeaponUpTitle!.Text);
        // For a new weapon (from 0) this label carries the only attack shown, that of level 1, and
        // the arrow and the current value are hidden.
        Assert.Equal(previous, view.WeaponUpPrevAttackValue!.Text);
        Assert.Equal(arrow, view.WeaponUpArrow!.ActiveSelf);
        Assert.Equal(arrow, view.WeaponUpCurrentAttackValue!.GameObject.ActiveSelf);
        if (current is not null)
        {
            Assert.Equal(current, view.WeaponUpCurrentAttackValue.Text);
        }

        // on screen for 2.5 s of real time, then gone
        battle.Step(140);
        Assert.True(view.WeaponUpRoot.GameObject.ActiveSelf);
        battle.Step(20);
        Assert.False(view.WeaponUpRoot.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_offer_shows_its_value_and_the_double_marker_only_when_doubled()
    {
        using var battle = new BattleSession();
        battle.Hero.SuppressTargetingUntilControlMove();
        var ui = battle.Scenario.UIDirector!;
        var view = ui.MainViewController!.View;

        ui.ShowAdRewardOffer(new MainBattleAdRewardOffer(MainBattleHeroAttributeType.MaxHp,
            new MainBattleReward(MainBattleRewardType.MaxHp, 1234, 0), isDoubleReward: true));
        Assert.True(view.AdRewardButton!.GameObject.ActiveSelf);
        // The value is shortened to thousands with two decimals and rounded up: 1234 is 1.234K and
        // shows as 1.24K.
        Assert.Equal("1.24K", view.AdRewardValue!.Text);
        Assert.True(view.AdRewardDoubleNode!.ActiveSelf);

        // This offer replaces the doubled one without a hide in between, so showing it must also
        // switch the old marker off.
        ui.ShowAdRewardOffer(new MainBattleAdRewardOffer(MainBattleHeroAttributeType.AxeAttack,
            new MainBattleReward(MainBattleRewardType.AxeAttack, 12, 0)));
        Assert.Equal("12", view.AdRewardValue.Text);
        Assert.False(view.AdRewardDoubleNode.ActiveSelf);

        ui.HideAdRewardOffer();
        Assert.False(view.AdRewardButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_bag_sums_up_a_restarted_players_hero_from_its_saved_weapons_and_bonuses()
    {
        // Declared before both sessions and so disposed after them: the folder has to survive the
        // first battle for the second to read its save.
        using var home = new TempHome();
        using (var first = new BattleSession(home.Folder))
        {
            first.Hero.SuppressTargetingUntilControlMove();
            var player = PlayerManager.Instance;
            // the white knife (id 2) found and raised to level 3, worn on the first tentacle
            for (var i = 0; i < 3; i++)
            {
                Assert.True(player.TryApplyMainBattleReward(new MainBattleReward(MainBattleRewardType.WeaponLevelUp, 2, 2), null));
            }

            // The slot is unlocked before the equip call, since a new player starts without it.
            Assert.True(player.TryUnlockMainHeroWeaponSlot(2));
            Assert.True(player.TryEquipMainHeroWeaponSlot(2, 2));
            foreach (var (type, value) in new[]
                     {
                         (MainBattleRewardType.AxeAttack, 5.0), (MainBattleRewardType.KnifeAttack, 2.0),
                         (MainBattleRewardType.MaxHp, 40.0), (MainBattleRewardType.HpRecovery, 2.0),
                         (MainBattleRewardType.AxeDefense, 3.0),
                     })
            {
                Assert.True(player.TryApplyMainBattleReward(new MainBattleReward(type, value, 0), null));
            }

            // a saved axe multiplier of 1.25, as an older save may hold
            PlayerPreference.SetHeroAttackPowerPercent(MainBattleAttackType.Axe, 1.25f);
            first.Step(2);
        }

        // The first session has been disposed by the end of its block, so only saved data in the
        // shared folder can carry the hero over.
        using var again = new BattleSession(home.Folder);
        again.Hero.SuppressTargetingUntilControlMove();
        var ui = again.Scenario.UIDirector!;
        Tap(again, ui.MainViewController!.View.BagButton!);
        again.Launch.Game.Host.RunUntil(() => ui.ScreenHub.BagView is not null, 120);
        again.Step(20);
        var bag = ui.ScreenHub.BagView!.View;

        // hand 1: the axe, 10 at level 1, every 1.0 s: (10 + 5) x 1.25 / 1.0 = 18.75
        // tentacle 2: the knife, 8.5 at level 3, every 0.7 s: (8.5 + 2) x 1 / 0.7 = 15
        // 33.75 a second, shown with one decimal and rounded up
        Assert.Equal(("DPS", "33.8"), (bag.DpsNode!.TitleText!.Text, bag.DpsNode.ValueText!.Text));
        // The saved bonuses sit on top of the hero's base values: 100 + 40 gives 140 here, and 0.5
        // + 2 gives 2.5 on the next line.
        Assert.Equal(("HP", "140"), (bag.MaxHpNode!.TitleText!.Text, bag.MaxHpNode.ValueText!.Text));
        Assert.Equal(("REGEN", "2.5"), (bag.HpRecoveryNode!.TitleText!.Text, bag.HpRecoveryNode.ValueText!.Text));

        // attack rows: the flat bonus, plus the worn weapons of the type, plus the multiplier above 1
        AssertRow(bag.AxeAttackNode!, "5", AttributeBonusLayout.Percent, "+10", "+25%");
        AssertRow(bag.KnifeAttackNode!, "2", AttributeBonusLayout.Compact, "+8.5", "");
        AssertRow(bag.HammerAttackNode!, "0", AttributeBonusLayout.None, "", "");
        AssertRow(bag.AxeDefenseNode!, "3", AttributeBonusLayout.None, "", "");
        AssertRow(bag.KnifeDefenseNode!, "0", AttributeBonusLayout.None, "", "");
        AssertRow(bag.HammerDefenseNode!, "0", AttributeBonusLayout.None, "", "");
    }

    /// <summary>
    /// Assert.True with a built message is used so that a failure names the row, which a plain
    /// comparison of two texts would not.
    /// </summary>
    private static void AssertRow(BaseSimpleAttributeNode row, string value, AttributeBonusLayout layout, string plus,
        string percent)
    {
        var name = row.GameObject.Name;
        Assert.True(value == row.SmallValueText!.Text, name + " value " + row.SmallValueText.Text);
        Assert.True(layout == row.Layout, name + " layout " + row.Layout);
        // Compact rows write their bonus into the small text and Percent rows into the big one.
        // None also reads the big text, which must then be empty.
        var shown = layout == AttributeBonusLayout.Compact ? row.SmallPlusValueText! : row.BigPlusValueText!;
        Assert.True(plus == shown.Text, name + " bonus " + shown.Text);
        // An empty bonus text may stay active, since it draws nothing. The percent text is held to
        // more: it must be active exactly when it has content.
        if (plus.Length > 0)
        {
            Assert.True(shown.GameObject.ActiveInHierarchy, name + " bonus hidden");
        }

        Assert.True(percent == row.BigPlusPercentText!.Text, name + " percent " + row.BigPlusPercentText.Text);
        Assert.Equal(percent.Length > 0, row.BigPlusPercentText.GameObject.ActiveInHierarchy);
    }

    // the damage words of the string files: knife is pierce, axe is cut, hammer is smash, dodge is evasion
    public static TheoryData<MainBattleHeroAttributeType, string> AttributeTitles => new()
    {
        { MainBattleHeroAttributeType.MoveSpeed, "HeroAttributeMovementSpeed" },
        { MainBattleHeroAttributeType.MaxHp, "HeroAttributeHealth" },
        { MainBattleHeroAttributeType.HpRecovery, "HeroAttributeHealthRegen" },
        { MainBattleHeroAttributeType.KnifeAttack, "HeroAttributePierceDamage" },
        { MainBattleHeroAttributeType.KnifeAttackPercent, "HeroAttributePierceDamagePercent" },
        { MainBattleHeroAttributeType.AxeAttack, "HeroAttributeCutDamage" },
        { MainBattleHeroAttributeType.AxeAttackPercent, "HeroAttributeCutDamagePercent" },
        { MainBattleHeroAttributeType.HammerAttack, "HeroAttributeSmashDamage" },
        { MainBattleHeroAttributeType.HammerAttackPercent, "HeroAttributeSmashDamagePercent" },
        { MainBattleHeroAttributeType.KnifeDefense, "HeroAttributePierceDefense" },
        { MainBattleHeroAttributeType.KnifeDefensePercent, "HeroAttributePierceDefensePercent" },
        { MainBattleHeroAttributeType.AxeDefense, "HeroAttributeCutDefense" },
        { MainBattleHeroAttributeType.AxeDefensePercent, "HeroAttributeCutDefensePercent" },
        { MainBattleHeroAttributeType.HammerDefense, "HeroAttributeSmashDefense" },
        { MainBattleHeroAttributeType.HammerDefensePercent, "HeroAttributeSmashDefensePercent" },
        { MainBattleHeroAttributeType.Dodge, "HeroAttributeEvasion" },
        { MainBattleHeroAttributeType.CritRate, "HeroAttributeCriticalStrikeChance" },
        { MainBattleHeroAttributeType.CritDamage, "HeroAttributeCriticalStrikeDamage" },
        { MainBattleHeroAttributeType.UniversalDefense, "HeroAttributeUniversalDefense" },
        { MainBattleHeroAttributeType.UniversalDefensePercent, "HeroAttributeUniversalDefensePercent" },
        { MainBattleHeroAttributeType.SuperCritRate, "HeroAttributeSupercritChance" },
        { MainBattleHeroAttributeType.SuperCritDamage, "HeroAttributeSupercritDamage" },
        { MainBattleHeroAttributeType.GlobalAttackPercent, "HeroAttributeGlobalAttack" },
        { MainBattleHeroAttributeType.GlobalDefensePercent, "HeroAttributeGlobalDefense" },
    };

    [Fact]
    public void The_attribute_dialog_titles_every_attribute_with_its_own_words()
    {
        using var battle = new BattleSession();
        battle.Hero.SuppressTargetingUntilControlMove();
        var ui = battle.Scenario.UIDirector!;
        Tap(battle, ui.MainViewController!.View.BagButton!);
        battle.Launch.Game.Host.RunUntil(() => ui.ScreenHub.BagView is not null, 120);
        battle.Step(20);
        Tap(battle, ui.ScreenHub.BagView!.View.HeroAttributeButton!);
        battle.Launch.Game.Host.RunUntil(() => ui.ScreenHub.HeroAttributeDialog is not null, 120);
        battle.Step(20);

        // Each row's object is named after its enum value, which is what joins the dialog to the
        // table. A repeated name would make ToDictionary throw.
        var titles = ui.ScreenHub.HeroAttributeDialog!.Rows.ToDictionary(r => r.GameObject.Name, r => r.TitleText!.Text);
        // The expected title is looked up by key at run time, so the test holds no translated text
        // and follows the string files.
        var expected = AttributeTitles.ToDictionary(row => ((MainBattleHeroAttributeType)row[0]).ToString(),
            row => L10n.GetStr((string)row[1], true));
        // Equal counts catch a surplus row, and the loop below catches a missing or wrongly titled
        // one.
        Assert.Equal(expected.Count, titles.Count);
        foreach (var (name, title) in expected)
        {
            Assert.True(titles.TryGetValue(name, out var shown) && shown == title, name + ": " + shown + ", not " + title);
        }

        // two attributes never share a title
        Assert.Equal(titles.Count, titles.Values.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// Runs the same table against the helper without starting a battle, so a failure here points
    /// to the key mapping and not to the dialog.
    /// </summary>
    [Theory]
    [MemberData(nameof(AttributeTitles))]
    public void Each_attribute_names_its_own_key(MainBattleHeroAttributeType type, string key) =>
        Assert.Equal(key, EquipmentLocalizationHelper.GetHeroAttributeNameKey(type));
}
