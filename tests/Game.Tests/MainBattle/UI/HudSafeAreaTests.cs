using Engine;
using Engine.UI;
using Game.Tests.MainBattle.Battle;
using MainBattle.UI;
using Xunit;

namespace Game.Tests.MainBattle.UI;

public sealed class HudSafeAreaTests
{
    [Fact]
    public void The_launched_hud_keeps_its_buttons_and_slots_inside_the_screens_insets()
    {
        using var battle = new BattleSession();
        battle.Launch.Game.WaitFor("the battle's HUD",
            () => EngineObject.FindAnyObjectByType<MainBattleMainViewController>() is { View.BagButton: not null });
        var hud = EngineObject.FindAnyObjectByType<MainBattleMainViewController>()!;
        var view = hud.View;
        RectTransform Menu() => (RectTransform)view.BagButton!.Transform;
        RectTransform Slot() => (RectTransform)view.MainEquipmentNodes[0]!.Transform;
        var menuBefore = HudFixture.ScreenCentre(Menu()).Y;
        var slotBefore = HudFixture.ScreenCentre(Slot()).Y;

        // a notch of 60 px above and a home bar of 40 px below
        battle.Launch.Game.Host.SetSafeArea(new ScreenRect(0, 40, Screen.Width, Screen.Height - 100));
        try
        {
            hud.GameObject.SetActive(false);
            hud.GameObject.SetActive(true);
            battle.Step(3);

            // pixels from the screen's edges: the safe area's padding is the insets in canvas units
            Assert.Equal(menuBefore - 60f, HudFixture.ScreenCentre(Menu()).Y, 1f);
            // the bottom inset replaces the 15 px that every screen gets at least
            Assert.Equal(slotBefore + 40f - 15f, HudFixture.ScreenCentre(Slot()).Y, 1f);
        }
        finally
        {
            battle.Launch.Game.Host.SetSafeArea(null);
        }
    }
}
