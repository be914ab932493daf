/*
 * Gathers the references to the HUD's widgets in one place, so the code driving the HUD can reach
 * them without searching the hierarchy. It keeps no state of its own and changes nothing on
 * screen. Every reference may be null when it is not assigned, so callers check before use. Weapon
 * readouts are fetched by slot number through GetCauseDamageNode, and the equipment slots through
 * the MainEquipmentNodes list.
 */
using Common.UI.View;
using Engine;
using MainBattle.UI.Bag;
using Engine.UI;
using ZamoUI;
using ZamoUI.BetterLayout;
using ZamoUI.PopupView;

namespace MainBattle.UI;

/// <summary>The battle's main HUD: readouts, mini-map, banners, popups, menu buttons, the ad offer and the five slots.</summary>
public sealed class MainBattleMainView : PopupUIView
{
    /// <summary>
    /// The attribute targets the property's backing field, because the serializer works on fields
    /// and not on properties; the same holds for the properties below.
    /// </summary>
    [field: SerializeField] public ViewGroup? SafeTopAndBottom { get; set; }

    /// <summary>
    /// The five readouts are separate properties, and GetCauseDamageNode maps numbers to them from
    /// 1: index 1 returns this one, while 0 and 6 return null. A further slot needs both a property
    /// and a case there.
    /// </summary>
    [field: SerializeField] public HeroCauseDamageNode? FirstWeaponCauseDamageNode { get; set; }

    [field: SerializeField] public HeroCauseDamageNode? SecondWeaponCauseDamageNode { get; set; }

    [field: SerializeField] public HeroCauseDamageNode? ThirdWeaponCauseDamageNode { get; set; }

    [field: SerializeField] public HeroCauseDamageNode? FourthWeaponCauseDamageNode { get; set; }

    [field: SerializeField] public HeroCauseDamageNode? FifthWeaponCauseDamageNode { get; set; }

    [field: SerializeField] public MiniMapNode? MiniMapNode { get; set; }

    [field: SerializeField] public CanvasGroup? MiniMapMask { get; set; }

    [field: SerializeField] public RectTransform? IslandDataRoot { get; set; }

    [field: SerializeField] public CanvasGroup? IslandDataCanvasGroup { get; set; }

    [field: SerializeField] public BetterTextMeshPro? IslandName { get; set; }

    /// <summary>
    /// The node and its icon are separate references, so the icon's picture can be set on one and
    /// the whole block shown or hidden through the other; the weakness pair below is built alike.
    /// </summary>
    [field: SerializeField] public GameObject? IslandEnemyWeaponNode { get; set; }

    [field: SerializeField] public Image? IslandEnemyWeaponIcon { get; set; }

    [field: SerializeField] public GameObject? IslandWeaknessWeaponNode { get; set; }

    [field: SerializeField] public Image? IslandWeaknessWeaponIcon { get; set; }

    [field: SerializeField] public TakeDamageNodeContainer? TakeDamageNodeContainer { get; set; }

    [field: SerializeField] public MonsterRewardNodeContainer? MonsterRewardNodeContainer { get; set; }

    [field: SerializeField] public RectTransform? WeaponUpRoot { get; set; }

    [field: SerializeField] public CanvasGroup? WeaponUpCanvasGroup { get; set; }

    [field: SerializeField] public BagEquipmentNode? WeaponUpEquipmentNode { get; set; }

    [field: SerializeField] public RectTransform? WeaponUpLevelNode { get; set; }

    [field: SerializeField] public RectTransform? WeaponUpDataNode { get; set; }

    [field: SerializeField] public BetterTextMeshPro? WeaponUpTitle { get; set; }

    /// <summary>
    /// The earlier and the current attack value are separate texts with the arrow as its own
    /// object, so each can be set or shown independently.
    /// </summary>
    [field: SerializeField] public BetterTextMeshPro? WeaponUpPrevAttackValue { get; set; }

    [field: SerializeField] public GameObject? WeaponUpArrow { get; set; }

    [field: SerializeField] public BetterTextMeshPro? WeaponUpCurrentAttackValue { get; set; }

    [field: SerializeField] public BetterButton? BagButton { get; set; }

    [field: SerializeField] public BetterButton? ShopButton { get; set; }

    [field: SerializeField] public BetterButton? VipButton { get; set; }

    [field: SerializeField] public BetterButton? SettingsButton { get; set; }

    [field: SerializeField] public BetterButton? AdRewardButton { get; set; }

    [field: SerializeField] public Image? AdRewardIcon { get; set; }

    [field: SerializeField] public BetterTextMeshPro? AdRewardValue { get; set; }

    [field: SerializeField] public SlidingProgressBar? AdRewardProgressBar { get; set; }

    [field: SerializeField] public GameObject? AdRewardDoubleNode { get; set; }

    /// <summary>
    /// Both the array and its single entries may be null.
    /// </summary>
    [field: SerializeField] public MainEquipmentNode?[]? MainEquipmentNodesArray { get; set; }

    /// <summary>
    /// Gives an empty list when no array is assigned, so callers can loop without a null check on
    /// the list, but entries can still be null. Positions count from 0 here, unlike the weapon
    /// index below, which starts at 1.
    /// </summary>
    public IReadOnlyList<MainEquipmentNode?> MainEquipmentNodes => MainEquipmentNodesArray ?? [];

    /// <summary>The readout of weapon slot 1 to 5; null for any other index.</summary>
    public HeroCauseDamageNode? GetCauseDamageNode(int weaponIndex) => weaponIndex switch
    {
        1 => FirstWeaponCauseDamageNode,
        2 => SecondWeaponCauseDamageNode,
        3 => ThirdWeaponCauseDamageNode,
        4 => FourthWeaponCauseDamageNode,
        5 => FifthWeaponCauseDamageNode,
        _ => null,
    };
}
