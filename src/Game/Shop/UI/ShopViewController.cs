/*
 * Turns goods data into tiles, reusing earlier tiles where they fit, and keeps the popup's texts
 * up to date. Data comes in through SetGoods, SetPrice, SetDiamond and their siblings, while taps
 * and day changes go out to the Presenter. OnAwake subscribes to AppManager and ShopManager, and
 * OnDestroy must undo each of those subscriptions. SetGoods replaces the list of shown tiles,
 * which the price, availability and purchase code then searches by goods id, so those calls affect
 * only tiles already built.
 */
using System.Globalization;
using App;
using Common.Business;
using Common.Model;
using Common.UI;
using Common.UI.View;
using Engine;
using Generated;
using MainBattle._3d.Entity.Unit;
using Vip;
using Zamo;
using ZamoUI;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;
using ZamoUtils;

namespace Shop.UI;

/// <summary>
/// The shop popup: the goods as tiles in five groups, the diamonds, the VIP progress and the countdown to the next
/// free refresh. Taps go to the presenter; purchases come back as feedback on the tiles.
/// </summary>
[UIRequiresPresenter(typeof(ShopUIPresenter))]
public sealed class ShopViewController : SlidingPopupViewController<ShopView, ShopUIContract.IP>, ShopUIContract.IV
{
    public new const string Tag = "Shop://ShopView";
    private new const string Name = nameof(ShopViewController);

    private readonly List<ShopGoodsNode> _goodsNodes = [];
    /// <summary>
    /// Holds the previous tiles while SetGoods runs: matching ones are taken out again and the rest
    /// destroyed, so it is empty once the method returns.
    /// </summary>
    private readonly List<ShopGoodsNode> _reusableGoodsNodes = [];
    /// <summary>
    /// The next free sibling index in each grid, counted afresh by each SetGoods.
    /// </summary>
    private readonly Dictionary<Transform, int> _siblingIndices = [];
    private readonly Action<int> _onGoodsClicked;
    private readonly Action<DateTime> _onUtcSecondTick;
    private readonly Action<DateTime> _onUtcDayChanged;
    private readonly Action<ShopGoodsModel.IReadOnly> _onGoodsPurchased;
    /// <summary>
    /// The button that was given the listener, remembered so that OnDestroy clears that same one
    /// even if the view's property has changed since.
    /// </summary>
    private BetterButton? _boundChestChancesButton;

    public ShopViewController()
    {
        _onGoodsClicked = OnGoodsClicked;
        _onUtcSecondTick = RefreshCountdown;
        // Kept in a field because a lambda written again at the -= would be a different delegate
        // and would not unsubscribe this one.
        _onUtcDayChanged = _ => Presenter?.RefreshGoods();
        _onGoodsPurchased = OnShopGoodsPurchased;
    }

    public event Action? ChestChancesRequested;

    /// <summary>The tiles on show, in goods order.</summary>
    public IReadOnlyList<ShopGoodsNode> GoodsNodes => _goodsNodes;

    public static ShopViewController? Show(Transform parent) =>
        UIHelper.Show<ShopViewController>(parent, RPrefabsExtension.Path_UI_Shop_ShopView, Tag);

    /// <summary>
    /// The popup is shown first because the hero is bound through its Presenter. When Show gives
    /// null, the hero is not used and null is returned.
    /// </summary>
    public static ShopViewController? Show(Transform parent, MainBattleHeroEntityController? hero)
    {
        var controller = Show(parent);
        controller?.BindMainHero(hero);
        return controller;
    }

    public void BindMainHero(MainBattleHeroEntityController? hero) => Presenter?.BindMainHero(hero);

    /// <summary>
    /// Rebuilds the tile list in the order of the goods. Old tiles are set aside first, each entry
    /// then takes a fitting one or a new clone, and the leftovers are destroyed. A null entry, a
    /// missing grid or a missing template costs only that entry; a null list removes all tiles.
    /// </summary>
    public void SetGoods(IReadOnlyList<ShopGoodsNodeData>? goods)
    {
        HideTemplates();
        _reusableGoodsNodes.Clear();
        // Must come before the Clear below, or the old tiles would be lost to both lists and stay
        // in the grids.
        _reusableGoodsNodes.AddRange(_goodsNodes);
        _goodsNodes.Clear();
        _siblingIndices.Clear();

        ShowRoot(View.DiamondRoot, true);
        ShowRoot(View.ChestRoot, true);
        // The three attribute groups show only when the list has goods for them; diamonds and
        // chests stay on even when empty. With one Chest and two Damage entries, the Health and
        // Defense roots are hidden. A null list hides all three, as null == true is false.
        ShowRoot(View.DamageRoot, goods?.Any(g => g?.GroupType == ShopGoodsGroupType.Damage) == true);
        ShowRoot(View.HealthRoot, goods?.Any(g => g?.GroupType == ShopGoodsGroupType.Health) == true);
        ShowRoot(View.DefenseRoot, goods?.Any(g => g?.GroupType == ShopGoodsGroupType.Defense) == true);

        if (goods is null)
        {
            Debug.LogWarning(Name + " cannot create shop goods nodes, goods data is missing.");
            DestroyReusable();
            return;
        }

        foreach (var data in goods)
        {
            if (data is null)
            {
                continue;
            }

            var grid = GridFor(data.GroupType);
            if (grid is null)
            {
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                    "{0} cannot create goods {1}, grid root for {2} is missing.", Name, data.Id, data.GroupType));
                continue;
            }

            var node = TakeReusable(data);
            if (node is null)
            {
                var template = data.IconKind == ShopGoodsIconKind.Attribute
                    ? View.AttributeGoodsNodeTemplate
                    : View.GoodsNodeTemplate;
                if (!template.Exists())
                {
                    Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                        "{0} cannot create goods {1}, node template for {2} is missing.", Name, data.Id, data.IconKind));
                    continue;
                }

                node = Instantiate(template.GameObject, grid, false).GetComponent<ShopGoodsNode>()!;
            }

            // A reused tile may have served another group, so it can still hang under that group's
            // grid. Passing false keeps its local placement instead of its world placement.
            if (node.Transform.Parent != grid)
            {
                node.Transform.SetParent(grid, false);
            }

            // HideTemplates may have switched the template off, and a clone starts in the same
            // state, so it has to be switched on here.
            node.GameObject.SetActive(true);
            node.Bind(data, _onGoodsClicked);
            // A grid not seen yet starts at 0. Goods in the order Diamond, Chest, Diamond get the
            // indices 0, 0 and 1, so tiles keep goods order within each grid.
            var index = _siblingIndices.GetValueOrDefault(grid);
            node.Transform.SetSiblingIndex(index);
            _siblingIndices[grid] = index + 1;
            _goodsNodes.Add(node);
        }

        DestroyReusable();
    }

    /// <summary>
    /// Updates the buy state in place, without rebuilding tiles. The first entry with a tile's id
    /// decides; a tile with no entry keeps its state, and null entries match nothing.
    /// </summary>
    public void SetGoodsAvailability(IReadOnlyList<ShopGoodsNodeData>? goods)
    {
        if (goods is null)
        {
            return;
        }

        foreach (var node in _goodsNodes)
        {
            foreach (var data in goods)
            {
                if (data?.Id == node.ShopGoodsId)
                {
                    node.SetCanBuy(data.CanBuy);
                    break;
                }
            }
        }
    }

    public void SetPrice(int shopGoodsId, string? price) => ForGoods(shopGoodsId, node => node.SetPrice(price));

    public void SetPriceUnavailable(int shopGoodsId) => ForGoods(shopGoodsId, node => node.SetPriceUnavailable());

    /// <summary>
    /// Goes through the whole list, so several tiles with the same id are all updated; an id
    /// without a tile does nothing.
    /// </summary>
    private void ForGoods(int shopGoodsId, Action<ShopGoodsNode> apply)
    {
        foreach (var node in _goodsNodes)
        {
            if (node.ShopGoodsId == shopGoodsId)
            {
                apply(node);
            }
        }
    }

    public void SetDiamond(HugeNumber diamond)
    {
        if (View.DiamondValue is { } text)
        {
            text.Text = HugeNumberDisplayFormatter.ToDisplayString(diamond, true);
        }
    }

    /// <summary>
    /// Both numbers show at most two decimals and drop trailing zeros, with a dot in any culture:
    /// 12.50 becomes 12.5 and 3 becomes 3.
    /// </summary>
    public void SetVipExpProgress(VipProgress progress)
    {
        if (View.VipExpProgress is { } text)
        {
            text.Text = R.Strings.shop_vip_exp_progress(
                progress.DisplayExp.ToString("0.##", CultureInfo.InvariantCulture),
                progress.TargetExp.ToString("0.##", CultureInfo.InvariantCulture));
        }
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        if (View.ChestChancesButton is { } chances)
        {
            chances.SetOnClickListener(() => ChestChancesRequested?.Invoke());
            _boundChestChancesButton = chances;
        }

        HideTemplates();
        // These managers are reached through static instances and would go on calling this
        // controller after its popup is gone, so each line here needs its counterpart in
        // OnDestroy.
        AppManager.Instance.UtcSecondTick += _onUtcSecondTick;
        AppManager.Instance.UtcDayChanged += _onUtcDayChanged;
        ShopManager.Instance.AddShopGoodsPurchasedListeners(_onGoodsPurchased);
        // Fills the countdown at once; otherwise it would keep the view's own text until the first
        // tick.
        RefreshCountdown(AppManager.Instance.UtcNow);
    }

    protected override void OnDestroy()
    {
        AppManager.Instance.UtcSecondTick -= _onUtcSecondTick;
        AppManager.Instance.UtcDayChanged -= _onUtcDayChanged;
        ShopManager.Instance.RemoveShopGoodsPurchasedListeners(_onGoodsPurchased);
        _boundChestChancesButton?.SetOnClickListener(null);
        _boundChestChancesButton = null;
        // Concat reads both lists lazily, so they may be cleared only after the loop.
        foreach (var node in _goodsNodes.Concat(_reusableGoodsNodes))
        {
            if (node.Exists())
            {
                Destroy(node.GameObject);
            }
        }

        _goodsNodes.Clear();
        _reusableGoodsNodes.Clear();
        _siblingIndices.Clear();
        base.OnDestroy();
    }

    private void OnGoodsClicked(int shopGoodsId) => Presenter?.Buy(shopGoodsId);

    private void RefreshCountdown(DateTime utcNow)
    {
        if (View.FreeCd is { } text)
        {
            text.Text = ShopFreeRefreshCountdown.Format(ShopFreeRefreshCountdown.GetRemaining(utcNow));
        }
    }

    /// <summary>
    /// Sorts a purchase into three cases: diamonds bought with money fly to the top, attribute
    /// goods animate their tile and refresh the goods, and anything else gets no feedback here.
    /// Diamonds paid for in another way fall through to the attribute test.
    /// </summary>
    private void OnShopGoodsPurchased(ShopGoodsModel.IReadOnly? goods)
    {
        if (goods is null)
        {
            return;
        }

        if (goods.ShopGoodsType == ShopGoodsType.Diamond && goods.ConsumeType == ShopConsumeType.Money)
        {
            FlyDiamonds(goods);
            return;
        }

        if (!ShopGoodsCatalog.IsAttributeGoodsType(goods.ShopGoodsType))
        {
            return;
        }

        // Without a tile for this id the animation is skipped, but the refresh still runs.
        _goodsNodes.FirstOrDefault(n => n.ShopGoodsId == goods.Id)?.PlayBuyAnimation();
        Presenter?.RefreshGoods();
    }

    /// <summary>
    /// Adds up the diamond rewards so that a single bubble flies. Rewards of 100 and 20 give one of
    /// 120; other prop types and quantities of zero or less are left out, and if nothing remains
    /// only a warning is logged.
    /// </summary>
    private void FlyDiamonds(ShopGoodsModel.IReadOnly goods)
    {
        if (!View.TopDiamondNode.Exists())
        {
            Debug.LogWarning("ShopView.TopDiamondNode is not assigned.");
            return;
        }

        PropModel? sum = null;
        foreach (var prop in goods.FinalRewards ?? [])
        {
            if (prop is { Type: PropType.Diamond, Quantity: > 0f })
            {
                if (sum is null)
                {
                    // The total is built on Copy() because adding to the listed prop itself would
                    // change the reward held by the purchased goods.
                    sum = prop.Copy();
                }
                else
                {
                    sum.Quantity += prop.Quantity;
                }
            }
        }

        if (sum is null)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot show diamond reward, reward is missing. id:{1}", Name, goods.Id));
            return;
        }

        GetRewardFlyingView.Show(UIRootManager.Instance.GetLayer(UILayer.Cover),
            new PropBubbleInfo(sum, View.TopDiamondNode.Position), null);
    }

    private Transform? GridFor(ShopGoodsGroupType group)
    {
        var grid = group switch
        {
            ShopGoodsGroupType.Diamond => View.DiamondGridRoot,
            ShopGoodsGroupType.Chest => View.ChestGridRoot,
            ShopGoodsGroupType.Damage => View.DamageGridRoot,
            ShopGoodsGroupType.Health => View.HealthGridRoot,
            ShopGoodsGroupType.Defense => View.DefenseGridRoot,
            _ => null,
        };
        // A grid that fails Exists is returned as null, just like an unknown group, so SetGoods
        // needs only one null test.
        return grid.Exists() ? grid : null;
    }

    /// <summary>
    /// Takes the first old tile that still exists and can be reused for the data. It leaves the
    /// list at once, so two goods cannot share a tile; removing inside the loop is fine because the
    /// method returns right after.
    /// </summary>
    private ShopGoodsNode? TakeReusable(ShopGoodsNodeData data)
    {
        for (var i = 0; i < _reusableGoodsNodes.Count; i++)
        {
            var node = _reusableGoodsNodes[i];
            if (node.Exists() && node.CanReuseFor(data))
            {
                _reusableGoodsNodes.RemoveAt(i);
                return node;
            }
        }

        return null;
    }

    private void DestroyReusable()
    {
        foreach (var node in _reusableGoodsNodes)
        {
            if (node.Exists())
            {
                // Hidden first, so the old tile is off the screen even if Destroy only takes
                // effect later in the frame.
                node.GameObject.SetActive(false);
                Destroy(node.GameObject);
            }
        }

        _reusableGoodsNodes.Clear();
    }

    private void HideTemplates()
    {
        foreach (var template in new[] { View.GoodsNodeTemplate, View.AttributeGoodsNodeTemplate })
        {
            // Only a template placed inside this popup is hidden; one that lives elsewhere is left
            // as it is.
            if (template.Exists() && template.Transform.IsChildOf(Transform))
            {
                template.GameObject.SetActive(false);
            }
        }
    }

    private static void ShowRoot(GameObject? root, bool active)
    {
        if (root.Exists())
        {
            root.SetActive(active);
        }
    }
}
