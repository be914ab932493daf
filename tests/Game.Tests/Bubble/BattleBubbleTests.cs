/*
 * Launches a whole battle headless and checks the bubbles it raises for units, tips and emptied
 * nests. Each test opens its own BattleSession, acts through the director, the bubble manager or
 * the saved preferences, and steps the host where the battle needs frames to react. The managers
 * are singletons, so a session has to end before the next begins; the using declarations see to
 * that.
 */
using Bubble;
using Engine;
using Game.Tests.MainBattle.Battle;
using MainBattle;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;
using MainBattle.Preference;
using MainBattle.UI.View;
using Manager;

namespace Game.Tests.Bubble;

/// <summary>The bubbles in the launched battle, driven by the director rather than by hand.</summary>
public sealed class BattleBubbleTests
{
    [Fact]
    public void The_real_hero_and_monsters_carry_bubbles_that_project_through_the_battle_camera()
    {
        using var battle = new BattleSession();
        var camera = CameraManager.Instance.MainCamera;
        var hero = BubbleManager.Instance.GetHpBubble(battle.Hero);
        Assert.NotNull(hero);
        Assert.Same(camera, hero.GetComponent<global::Common.UI.WorldToUIFollower>()!.WorldCamera);
        var monsters = battle.Monsters(1).ToList();
        // Assert.All passes on an empty list, so this check has to come first.
        Assert.NotEmpty(monsters);
        Assert.All(monsters, m =>
        {
            var bubble = Assert.IsType<MonsterHpBubbleController>(BubbleManager.Instance.GetHpBubble(m));
            Assert.Same(camera, bubble.GetComponent<global::Common.UI.WorldToUIFollower>()!.WorldCamera);
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tip_request_in_the_battle_shows_its_toast_with_the_warning_icon_only_when_asked(bool needWarningIcon)
    {
        using var battle = new BattleSession();

        BubbleManager.Instance.AddTipPopupBubble("Island 2 is locked", needWarningIcon);
        battle.Step(2);

        var toast = Assert.Single(EngineObject.FindObjectsByType<global::Common.UI.View.PopupTipBubbleView>());
        Assert.Equal("Island 2 is locked", toast.TitleText!.Text);
        Assert.Equal(needWarningIcon, toast.WarningIcon!.ActiveSelf);
    }

    [Fact]
    public void An_emptied_nest_shows_its_countdown_bubble_and_hands_it_back_when_it_refills()
    {
        using var battle = new BattleSession();
        // A nest without a refresh model fails the pattern as well, and First throws if no nest is
        // left.
        var nest = battle.Monsters(1).Select(m => m.MonsterNest!)
            .First(n => n.RefreshMonsterModel is { PointType: not MainBattlePointType.SmallMonsterOrGroup });
        Assert.Null(BubbleManager.Instance.GetActiveMonsterRefreshBubble(nest));

        // The copy keeps the loop valid if a kill changes AliveMonsters.
        foreach (var monster in nest.AliveMonsters.ToList())
        {
            battle.Director.AttackArrive(battle.Hero,
                new MainBattleAttackContext(MainBattleAttackType.Hammer, 1, 1e12, true), monster);
        }

        // the kill is booked once the death has played out
        battle.Launch.Game.Host.RunUntil(() => nest.ShouldShowRefreshBubble, 60 * 30);
        battle.Step(1);
        var bubble = BubbleManager.Instance.GetActiveMonsterRefreshBubble(nest);
        Assert.NotNull(bubble);
        Assert.True(bubble.IsBoundTo(nest));
        Assert.True(bubble.GameObject.ActiveInHierarchy);
        var state = nest.GetRefreshState();
        Assert.True(state.IsCoolingDown, "the emptied nest is not counting down");
        // No frame runs between reading the state and the text. The expected text comes from the
        // bubble's own helpers, so this proves that the nest's cooldown reaches the label, not
        // that the format is right.
        Assert.Equal(MonsterRefreshBubble.FormatCountdown(MonsterRefreshBubble.CountdownSeconds(state.RemainingCooldown)),
            bubble.View.CdText!.Text);

        // the respawn falls due on the device's clock: its saved due time is moved into the past instead of waiting,
        // and game time runs on in long frames until the nest's monster is back
        foreach (var pending in nest.PendingRespawns)
        {
            var id = pending.MonsterModel.Id;
            // The start time is written back unchanged; only the due time moves.
            MainBattlePreference.SetMonsterRespawnPending(id, DateTime.UtcNow.AddSeconds(-1),
                MainBattlePreference.GetMonsterRespawnStartedUtc(id));
        }

        var clock = battle.Launch.Game.Host.Clock;
        var frame = clock.DeltaTime;
        clock.DeltaTime = 0.25;
        try
        {
            // 1200 frames of 0.25 s allow up to five minutes of game time.
            battle.Launch.Game.Host.RunUntil(() => nest.HasAliveMonsters, 4 * 60 * 5);
        }
        finally
        {
            // Restored even if the wait throws, so the next step has its usual length.
            clock.DeltaTime = frame;
        }

        battle.Step(1);
        Assert.Null(BubbleManager.Instance.GetActiveMonsterRefreshBubble(nest));
        // The reference taken earlier still points to the same object: it was renamed and moved
        // under the pool root, not destroyed.
        Assert.Equal(MonsterRefreshBubbleController.PooledName, bubble.GameObject.Name);
        Assert.Same(BubbleManager.Instance.PoolRoot, bubble.Transform.Parent);
    }
}
