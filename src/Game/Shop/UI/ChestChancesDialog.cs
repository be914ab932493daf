/*
 * Turns the configured reward weights of the chests into percentage lines and shows them in a
 * dialog, one block per chest. On awake the controller hooks the close button and calls
 * RefreshView, which gets a list from the factory and binds entry i to block i; each block then
 * binds its reward lines by index in the same way. Null data runs down the same Bind path and
 * means hide and clear, so a chest that cannot be described still keeps its place in the list. The
 * button, the mask and the back key all end in CloseView, where _isDismissing lets a single
 * dismissal run until the dialog is enabled again.
 */
using System.Globalization;
using Common;
using Common.UI.View;
using Engine;
using Engine.UI;
using Generated;
using ZamoL10n;
using ZamoUI;
using ZamoUI.MVP;
using ZamoUI.UIManager;
using ZamoUtils;

namespace Shop.UI;

/// <summary>One quality line of a chest.</summary>
public sealed class ChestRewardChanceNodeData
{
    public ShopChestRewardQuality Quality { get; set; }

    public string IconPath { get; set; } = string.Empty;

    public string ValueText { get; set; } = string.Empty;

    public Color ValueColor { get; set; } = Color.White;
}

/// <summary>One chest of the chances dialog.</summary>
public sealed class ChestChanceNodeData
{
    public ShopGoodsType GoodsType { get; set; }

    public string ChestIconPath { get; set; } = string.Empty;

    public string ChestNameLocalizationKey { get; set; } = string.Empty;

    public IReadOnlyList<ChestRewardChanceNodeData> Rewards { get; set; } = [];
}

/// <summary>The chests' quality chances as the dialog shows them.</summary>
public static class ChestChancesDialogDataFactory
{
    /// <summary>
    /// The order matters: RefreshView pairs entries and blocks by index, so this list decides which
    /// block shows which chest.
    /// </summary>
    public static IReadOnlyList<ShopGoodsType> ChestTypes { get; } =
        [ShopGoodsType.Chest1, ShopGoodsType.Chest2, ShopGoodsType.Chest3];

    /// <summary>One entry per chest type; a chest that cannot be described is a null entry (its block hides).</summary>
    public static IReadOnlyList<ChestChanceNodeData?> Create() =>
        ChestTypes.Select(type => TryCreateChest(type, out var chest) ? chest : null).ToList();

    /// <summary>
    /// True means chest is set and has at least one line. False leaves it null, which happens for a
    /// type without a name key, a type without a rule, or a rule with no line left after filtering.
    /// </summary>
    public static bool TryCreateChest(ShopGoodsType type, out ChestChanceNodeData? chest)
    {
        chest = null;
        var key = GetChestNameLocalizationKey(type);
        if (string.IsNullOrWhiteSpace(key) || !ShopChestRewardConfig.TryGetRule(type, out var rule))
        {
            return false;
        }

        var lines = new List<ChestRewardChanceNodeData>();
        // The rule can be dereferenced here because TryGetRule returned true above.
        foreach (var weight in rule!.Weights)
        {
            // Skipping an entry does not change the other percentages, because they are shares of
            // rule.TotalWeight and not of the lines kept.
            if (weight.Quality == ShopChestRewardQuality.None || weight.Weight <= 0)
            {
                continue;
            }

            lines.Add(new ChestRewardChanceNodeData
            {
                Quality = weight.Quality,
                IconPath = ResourcesHelper.GetShopChestRewardTypeIconPath(weight.Quality),
                ValueText = FormatPercentage(weight.Weight, rule.TotalWeight),
                ValueColor = GetRewardValueColor(weight.Quality),
            });
        }

        if (lines.Count == 0)
        {
            return false;
        }

        chest = new ChestChanceNodeData
        {
            GoodsType = type,
            ChestIconPath = ResourcesHelper.GetShopChestIconPath(type),
            ChestNameLocalizationKey = key,
            Rewards = lines,
        };
        return true;
    }

    /// <summary>
    /// The empty string marks a type that is not a chest; TryCreateChest turns it into false. A new
    /// chest type needs an arm here as well as a place in ChestTypes.
    /// </summary>
    public static string GetChestNameLocalizationKey(ShopGoodsType type) => type switch
    {
        ShopGoodsType.Chest1 => RStringsExtension.Key_shop_chest1,
        ShopGoodsType.Chest2 => RStringsExtension.Key_shop_chest2,
        ShopGoodsType.Chest3 => RStringsExtension.Key_shop_chest3,
        _ => string.Empty,
    };

    public static Color GetRewardValueColor(ShopChestRewardQuality quality) => quality switch
    {
        ShopChestRewardQuality.White => Rgb(183, 217, 226),
        ShopChestRewardQuality.Green => Rgb(152, 255, 64),
        ShopChestRewardQuality.Blue => Rgb(65, 248, 254),
        ShopChestRewardQuality.Purple => Rgb(228, 86, 250),
        ShopChestRewardQuality.Yellow => Rgb(254, 222, 43),
        _ => Color.White,
    };

    public static string FormatPercentage(int weight, int totalWeight)
    {
        // A total of zero would make the division below throw. TryCreateChest has already dropped
        // weights under 1, so from there only the total can lead to an empty text.
        if (weight < 1 || totalWeight <= 0)
        {
            return string.Empty;
        }

        // The decimal 100m keeps the fraction and avoids int overflow in the product: weight 1 of
        // 8 gives 12.5, where integer division would give 12.
        var percent = weight * 100m / totalWeight;
        // Rounds to at most two decimals and drops trailing zeros: 1 of 3 reads "33.33%", 25 of
        // 100 reads "25%", and 1 of 100000 reads "0%". The invariant culture keeps the point as
        // decimal separator in every language.
        return percent.ToString("0.##", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// Takes channels from 0 to 255 and scales them to 0 to 1, so 183 becomes about 0.718; alpha is
    /// fixed at 1.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}

/// <summary>One quality line: its icon and its chance.</summary>
public sealed class ChestRewardChanceNode : ScriptBehaviour
{
    [SerializeField] private Image? chanceIcon;
    [SerializeField] private BetterTextMeshPro? chanceValue;

    public Image? ChanceIcon { get => chanceIcon; set => chanceIcon = value; }

    public BetterTextMeshPro? ChanceValue { get => chanceValue; set => chanceValue = value; }

    /// <summary>
    /// Null data hides the line and also resets its icon path, text and colour, so a line that is
    /// shown again carries nothing over from an earlier bind.
    /// </summary>
    public void Bind(ChestRewardChanceNodeData? data)
    {
        GameObject.SetActive(data is not null);
        ShopGoodsNode.SetSprite(chanceIcon, data?.IconPath);
        if (chanceValue.Exists())
        {
            chanceValue.Text = data?.ValueText ?? string.Empty;
            chanceValue.Color = data?.ValueColor ?? Color.White;
        }
    }

    public void Clear() => Bind(null);
}

/// <summary>One chest block: icon, name and its quality lines.</summary>
public sealed class ChestChanceNode : ScriptBehaviour
{
    [SerializeField] private Image? chestIcon;
    [SerializeField] private BetterTextMeshPro? chestName;
    [SerializeField] private ChestRewardChanceNode?[]? chanceNodes;

    public Image? ChestIcon { get => chestIcon; set => chestIcon = value; }

    public BetterTextMeshPro? ChestName { get => chestName; set => chestName = value; }

    /// <summary>
    /// Reads as an empty array while the field is null, so callers can loop over it without a
    /// check.
    /// </summary>
    public ChestRewardChanceNode?[] ChanceNodes { get => chanceNodes ?? []; set => chanceNodes = value; }

    public void Bind(ChestChanceNodeData? data)
    {
        // Touches the active state only when it has to change; rebinding a visible block with new
        // data leaves it alone.
        if (GameObject.ActiveSelf != (data is not null))
        {
            GameObject.SetActive(data is not null);
        }

        ShopGoodsNode.SetSprite(chestIcon, data?.ChestIconPath);
        if (chestName.Exists())
        {
            // A null data object makes the key null and takes the empty branch, which is why data
            // can be used without a check in the other one.
            chestName.Text = string.IsNullOrWhiteSpace(data?.ChestNameLocalizationKey)
                ? string.Empty
                : L10n.GetStr(data.ChestNameLocalizationKey);
        }

        BindRewards(data?.Rewards);
    }

    public void Clear() => Bind(null);

    /// <summary>
    /// Gives reward i to line i. With five lines and three rewards the last two lines are cleared
    /// and hidden; rewards beyond the number of lines are not shown.
    /// </summary>
    public void BindRewards(IReadOnlyList<ChestRewardChanceNodeData>? rewards)
    {
        if (chanceNodes is null)
        {
            return;
        }

        for (var i = 0; i < chanceNodes.Length; i++)
        {
            var node = chanceNodes[i];
            // A missing line still uses up its index, so the reward at that position is dropped
            // and the following ones do not move up.
            if (!node.Exists())
            {
                continue;
            }

            if (rewards is not null && i < rewards.Count)
            {
                node.Bind(rewards[i]);
            }
            else
            {
                node.Clear();
            }
        }
    }
}

/// <summary>The chances dialog's parts.</summary>
public sealed class ChestChancesDialog : AppDialog
{
    [SerializeField] private RectTransform? closeButtonTransform;
    [SerializeField] private ChestChanceNode?[]? chestChanceNodes;

    public RectTransform? CloseButtonTransform { get => closeButtonTransform; set => closeButtonTransform = value; }

    /// <summary>
    /// Looks the component up on each read; null if the transform is missing or carries no such
    /// button.
    /// </summary>
    public BetterButton? CloseButton => closeButtonTransform.Exists() ? closeButtonTransform.GetComponent<BetterButton>() : null;

    public ChestChanceNode?[] ChestChanceNodes { get => chestChanceNodes ?? []; set => chestChanceNodes = value; }
}

public static class ChestChancesDialogUIContract
{
    public interface IV : IUIViewWithPresenter;

    public interface IP : IUIPresenter;
}

/// <summary>
/// Adds nothing to its base: the controller fills and closes the dialog itself, and this type fills
/// the presenter slot that its base class and attribute ask for.
/// </summary>
public sealed class ChestChancesDialogUIPresenter : UIBasePresenter<ChestChancesDialogUIContract.IV>,
    ChestChancesDialogUIContract.IP;

/// <summary>The dialog listing each chest's quality chances; closes on its button, the mask or the back key.</summary>
[UIRequiresPresenter(typeof(ChestChancesDialogUIPresenter))]
public sealed class ChestChancesDialogController
    : AppDialogController<ChestChancesDialog, ChestChancesDialogUIContract.IP>, ChestChancesDialogUIContract.IV
{
    public new const string Tag = "Shop://ChestChancesDialog";
    public const string TemplatePath = "UI/Shop/ChestChancesDialog";

    /// <summary>
    /// The button hooked in OnAwake, kept so that OnDestroy can unhook that same one without going
    /// through View.
    /// </summary>
    private BetterButton? _boundCloseButton;
    private bool _isDismissing;

    /// <summary>
    /// Raised from the callback given to DismissView, not directly by the call to CloseView.
    /// </summary>
    public event Action? Closed;

    public static ChestChancesDialogController? Show(Transform parent) =>
        UIHelper.Show<ChestChancesDialogController>(parent, TemplatePath, Tag);

    public void CloseView()
    {
        // A second tap, or the back key pressed during the dismissal, stops here, so Closed is not
        // raised twice for one closing.
        if (_isDismissing)
        {
            return;
        }

        // Set before DismissView so that a call arriving while it runs already sees the flag.
        _isDismissing = true;
        DismissView(() => Closed?.Invoke());
    }

    /// <summary>
    /// Returns true even when a dismissal is already running and CloseView does nothing.
    /// </summary>
    public override bool OnBackPressed()
    {
        CloseView();
        return true;
    }

    public override void OnMaskClicked() => CloseView();

    /// <summary>
    /// Reads the configuration anew on each call. With three chest types a fourth block would be
    /// cleared, and a null entry hides its block through Bind.
    /// </summary>
    public void RefreshView()
    {
        var chests = ChestChancesDialogDataFactory.Create();
        var blocks = View.ChestChanceNodes;
        for (var i = 0; i < blocks.Length; i++)
        {
            var block = blocks[i];
            if (!block.Exists())
            {
                continue;
            }

            if (i < chests.Count)
            {
                block.Bind(chests[i]);
            }
            else
            {
                block.Clear();
            }
        }
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        // Without a button the dialog can still be closed by the mask or the back key.
        if (View.CloseButton is { } close)
        {
            close.SetOnClickListener(CloseView);
            _boundCloseButton = close;
        }

        RefreshView();
    }

    /// <summary>
    /// Clears the flag so that a dialog enabled again after a dismissal can be closed again. The
    /// chances are not rebuilt here; that needs a call to RefreshView.
    /// </summary>
    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        _isDismissing = false;
    }

    protected override void OnDestroy()
    {
        _boundCloseButton?.SetOnClickListener(null);
        _boundCloseButton = null;
        base.OnDestroy();
    }
}
