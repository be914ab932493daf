/*
 * Holds the serialized parts of the equipment dialog and hands them out through properties. It has
 * no behaviour of its own: EquipmentDialogController forwards most of these parts through its view
 * contract, and EquipmentUIPresenter writes texts and icons into them. The controller also
 * attaches click listeners to the three buttons. Any part may be null, so readers go through null
 * checks or null-conditional calls.
 */
using Common.UI.View;
using Engine;
using Engine.UI;
using ZamoUI;

namespace MainBattle.UI.Bag;

/// <summary>The equipment dialog's parts, wired in its template.</summary>
public sealed class EquipmentDialog : AppDialog
{
    [SerializeField] private BagEquipmentNode? equipmentNode;
    [SerializeField] private BetterTextMeshPro? equipmentName;
    [SerializeField] private BetterTextMeshPro? quality;
    [SerializeField] private BetterTextMeshPro? damageTypeName;
    [SerializeField] private BetterTextMeshPro? currentLevelDamage;
    [SerializeField] private BetterTextMeshPro? nextLevelDamage;
    [SerializeField] private BetterTextMeshPro? cdValue;
    [SerializeField] private BetterTextMeshPro? passiveSkillTitle;
    [SerializeField] private BetterTextMeshPro? passiveSkillDesc;
    [SerializeField] private BetterTextMeshPro? evolveProgress;
    [SerializeField] private BetterTextMeshPro? equipButtonText;
    /// <summary>
    /// Holds several images for one damage type; the presenter gives them all the same icon path.
    /// </summary>
    [SerializeField] private Image?[] damageTypeIcons = [];
    [SerializeField] private BetterButton? closeButton;
    [SerializeField] private BetterButton? equipButton;
    [SerializeField] private BetterButton? evolveButton;

    public BagEquipmentNode? EquipmentNode { get => equipmentNode; set => equipmentNode = value; }

    public BetterTextMeshPro? EquipmentName { get => equipmentName; set => equipmentName = value; }

    public BetterTextMeshPro? Quality { get => quality; set => quality = value; }

    public BetterTextMeshPro? DamageTypeName { get => damageTypeName; set => damageTypeName = value; }

    public BetterTextMeshPro? CurrentLevelDamage { get => currentLevelDamage; set => currentLevelDamage = value; }

    public BetterTextMeshPro? NextLevelDamage { get => nextLevelDamage; set => nextLevelDamage = value; }

    public BetterTextMeshPro? CdValue { get => cdValue; set => cdValue = value; }

    public BetterTextMeshPro? PassiveSkillTitle { get => passiveSkillTitle; set => passiveSkillTitle = value; }

    public BetterTextMeshPro? PassiveSkillDesc { get => passiveSkillDesc; set => passiveSkillDesc = value; }

    public BetterTextMeshPro? EvolveProgress { get => evolveProgress; set => evolveProgress = value; }

    public BetterTextMeshPro? EquipButtonText { get => equipButtonText; set => equipButtonText = value; }

    /// <summary>
    /// Single entries may be null even though the list itself is not; the presenter passes each one
    /// on to BagEquipmentNode.SetSprite as it is.
    /// </summary>
    public IReadOnlyList<Image?> DamageTypeIcons => damageTypeIcons;

    /// <summary>
    /// A null array is stored as an empty one, so the presenter's loop over DamageTypeIcons runs
    /// zero times instead of throwing.
    /// </summary>
    public Image?[] DamageTypeIconArray { set => damageTypeIcons = value ?? []; }

    public BetterButton? CloseButton { get => closeButton; set => closeButton = value; }

    public BetterButton? EquipButton { get => equipButton; set => equipButton = value; }

    public BetterButton? EvolveButton { get => evolveButton; set => evolveButton = value; }
}
