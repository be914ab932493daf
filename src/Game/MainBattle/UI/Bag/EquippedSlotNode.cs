/*
 * Shows one weapon slot and forwards taps and long presses to callbacks with the slot number.
 * BindSlot stores the callbacks and attaches the button listeners; Refresh sets the weapon and
 * lock state that Tap and LongPress check before they call out. Binding and refreshing are
 * independent, so either can be repeated without the other. UnbindClick undoes BindSlot and also
 * runs on destruction.
 */
using Common.Model;
using Engine;
using Engine.UI;
using ZamoUI;
using ZamoUI.UIManager;

namespace MainBattle.UI.Bag;

/// <summary>
/// One hero weapon slot of the bottom bar: the weapon tile, a lock, a pin mark and the can-equip glow. It takes a
/// tap and a long press; a locked slot takes neither.
/// </summary>
public sealed class EquippedSlotNode : UIView
{
    [SerializeField] private BagEquipmentNode? weaponTile;
    [SerializeField] private GameObject? lockMark;
    [SerializeField] private GameObject? pinMark;
    [SerializeField] private GameObject? canEquipBg;
    [SerializeField] private LongPressButton? button;

    private Action<int>? _onClick;
    private Action<int>? _onLongClick;
    private bool _allowEmptyClick;
    private bool _allowClickWhenLocked;
    /// <summary>
    /// True while Tap and LongPress are attached to the button; it keeps repeated BindSlot calls
    /// from adding them twice, which would fire the callback twice per tap.
    /// </summary>
    private bool _listening;

    public BagEquipmentNode? WeaponTile { get => weaponTile; set => weaponTile = value; }

    public GameObject? LockMark { get => lockMark; set => lockMark = value; }

    public GameObject? PinMark { get => pinMark; set => pinMark = value; }

    public GameObject? CanEquipBg { get => canEquipBg; set => canEquipBg = value; }

    public LongPressButton? Button { get => button; set => button = value; }

    public int Slot { get; private set; }

    public bool IsUnlocked { get; private set; }

    public WeaponModel? Weapon { get; private set; }

    /// <summary>
    /// Tells only whether a callback is bound; LongPress can still refuse because of the lock or an
    /// empty slot.
    /// </summary>
    public bool HasLongPress => _onLongClick is not null;

    public void SetSlot(int slot) => Slot = slot;

    /// <summary>
    /// The lock mark is the inverse of the flag: it is visible while the slot is locked.
    /// </summary>
    public void SetUnlocked(bool unlocked)
    {
        IsUnlocked = unlocked;
        lockMark?.SetActive(!unlocked);
    }

    public void BindSlot(int slot, Action<int>? onClick, bool allowEmptyClick, Action<int>? onLongClick,
        bool allowClickWhenLocked)
    {
        Slot = slot;
        _onClick = onClick;
        _onLongClick = onLongClick;
        _allowEmptyClick = allowEmptyClick;
        _allowClickWhenLocked = allowClickWhenLocked;
        // Rebinding swaps only the callbacks and flags, since the attached methods read them at
        // click time. With no button yet, nothing is attached and a later BindSlot tries again.
        if (!_listening && button is not null)
        {
            _listening = true;
            button.OnClick.AddListener(Tap);
            button.AddOnLongPressListener(LongPress, null);
        }
    }

    public void UnbindClick()
    {
        // Cleared first, so a direct call to Tap or LongPress reaches nobody even if there is no
        // button to detach from.
        _onClick = null;
        _onLongClick = null;
        if (_listening && button is not null)
        {
            button.OnClick.RemoveListener(Tap);
            button.RemoveOnLongPressListener(LongPress, null);
        }

        _listening = false;
    }

    public void Refresh(WeaponModel? weapon, bool unlocked, bool showPin)
    {
        Weapon = weapon;
        // An empty slot hides the tile, yet the tile is still bound to null so it does not keep
        // the previous weapon.
        weaponTile?.GameObject.SetActive(weapon is not null);
        weaponTile?.Bind(weapon, null);
        // Needs both the caller's wish and a pinned weapon; an empty slot has no pin.
        pinMark?.SetActive(showPin && weapon is { IsPinned: true });
        SetUnlocked(unlocked);
    }

    public void SetCanEquipBgActive(bool active) => canEquipBg?.SetActive(active);

    /// <summary>A tap as the button would send it.</summary>
    public void Tap()
    {
        // Two independent conditions must hold. A locked slot with a weapon passes only if
        // _allowClickWhenLocked is set, and an unlocked empty one only if _allowEmptyClick is set;
        // a locked empty slot needs both.
        if ((IsUnlocked || _allowClickWhenLocked) && (Weapon is not null || _allowEmptyClick))
        {
            _onClick?.Invoke(Slot);
        }
    }

    /// <summary>A long press as the button would send it.</summary>
    public void LongPress()
    {
        // Stricter than Tap: the two allow flags have no effect here, so a locked or empty slot
        // gives no long press.
        if (IsUnlocked && Weapon is not null)
        {
            _onLongClick?.Invoke(Slot);
        }
    }

    protected override void OnDestroy()
    {
        UnbindClick();
        base.OnDestroy();
    }
}
