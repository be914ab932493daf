using Engine;
using Engine.UI;
using Shop.UI;
using ZamoUI;
using ZamoUI.BetterLayout;
using ZamoUI.PopupView;

namespace Vip.UI;

/// <summary>The VIP popup's parts; every one may be missing.</summary>
public sealed class VipView : PopupUIView
{
    public const float AnimationDuration = ShopView.AnimationDuration;
    public const float TopAnimationOffsetY = ShopView.TopAnimationOffsetY;
    public const float BottomAnimationOffsetY = ShopView.BottomAnimationOffsetY;

    [SerializeField] private ViewGroup? safeRoot;
    [SerializeField] private Transform? frame;
    [SerializeField] private BetterButton? closeButton;
    [SerializeField] private BetterButton? leftButton;
    [SerializeField] private Image? leftButtonImage;
    [SerializeField] private BetterButton? rightButton;
    [SerializeField] private Image? rightButtonImage;
    [SerializeField] private BetterTextMeshPro? vipLv;
    [SerializeField] private BetterTextMeshPro? currentPageVipLv;
    [SerializeField] private BetterTextMeshPro? vipExpProgress;
    [SerializeField] private ProgressBar? vipExpProgressBar;
    [SerializeField] private BetterButton? vipDailyChest;
    [SerializeField] private GameObject? vipDailyChestNode;
    [SerializeField] private Image? vipDailyChestImage;
    [SerializeField] private GameObject? dailyChestLightRoot;
    [SerializeField] private GameObject? dailyChestTitleRoot;
    [SerializeField] private GameObject? lockRoot;
    [SerializeField] private CanvasGroup? maskCanvasGroup;
    [SerializeField] private View? topAnimationRoot;
    [SerializeField] private CanvasGroup? topCanvasGroup;
    [SerializeField] private View? bottomAnimationRoot;
    [SerializeField] private CanvasGroup? bottomCanvasGroup;

    public ViewGroup? SafeRoot { get => safeRoot; set => safeRoot = value; }

    public Transform? Frame { get => frame; set => frame = value; }

    public BetterButton? CloseButton { get => closeButton; set => closeButton = value; }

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

    public CanvasGroup? MaskCanvasGroup { get => maskCanvasGroup; set => maskCanvasGroup = value; }

    public View? TopAnimationRoot { get => topAnimationRoot; set => topAnimationRoot = value; }

    public CanvasGroup? TopCanvasGroup { get => topCanvasGroup; set => topCanvasGroup = value; }

    public View? BottomAnimationRoot { get => bottomAnimationRoot; set => bottomAnimationRoot = value; }

    public CanvasGroup? BottomCanvasGroup { get => bottomCanvasGroup; set => bottomCanvasGroup = value; }

    public override void OnShow(Action onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        PopupSlide.Show(maskCanvasGroup, topAnimationRoot, topCanvasGroup, bottomAnimationRoot, bottomCanvasGroup,
            () => base.OnShow(onShown));
    }

    public override void OnDismiss(Action onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        PopupSlide.Dismiss(maskCanvasGroup, topAnimationRoot, topCanvasGroup, bottomAnimationRoot, bottomCanvasGroup,
            () => base.OnDismiss(onDismissed));
    }
}
