/*
 * Opens the developer console's game page in a running battle, taps one row per case and compares
 * three results: the last toast, the player's own state and the text the row shows. Each entry of
 * Rows supplies the row title and those three expectations. PlayerState reads the live player and
 * formats it like the expected text, so the page is checked against the models and not only
 * against its own display.
 */
using Common.Business;
using Engine;
using Game.Tests.MainBattle.Battle;
using GameConsole;
using global::MainBattle;
using Platform.Plugin;
using ZamoDevConsole;
using ZamoUI.RecyclerView.Adapter;
using ZamoUI.RecyclerView.Model;
using ZamoUI.RecyclerView.View;
using UIManagerComponent = ZamoUI.UIManager.UIManager;

namespace Game.Tests.GameConsole;

/// <summary>The console's game page as a tester uses it in the launched battle: each row's tap, its toast, what the
/// player then has and what the row shows.</summary>
public sealed class GameDevPageTests
{
    /// <summary>
    /// The first word of the last column selects what PlayerState reads. The value column can count
    /// differently from the toast: 14 weapons are granted, yet the row shows 15/15 and the player
    /// holds 15.
    /// </summary>
    public static TheoryData<string, string, string, string> Rows => new()
    {
        // row, toast, the row's value after one tap, and what the player has then
        { "钻石+100", "钻石+100", "100", "diamonds 100" },
        { "VIP经验+10", "VIP经验+10", "10", "vip 10" },
        { "血量+10", "血量+10", "110", "hp 110" },
        { "攻击力+10", "攻击力+10", "A:10 K:10 H:10", "attack 10 10 10" },
        { "移速等级+10", "移速等级+10", "11", "speed 11" },
        { "解锁装备栏3", "已解锁装备栏3", "已解锁", "slots 1,3" },
        { "获取所有武器", "已获取 14 件武器", "15/15", "weapons 15" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_gives_the_player_what_its_title_says_and_shows_it(string row, string toast, string value, string state)
    {
        var toasts = new List<string>();
        void OnToast(string message, bool longDuration) => toasts.Add(message);
        // The event is static, so the handler has to come off in the finally block; left on, it
        // would keep collecting toasts raised by later tests.
        DeviceBridge.ToastRequested += OnToast;
        try
        {
            using var battle = new BattleSession();
            battle.Hero.SuppressTargetingUntilControlMove();
            DevConsole.Instance.Callback!.ShowGameDevPage(UIManagerComponent.Instance.DevConsoleCanvas);

            battle.ConsoleRow(row).Button!.OnClick.Invoke();
            battle.Step(2);

            Assert.Equal(toast, toasts.LastOrDefault());
            Assert.Equal(state, PlayerState(state));
            // The row is looked up again after the frames have run, so the text compared is the
            // one on show now.
            Assert.Equal(value, battle.ConsoleRow(row).Value?.Text);
        }
        finally
        {
            DeviceBridge.ToastRequested -= OnToast;
        }
    }

    /// <summary>
    /// Builds the actual state in the shape of the expected one. For "attack 10 10 10" the word
    /// "attack" picks the arm, which reads the axe, knife and hammer bonuses in that order; for
    /// "slots 1,3" the slots 1 to 5 are filtered down to the unlocked ones.
    /// </summary>
    private static string PlayerState(string asked)
    {
        var player = PlayerManager.Instance;
        var hero = player.MainHeroModel!;
        return asked.Split(' ')[0] switch
        {
            "diamonds" => "diamonds " + player.Diamond.ToPureNumberString(),
            "vip" => "vip " + player.VipExp.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "hp" => "hp " + hero.MaxHp.ToPureNumberString(),
            "attack" => "attack " + string.Join(' ', new[] { MainBattleAttackType.Axe, MainBattleAttackType.Knife, MainBattleAttackType.Hammer }
                .Select(t => hero.GetAttackPowerBonus(t).ToPureNumberString())),
            "speed" => "speed " + hero.MoveSpeedLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "slots" => "slots " + string.Join(',', Enumerable.Range(1, 5).Where(player.IsMainHeroWeaponSlotUnlocked)),
            "weapons" => "weapons " + player.WeaponModels.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => asked,
        };
    }
}
