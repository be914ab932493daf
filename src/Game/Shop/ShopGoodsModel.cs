/*
 * Parses one shop goods row into typed values and keeps its rewards in two lists, the original
 * ones and those multiplied by the reward coefficient. Construction reads the plain fields first,
 * then the price, the money amount and the rewards, logging a price or amount it cannot read and
 * falling back to a default. Afterwards the price, rewards and coefficient can be changed through
 * the setters, and the two that affect rewards rebuild the final list. Other shop code can hold
 * the model through the nested IReadOnly view.
 */
using System.Globalization;
using Common;
using Common.Model;
using Engine;
using static Generated.DicData._GameDicData;

namespace Shop;

/// <summary>One shop goods row with its parsed price and rewards.</summary>
public sealed class ShopGoodsModel : ShopGoodsModel.IReadOnly
{
    private const string LogTag = nameof(ShopGoodsModel);

    /// <summary>
    /// Kept so that Copy can build a second model from the same row; null for a model of defaults.
    /// </summary>
    private readonly ShopGoodsData? _dicData;
    private readonly List<PropModel> _originalRewards = [];
    /// <summary>
    /// Derived from _originalRewards and RewardCoefficient; whatever changes either of them has to
    /// call UpdateFinalRewards.
    /// </summary>
    private readonly List<PropModel> _finalRewards = [];

    /// <summary>The first row with that id; a model of defaults (id 0 included) when there is none.</summary>
    public ShopGoodsModel(int id) : this(FindRow(id))
    {
    }

    public ShopGoodsModel(ShopGoodsData? dicData)
    {
        _dicData = dicData;
        if (dicData is not null)
        {
            InitFromDicData(dicData);
        }
    }

    /// <summary>
    /// A view of the live model, not a snapshot: a later SetConsumeNum or SetRewardCoefficient
    /// shows through it.
    /// </summary>
    public interface IReadOnly
    {
        int Id { get; }

        ShopGoodsGroupType ShopGroupType { get; }

        ShopGoodsType ShopGoodsType { get; }

        int UnlockNeedIslandId { get; }

        decimal VipExp { get; }

        ShopConsumeType ConsumeType { get; }

        decimal ConsumeNum { get; }

        string ShopId { get; }

        string Discount { get; }

        int Rarity { get; }

        decimal PaymentAmountUsd { get; }

        float RewardCoefficient { get; }

        IReadOnlyList<PropModel> OriginalRewards { get; }

        IReadOnlyList<PropModel> FinalRewards { get; }

        string IconPath { get; }
    }

    public int Id { get; internal set; }

    public ShopGoodsGroupType ShopGroupType { get; internal set; }

    public ShopGoodsType ShopGoodsType { get; internal set; }

    public int UnlockNeedIslandId { get; internal set; }

    public decimal VipExp { get; internal set; }

    /// <summary>
    /// Starts as Invalid because the enum's 0 is Inventory; a model without a row would otherwise
    /// pass for goods paid from the inventory.
    /// </summary>
    public ShopConsumeType ConsumeType { get; internal set; } = ShopConsumeType.Invalid;

    public decimal ConsumeNum { get; private set; }

    public string ShopId { get; internal set; } = string.Empty;

    public string Discount { get; internal set; } = string.Empty;

    public int Rarity { get; internal set; }

    public decimal PaymentAmountUsd { get; internal set; }

    public float RewardCoefficient { get; private set; } = 1f;

    public string[] RewardsString { get; internal set; } = [];

    public string ConsumeString { get; internal set; } = string.Empty;

    public IReadOnlyList<PropModel> OriginalRewards => _originalRewards;

    public IReadOnlyList<PropModel> FinalRewards => _finalRewards;

    public string IconPath => ResourcesHelper.GetShopGoodsIconPath(Id);

    public void SetRewardCoefficient(float coefficient)
    {
        // A negative coefficient becomes 0, which makes the final quantities 0 and leaves the
        // original ones as they are.
        RewardCoefficient = Math.Max(0f, coefficient);
        UpdateFinalRewards();
    }

    /// <summary>
    /// Replaces the original rewards, dropping nulls; null for the whole list empties it. The list
    /// is cleared before the argument is read, so the argument must not be this model's own
    /// OriginalRewards.
    /// </summary>
    public void SetOriginalRewards(IEnumerable<PropModel?>? rewards)
    {
        _originalRewards.Clear();
        foreach (var reward in rewards ?? [])
        {
            if (reward is not null)
            {
                _originalRewards.Add(reward.Copy());
            }
        }

        UpdateFinalRewards();
    }

    public void SetConsumeNum(decimal amount) => ConsumeNum = Math.Max(0m, amount);

    /// <summary>A model from the same row with this one's price, rewards and coefficient.</summary>
    public ShopGoodsModel Copy()
    {
        // The constructor parses the row again, and the lines below then put this model's price,
        // rewards and coefficient over the parsed ones. The other values come out as the row gives
        // them.
        var copy = new ShopGoodsModel(_dicData)
        {
            ConsumeType = ConsumeType,
        };
        copy.SetConsumeNum(ConsumeNum);
        copy.SetOriginalRewards(_originalRewards);
        copy.SetRewardCoefficient(RewardCoefficient);
        return copy;
    }

    /// <summary>
    /// Starts from the originals each time, so coefficients do not pile up: a quantity of 100 set
    /// to 1.5 and then to 2 ends at 200, not 300.
    /// </summary>
    public void UpdateFinalRewards()
    {
        _finalRewards.Clear();
        foreach (var reward in _originalRewards)
        {
            var copy = reward.Copy();
            copy.Quantity = reward.Quantity * RewardCoefficient;
            _finalRewards.Add(copy);
        }
    }

    private static ShopGoodsData? FindRow(int id)
    {
        var row = Manager.DicDataManager.Instance.GetShopGoodsDataById(id);
        if (row is null)
        {
            Warn("{0} shop goods data not found. id:{1}", LogTag, id);
        }

        return row;
    }

    private static void Warn(string format, params object?[] args) =>
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, format, args));

    private void InitFromDicData(ShopGoodsData row)
    {
        Id = row.Id;
        // A number the enum does not declare becomes None, so switches on the group or the type
        // meet only declared values.
        ShopGroupType = Enum.IsDefined((ShopGoodsGroupType)row.ShopGroupType)
            ? (ShopGoodsGroupType)row.ShopGroupType
            : ShopGoodsGroupType.None;
        ShopGoodsType = Enum.IsDefined((ShopGoodsType)row.ShopGoodsType)
            ? (ShopGoodsType)row.ShopGoodsType
            : ShopGoodsType.None;
        UnlockNeedIslandId = row.UnlockNeedIslandId;
        VipExp = Math.Max(0, row.VipExp);
        ShopId = row.ShopId ?? string.Empty;
        Discount = row.Discount ?? string.Empty;
        Rarity = Math.Max(0, row.Quality);
        RewardsString = row.Rewards ?? [];
        ConsumeString = row.Consume ?? string.Empty;
        // The price has to be read before the money amount, because InitPaymentAmountUsd looks at
        // ConsumeType to tell whether an empty amount is acceptable. Id is set earlier because the
        // warnings print it.
        InitConsume();
        InitPaymentAmountUsd(row.PaymentAmoutUSD);
        InitRewards();
    }

    private void InitPaymentAmountUsd(string? text)
    {
        PaymentAmountUsd = 0m;
        // goods paid in diamonds or free have no money price: nothing to read
        if (string.IsNullOrWhiteSpace(text) && ConsumeType != ShopConsumeType.Money)
        {
            return;
        }

        // Money goods with an empty amount also get here, fail to parse and are logged. Unreadable
        // or negative amounts leave 0.
        if (decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var amount) && amount >= 0)
        {
            PaymentAmountUsd = amount;
            return;
        }

        Warn("{0} payment amount USD parse failed. id:{1}, value:{2}", LogTag, Id, text);
    }

    private void InitConsume()
    {
        ConsumeType = ShopConsumeType.Invalid;
        ConsumeNum = 0m;
        if (string.IsNullOrWhiteSpace(ConsumeString))
        {
            Warn("{0} consume is empty. id:{1}", LogTag, Id);
            return;
        }

        // The text is a type number and an amount joined by an underscore: "1_300" is type 1,
        // Diamond, with "300" passed to ShopPriceFormatter. Anything after a second underscore is
        // ignored.
        var parts = ConsumeString.Split('_');
        if (parts.Length >= 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)
            && ShopPriceFormatter.TryParse(parts[1], out var amount))
        {
            ConsumeNum = amount;
            // An undeclared type number keeps the amount but leaves the type Invalid, and
            // ShopManager refuses to sell such an item.
            ConsumeType = Enum.IsDefined((ShopConsumeType)type) ? (ShopConsumeType)type : ShopConsumeType.Invalid;
            return;
        }

        Warn("{0} consume parse failed. id:{1}, consume:{2}", LogTag, Id, ConsumeString);
    }

    private void InitRewards()
    {
        _originalRewards.Clear();
        foreach (var cell in RewardsString)
        {
            // Cells that give no prop are skipped without a warning, so the list can be shorter
            // than RewardsString.
            if (PropModel.NewPropModelByString(cell) is { } reward)
            {
                _originalRewards.Add(reward);
            }
        }

        RewardCoefficient = 1f;
        UpdateFinalRewards();
    }
}
