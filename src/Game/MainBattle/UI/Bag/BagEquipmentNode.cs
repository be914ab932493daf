/*
 * Shows one weapon as a tile with icon, quality pictures and level, and reports clicks on it by
 * weapon id. Bind sets the weapon and the callback, fills the pictures through Refresh and
 * registers OnClicked on the button. SetSelected only changes the scale, always starting from the
 * size recorded first. The widget references may be missing; each use checks for null.
 */
using System.Globalization;
using System.Numerics;
using Common;
using Common.Model;
using Engine;
using Engine.Text;
using Engine.UI;
using ZamoUI;
using ZamoUI.UIManager;

namespace MainBattle.UI.Bag;

/// <summary>One weapon tile of the bag, also the weapon picture of the equipment dialog.</summary>
public sealed class BagEquipmentNode : UIView
{
    public const float SelectedScale = 1.18f;

    [SerializeField] private Image? weaponQualityBg;
    [SerializeField] private Image? weaponQualityTypeIcon;
    [SerializeField] private TextWidget? levelText;
    [SerializeField] private Image? weaponIcon;
    [SerializeField] private BetterButton? betterButton;

    private Action<int>? _onClick;
    /// <summary>
    /// Valid only once _hasDefaultScale is set; until then it is just a placeholder of 1.
    /// </summary>
    private Vector3 _defaultScale = Vector3.One;
    private bool _hasDefaultScale;

    public Image? WeaponQualityBg { get => weaponQualityBg; set => weaponQualityBg = value; }

    public Image? WeaponQualityTypeIcon { get => weaponQualityTypeIcon; set => weaponQualityTypeIcon = value; }

    public TextWidget? LevelText { get => levelText; set => levelText = value; }

    public Image? WeaponIcon { get => weaponIcon; set => weaponIcon = value; }

    public BetterButton? Button { get => betterButton; set => betterButton = value; }

    public int WeaponId { get; private set; }

    public bool IsSelected { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        RecordDefaultScale();
    }

    public void Bind(WeaponModel? weapon, Action<int>? onClick)
    {
        _onClick = onClick;
        // An id of 0 marks an empty tile, for which OnClicked does nothing.
        WeaponId = weapon?.Id ?? 0;
        Refresh(weapon);
        betterButton?.SetOnClickListener(OnClicked);
    }

    /// <summary>
    /// Redraws only: WeaponId and the callback stay as Bind left them, so showing a different
    /// weapon needs Bind, or clicks would still report the old id.
    /// </summary>
    public void Refresh(WeaponModel? weapon)
    {
        SetSprite(weaponIcon, weapon is null ? string.Empty : ResourcesHelper.GetWeaponIconPath(weapon.Id));
        SetSprite(weaponQualityTypeIcon,
            weapon is null ? string.Empty : ResourcesHelper.GetWeaponQualityTypeIconPath(weapon.WeaponType, weapon.Rarity));
        SetSprite(weaponQualityBg, weapon is null ? string.Empty : ResourcesHelper.GetWeaponQualityBgPath(weapon.Rarity));
        if (levelText is not null)
        {
            levelText.Text = weapon is null ? string.Empty : weapon.Level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetSelected(bool selected)
    {
        // Selection may come before Awake has run, so the size is recorded here too, before it is
        // first changed.
        RecordDefaultScale();
        IsSelected = selected;
        // A tile recorded at scale zero, for example before an opening animation, would stay
        // invisible at any multiple, so 1 is used instead.
        var baseScale = Vector3.DistanceSquared(_defaultScale, Vector3.Zero) < 1e-10f ? Vector3.One : _defaultScale;
        // Scaling the recorded size keeps repeated calls from adding up: selecting twice gives
        // 1.18, not about 1.39.
        Transform.LocalScale = selected ? baseScale * SelectedScale : baseScale;
    }

    protected override void OnDestroy()
    {
        betterButton?.SetOnClickListener(null);
        _onClick = null;
        base.OnDestroy();
    }

    private void RecordDefaultScale()
    {
        // Only the first call records; a later one could take the enlarged size of a selected tile
        // as the default.
        if (!_hasDefaultScale)
        {
            _defaultScale = Transform.LocalScale;
            _hasDefaultScale = true;
        }
    }

    private void OnClicked()
    {
        if (WeaponId > 0)
        {
            _onClick?.Invoke(WeaponId);
        }
    }

    internal static void SetSprite(Image? image, string path)
    {
        if (image is not null)
        {
            // An empty path clears the picture, so a reused tile does not keep the previous
            // weapon's sprite.
            image.Sprite = path.Length == 0 ? null : ResourcesHelper.Load<Sprite>(path);
        }
    }
}
