/*
 * Holds the serialized references to the shop popup's scene objects and exposes each through a
 * property that reads and writes the same field, with no check or side effect. The sliding and
 * fading come from SlidingPopupView. ShopViewController reads these properties to switch the group
 * roots, fill the grids, clone the tile templates and write the texts, and it tests each reference
 * before using it.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoUI;
using ZamoUI.BetterLayout;
using ZamoUI.PopupView;
using ZamoUtils;

namespace Shop.UI;

/// <summary>The shop popup's parts; every one may be missing.</summary>
public sealed class ShopView : SlidingPopupView
{
    [SerializeField] private GameObject? diamondRoot;
    /// <summary>
    /// SetGoods places this group's tiles at sibling indices 0, 1, 2 and so on, which pushes other
    /// children of the grid behind them.
    /// </summary>
    [SerializeField] private Transform? gridRoot;
    [SerializeField] private GameObject? chestRoot;
    [SerializeField] private Transform? chestGridRoot;
    [SerializeField] private GameObject? damageRoot;
    [SerializeField] private Transform? damageGridRoot;
    [SerializeField] private GameObject? healthRoot;
    [SerializeField] private Transform? healthGridRoot;
    [SerializeField] private GameObject? defenseRoot;
    [SerializeField] private Transform? defenseGridRoot;
    [SerializeField] private BetterButton? chestChancesButton;
    /// <summary>
    /// Its position is handed to the flying diamond reward; without it a diamond purchase only logs
    /// a warning.
    /// </summary>
    [SerializeField] private Transform? topDiamondNode;
    [SerializeField] private BetterTextMeshPro? diamondValue;
    [SerializeField] private BetterTextMeshPro? freeCd;
    [SerializeField] private BetterTextMeshPro? vipExpProgress;
    /// <summary>
    /// Cloned for goods whose icon kind is not Attribute.
    /// </summary>
    [SerializeField] private ShopGoodsNode? goodsNodeTemplate;
    /// <summary>
    /// Cloned when the icon kind is Attribute. The icon kind decides, not the goods group, so both
    /// templates can end up in one grid.
    /// </summary>
    [SerializeField] private ShopGoodsNode? attributeGoodsNodeTemplate;

    public GameObject? DiamondRoot { get => diamondRoot; set => diamondRoot = value; }

    public Transform? DiamondGridRoot { get => gridRoot; set => gridRoot = value; }

    public GameObject? ChestRoot { get => chestRoot; set => chestRoot = value; }

    public Transform? ChestGridRoot { get => chestGridRoot; set => chestGridRoot = value; }

    public GameObject? DamageRoot { get => damageRoot; set => damageRoot = value; }

    public Transform? DamageGridRoot { get => damageGridRoot; set => damageGridRoot = value; }

    public GameObject? HealthRoot { get => healthRoot; set => healthRoot = value; }

    public Transform? HealthGridRoot { get => healthGridRoot; set => healthGridRoot = value; }

    public GameObject? DefenseRoot { get => defenseRoot; set => defenseRoot = value; }

    public Transform? DefenseGridRoot { get => defenseGridRoot; set => defenseGridRoot = value; }

    public BetterButton? ChestChancesButton { get => chestChancesButton; set => chestChancesButton = value; }

    public Transform? TopDiamondNode { get => topDiamondNode; set => topDiamondNode = value; }

    public BetterTextMeshPro? DiamondValue { get => diamondValue; set => diamondValue = value; }

    public BetterTextMeshPro? FreeCd { get => freeCd; set => freeCd = value; }

    public BetterTextMeshPro? VipExpProgress { get => vipExpProgress; set => vipExpProgress = value; }

    public ShopGoodsNode? GoodsNodeTemplate { get => goodsNodeTemplate; set => goodsNodeTemplate = value; }

    public ShopGoodsNode? AttributeGoodsNodeTemplate
    {
        get => attributeGoodsNodeTemplate;
        set => attributeGoodsNodeTemplate = value;
    }
}
