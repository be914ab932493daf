/*
 * Holds the references to the popup's parts and has no logic of its own. VipUIContent.BuildVipView
 * fills them through the setters, and VipViewController reads them to show state and bind clicks.
 */
using Engine;
using Engine.UI;
using Shop.UI;
using ZamoUI;
using ZamoUI.BetterLayout;
using ZamoUI.PopupView;

namespace Vip.UI;

/// <summary>The VIP popup's parts; every one may be missing.</summary>
public sealed class VipView : SlidingPopupView
{
    /// <summary>
    /// Parent of the perk rows, which the controller destroys and creates again on each page
    /// refresh.
    /// </summary>
    [SerializeField] private Transform? frame;
    [SerializeField] private BetterButton? leftButton;
    /// <summary>
    /// Separate from the button because the controller swaps its sprite between the coloured and
    /// gray arrow, while the button only changes its Interactable flag.
    /// </summary>
    [SerializeField] private Image? leftButtonImage;
    [SerializeField] private BetterButton? rightButton;
    [SerializeField] private Image? rightButtonImage;
    /// <summary>
    /// The player's own level; currentPageVipLv shows the level of the page being looked at, so the
    /// two can differ.
    /// </summary>
    [SerializeField] private BetterTextMeshPro? vipLv;
    [SerializeField] private BetterTextMeshPro? currentPageVipLv;
    [SerializeField] private BetterTextMeshPro? vipExpProgress;
    [SerializeField] private ProgressBar? vipExpProgressBar;
    [SerializeField] private BetterButton? vipDailyChest;
    /// <summary>
    /// Root of the whole chest, switched off once an unlocked chest has been claimed.
    /// </summary>
    [SerializeField] private GameObject? vipDailyChestNode;
    [SerializeField] private Image? vipDailyChestImage;
    /// <summary>
    /// Should carry VipChestGlow itself: the controller searches this object, not its children, and
    /// without the component the light is merely switched on and off.
    /// </summary>
    [SerializeField] private GameObject? dailyChestLightRoot;
    /// <summary>
    /// Shown while the chest is unlocked; lockRoot is its opposite.
    /// </summary>
    [SerializeField] private GameObject? dailyChestTitleRoot;
    [SerializeField] private GameObject? lockRoot;

    public Transform? Frame { get => frame; set => frame = value; }

    public BetterButton? LeftButton { get => leftButton; set => leftButton = value; }

    public Image? LeftButtonImage { get => leftButtonImage; set => leftButtonImage = value; }

    public BetterButton? RightButton { get => rightButton; set => rightButton = value; }

    public Image? RightButtonImage { get => rightButtonImage; set => rightButtonImage = value; }

    public BetterTextMeshPro? VipLv { get => vipLv; set => vipLv = value; }

    public BetterTextMeshPro? CurrentPageVipLv { get => currentPageVipLv; set => currentPageVipLv = value; }

    public BetterTextMeshPro? VipExpProgress { get => vipExpProgress; set => vipExpProgress = value; }

    public ProgressBar? VipExpProgressBar { get => vipExpProgressBar; set => vipExpProgressBar = value; }

    public BetterButton? VipDailyChest { get => vipDailyChest; set => vipDailyChest = value; }

    public GameObject? VipDailyChestNode { get => vipDailyChestNode; set => vipDailyChestNode = value; }

    public Image? VipDailyChestImage { get => vipDailyChestImage; set => vipDailyChestImage = value; }

    public GameObject? DailyChestLightRoot { get => dailyChestLightRoot; set => dailyChestLightRoot = value; }

    public GameObject? DailyChestTitleRoot { get => dailyChestTitleRoot; set => dailyChestTitleRoot = value; }

    public GameObject? LockRoot { get => lockRoot; set => lockRoot = value; }
}
