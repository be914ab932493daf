/*
 * Connects the equipment dialog's widgets, its presenter and the bag workflow. Show opens the
 * dialog and passes the weapon to the presenter, which fills the widgets through the properties
 * here. A press on the main button goes out as EquipButtonClicked, the presenter decides what it
 * means, and the answer comes back through NotifyEquipClicked or NotifyUnequipClicked to be raised
 * for the workflow. Close button, back press and mask click all end in CloseView.
 */
using Common.Model;
using Common.UI.View;
using Engine;
using Engine.UI;
using Generated;
using ZamoUI;
using ZamoUI.MVP;
using ZamoUI.UIManager;

namespace MainBattle.UI.Bag;

/// <summary>One weapon in detail with an equip or unequip button and the evolve tip.</summary>
[UIRequiresPresenter(typeof(EquipmentUIPresenter))]
public sealed class EquipmentDialogController : AppDialogController<EquipmentDialog, EquipmentUIContract.IP>,
    EquipmentUIContract.IV, IEquipmentDialogScreen
{
    public new const string Tag = "MainBattleScene://EquipmentView";
    public const string ViewPath = RPrefabsExtension.Path_UI_Equipment_EquipmentDialog;

    /// <summary>
    /// Guards both binding and unbinding, so OnDestroy leaves the buttons alone when OnStart never
    /// ran.
    /// </summary>
    private bool _buttonsBound;
    /// <summary>
    /// Set once and not reset in this class, so an instance that began closing cannot be closed a
    /// second time.
    /// </summary>
    private bool _isDismissing;

    public event Action? EquipButtonClicked;

    public event Action? EvolveButtonClicked;

    public event Action<int>? EquipClicked;

    public event Action<int>? UnequipClicked;

    public event Action? Closed;

    public BagEquipmentNode? EquipmentNode => View.EquipmentNode;

    public BetterTextMeshPro? EquipmentName => View.EquipmentName;

    public BetterTextMeshPro? Quality => View.Quality;

    public IReadOnlyList<Image?> DamageTypeIcons => View.DamageTypeIcons;

    public BetterTextMeshPro? DamageTypeName => View.DamageTypeName;

    public BetterTextMeshPro? CurrentLevelDamage => View.CurrentLevelDamage;

    public BetterTextMeshPro? NextLevelDamage => View.NextLevelDamage;

    public BetterTextMeshPro? CdValue => View.CdValue;

    public BetterTextMeshPro? PassiveSkillTitle => View.PassiveSkillTitle;

    public BetterTextMeshPro? PassiveSkillDesc => View.PassiveSkillDesc;

    public BetterTextMeshPro? EvolveProgress => View.EvolveProgress;

    public BetterTextMeshPro? EquipButtonText => View.EquipButtonText;

    public static EquipmentDialogController? Show(Transform parent, WeaponModel? weapon, EquipmentDialogActionMode mode,
        int weaponIndex)
    {
        var controller = UIHelper.Show<EquipmentDialogController>(parent, ViewPath, Tag);
        // A null controller means nothing was shown; the null is returned to the caller and the
        // refresh is skipped.
        controller?.RefreshWeapon(weapon, mode, weaponIndex);
        return controller;
    }

    /// <summary>
    /// Does nothing while there is no presenter, and the weapon is not kept for later.
    /// </summary>
    public void RefreshWeapon(WeaponModel? weapon, EquipmentDialogActionMode mode, int weaponIndex) =>
        Presenter?.RefreshWeapon(weapon, mode, weaponIndex);

    public void NotifyEquipClicked(int weaponId) => EquipClicked?.Invoke(weaponId);

    public void NotifyUnequipClicked(int weaponIndex) => UnequipClicked?.Invoke(weaponIndex);

    /// <summary>Raises <see cref="Closed"/> once, then plays the hide animation and goes.</summary>
    public void CloseView()
    {
        if (_isDismissing)
        {
            return;
        }

        // Set before Closed is raised, so a handler that calls CloseView again returns at the
        // check above and cannot raise the event twice.
        _isDismissing = true;
        Closed?.Invoke();
        DismissView(null);
    }

    public override bool OnBackPressed()
    {
        CloseView();
        // Returned even when CloseView did nothing because the dialog is already going away.
        return true;
    }

    public override void OnMaskClicked() => CloseView();

    protected override void OnStart()
    {
        if (!_buttonsBound)
        {
            _buttonsBound = true;
            View.CloseButton?.SetOnClickListener(CloseView);
            // The lambda reads the event at click time, so subscribers added after OnStart are
            // still reached.
            View.EquipButton?.SetOnClickListener(() => EquipButtonClicked?.Invoke());
            View.EvolveButton?.SetOnClickListener(() => EvolveButtonClicked?.Invoke());
        }

        base.OnStart();
    }

    protected override void OnDestroy()
    {
        if (_buttonsBound)
        {
            View.CloseButton?.SetOnClickListener(null);
            View.EquipButton?.SetOnClickListener(null);
            View.EvolveButton?.SetOnClickListener(null);
        }

        base.OnDestroy();
    }
}
