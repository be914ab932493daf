using System.Text.RegularExpressions;
using Engine;
using Game.Tests.MainBattle.Battle;
using global::MainBattle.UI.Bag;
using Settings.UI;
using Shop.UI;
using TestSupport;
using Vip.UI;

namespace Game.Tests.Launch;

/// <summary>What a player's ordinary session writes to the game's log: no error, no warning repeated row by row.</summary>
public sealed partial class CleanLogTests
{
    // the same warning this often in one session is one per data row or per frame, not one event
    private const int RepeatedWarning = 5;

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    [Fact]
    public void A_launch_a_battle_and_every_screen_opened_and_closed_log_no_error_and_no_warning_per_row()
    {
        using var battle = new BattleSession();
        var hud = battle.Scenario.UIDirector!.MainViewController!;

        // a slot opens the bag with the slot's weapon; the bag opens the hero's attributes
        hud.View.MainEquipmentNodes[0]!.Button!.TriggerClick();
        var bag = Wait<BagViewController>(battle);
        var equipment = Wait<EquipmentDialogController>(battle);
        equipment.View.CloseButton!.TriggerClick();
        Gone<EquipmentDialogController>(battle);
        bag.View.HeroAttributeButton!.TriggerClick();
        Wait<HeroAttributeDialogController>(battle).View.CloseButton!.TriggerClick();
        Gone<HeroAttributeDialogController>(battle);
        bag.View.CloseButton!.OnClick.Invoke();
        Gone<BagViewController>(battle);

        // a player who installed two days ago: the free goods, with their red dots, are on offer
        ZamoFramework.CommonPreferences.FreshInstallTime = DateTime.Now.AddDays(-2);
        hud.View.ShopButton!.TriggerClick();
        var shop = Wait<ShopViewController>(battle);
        shop.View.ChestChancesButton!.TriggerClick();
        Wait<ChestChancesDialogController>(battle).View.CloseButton!.TriggerClick();
        Gone<ChestChancesDialogController>(battle);
        shop.View.CloseButton!.TriggerClick();
        Gone<ShopViewController>(battle);

        hud.View.VipButton!.TriggerClick();
        Wait<VipViewController>(battle).View.CloseButton!.TriggerClick();
        Gone<VipViewController>(battle);

        // the settings, and from its developer button the console, unlocked on this install
        hud.View.SettingsButton!.TriggerClick();
        var settings = Wait<SettingsDialogController>(battle);
        global::App.AppManager.Instance.DevConsoleEnabled = true;
        settings.OnLongClickGmBtn();
        Wait<ZamoDevConsole.Pages.MainDevPageController>(battle).View.BackClicked!.Invoke();
        Gone<ZamoDevConsole.Pages.MainDevPageController>(battle);
        settings.View.CloseButton!.TriggerClick();
        Gone<SettingsDialogController>(battle);
        battle.Step(30);

        var lines = battle.Launch.Log.Lines;
        var errors = lines.Where(l => l.Type is LogType.Error or LogType.Exception or LogType.Assert)
            .Select(l => l.Text).Where(t => !GameErrors.IsNoFault(t)).ToList();
        Assert.True(errors.Count == 0, "errors:\n" + string.Join("\n", errors));
        var repeated = lines.Where(l => l.Type == LogType.Warning)
            .GroupBy(l => Digits().Replace(l.Text, "#"))
            .Where(g => g.Count() >= RepeatedWarning)
            .Select(g => g.Count() + "x " + g.Key).ToList();
        Assert.True(repeated.Count == 0, "repeated warnings:\n" + string.Join("\n", repeated));
    }

    private static T Wait<T>(BattleSession battle) where T : Component
    {
        T? found = null;
        Assert.True(battle.Launch.Game.StepUntil(() => (found = Live<T>()) is not null, TimeSpan.FromSeconds(60)),
            typeof(T).Name + " did not open");
        battle.Step(2);
        return found!;
    }

    private static void Gone<T>(BattleSession battle) where T : Component =>
        Assert.True(battle.Launch.Game.StepUntil(() => Live<T>() is null, TimeSpan.FromSeconds(60)),
            typeof(T).Name + " did not close");

    private static T? Live<T>() where T : Component =>
        EngineObject.FindObjectsByType<T>(FindObjectsInactive.Exclude).FirstOrDefault(c => c.Exists());
}
