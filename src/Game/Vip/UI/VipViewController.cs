/*
 * Shows the VIP state that the presenter pushes through SetVipState, and lets the player page
 * through the levels. SetVipState copies the models, settles the page index, writes level and
 * experience, then calls RefreshDailyChest and RefreshPage. The arrow handlers only move the index
 * and call RefreshPage, which rebuilds the perk rows from the copied models without asking the
 * presenter. A click on the chest goes to the presenter, whose refresh after a successful claim
 * comes back through SetVipState.
 */
using System.Globalization;
using Common;
using Engine;
using Engine.UI;
using Generated;
using MainBattle._3d.Entity.Unit;
using Shop.UI;
using Zamo;
using ZamoUI;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;
using ZamoUtils;

namespace Vip.UI;

/// <summary>
/// The VIP popup: the player's level and experience, one page per VIP level with its perks, and the daily chest.
/// </summary>
[UIRequiresPresenter(typeof(VipUIPresenter))]
public sealed class VipViewController : SlidingPopupViewController<VipView, VipUIContract.IP>, VipUIContract.IV
{
    public new const string Tag = "Vip://VipView";

    /// <summary>
    /// A copy without null entries, so an index stays valid between two calls of SetVipState even
    /// if the source list changes.
    /// </summary>
    private readonly List<VipModel.IReadOnly> _models = [];
    /// <summary>
    /// Rows of the page on display, kept so that DestroyBuffNodes can remove them.
    /// </summary>
    private readonly List<VipBuffNode> _buffNodes = [];
    /// <summary>
    /// The buttons that received a listener, so OnDestroy clears exactly those even if the view's
    /// references have changed since.
    /// </summary>
    private BetterButton? _boundLeftButton;
    private BetterButton? _boundRightButton;
    private BetterButton? _boundDailyChest;
    /// <summary>
    /// An index into _models, not a VIP level.
    /// </summary>
    private int _currentPageIndex;
    /// <summary>
    /// Set by the first SetVipState. Later refreshes, such as one after an experience change, then
    /// keep the page the player has turned to.
    /// </summary>
    private bool _hasInitialPage;

    public int CurrentPageIndex => _currentPageIndex;

    public IReadOnlyList<VipBuffNode> BuffNodes => _buffNodes;

    public static VipViewController? Show(Transform parent, MainBattleHeroEntityController? hero)
    {
        var controller = UIHelper.Show<VipViewController>(parent, RPrefabsExtension.Path_UI_Vip_VipView, Tag);
        // The hero reaches the presenter only after Show has returned, and is dropped when no
        // controller came back.
        controller?.BindMainHero(hero);
        return controller;
    }

    /// <summary>
    /// At most two decimals and no group separators: 1234.50 gives "1234.5".
    /// </summary>
    public static string FormatExp(decimal value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    public void BindMainHero(MainBattleHeroEntityController? hero) => Presenter?.BindMainHero(hero);

    public void SetVipState(IReadOnlyList<VipModel.IReadOnly>? models, VipProgress progress, int currentLevel,
        bool dailyChestUnlocked, bool dailyChestClaimed, bool canClaimDailyChest)
    {
        _models.Clear();
        foreach (var model in models ?? [])
        {
            if (model is not null)
            {
                _models.Add(model);
            }
        }

        if (!_hasInitialPage)
        {
            _currentPageIndex = FindInitialPageIndex(_models, currentLevel);
            _hasInitialPage = true;
        }
        else if (_models.Count > 0)
        {
            // Keeps the page within a list that has become shorter: index 4 becomes 2 when three
            // models remain. An empty list leaves the index alone, and RefreshPage checks for that
            // case.
            _currentPageIndex = Math.Clamp(_currentPageIndex, 0, _models.Count - 1);
        }

        if (View.VipLv is { } level)
        {
            level.Text = R.Strings.vip_lv(currentLevel);
        }

        if (View.VipExpProgress is { } exp)
        {
            exp.Text = R.Strings.vip_exp_progress(FormatExp(progress.DisplayExp), FormatExp(progress.TargetExp));
        }

        View.VipExpProgressBar?.SetProgress(progress.NormalizedProgress, ProgressBar.AnimationMode.None);
        RefreshDailyChest(dailyChestUnlocked, dailyChestClaimed, canClaimDailyChest);
        RefreshPage();
    }

    /// <summary>
    /// Finds the page whose level equals the player's. With levels 1, 3 and 5, level 3 gives index
    /// 1, level 0 takes the first model's level and gives 0, and level 4 matches none and also
    /// falls back to 0.
    /// </summary>
    public static int FindInitialPageIndex(IReadOnlyList<VipModel.IReadOnly> models, int currentLevel)
    {
        if (models.Count == 0)
        {
            return 0;
        }

        var level = currentLevel <= 0 ? models[0].Level : currentLevel;
        for (var i = 0; i < models.Count; i++)
        {
            if (models[i].Level == level)
            {
                return i;
            }
        }

        return 0;
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        _boundLeftButton = Bind(View.LeftButton, OnLeftClicked);
        _boundRightButton = Bind(View.RightButton, OnRightClicked);
        // The presenter is looked up at the click, not at binding. The result can be ignored
        // because the presenter refreshes the view itself after a successful claim.
        _boundDailyChest = Bind(View.VipDailyChest, () => Presenter?.ClaimDailyChest());
    }

    protected override void OnDestroy()
    {
        foreach (var button in new[] { _boundLeftButton, _boundRightButton, _boundDailyChest })
        {
            button?.SetOnClickListener(null);
        }

        _boundLeftButton = _boundRightButton = _boundDailyChest = null;
        DestroyBuffNodes();
        base.OnDestroy();
    }

    /// <summary>
    /// Returns the button so that the caller can remember it for OnDestroy; null passes through
    /// unbound.
    /// </summary>
    private static BetterButton? Bind(BetterButton? button, Action action)
    {
        button?.SetOnClickListener(action);
        return button;
    }

    private void RefreshDailyChest(bool unlocked, bool claimed, bool canClaim)
    {
        // Claimed hides the chest only while the level has it. Without the perk the chest is shown
        // locked, even if today's was already claimed.
        if (unlocked && claimed)
        {
            // Turning the light off here, and not just its parent, makes the next unlocked refresh
            // count as a change and restart the glow.
            SetDailyChestLightActive(false);
            if (View.VipDailyChestNode.Exists())
            {
                View.VipDailyChestNode.SetActive(false);
            }

            return;
        }

        if (View.VipDailyChestNode.Exists())
        {
            View.VipDailyChestNode.SetActive(true);
        }

        SetDailyChestLightActive(unlocked);
        if (View.DailyChestTitleRoot.Exists())
        {
            View.DailyChestTitleRoot.SetActive(unlocked);
        }

        if (View.LockRoot.Exists())
        {
            View.LockRoot.SetActive(!unlocked);
        }

        if (View.VipDailyChestImage is { } image)
        {
            var c = image.Color;
            // Only the alpha changes; the tint stays.
            image.Color = new Color(c.R, c.G, c.B, unlocked ? 1f : 0.3f);
        }

        if (View.VipDailyChest is { } chest)
        {
            // Can be false for an unlocked, unclaimed chest, for example when the latest island
            // has no valid values; the chest then glows but takes no click.
            chest.Interactable = canClaim;
        }
    }

    private void SetDailyChestLightActive(bool active)
    {
        var light = View.DailyChestLightRoot;
        // Returning when nothing changes keeps repeated refreshes from restarting the glow in
        // mid-turn.
        if (!light.Exists() || light.ActiveSelf == active)
        {
            return;
        }

        var glow = light.GetComponent<VipChestGlow>();
        if (active)
        {
            light.SetActive(true);
            glow?.Restart();
        }
        else
        {
            glow?.Pause();
            light.SetActive(false);
        }
    }

    private void RefreshPage()
    {
        // The old rows go first, so a list without a valid page ends up empty instead of showing
        // stale perks.
        DestroyBuffNodes();
        if (_models.Count == 0 || _currentPageIndex < 0 || _currentPageIndex >= _models.Count)
        {
            SetPageButtons(false, false);
            return;
        }

        var model = _models[_currentPageIndex];
        if (View.CurrentPageVipLv is { } page)
        {
            page.Text = R.Strings.vip_lv(model.Level);
        }

        CreateBuffNodes(model.Rewards);
        // The ends of the list close one side: of three pages, index 0 opens only the right arrow
        // and index 2 only the left. A single page closes both.
        SetPageButtons(_currentPageIndex > 0, _currentPageIndex < _models.Count - 1);
    }

    private void CreateBuffNodes(IReadOnlyList<VipRewardModel.IReadOnly>? rewards)
    {
        if (!View.Frame.Exists() || rewards is null)
        {
            return;
        }

        var template = ResourcesHelper.Load<GameObject>(RPrefabsExtension.Path_UI_Vip_VipBuffNode);
        if (template is null)
        {
            Debug.LogWarning("VipViewController cannot create buff nodes, row template "
                             + RPrefabsExtension.Path_UI_Vip_VipBuffNode + " is missing.");
            return;
        }

        foreach (var reward in rewards)
        {
            // The false keeps the template's local placement under the new parent instead of
            // preserving its world position.
            var row = Instantiate(template, View.Frame, false);
            if (row.GetComponent<VipBuffNode>() is not { } node)
            {
                // A row without the component could be neither filled nor tracked in _buffNodes,
                // so it is removed at once and the remaining rewards continue.
                Destroy(row);
                Debug.LogWarning("VipViewController cannot create buff node, the row template has no VipBuffNode.");
                continue;
            }

            node.Bind(reward);
            _buffNodes.Add(node);
        }
    }

    private void DestroyBuffNodes()
    {
        foreach (var node in _buffNodes)
        {
            if (node.Exists())
            {
                // Deactivated first so that the old row leaves the screen and the layout at once,
                // even if Destroy takes effect only later in the frame, when the new rows are
                // already in place.
                node.GameObject.SetActive(false);
                Destroy(node.GameObject);
            }
        }

        _buffNodes.Clear();
    }

    private void SetPageButtons(bool left, bool right)
    {
        if (View.LeftButton is { } l)
        {
            l.Interactable = left;
        }

        // The image is updated independently of the button, so the arrow shows the right state
        // even where the button is missing.
        ShopGoodsNode.SetSprite(View.LeftButtonImage,
            left ? RImagesExtension.Path_re_Vip_VipLvLArrow : RImagesExtension.Path_re_Vip_VipLvLArrow_Gray);
        if (View.RightButton is { } r)
        {
            r.Interactable = right;
        }

        ShopGoodsNode.SetSprite(View.RightButtonImage,
            right ? RImagesExtension.Path_re_Vip_VipLvRArrow : RImagesExtension.Path_re_Vip_VipLvRArrow_Gray);
    }

    internal void OnLeftClicked()
    {
        // Checked here as well as through Interactable, because the method can also be called
        // directly.
        if (_currentPageIndex > 0)
        {
            _currentPageIndex--;
            RefreshPage();
        }
    }

    internal void OnRightClicked()
    {
        // With no models the bound is -1, so the click does nothing.
        if (_currentPageIndex < _models.Count - 1)
        {
            _currentPageIndex++;
            RefreshPage();
        }
    }
}
