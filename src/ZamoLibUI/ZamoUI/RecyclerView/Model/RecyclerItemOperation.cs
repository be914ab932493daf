namespace ZamoUI.RecyclerView.Model;

/// <summary>A row with a value text that does something when tapped.</summary>
public sealed class RecyclerItemOperation : RecyclerItem
{
    public RecyclerItemOperation(string? title, string? value, Action<int, SectionedItemIndex>? onClick)
        : base(title)
    {
        Value = value;
        Click = onClick;
    }

    public string? Value { get; set; }

    public Action<int, SectionedItemIndex>? Click { get; set; }
}
