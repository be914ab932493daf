using System.Globalization;
using ZamoLog;
using static Generated.DicData._GameDicData;

namespace Common.Model;

/// <summary>A stack of one prop (an inventory item such as diamonds) with a quantity.</summary>
public sealed class PropModel : PropModel.IReadOnly
{
    private const string LogTag = "PropModel";
    private const string NotFoundFormat = "{0} prop data not found. id:{1}";

    private readonly PropData? _dicData;

    public PropModel(PropData? dicData, float quantity)
    {
        _dicData = dicData;
        Quantity = Math.Max(0f, quantity);
        if (dicData is null)
        {
            return;
        }

        Id = dicData.Id;
        Name = dicData.Name ?? string.Empty;
        Type = Enum.IsDefined((PropType)dicData.Type) ? (PropType)dicData.Type : PropType.None;
        Rarity = Math.Max(0, dicData.Rarity);
    }

    public PropModel(int id, float quantity) : this(FindRow(id), quantity)
    {
    }

    public interface IReadOnly
    {
        int Id { get; }

        string? Name { get; }

        PropType Type { get; }

        int Rarity { get; }

        float Quantity { get; }

        string IconPath { get; }
    }

    public int Id { get; }

    /// <summary>The row's name; null for a model without a row.</summary>
    public string? Name { get; }

    public PropType Type { get; }

    public int Rarity { get; }

    /// <summary>Floored at 0 when made; settable afterwards as is.</summary>
    public float Quantity { get; set; }

    public string IconPath => ResourcesHelper.GetPropIconPath(Id);

    public PropModel Copy() => _dicData is not null ? new PropModel(_dicData, Quantity) : new PropModel(Id, Quantity);

    /// <summary>Parses a prop reward cell, a prop id and a quantity joined by '_' ("1_500" is 500 diamonds).</summary>
    public static bool TryParse(string? rawReward, out PropModel? model)
    {
        model = null;
        if (string.IsNullOrWhiteSpace(rawReward))
        {
            Log.W("PropModel parse failed, raw reward is empty.");
            return false;
        }

        var parts = rawReward.Split('_');
        if (parts.Length < 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var quantity))
        {
            Log.W("PropModel parse failed, raw reward:" + rawReward);
            return false;
        }

        var row = Manager.DicDataManager.Instance.GetPropDataById(id);
        if (row is null)
        {
            Log.W(string.Format(CultureInfo.InvariantCulture, NotFoundFormat, LogTag, id));
            return false;
        }

        model = new PropModel(row, quantity);
        return true;
    }

    /// <summary>The model of a reward cell; null for "-1" (a reward its owner handles itself) and bad cells.</summary>
    public static PropModel? NewPropModelByString(string? rawReward)
    {
        if (rawReward == "-1")
        {
            Log.D("reward is custom");
            return null;
        }

        return TryParse(rawReward, out var model) ? model : null;
    }

    private static PropData? FindRow(int id)
    {
        var row = Manager.DicDataManager.Instance.GetPropDataById(id);
        if (row is null)
        {
            Log.W(string.Format(CultureInfo.InvariantCulture, NotFoundFormat, LogTag, id));
        }

        return row;
    }
}
