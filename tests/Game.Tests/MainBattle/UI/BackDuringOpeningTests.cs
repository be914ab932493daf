/*
 * Presses back on screens of the launched battle before their opening has finished, and checks
 * that the press is taken and leaves nothing behind. Cases pairs five screens with three frame
 * counts. The test waits for a bare battle screen, opens one screen through its HUD button, steps
 * the given frames and presses back once. It then polls until the views are unregistered and the
 * gate check passes again. The attribute dialog takes a longer path, because it lies over the bag
 * and needs a second press.
 */
using Engine;
using Game.Tests.MainBattle.Battle;
using MainBattle.UI;
using MainBattle.UI.Bag;
using TestSupport;
using ZamoUI.UIManager;

namespace Game.Tests.MainBattle.UI;

/// <summary>The launched battle: a back press while a screen is still animating in.</summary>
public sealed class BackDuringOpeningTests : IDisposable
{
    private readonly BattleSession _battle = new();

    private HeadlessGame Game => _battle.Launch.Game;

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// The empty tag list excludes nothing by tag, so the count covers the view controllers of type
    /// T registered with the shared UIManager.
    /// </summary>
    private static int Registered<T>() where T : class =>
        UIManager.Instance.GetViewControllersExceptUITag([]).Count(c => c is T);

    public static TheoryData<string, int> Cases
    {
        get
        {
            var cases = new TheoryData<string, int>();
            // frames stepped between the open and the press: none (the press in the frame the screen opened, before
            // its first frame) and two moments of its show animation
            foreach (var screen in new[] { "bag", "attributes", "shop", "vip", "settings" })
            {
                foreach (var frames in new[] { 0, 1, 5 })
                {
                    cases.Add(screen, frames);
                }
            }

            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_back_press_while_a_screen_opens_closes_it_and_frees_the_gates(string screen, int frames)
    {
        var director = _battle.Scenario.UIDirector!;
        var hud = director.MainViewController!;
        var hub = director.ScreenHub;
        // Gates must be free before the open; otherwise the same wait at the end would say nothing
        // about this screen.
        Game.WaitFor("the battle screen is not bare", director.IsGateUnlockPresentationReady);
        Func<bool> isOpen;
        switch (screen)
        {
            case "attributes":
                // the attribute dialog over a bag that has finished opening
                hud.View.BagButton!.TriggerClick();
                Game.Step(60);
                hub.BagView!.View.HeroAttributeButton!.TriggerClick();
                isOpen = () => hub.HeroAttributeDialog is not null;
                break;
            case "bag":
                hud.View.BagButton!.TriggerClick();
                isOpen = () => hub.BagView is not null;
                break;
            case "shop":
                hud.View.ShopButton!.TriggerClick();
                isOpen = () => hub.ShopView is not null;
                break;
            case "vip":
                hud.View.VipButton!.TriggerClick();
                isOpen = () => hub.VipView is not null;
                break;
            default:
                hud.View.SettingsButton!.TriggerClick();
                isOpen = () => hub.SettingsDialog is not null;
                break;
        }

        Assert.True(isOpen(), screen);
        // Taken with the screen already open, so the count must be lower at the end. An equal
        // count would mean that something stayed registered.
        var registered = UIManager.Instance.RegisteredViewControllers;
        Game.Step(frames);
        Assert.True(UIManager.Instance.HandleBackKey(), screen);

        if (screen == "attributes")
        {
            // The first press may close the dialog alone: the bag and its equipped bar must each
            // still be registered once.
            Game.WaitFor("the attribute dialog stayed registered", () => Registered<HeroAttributeDialogController>() == 0,
                TimeSpan.FromSeconds(30));
            Assert.False(isOpen());
            Assert.Equal(1, Registered<BagViewController>());
            Assert.Equal(1, Registered<BottomEquippedBarController>());
            // the bag under it still takes the next press
            Game.WaitFor("the bag took no second press", UIManager.Instance.HandleBackKey, TimeSpan.FromSeconds(30));
        }

        // This matters for the bag and attribute cases. The other screens open without the bag, so
        // both counts are zero already.
        Game.WaitFor(screen + ": the bag or its bar stayed registered",
            () => Registered<BagViewController>() == 0 && Registered<BottomEquippedBarController>() == 0, TimeSpan.FromSeconds(30));
        Game.WaitFor(screen + ": the gates stayed held", director.IsGateUnlockPresentationReady, TimeSpan.FromSeconds(30));
        Assert.True(UIManager.Instance.RegisteredViewControllers < registered, screen);
        Assert.False(isOpen(), screen);
        Assert.False(hub.HasOpenScreens, screen);
        Assert.Empty(EngineObject.FindObjectsByType<BagViewController>(FindObjectsInactive.Include));
    }
}
