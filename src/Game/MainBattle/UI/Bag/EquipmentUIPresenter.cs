/*
 * Writes one weapon's data into the equipment dialog and interprets its two action buttons.
 * RefreshWeapon stores weapon, mode and slot index, then fills the widgets; the click handlers
 * later read that stored state to decide what to report. Equip and unequip are only reported to
 * the view, which raises them for its listeners, so no hero or weapon is changed here. OnAwake and
 * OnDestroy add and remove the button handlers as a pair.
 */
using Bubble;
using Common;
using Common.Model;
using Engine.UI;
using ZamoL10n;
using ZamoUI;

namespace MainBattle.UI.Bag;

/// <summary>Fills the equipment dialog from one weapon and turns the main button into an equip or unequip report.</summary>
public sealed class EquipmentUIPresenter : ZamoUI.MVP.UIBasePresenter<EquipmentUIContract.IV>, EquipmentUIContract.IP
{
    public const string EquipButtonTextKey = "Equip_AllCaps";
    public const string UnequipButtonTextKey = "Unequip_AllCaps";

    public WeaponModel? Weapon { get; private set; }

    public EquipmentDialogActionMode ActionMode { get; private set; }

    public int WeaponIndex { get; private set; }

    public override void OnAwake()
    {
        base.OnAwake();
        if (View is { } view)
        {
            view.EquipButtonClicked += OnEquipButtonClicked;
            view.EvolveButtonClicked += OnEvolveButtonClicked;
        }
    }

    public override void OnDestroy()
    {
        if (View is { } view)
        {
            // Must mirror OnAwake, or the view's events would keep calling this presenter after
            // its teardown.
            view.EquipButtonClicked -= OnEquipButtonClicked;
            view.EvolveButtonClicked -= OnEvolveButtonClicked;
        }

        base.OnDestroy();
    }

    public void RefreshWeapon(WeaponModel? weapon, EquipmentDialogActionMode mode, int weaponIndex)
    {
        // Stored before the view check, so the state is current even when there is no view to draw
        // on.
        Weapon = weapon;
        ActionMode = mode;
        WeaponIndex = weaponIndex;
        var view = View;
        if (view is null)
        {
            return;
        }

        // an unknown weapon type would throw on every read; such a weapon is shown as cutting
        var attackType = weapon is { HasKnownAttackType: true } ? weapon.AttackType : MainBattleAttackType.Axe;
        // A null weapon is passed on too, so a refresh without a weapon also rebinds the tile
        // instead of skipping it.
        view.EquipmentNode?.Bind(weapon, null);
        view.EquipmentNode?.SetSelected(false);
        Set(view.EquipmentName, weapon is null ? null : EquipmentLocalizationHelper.GetWeaponName(weapon.NameKey));
        Set(view.Quality, weapon is null ? null : EquipmentLocalizationHelper.GetWeaponQualityName(weapon.Rarity));
        // Without a weapon the path is empty and the Axe fallback is not used, so no damage type
        // is claimed for a missing weapon.
        var iconPath = weapon is null ? string.Empty : ResourcesHelper.GetWeaponDamageTypeIconPath(attackType);
        foreach (var icon in view.DamageTypeIcons)
        {
            BagEquipmentNode.SetSprite(icon, iconPath);
        }

        Set(view.DamageTypeName, weapon is null ? null : EquipmentLocalizationHelper.GetDamageTypeName(attackType));
        Set(view.CurrentLevelDamage, weapon is null ? null : BagText.Number(weapon.GetAttackPower(weapon.Level)));
        // Asks for the power one level up: a weapon at level 4 shows GetAttackPower(4) above and
        // GetAttackPower(5) here.
        Set(view.NextLevelDamage, weapon is null ? null : BagText.Number(weapon.GetAttackPower(weapon.Level + 1)));
        Set(view.CdValue, weapon is null ? null : BagText.Float(weapon.AttackCoolDown));
        Set(view.EvolveProgress, weapon is null ? null : EvolveProgressText(weapon));
        // Depends on the mode alone, so the button gets its caption even when the weapon is null.
        view.EquipButtonText?.SetTextByKey(mode == EquipmentDialogActionMode.Unequip ? UnequipButtonTextKey : EquipButtonTextKey);
    }

    /// <summary>
    /// The localized pattern gets the current level as argument 0 and EvolveLv as argument 1; the
    /// invariant culture keeps the digits the same on every device.
    /// </summary>
    public static string EvolveProgressText(WeaponModel weapon) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, L10n.GetStr("EquipmentEvolveProgress"),
            weapon.Level, weapon.EvolveLv);

    private void OnEquipButtonClicked()
    {
        // A missing weapon or an id of 0 or less makes the press do nothing.
        if (Weapon is not { Id: > 0 } weapon || View is not { } view)
        {
            return;
        }

        if (ActionMode == EquipmentDialogActionMode.Unequip)
        {
            // Slot indexes start at 1, so 0, which stands for no slot, is not reported.
            if (WeaponIndex > 0)
            {
                view.NotifyUnequipClicked(WeaponIndex);
            }

            return;
        }

        view.NotifyEquipClicked(weapon.Id);
    }

    private void OnEvolveButtonClicked()
    {
        // The tip appears only below the evolve level: at level 3 with EvolveLv 10 it shows, at
        // level 10 the press does nothing.
        if (Weapon is { } weapon && weapon.Level < weapon.EvolveLv)
        {
            BubbleManager.Instance.AddTipPopupBubble(L10n.GetStr("tip_evolve", unescape: true), true);
        }
    }

    /// <summary>
    /// Null clears the text, so values of an earlier weapon do not stay on screen after a refresh
    /// without one.
    /// </summary>
    private static void Set(BetterTextMeshPro? text, string? value)
    {
        if (text is not null)
        {
            text.Text = value ?? string.Empty;
        }
    }
}
