namespace ZamoUI.RecyclerView.Model;

/// <summary>An on/off row: the veto before a flip may refuse it, the callback after it hears the new state.</summary>
public sealed class RecyclerItemToggle : RecyclerItem
{
    public RecyclerItemToggle(string? title, bool isOn, Func<int, SectionedItemIndex, bool, bool>? onPreToggle,
        Action<int, SectionedItemIndex, bool>? onPostToggle)
        : base(title)
    {
        IsOn = isOn;
        PreToggle = onPreToggle;
        PostToggle = onPostToggle;
    }

    public bool IsOn { get; set; }

    public Func<int, SectionedItemIndex, bool, bool>? PreToggle { get; set; }

    public Action<int, SectionedItemIndex, bool>? PostToggle { get; set; }
}
