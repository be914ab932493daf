/*
 * Draws one shop tile from a ShopGoodsNodeData and hands the goods id to a callback when its
 * button is clicked. Bind copies the data into private state, redraws the parts only if the
 * presentation changed, and ends in RefreshBuyButton, which settles the button's image,
 * interactable flag and listener. The price methods and SetCanBuy change part of that state and go
 * through the same refresh. For goods priced by a store, SetPrice or SetPriceUnavailable has to
 * follow Bind, since a full bind puts the price back to loading. The buy animation runs apart from
 * binding and stops on disable.
 */
using System.Numerics;
using Common;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Generated;
using RedDot;
using Zamo;
using ZamoL10n.Generated;
using ZamoUI;
using ZamoUtils;

namespace Shop.UI;

/// <summary>
/// One goods tile: its icon block, reward, VIP badge, price and buy button, the red dot of a free item and the
/// fly-up after an attribute purchase. Every part is optional.
/// </summary>
public sealed class ShopGoodsNode : ScriptBehaviour
{
    public const float BuyAnimationDuration = 1f;
    public const float BuyAnimationOffsetY = 50f;

    [SerializeField] private Image? background;
    [SerializeField] private Image? priceDiamondIcon;
    [SerializeField] private Image? buyButtonImage;
    [SerializeField] private GameObject? diamondIconRoot;
    [SerializeField] private Image? diamondIcon;
    [SerializeField] private GameObject? chestIconRoot;
    [SerializeField] private Image? chestIcon;
    [SerializeField] private CanvasGroup? chestIconCanvasGroup;
    [SerializeField] private GameObject? chestLockNode;
    [SerializeField] private BetterTextMeshPro? chestNum;
    [SerializeField] private GameObject? chestRewardTypeNode;
    [SerializeField] private Image? chestRewardTypeIconTemplate;
    [SerializeField] private GameObject? attributeIconRoot;
    [SerializeField] private Image? attributeIcon;
    [SerializeField] private GameObject? attributeLockNode;
    [SerializeField] private Image? rewardIcon;
    [SerializeField] private BetterTextMeshPro? rewardValue;
    [SerializeField] private BetterTextMeshPro? priceValue;
    [SerializeField] private CanvasGroup? vipCanvasGroup;
    [SerializeField] private BetterTextMeshPro? vipValue;
    [SerializeField] private BetterButton? buyButton;
    [SerializeField] private RedDotNode? redDotNode;
    [SerializeField] private GameObject? buyAnimRoot;

    /// <summary>
    /// Grows to the largest number of icons a bind has needed and is not trimmed; spare entries
    /// stay hidden for later binds.
    /// </summary>
    private readonly List<Image> _chestRewardTypeIcons = [];
    /// <summary>
    /// Filled by the first play that finds images and then kept, so images added under the root
    /// later do not join the fly-up.
    /// </summary>
    private readonly List<BuyAnimationTarget> _buyAnimationTargets = [];
    private Action<int>? _clicked;
    /// <summary>
    /// Non-null only while a fly-up runs: completion and StopBuyAnimation both set it back to null.
    /// </summary>
    private Sequence? _buyAnimationSequence;
    /// <summary>
    /// The last object given to Bind, held by reference as the baseline for the next comparison.
    /// </summary>
    private ShopGoodsNodeData? _boundData;
    private int _shopGoodsId;
    private ShopGoodsType _goodsType;
    private ShopGoodsIconKind _iconKind;
    private bool _canBuy;
    private bool _isDiamondPrice;
    /// <summary>
    /// Chests only. A locked attribute tile leaves it false and is kept from clicks by _canBuy
    /// instead.
    /// </summary>
    private bool _isLockedChest;
    /// <summary>
    /// True when the text shown counts as a price; the loading and unavailable texts leave it
    /// false.
    /// </summary>
    private bool _hasPrice;
    /// <summary>
    /// Set by SetPriceUnavailable and cleared by the two price setters, so it outlives a bind with
    /// unchanged presentation.
    /// </summary>
    private bool _isUnavailable;

    public int ShopGoodsId => _shopGoodsId;

    public Image? Background { get => background; set => background = value; }

    public Image? PriceDiamondIcon { get => priceDiamondIcon; set => priceDiamondIcon = value; }

    public Image? BuyButtonImage { get => buyButtonImage; set => buyButtonImage = value; }

    public GameObject? DiamondIconRoot { get => diamondIconRoot; set => diamondIconRoot = value; }

    public Image? DiamondIcon { get => diamondIcon; set => diamondIcon = value; }

    public GameObject? ChestIconRoot { get => chestIconRoot; set => chestIconRoot = value; }

    public Image? ChestIcon { get => chestIcon; set => chestIcon = value; }

    public CanvasGroup? ChestIconCanvasGroup { get => chestIconCanvasGroup; set => chestIconCanvasGroup = value; }

    public GameObject? ChestLockNode { get => chestLockNode; set => chestLockNode = value; }

    public BetterTextMeshPro? ChestNum { get => chestNum; set => chestNum = value; }

    public GameObject? ChestRewardTypeNode { get => chestRewardTypeNode; set => chestRewardTypeNode = value; }

    public Image? ChestRewardTypeIconTemplate
    {
        get => chestRewardTypeIconTemplate;
        set => chestRewardTypeIconTemplate = value;
    }

    public GameObject? AttributeIconRoot { get => attributeIconRoot; set => attributeIconRoot = value; }

    public Image? AttributeIcon { get => attributeIcon; set => attributeIcon = value; }

    public GameObject? AttributeLockNode { get => attributeLockNode; set => attributeLockNode = value; }

    public Image? RewardIcon { get => rewardIcon; set => rewardIcon = value; }

    public BetterTextMeshPro? RewardValue { get => rewardValue; set => rewardValue = value; }

    public BetterTextMeshPro? PriceValue { get => priceValue; set => priceValue = value; }

    public CanvasGroup? VipCanvasGroup { get => vipCanvasGroup; set => vipCanvasGroup = value; }

    public BetterTextMeshPro? VipValue { get => vipValue; set => vipValue = value; }

    public BetterButton? BuyButton { get => buyButton; set => buyButton = value; }

    public RedDotNode? RedDotNode { get => redDotNode; set => redDotNode = value; }

    public GameObject? BuyAnimRoot { get => buyAnimRoot; set => buyAnimRoot = value; }

    /// <summary>The reward-quality icons this tile made from its template, shown or not.</summary>
    public IReadOnlyList<Image> ChestRewardTypeIcons => _chestRewardTypeIcons;

    public bool IsBuyAnimationPlaying => _buyAnimationSequence is not null;

    /// <summary>An attribute tile serves any tier of its attribute; other tiles only their own goods.</summary>
    public bool CanReuseFor(ShopGoodsNodeData? data)
    {
        if (data is null)
        {
            return false;
        }

        // Entered when just one side is an attribute too, so a mixed pair is refused here. With
        // two attributes the ids do not matter: a tile on id 11 accepts id 12 if the goods types
        // match.
        if (_iconKind == ShopGoodsIconKind.Attribute || data.IconKind == ShopGoodsIconKind.Attribute)
        {
            return _iconKind == ShopGoodsIconKind.Attribute && data.IconKind == ShopGoodsIconKind.Attribute
                                                            && _goodsType == data.GoodsType;
        }

        return data.IconKind == _iconKind && data.Id == _shopGoodsId;
    }

    /// <summary>
    /// Null data empties the tile and leaves its button without a listener. The object is kept, not
    /// copied, so pass a new one when something drawn has changed: the same instance, edited and
    /// bound again, compares equal to itself and refreshes only the button.
    /// </summary>
    public void Bind(ShopGoodsNodeData? data, Action<int>? clicked)
    {
        // Must run before _boundData is overwritten, as the old object is what the new one is
        // compared with.
        var same = ShopGoodsNodeData.HasSamePresentation(_boundData, data);
        _clicked = clicked;
        _boundData = data;
        if (data is not null)
        {
            // Copied even when nothing drawn differs, because CanBuy is left out of the comparison
            // and may have changed.
            _shopGoodsId = data.Id;
            _goodsType = data.GoodsType;
            _iconKind = data.IconKind;
            _canBuy = data.CanBuy;
            _isDiamondPrice = data.ShowDiamondPriceIcon;
            _isLockedChest = data.IconKind == ShopGoodsIconKind.Chest && data.IsLocked;
        }
        else
        {
            _shopGoodsId = 0;
            _goodsType = ShopGoodsType.None;
            _iconKind = ShopGoodsIconKind.None;
            _canBuy = _isDiamondPrice = _isLockedChest = false;
        }

        // Leaves the price text, _hasPrice and _isUnavailable as they are, so a store price that
        // has already arrived survives the rebind instead of falling back to loading.
        if (same)
        {
            RefreshBuyButton();
            return;
        }

        if (redDotNode.Exists())
        {
            if (data?.RedDotKey is { } key)
            {
                redDotNode.Configure(key);
            }
            else
            {
                redDotNode.Clear();
            }
        }

        SetSprite(background, data?.BackgroundPath);
        if (priceDiamondIcon.Exists())
        {
            priceDiamondIcon.GameObject.SetActive(data?.ShowDiamondPriceIcon == true);
        }

        // Provisional: the price call that ends this method runs RefreshBuyButton, which sets the
        // image again and may turn it grey.
        SetSprite(buyButtonImage, data?.BuyButtonBackgroundPath);
        BindIconBlock(data);
        BindChestRewardTypes(data);
        BindReward(data);
        BindVip(data);
        if (data is null)
        {
            SetStaticPrice(null);
        }
        else if (data.RequiresLocalizedPrice)
        {
            // Holds _hasPrice false until the store's price comes in through SetPrice.
            SetPrice(string.Empty);
        }
        else
        {
            SetStaticPrice(data.PriceValueText);
        }
    }

    /// <summary>A store price; a blank one shows "Loading" and blocks buying.</summary>
    public void SetPrice(string? price)
    {
        _hasPrice = !string.IsNullOrWhiteSpace(price);
        _isUnavailable = false;
        SetText(priceValue, _hasPrice ? price : R.Strings.Loading);
        RefreshBuyButton();
    }

    /// <summary>No store can sell this here: the tile says so on a grey button and cannot be bought.</summary>
    public void SetPriceUnavailable()
    {
        _hasPrice = false;
        _isUnavailable = true;
        SetText(priceValue, R.Strings.shop_unavailable);
        RefreshBuyButton();
    }

    /// <summary>
    /// For text known at bind time. Blank text is shown as it is, without the loading text, but
    /// still counts as no price and leaves the button not interactable.
    /// </summary>
    public void SetStaticPrice(string? text)
    {
        _hasPrice = !string.IsNullOrWhiteSpace(text);
        _isUnavailable = false;
        SetText(priceValue, text ?? string.Empty);
        RefreshBuyButton();
    }

    /// <summary>
    /// Updates the buy state without a rebind, for example when the diamond balance has changed.
    /// The value is also written into the bound object, so whoever else holds that object sees it;
    /// the button is refreshed only if the flag differs.
    /// </summary>
    public void SetCanBuy(bool canBuy)
    {
        if (_boundData is not null)
        {
            _boundData.CanBuy = canBuy;
        }

        if (canBuy != _canBuy)
        {
            _canBuy = canBuy;
            RefreshBuyButton();
        }
    }

    /// <summary>The short fly-up of the tile's fly-up images after a purchase; false when there is nothing to fly.</summary>
    public bool PlayBuyAnimation()
    {
        if (!buyAnimRoot.Exists())
        {
            return false;
        }

        if (_buyAnimationTargets.Count == 0)
        {
            // The true argument takes in inactive images, which matters because the root is hidden
            // while no fly-up runs.
            foreach (var image in buyAnimRoot.GetComponentsInChildren<Image>(true))
            {
                // Keeps the flying images from catching clicks meant for what lies under them.
                image.RaycastTarget = false;
                // Position, scale and colour are recorded here, before the first tween touches
                // them.
                _buyAnimationTargets.Add(new BuyAnimationTarget(image));
            }
        }

        if (_buyAnimationTargets.Count == 0)
        {
            return false;
        }

        // Ends a running fly-up before the reset, so its tweens cannot move the images after they
        // are put back. It also hides the root, which is why the root is activated after it and
        // not before.
        StopBuyAnimation();
        buyAnimRoot.SetActive(true);
        // Unscaled time keeps the fly-up moving while the game's time scale is zero.
        var sequence = Tweens.Sequence().SetUnscaledTime();
        foreach (var target in _buyAnimationTargets)
        {
            target.Reset();
            var rect = target.Rect;
            var image = target.Image;
            // Rise, shrink and fade are all inserted at 0, so they run together. The end height
            // comes from the recorded rest position, not the current one: an image resting at 20
            // ends at 70 on each play, and repeated purchases do not creep upward.
            sequence.Insert(0f, rect.DOAnchorPosY(target.AnchoredPosition.Y + BuyAnimationOffsetY, BuyAnimationDuration)
                .SetEase(Ease.OutQuad));
            sequence.Insert(0f, rect.DOScale(Vector3.Zero, BuyAnimationDuration).SetEase(Ease.InQuad));
            sequence.Insert(0f, image.DOFade(0f, BuyAnimationDuration).SetEase(Ease.Linear));
        }

        // Clearing the field is what turns IsBuyAnimationPlaying false after a full run. The root
        // is checked again because it may be gone by the time the tween ends.
        sequence.SetOnComplete(() =>
        {
            _buyAnimationSequence = null;
            if (buyAnimRoot.Exists())
            {
                buyAnimRoot.SetActive(false);
            }
        });
        _buyAnimationSequence = sequence;
        return true;
    }

    /// <summary>
    /// Can be called when nothing plays. It hides the root but leaves the images where they
    /// stopped; the next play resets them.
    /// </summary>
    public void StopBuyAnimation()
    {
        _buyAnimationSequence?.Kill();
        _buyAnimationSequence = null;
        if (buyAnimRoot.Exists())
        {
            buyAnimRoot.SetActive(false);
        }
    }

    protected override void OnDisable() => StopBuyAnimation();

    /// <summary>
    /// Destroys the icons cloned from the template and drops the listener, callback and data, so
    /// the button no longer refers to this tile.
    /// </summary>
    protected override void OnDestroy()
    {
        StopBuyAnimation();
        foreach (var icon in _chestRewardTypeIcons)
        {
            if (icon.Exists())
            {
                icon.GameObject.SetActive(false);
                Destroy(icon.GameObject);
            }
        }

        _chestRewardTypeIcons.Clear();
        buyButton?.SetOnClickListener(null);
        _clicked = null;
        _boundData = null;
    }

    private void BindIconBlock(ShopGoodsNodeData? data)
    {
        // None for null data. The data! uses below rely on this: a kind other than None can only
        // have come from data that is not null.
        var kind = data?.IconKind ?? ShopGoodsIconKind.None;
        ShowIfChanged(diamondIconRoot, kind == ShopGoodsIconKind.Diamond);
        ShowIfChanged(chestIconRoot, kind == ShopGoodsIconKind.Chest);
        ShowIfChanged(attributeIconRoot, kind == ShopGoodsIconKind.Attribute);
        // The blocks not in use get a null sprite, so they hold no icon from an earlier bind.
        SetSprite(diamondIcon, kind == ShopGoodsIconKind.Diamond ? data!.GoodsIconPath : null);
        SetSprite(chestIcon, kind == ShopGoodsIconKind.Chest ? data!.GoodsIconPath : null);
        SetSprite(attributeIcon, kind == ShopGoodsIconKind.Attribute ? data!.GoodsIconPath : null);
        var lockedChest = kind == ShopGoodsIconKind.Chest && data!.IsLocked;
        if (chestLockNode.Exists())
        {
            chestLockNode.SetActive(lockedChest);
        }

        if (chestIconCanvasGroup.Exists())
        {
            // Set back to 1 in the other cases, since the same tile may have shown a locked chest
            // before.
            chestIconCanvasGroup.Alpha = lockedChest ? 0.5f : 1f;
        }

        if (attributeLockNode.Exists())
        {
            attributeLockNode.SetActive(kind == ShopGoodsIconKind.Attribute && data!.IsLocked);
        }

        SetText(chestNum, kind == ShopGoodsIconKind.Chest ? data!.ChestNumText : string.Empty);
    }

    private void BindChestRewardTypes(ShopGoodsNodeData? data)
    {
        // Starts with the old icons hidden, so a chest with two reward types bound after one with
        // three does not show the old third, and a non-chest shows none.
        foreach (var icon in _chestRewardTypeIcons)
        {
            if (icon.Exists())
            {
                icon.GameObject.SetActive(false);
            }
        }

        var isChest = data?.IconKind == ShopGoodsIconKind.Chest;
        if (chestRewardTypeNode.Exists())
        {
            chestRewardTypeNode.SetActive(isChest);
        }

        // The template only serves as a source for copies. Clones of it start inactive and are
        // activated below, once they have a sprite.
        if (chestRewardTypeIconTemplate.Exists())
        {
            chestRewardTypeIconTemplate.GameObject.SetActive(false);
        }

        if (!isChest || !chestRewardTypeNode.Exists() || !chestRewardTypeIconTemplate.Exists())
        {
            return;
        }

        var used = 0;
        foreach (var path in data!.ChestRewardTypeIconPaths ?? [])
        {
            // A blank path takes no slot: of three paths with a blank in the middle, the first and
            // last use icons 0 and 1.
            if (string.IsNullOrWhiteSpace(path))
            {
                continue;
            }

            Image icon;
            // Takes icons from earlier binds in list order and clones the template only past the
            // end of the list.
            if (used < _chestRewardTypeIcons.Count)
            {
                icon = _chestRewardTypeIcons[used];
            }
            else
            {
                icon = Instantiate(chestRewardTypeIconTemplate.GameObject, chestRewardTypeNode.Transform, false)
                    .GetComponent<Image>()!;
                _chestRewardTypeIcons.Add(icon);
            }

            used++;
            SetSprite(icon, path);
            icon.GameObject.SetActive(true);
        }
    }

    private void BindReward(ShopGoodsNodeData? data)
    {
        var isChest = data?.IconKind == ShopGoodsIconKind.Chest;
        if (rewardIcon.Exists())
        {
            // Null data counts as not a chest, so the icon object stays active with no sprite.
            rewardIcon.GameObject.SetActive(!isChest);
            SetSprite(rewardIcon, isChest ? null : data?.RewardIconPath);
        }

        // Only a chest forces the text object on; for other kinds its active state is left as
        // found.
        if (isChest && rewardValue.Exists())
        {
            rewardValue.GameObject.SetActive(true);
        }

        SetText(rewardValue, data?.RewardValueText ?? string.Empty);
    }

    private void BindVip(ShopGoodsNodeData? data)
    {
        var isChest = data?.IconKind == ShopGoodsIconKind.Chest;
        if (vipCanvasGroup.Exists())
        {
            // A chest switches the badge object off. Other tiles keep it active and hide it
            // through alpha when there is no VIP text.
            vipCanvasGroup.GameObject.SetActive(!isChest);
            if (!isChest)
            {
                vipCanvasGroup.Alpha = string.IsNullOrEmpty(data?.VipValueText) ? 0f : 1f;
            }
        }

        SetText(vipValue, data?.VipValueText ?? string.Empty);
    }

    /// <summary>
    /// Applies the state fields to the button, so a change to any of them must be followed by this
    /// call. With a price shown, a diamond item the player cannot afford is grey and interactable
    /// but has no listener, a locked chest is grey and does report clicks, and a money item with
    /// _canBuy false keeps its own image but is not interactable.
    /// </summary>
    private void RefreshBuyButton()
    {
        if (buyButtonImage.Exists())
        {
            var grey = _isLockedChest || _isUnavailable || (_isDiamondPrice && !_canBuy);
            SetSprite(buyButtonImage, grey ? RImagesExtension.Path_re_Common_btn_grey : _boundData?.BuyButtonBackgroundPath);
        }

        if (!buyButton.Exists())
        {
            return;
        }

        buyButton.Interactable = _shopGoodsId > 0 && _hasPrice && (_isLockedChest || _isDiamondPrice || _canBuy);
        // Replaced on each refresh. The null listener is what stops an unaffordable diamond item,
        // whose button is still interactable.
        buyButton.SetOnClickListener(CanClick() ? OnBuyClicked : null);
    }

    /// <summary>
    /// A locked chest passes without _canBuy or a price, so the callback can receive goods that are
    /// not for sale and must not take a click as proof that buying is allowed.
    /// </summary>
    private bool CanClick() => _shopGoodsId > 0 && (_isLockedChest || (_canBuy && _hasPrice));

    private void OnBuyClicked()
    {
        // Tested again on the click itself, against the fields as they are at that moment.
        if (CanClick())
        {
            _clicked?.Invoke(_shopGoodsId);
        }
    }

    private static void ShowIfChanged(GameObject? go, bool active)
    {
        if (go.Exists() && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }

    private static void SetText(BetterTextMeshPro? text, string? value)
    {
        if (text.Exists())
        {
            text.Text = value ?? string.Empty;
        }
    }

    /// <summary>
    /// A blank path clears the image instead of calling the loader.
    /// </summary>
    internal static void SetSprite(Image? image, string? path)
    {
        if (!image.Exists())
        {
            return;
        }

        image.Sprite = string.IsNullOrWhiteSpace(path) ? null : ResourcesHelper.Load<Sprite>(path);
    }

    /// <summary>One fly-up image and the rest state it starts from.</summary>
    public sealed class BuyAnimationTarget
    {
        /// <summary>
        /// Records the image as it is now, so a target must be created while its image is at rest.
        /// </summary>
        public BuyAnimationTarget(Image image)
        {
            Image = image;
            Rect = image.RectTransform;
            AnchoredPosition = Rect.AnchoredPosition;
            LocalScale = Rect.LocalScale;
            Color = image.Color;
        }

        public Image Image { get; }

        public RectTransform Rect { get; }

        public Vector2 AnchoredPosition { get; }

        public Vector3 LocalScale { get; }

        public Color Color { get; }

        /// <summary>
        /// Kills tweens on the rect first, since one still running could overwrite the restored
        /// values. The colour includes alpha, so restoring it undoes the fade.
        /// </summary>
        internal void Reset()
        {
            Tweens.Kill(Rect);
            Rect.AnchoredPosition = AnchoredPosition;
            Rect.LocalScale = LocalScale;
            Image.Color = Color;
        }
    }
}
