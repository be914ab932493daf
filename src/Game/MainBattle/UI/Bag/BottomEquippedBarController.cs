/*
 * Runs the bar of weapon slots shown with the bag and stands between the slot widgets and the
 * presenter. Slot taps and long presses go out as events the presenter listens to; the presenter
 * decides, then calls back to redraw the slots or to raise an event for outside listeners. OnAwake
 * numbers the slots before the base call, since each redraw relies on a node's own slot number.
 * The selection and the hero model are kept in the presenter, not here.
 */
using Common.Business;
using Common.Model;
using Engine;
using Generated;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;

namespace MainBattle.UI.Bag;

/// <summary>The hero's five weapon slots under the open bag: equip a selected weapon by tap, pin by long press.</summary>
[UIRequiresPresenter(typeof(BottomEquippedBarUIPresenter))]
public sealed class BottomEquippedBarController : PopupUIViewController<BottomEquippedBar, BottomEquippedBarUIContract.IP>,
    BottomEquippedBarUIContract.IV, IEquippedBarScreen
{
    public new const string Tag = "MainBattleScene://BottomEquippedBar";
    public const string ViewPath = RPrefabsExtension.Path_UI_Equipment_BottomEquippedBar;

    /// <summary>
    /// Only the assigned nodes are listed, so a position here can differ from the slot number; use
    /// the node's WeaponIndex.
    /// </summary>
    private readonly List<MainEquipmentNode> _slots = [];
    private bool _slotsBound;
    private bool _safeAreaApplied;
    private bool _isDismissing;

    public event Action<int>? SlotClicked;

    public event Action<int>? SlotLongClicked;

    public event Action<int>? EquippedSlotClicked;

    public event Action<int>? SelectedWeaponChanged;

    public event Action? HeroEquipmentChanged;

    public event Action? EquipCompleted;

    public event Action? Closed;

    public override bool IsInteractive => true;

    public IReadOnlyList<MainEquipmentNode> Slots => _slots;

    public int SelectedWeaponId => Presenter?.SelectedWeaponId ?? 0;

    /// <summary>True from <see cref="CloseView"/> on: a closing bar is as good as gone to whoever reopens the bag.</summary>
    public bool IsClosing => _isDismissing;

    public static BottomEquippedBarController? Show(Transform parent) =>
        UIHelper.Show<BottomEquippedBarController>(parent, ViewPath, Tag);

    /// <summary>
    /// With a weapon selected (id 7, say) empty slots take taps so it can be equipped, and long
    /// presses are off. With none selected (0) it is the reverse, and long presses can pin.
    /// </summary>
    public static BottomEquippedBarSlotBinding ResolveSlotBinding(int selectedWeaponId) =>
        selectedWeaponId <= 0 ? new(false, true) : new(true, false);

    public void RefreshHeroModel(HeroModel.IReadOnly? hero) => Presenter?.RefreshHeroModel(hero);

    public void BindMainHero(IMainHeroWeaponSlots? hero) => Presenter?.BindMainHero(hero);

    public void SelectWeapon(int weaponId) => Presenter?.SelectWeapon(weaponId);

    public void ClearSelectedWeapon() => Presenter?.ClearSelectedWeapon();

    public void RefreshMainEquipmentNodes(HeroModel.IReadOnly? hero, int selectedWeaponId)
    {
        var binding = ResolveSlotBinding(selectedWeaponId);
        foreach (var node in _slots)
        {
            var slot = node.WeaponIndex;
            // The range is tested first, so nodes beyond slot 5 are drawn locked and empty without
            // asking the player manager.
            var unlocked = slot <= 5 && PlayerManager.Instance.IsMainHeroWeaponSlotUnlocked(slot);
            node.SetUnlocked(unlocked);
            // Bound again on each refresh, because what a slot accepts changes with the selection.
            node.BindSlot(slot, n => SlotClicked?.Invoke(n), binding.AllowEmptyClick,
                binding.AllowLongPress ? n => SlotLongClicked?.Invoke(n) : null, allowClickWhenLocked: false);
            node.Refresh(slot <= 5 ? hero?.GetWeaponByIndex(slot) : null, unlocked, showPin: true);
            // The equip highlight marks the slots that would take the selected weapon, so it needs
            // a selection and an unlocked slot.
            node.SetCanEquipBgActive(selectedWeaponId > 0 && slot <= 5 && unlocked);
        }
    }

    /// <summary>
    /// The presenter knows the bar only through its contract, so it calls this and the methods
    /// below to raise the public events.
    /// </summary>
    public void NotifySelectedWeaponChanged(int weaponId) => SelectedWeaponChanged?.Invoke(weaponId);

    public void NotifyHeroEquipmentChanged() => HeroEquipmentChanged?.Invoke();

    public void NotifyEquipCompleted() => EquipCompleted?.Invoke();

    public void NotifyEquippedSlotClicked(int weaponIndex) => EquippedSlotClicked?.Invoke(weaponIndex);

    /// <summary>Closes once; <see cref="Closed"/> follows the dismiss animation.</summary>
    public void CloseView()
    {
        if (_isDismissing)
        {
            return;
        }

        // Set before dismissing, so a second call during the animation returns early and Closed
        // isn't raised twice.
        _isDismissing = true;
        DismissView(() => Closed?.Invoke());
    }

    public override bool OnBackPressed()
    {
        CloseView();
        return true;
    }

    protected override void OnAwake()
    {
        // the slots are numbered before the presenter's first refresh reaches them
        if (!_slotsBound)
        {
            _slotsBound = true;
            var nodes = View.MainEquipmentNodes;
            for (var k = 0; k < nodes.Count; k++)
            {
                if (nodes[k] is { } node)
                {
                    // Numbered by position in the array, so the third node is slot 3 even when the
                    // second is missing.
                    node.SetSlot(k + 1);
                    _slots.Add(node);
                }
            }
        }

        base.OnAwake();
        if (!_safeAreaApplied && View.SafeRoot is { } safe)
        {
            // The inset is added to the current padding, so the flag keeps it from being added
            // twice: 20 plus 34 is 54, and a second pass would make it 88.
            _safeAreaApplied = true;
            var padding = safe.Padding;
            safe.Padding = new ZamoUI.BetterLayout.LayoutRect(padding.start, padding.end, padding.top,
                padding.bottom + UIHelper.GetSafeAreaLayoutRect().bottom);
        }
    }

    protected override void OnDestroy()
    {
        // The slot callbacks refer to this controller, so they are released from nodes that still
        // exist before the list is cleared.
        foreach (var node in _slots)
        {
            if (node.Exists())
            {
                node.UnbindClick();
            }
        }

        _slots.Clear();
        base.OnDestroy();
    }
}
