using Common.UI.View;
using Engine;
using MainBattle._3d.Entity.Unit;
using Shop.UI;
using Vip.UI;

namespace MainBattle.UI.Screens;

/// <summary>
/// How the hub shows the shop, its chest-chances dialog, the VIP screen, the tip toast and the chest reveal, whose
/// controllers live with their own screens. Each show gives the controller (or null when it could not be shown);
/// the hub then listens to its <c>Closed</c> through the given pair. Tests may set their own; <see cref="Reset"/>
/// puts the real screens back.
/// </summary>
public static class BattleScreens
{
    public static Func<Transform, MainBattleHeroEntityController?, BattleScreenHandle?>? ShowShop { get; set; } = DefaultShop;

    public static Func<Transform, BattleScreenHandle?>? ShowChestChances { get; set; } = DefaultChestChances;

    public static Func<Transform, MainBattleHeroEntityController?, BattleScreenHandle?>? ShowVip { get; set; } = DefaultVip;

    public static Func<Transform, string, bool, BattleScreenHandle?>? ShowTip { get; set; } = DefaultTip;

    public static Func<Transform, ChestRewardDisplayData, BattleScreenHandle?>? ShowChestReveal { get; set; } = DefaultChestReveal;

    public static void Reset()
    {
        ShowShop = DefaultShop;
        ShowChestChances = DefaultChestChances;
        ShowVip = DefaultVip;
        ShowTip = DefaultTip;
        ShowChestReveal = DefaultChestReveal;
    }

    private static BattleScreenHandle? DefaultShop(Transform parent, MainBattleHeroEntityController? hero) =>
        ShopViewController.Show(parent, hero) is { } shop
            ? new BattleScreenHandle(shop, h => shop.Closed += h, h => shop.Closed -= h)
            {
                SubscribeChestChances = h => shop.ChestChancesRequested += h,
                UnsubscribeChestChances = h => shop.ChestChancesRequested -= h,
                BindMainHero = shop.BindMainHero,
            }
            : null;

    private static BattleScreenHandle? DefaultChestChances(Transform parent) =>
        ChestChancesDialogController.Show(parent) is { } chances
            ? new BattleScreenHandle(chances, h => chances.Closed += h, h => chances.Closed -= h)
            : null;

    private static BattleScreenHandle? DefaultTip(Transform parent, string title, bool needWarningIcon) =>
        PopupTipBubbleViewController.Show(parent, title, needWarningIcon) is { } tip
            ? new BattleScreenHandle(tip, h => tip.Closed += h, h => tip.Closed -= h)
            : null;

    private static BattleScreenHandle? DefaultChestReveal(Transform parent, ChestRewardDisplayData data) =>
        ChestRewardViewController.Show(parent, data) is { } reveal
            ? new BattleScreenHandle(reveal, h => reveal.Closed += h, h => reveal.Closed -= h)
            : null;

    private static BattleScreenHandle? DefaultVip(Transform parent, MainBattleHeroEntityController? hero) =>
        VipViewController.Show(parent, hero) is { } vip
            ? new BattleScreenHandle(vip, h => vip.Closed += h, h => vip.Closed -= h) { BindMainHero = vip.BindMainHero }
            : null;
}

/// <summary>An open screen as the hub holds it: its controller, its close event and, for the shop, the chances request.</summary>
public sealed class BattleScreenHandle(Component controller, Action<Action> subscribeClosed, Action<Action> unsubscribeClosed)
{
    public Component Controller { get; } = controller;

    public Action<Action>? SubscribeChestChances { get; init; }

    public Action<Action>? UnsubscribeChestChances { get; init; }

    public Action<MainBattleHeroEntityController?>? BindMainHero { get; init; }

    public bool IsAlive => Controller.Exists();

    internal void OnClosed(Action handler) => subscribeClosed(handler);

    internal void OffClosed(Action handler) => unsubscribeClosed(handler);
}
