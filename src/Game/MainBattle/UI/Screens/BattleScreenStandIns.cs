using Engine;
using MainBattle._3d.Entity.Unit;

namespace MainBattle.UI.Screens;

/// <summary>
/// How the hub shows the shop, its chest-chances dialog, the VIP screen, the tip toast and the chest reveal, whose
/// controllers live with their own screens. Each show gives the controller (or null when it could not be shown);
/// the hub then listens to its <c>Closed</c> through the given pair.
/// </summary>
public static class BattleScreenStandIns
{
    public static Func<Transform, MainBattleHeroEntityController?, BattleScreenHandle?>? ShowShop { get; set; }

    public static Func<Transform, BattleScreenHandle?>? ShowChestChances { get; set; }

    public static Func<Transform, MainBattleHeroEntityController?, BattleScreenHandle?>? ShowVip { get; set; }

    public static Func<Transform, string, bool, BattleScreenHandle?>? ShowTip { get; set; }

    public static Func<Transform, ChestRevealEntry, BattleScreenHandle?>? ShowChestReveal { get; set; }

    public static void Reset()
    {
        ShowShop = null;
        ShowChestChances = null;
        ShowVip = null;
        ShowTip = null;
        ShowChestReveal = null;
    }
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
