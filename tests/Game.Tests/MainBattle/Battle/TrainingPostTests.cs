using System.Numerics;
using Art.Battle;
using Engine;
using GameConsole;
using global::MainBattle;
using global::MainBattle.Business;
using global::MainBattle.Model;
using Platform.Plugin;
using Xunit;
using ZamoDevConsole;
using ZamoUI.RecyclerView.Adapter;
using ZamoUI.RecyclerView.Model;
using ZamoUI.RecyclerView.View;
using ZamoUtils;
using UIManagerComponent = ZamoUI.UIManager.UIManager;

namespace Game.Tests.MainBattle.Battle;

/// <summary>The shore's training post and the developer console row that makes it all but unkillable.</summary>
public sealed class TrainingPostTests
{
    private const string Row = "id5高血量木桩";

    [Fact]
    public void The_console_row_multiplies_the_posts_max_hp_by_ten_million_and_restores_it()
    {
        var toasts = new List<string>();
        void OnToast(string message, bool longDuration) => toasts.Add(message);
        DeviceBridge.ToastRequested += OnToast;
        GameDevPageController.IsTestDummyHighHpEnabled = false;
        try
        {
            using var battle = new BattleSession();
            var post = battle.Monsters(1).Single(m => m.Monster!.Id == GameDevPageController.TestDummyMonsterId);
            Assert.True(post.IsRuntimeActive);
            Assert.Equal(MainBattlePointType.ResourcePoint, post.Monster!.PointType);
            var at = post.Position;
            Assert.InRange(Vector3.Distance(at, BattleWorldLayout.FirstBornPoint), 3f, 10f);

            // a hit takes a share off; the console keeps that share at the new maximum
            battle.Director.AttackArrive(battle.Hero,
                new MainBattleAttackContext(MainBattleAttackType.Hammer, 0, new HugeNumber(250), true), post);
            var model = post.UnitModel!;
            var share = (double)model.CurrentHp / (double)model.MaxHp;
            Assert.InRange(share, 0.01, 0.99);

            // through the game's own console callback, as the main page's "Game" row opens it
            DevConsole.Instance.Callback!.ShowGameDevPage(UIManagerComponent.Instance.DevConsoleCanvas);
            Tap(battle, Row);
            Assert.Equal("Monster id 5 HP x10000000", toasts.Last());
            Assert.Equal(1000f * 10000000f, MainBattleManager.Instance.GetMonsterModel(5)!.MaxHp);
            Assert.Equal(1e10, (double)model.MaxHp, 1e10 * 1e-6);
            Assert.Equal(share, (double)model.CurrentHp / (double)model.MaxHp, 1e-6);
            Assert.Equal("已开启", RowValue(battle, Row));

            // it never moves nor hits back while the hero stands beside it
            battle.Hero.Transform.Position = at + new Vector3(-1.2f, 0f, 0f);
            var heroHp = battle.Hero.UnitModel!.CurrentHp;
            battle.Step(180);
            Assert.Equal(at, post.Position);
            Assert.Equal(heroHp, battle.Hero.UnitModel!.CurrentHp);

            Tap(battle, Row);
            Assert.Equal("Monster id 5 HP Restored", toasts.Last());
            Assert.Equal(1000f, MainBattleManager.Instance.GetMonsterModel(5)!.MaxHp);
            Assert.Equal((1000.0, 1000.0), ((double)model.MaxHp, (double)model.CurrentHp));
            Assert.Equal("已关闭", RowValue(battle, Row));
            Assert.DoesNotContain(toasts, t => t.Contains("Not Found", StringComparison.Ordinal));
        }
        finally
        {
            DeviceBridge.ToastRequested -= OnToast;
            GameDevPageController.IsTestDummyHighHpEnabled = false;
        }
    }

    // the row as it is drawn on the console page, scrolled into sight when it is below the fold
    private static void Tap(BattleSession battle, string title)
    {
        battle.ConsoleRow(title).Button!.OnClick.Invoke();
        battle.Step(2);
    }

    private static string? RowValue(BattleSession battle, string title) => battle.ConsoleRow(title).Value?.Text;
}
