/*
 * Keeps one weapon slot's state in private flags and pushes it onto the slot's scene objects
 * through the private Update methods. A caller gives the slot a number with SetSlot or BindSlot,
 * binds its callbacks with BindSlot, then calls Refresh whenever the weapon, lock or pin setting
 * changes. Clicks and long presses come back through two delegates cached at construction, and are
 * reported with the slot number if the slot may still react. The long press is timed by a press
 * handler component on the button's own object, which also tells the slot which click to swallow.
 */
using System.Globalization;
using System.Numerics;
using Common;
using Common.Model;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoUI;
using ZamoUI.UIManager;

namespace MainBattle.UI;

/// <summary>
/// One hero weapon slot: the weapon's icon, level and rarity tag, or a placeholder; a lock; a pin; and a wiggling
/// background when the selected weapon can go in. Slot 1 is the hand weapon, 2 to 5 the tentacles.
/// </summary>
public sealed class MainEquipmentNode : UIView
{
    public const float CanEquipBgTweenDuration = 0.18f;

    [SerializeField] private GameObject? canEquipBg;
    [SerializeField] private Image? weaponQualityTypeIcon;
    [SerializeField] private BetterTextMeshPro? levelText;
    [SerializeField] private Image? weaponIcon;
    [SerializeField] private Image? weaponPrevIcon;
    [SerializeField] private BetterButton? betterButton;
    [SerializeField] private GameObject? locked;
    [SerializeField] private GameObject? pin;

    /// <summary>
    /// Both delegates are created once and reused, because the press handler compares by reference:
    /// binding the same instance again leaves a running press alone, while a fresh delegate would
    /// cancel it.
    /// </summary>
    private readonly Action _onClick;
    private readonly Action _onLongClick;
    private Action<int>? _clicked;
    private Action<int>? _longClicked;
    /// <summary>
    /// Starts true, so a slot that has not been given a lock state behaves as open.
    /// </summary>
    private bool _isUnlocked = true;
    private bool _clickEnabled;
    private bool _hasWeapon;
    private bool _showPin;
    private bool _isPinned;
    /// <summary>
    /// The request to show the background, kept apart from what is visible: a locked slot or a
    /// disabled node hides or stops the effect, and the request brings it back on unlock or enable.
    /// </summary>
    private bool _canEquipBgActive;
    private Tween? _canEquipBgTween;
    private MainEquipmentNodePressHandler? _pressHandler;
    private bool _allowEmptyClick = true;
    private bool _allowClickWhenLocked;

    public MainEquipmentNode()
    {
        _onClick = OnClickStep;
        _onLongClick = OnLongClickStep;
    }

    public int WeaponIndex { get; private set; }

    public bool IsUnlocked => _isUnlocked;

    public bool HasWeapon => _hasWeapon;

    /// <summary>
    /// Derived from the tween itself, so a tween that has ended or been killed counts as not
    /// wiggling and StartWiggle may run again.
    /// </summary>
    public bool IsWiggling => _canEquipBgTween is { IsActive: true };

    public GameObject? CanEquipBg => canEquipBg;

    public Image? WeaponQualityTypeIcon => weaponQualityTypeIcon;

    public BetterTextMeshPro? LevelText => levelText;

    public Image? WeaponIcon => weaponIcon;

    public Image? WeaponPrevIcon => weaponPrevIcon;

    public BetterButton? Button => betterButton;

    public GameObject? Locked => locked;

    public GameObject? Pin => pin;

    public MainEquipmentNodePressHandler? PressHandler => _pressHandler;

    public void Configure(GameObject? canEquipBackground, Image? qualityTag, BetterTextMeshPro? level, Image? icon,
        Image? placeholder, BetterButton? button, GameObject? lockOverlay, GameObject? pinMark)
    {
        canEquipBg = canEquipBackground;
        weaponQualityTypeIcon = qualityTag;
        levelText = level;
        weaponIcon = icon;
        weaponPrevIcon = placeholder;
        betterButton = button;
        locked = lockOverlay;
        pin = pinMark;
    }

    /// <summary>
    /// Resets callbacks, click rules, pin and background, but leaves the lock state and the shown
    /// weapon as they were; Refresh replaces those. The flags are written before the Update calls,
    /// which read them. Both callbacks are dropped here, so BindSlot has to come after this call.
    /// </summary>
    public void SetSlot(int weaponIndex)
    {
        WeaponIndex = weaponIndex;
        _clicked = null;
        _longClicked = null;
        _canEquipBgActive = false;
        _allowEmptyClick = true;
        _allowClickWhenLocked = false;
        _showPin = false;
        _isPinned = false;
        _clickEnabled = false;
        UpdateButton();
        UpdateCanEquipBg();
        UpdatePin();
    }

    /// <summary>
    /// The lock takes part in four derived views (button, weapon info, background, pin), so all
    /// four are recomputed here.
    /// </summary>
    public void SetUnlocked(bool unlocked)
    {
        _isUnlocked = unlocked;
        SetActive(locked, !unlocked);
        UpdateButton();
        UpdateWeaponInfo();
        UpdateCanEquipBg();
        UpdatePin();
    }

    public void BindSlot(int weaponIndex, Action<int>? clicked, bool allowEmptyClick, Action<int>? longClicked,
        bool allowClickWhenLocked)
    {
        WeaponIndex = weaponIndex;
        _clicked = clicked;
        _allowEmptyClick = allowEmptyClick;
        _longClicked = longClicked;
        _allowClickWhenLocked = allowClickWhenLocked;
        // One callback is enough to make the button live; UpdateButton then binds just the ones
        // that are set.
        _clickEnabled = clicked is not null || longClicked is not null;
        UpdateButton();
    }

    /// <summary>
    /// Works without a button too: the fields are still reset. The slot number, lock state and
    /// weapon display stay, and a later BindSlot makes the slot clickable again.
    /// </summary>
    public void UnbindClick()
    {
        betterButton?.SetOnClickListener(null);
        BindPressHandler(null);
        _clicked = null;
        _longClicked = null;
        _canEquipBgActive = false;
        _allowEmptyClick = true;
        _allowClickWhenLocked = false;
        _clickEnabled = false;
        UpdateButton();
        UpdateCanEquipBg();
    }

    public void Refresh(WeaponModel? weapon, bool unlocked, bool showPin)
    {
        _showPin = showPin;
        // Has to be set before SetUnlocked, which recomputes button, info and pin from it;
        // otherwise they would briefly follow the previous weapon, and a slot that just became
        // empty could rebind its click.
        _hasWeapon = weapon is not null;
        if (weapon is null)
        {
            _isPinned = false;
            SetUnlocked(unlocked);
            Clear();
            return;
        }

        // Also set ahead of SetUnlocked, for the same reason: the pin is redrawn inside that call.
        _isPinned = weapon.IsPinned;
        SetUnlocked(unlocked);
        SetActive(weaponIcon?.GameObject, true);
        SetActive(weaponPrevIcon?.GameObject, false);
        SetSprite(weaponIcon, ResourcesHelper.GetWeaponIconPath(weapon.Id));
        if (levelText.Exists())
        {
            levelText.Text = weapon.Level.ToString(CultureInfo.InvariantCulture);
        }

        SetSprite(weaponQualityTypeIcon, ResourcesHelper.GetWeaponQualityTypeIconPath(weapon.WeaponType, weapon.Rarity));
        UpdateWeaponInfo();
        UpdateButton();
        UpdatePin();
    }

    /// <summary>
    /// Empties the slot to its placeholder without touching the lock or the callbacks. Whether the
    /// empty slot still takes clicks is decided in UpdateButton by the empty-click rule.
    /// </summary>
    public void Clear()
    {
        _isPinned = false;
        _hasWeapon = false;
        SetActive(weaponIcon?.GameObject, false);
        SetActive(weaponPrevIcon?.GameObject, true);
        if (weaponIcon.Exists())
        {
            weaponIcon.Sprite = null;
        }

        if (levelText.Exists())
        {
            levelText.Text = string.Empty;
        }

        if (weaponQualityTypeIcon.Exists())
        {
            weaponQualityTypeIcon.Sprite = null;
        }

        UpdateWeaponInfo();
        UpdateButton();
        UpdatePin();
    }

    public void SetCanEquipBgActive(bool active)
    {
        _canEquipBgActive = active;
        UpdateCanEquipBg();
    }

    protected override void Awake()
    {
        UpdateCanEquipBg();
        SetActive(pin, false);
    }

    /// <summary>
    /// Resumes the wiggle that OnDisable stopped, if the background is still requested.
    /// </summary>
    protected override void OnEnable() => UpdateCanEquipBg();

    protected override void OnDisable() => StopWiggle();

    protected override void OnDestroy()
    {
        StopWiggle();
        UnbindClick();
    }

    private void UpdateWeaponInfo()
    {
        var shown = _isUnlocked && _hasWeapon;
        SetActive(weaponQualityTypeIcon?.GameObject, shown);
        SetActive(levelText?.GameObject, shown);
    }

    /// <summary>
    /// All four conditions must hold: a pinned weapon in an open slot still shows no mark when the
    /// caller passed showPin as false.
    /// </summary>
    private void UpdatePin() => SetActive(pin, _showPin && _isUnlocked && _hasWeapon && _isPinned);

    /// <summary>
    /// Three outcomes: requested and open shows and wiggles; requested but locked hides and stops;
    /// not requested, or no background object, also stops, which drops a tween left over from a
    /// lost object.
    /// </summary>
    private void UpdateCanEquipBg()
    {
        if (canEquipBg.Exists() && _canEquipBgActive)
        {
            SetActive(canEquipBg, _isUnlocked);
            if (_isUnlocked)
            {
                StartWiggle();
            }
            else
            {
                StopWiggle();
            }

            return;
        }

        SetActive(canEquipBg, false);
        StopWiggle();
    }

    private void StartWiggle()
    {
        // Repeated calls while wiggling do nothing, so a refresh does not restart the swing from
        // its first angle.
        if (IsWiggling || !canEquipBg.Exists())
        {
            return;
        }

        var t = canEquipBg.Transform;
        // The swing begins at +10 degrees and runs to -10 and back without end. One sweep takes
        // 0.18 s, so a full cycle takes 0.36 s, and it goes on until StopWiggle kills it.
        t.LocalEulerAngles = new Vector3(0f, 0f, 10f);
        var tween = t.DOLocalRotate(new Vector3(0f, 0f, -10f), CanEquipBgTweenDuration);
        tween.Ease = Ease.InOutSine;
        tween.Loops = -1;
        tween.LoopType = LoopType.Yoyo;
        _canEquipBgTween = tween;
    }

    private void StopWiggle()
    {
        if (_canEquipBgTween is { IsActive: true } tween)
        {
            tween.Kill();
        }

        _canEquipBgTween = null;
        // The kill leaves the object at whatever angle it had reached, so it is set upright again.
        if (canEquipBg.Exists())
        {
            canEquipBg.Transform.LocalEulerAngles = Vector3.Zero;
        }
    }

    /// <summary>
    /// Single place that decides whether the slot takes input. It needs an open slot (or permission
    /// to click a locked one) plus a bound callback. Example: open, bound, no weapon and empty
    /// clicks disallowed gives a non-interactable button with both listeners removed; the same slot
    /// with a weapon gets them back on the next refresh.
    /// </summary>
    private void UpdateButton()
    {
        if (!betterButton.Exists())
        {
            return;
        }

        // The button's own long-press mode is switched off because the press handler does that
        // timing.
        betterButton.SetLongPressMode(BetterButton.LongPressMode.None);
        if ((_isUnlocked || _allowClickWhenLocked) && _clickEnabled)
        {
            if (_hasWeapon)
            {
                betterButton.Interactable = true;
            }
            else
            {
                betterButton.Interactable = _allowEmptyClick;
                if (!_allowEmptyClick)
                {
                    betterButton.SetOnClickListener(null);
                    BindPressHandler(null);
                    return;
                }
            }

            betterButton.SetOnClickListener(_clicked is not null ? _onClick : null);
            BindPressHandler(_longClicked is not null ? _onLongClick : null);
            return;
        }

        betterButton.Interactable = false;
        betterButton.SetOnClickListener(null);
        BindPressHandler(null);
    }

    private void BindPressHandler(Action? action)
    {
        if (!betterButton.Exists())
        {
            return;
        }

        // Looked up on first use and again if the component has gone. It is added just when there
        // is an action to bind, so slots without a long press do not gain a component; a null
        // action still reaches an existing handler and disables it.
        if (_pressHandler is null || !_pressHandler.Exists())
        {
            _pressHandler = betterButton.GameObject.GetComponent<MainEquipmentNodePressHandler>();
            if (_pressHandler is null && action is not null)
            {
                _pressHandler = betterButton.GameObject.AddComponent<MainEquipmentNodePressHandler>();
            }
        }

        _pressHandler?.Bind(action);
    }

    /// <summary>
    /// Checked again at the moment of the event. Slot number 0, the value before any slot is
    /// assigned, is not reported. The empty-slot rule is not repeated here, since UpdateButton
    /// enforces it by removing the listeners.
    /// </summary>
    private bool CanReport() =>
        (_isUnlocked || _allowClickWhenLocked) && _clickEnabled && WeaponIndex > 0;

    private void OnClickStep()
    {
        // The lift that ends a long press also raises a click. Consuming the flag drops that one
        // click and lets the next through.
        if (_pressHandler.Exists() && _pressHandler.ConsumeLongPress())
        {
            return;
        }

        if (CanReport())
        {
            _clicked?.Invoke(WeaponIndex);
        }
    }

    private void OnLongClickStep()
    {
        if (CanReport())
        {
            _longClicked?.Invoke(WeaponIndex);
        }
    }

    private static void SetSprite(Image? image, string path)
    {
        if (image.Exists())
        {
            // An empty path clears the image instead of attempting a load.
            image.Sprite = path.Length > 0 ? ResourcesHelper.Load<Sprite>(path) : null;
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        // Skips the call when the state already matches, so the frequent refreshes do not toggle
        // objects needlessly.
        if (go.Exists() && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }
}
