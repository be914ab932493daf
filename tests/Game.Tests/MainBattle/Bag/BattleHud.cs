/*
 * Plays the battle HUD for tests, which raise its navigation events by calling Bag, Shop, Vip or
 * Settings. Requests for the two dialogs start in the Equipment workflow it owns, and the
 * constructor passes them on as the HUD's own events. Listeners sums the subscribers of these
 * events, so a leftover subscription can be seen.
 */
using Common.Model;
using MainBattle.UI;
using MainBattle.UI.Bag;
using MainBattle.UI.Screens;

namespace Game.Tests.MainBattle.Bag;

/// <summary>The HUD's navigation as the hub sees it, with a count of who listens.</summary>
internal sealed class BattleHud : IMainBattleHud
{
    public BattleHud()
    {
        // The event is read when the request arrives, so a listener added after construction is
        // still reached.
        Equipment.EquipmentDialogRequested += (w, m, i) => EquipmentDialogRequested?.Invoke(w, m, i);
        Equipment.HeroAttributeDialogRequested += () => HeroAttributeDialogRequested?.Invoke();
    }

    public event Action? BagButtonClicked;

    public event Action? ShopButtonClicked;

    public event Action? VipButtonClicked;

    public event Action? SettingsButtonClicked;

    public event Action<WeaponModel, EquipmentDialogActionMode, int>? EquipmentDialogRequested;

    public event Action? HeroAttributeDialogRequested;

    public MainBattleEquipmentWorkflow Equipment { get; } = new();

    public int Listeners => Count(BagButtonClicked) + Count(ShopButtonClicked) + Count(VipButtonClicked)
        + Count(SettingsButtonClicked) + Count(EquipmentDialogRequested) + Count(HeroAttributeDialogRequested);

    public void Bag() => BagButtonClicked?.Invoke();

    public void Shop() => ShopButtonClicked?.Invoke();

    public void Vip() => VipButtonClicked?.Invoke();

    public void Settings() => SettingsButtonClicked?.Invoke();

    /// <summary>
    /// An event without subscribers is null and counts as 0.
    /// </summary>
    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
