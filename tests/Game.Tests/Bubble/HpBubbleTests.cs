/*
 * Drives HP bubbles by hand through the manager's resume, suspend and remove calls, on plain units
 * whose model the tests change directly. The usual path is to create a unit, resume its bubble,
 * step the game so the bubble picks up position and HP, and then read the view. Resuming a
 * suspended bubble is different: it brings the text up to date without a step. The fixture gives
 * each case a fresh game and world camera.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using MainBattle;
using MainBattle.Model;
using MainBattle.UI.View;

namespace Game.Tests.Bubble;

public sealed class HpBubbleTests : BubbleFixture
{
    [Fact]
    public void A_bubble_follows_its_moving_unit_and_hides_while_the_unit_is_behind_the_camera()
    {
        var unit = Unit(new Vector3(2, 0, 0));
        var bubble = Manager.ResumeHpBubble(unit)!;
        Game.Step();
        Assert.StartsWith("MainBattleScene://HpBubble/", bubble.GameObject.Name, StringComparison.Ordinal);
        Assert.IsType<MonsterHpBubbleController>(bubble);
        var rect = (RectTransform)bubble.Transform;
        var right = rect.AnchoredPosition;
        Assert.True(right.X > 0, "not right of the middle: " + right);

        unit.Transform.Position = new Vector3(-2, 0, 0);
        Game.Step();
        Assert.True(rect.AnchoredPosition.X < 0, "did not follow: " + rect.AnchoredPosition);

        // The fixture's camera stands at z = -10 and sees units at z = 0, so this is 20 units
        // behind it.
        unit.Transform.Position = new Vector3(0, 0, -30);
        Game.Step();
        Assert.Equal(0f, bubble.CanvasGroup!.Alpha);

        // No remove call follows: the bubble has to notice the loss of its unit and go within two
        // frames.
        EngineObject.Destroy(unit.GameObject);
        Game.Step(2);
        Assert.False(bubble.Exists());
    }

    [Fact]
    public void Zero_max_hp_shows_an_empty_bar_and_an_overkill_never_reads_negative()
    {
        // Dividing 0 by 0 would give NaN, so the bar needs a defined value when the maximum is
        // zero.
        var unit = Unit(Vector3.Zero, MainBattleUnitGroup.Hero, hp: 0f, maxHp: 0f);
        var bubble = Manager.ResumeHpBubble(unit)!;
        Game.Step();
        // The group decides the controller: a hero gets one without the monster's reward and
        // resistance icons.
        Assert.IsNotType<MonsterHpBubbleController>(bubble);
        Assert.Equal(0f, bubble.View.ProgressBar!.Progress);
        Assert.Equal("0", bubble.View.HpText!.Text);

        unit.UnitModel!.MaxHp = 200;
        // The plain ratio would be -35 / 200 = -0.175; both the text and the bar must stop at
        // zero.
        unit.UnitModel.CurrentHp = -35;
        Game.Step();
        Assert.Equal("0", bubble.View.HpText.Text);
        Assert.Equal(0f, bubble.View.ProgressBar.Progress);

        unit.UnitModel.CurrentHp = 150;
        Game.Step();
        Assert.Equal("150", bubble.View.HpText.Text);
        // 150 / 200 = 0.75, compared to three decimals.
        Assert.Equal(0.75f, bubble.View.ProgressBar.Progress, 3);
    }

    [Fact]
    public void A_suspended_bubble_comes_back_as_itself_with_the_current_hp_and_shared_keys_leave_the_other_unit_alone()
    {
        var unit = Unit(Vector3.Zero, hp: 90f);
        var bubble = Manager.ResumeHpBubble(unit)!;
        Game.Step();
        Manager.SuspendHpBubble(unit);
        Assert.Equal(0f, bubble.CanvasGroup!.Alpha);
        Assert.False(bubble.Enabled);
        unit.UnitModel!.CurrentHp = 40;
        Game.Step();
        // A frame has passed with 40 HP in the model, yet a suspended bubble keeps its old text.
        Assert.Equal("90", bubble.View.HpText!.Text);

        Assert.Same(bubble, Manager.ResumeHpBubble(unit));
        Assert.Equal(1f, bubble.CanvasGroup.Alpha);
        // Read before the next step, so resuming itself must refresh the text; otherwise the
        // bubble would reappear with 90.
        Assert.Equal("40", bubble.View.HpText.Text);

        // a second unit under the same id takes the key; the first one's calls no longer reach it
        var twin = Unit(new Vector3(1, 0, 0));
        twin.UnitModel!.UnitIdInScenario = unit.UnitModel.UnitIdInScenario;
        var twinBubble = Manager.ResumeHpBubble(twin)!;
        Game.Step();
        Assert.False(bubble.Exists());
        // Matching by id alone would hit the twin's bubble here, so the manager must also check
        // which unit the bubble belongs to.
        Manager.SuspendHpBubble(unit);
        Manager.RemoveHpBubble(unit);
        Game.Step();
        Assert.True(twinBubble.Exists());
        Assert.False(twinBubble.IsSuspended);
        Assert.Same(twinBubble, Manager.GetHpBubble(twin));
    }

    [Theory]
    [InlineData("7_3", "+1", true)]
    [InlineData("1_250", "+250", true)]
    [InlineData("-1", null, false)]
    [InlineData("", null, false)]
    public void A_monster_bubble_shows_its_kill_reward(string reward, string? text, bool iconShown)
    {
        // The text is not simply the part after the underscore: 1_250 reads +250, but 7_3 reads
        // +1. A reward of -1 or an empty one hides both number and icon.
        var bubble = (MonsterHpBubbleController)Manager.ResumeHpBubble(Unit(Vector3.Zero, row: Row(reward)))!;
        Game.Step();
        var view = (MonsterHpBubble)bubble.View;
        Assert.Equal(text is not null, view.RewardNumber!.GameObject.ActiveSelf);
        if (text is not null)
        {
            Assert.Equal(text, view.RewardNumber.Text);
        }

        Assert.Equal(iconShown, view.AttributeIcon!.GameObject.ActiveSelf);
        // A hidden icon must hold no sprite, and a shown one must have found its own.
        Assert.Equal(iconShown, view.AttributeIcon.Sprite is not null);
    }

    [Fact]
    public void Two_weaknesses_and_two_resistances_show_both_weaknesses_then_the_first_resistance()
    {
        // Axe stands in both lists. Of the four entries three are kept: both weaknesses, then
        // Hammer; Axe does not return as a resistance.
        var row = Row(weak: [MainBattleAttackType.Axe, MainBattleAttackType.Knife],
            resist: [MainBattleAttackType.Hammer, MainBattleAttackType.Axe]);
        var listed = new List<(MainBattleAttackType, MainBattleWeaponResistanceIconKind)>();
        // Called directly to check order and kind, which the view's active icons alone would not
        // reveal.
        MonsterHpBubbleController.CollectResistanceIcons(row, listed);
        Assert.Equal(
        [
            (MainBattleAttackType.Axe, MainBattleWeaponResistanceIconKind.Weakness),
            (MainBattleAttackType.Knife, MainBattleWeaponResistanceIconKind.Weakness),
            (MainBattleAttackType.Hammer, MainBattleWeaponResistanceIconKind.Resistance),
        ], listed);

        var bubble = Manager.ResumeHpBubble(Unit(Vector3.Zero, row: row))!;
        Game.Step();
        var icons = ((MonsterHpBubble)bubble.View).WeaponResistanceTypeIcons;
        Assert.All(icons, icon => Assert.True(icon!.GameObject.ActiveSelf && icon.Sprite is not null));

        var plain = Manager.ResumeHpBubble(Unit(Vector3.Zero, row: Row(weak: [(MainBattleAttackType)9])))!;
        Game.Step();
        // The row does list a weakness, but its type is cast from 9, and no icon may light up for
        // it.
        Assert.All(((MonsterHpBubble)plain.View).WeaponResistanceTypeIcons, icon => Assert.False(icon!.GameObject.ActiveSelf));
    }
}
